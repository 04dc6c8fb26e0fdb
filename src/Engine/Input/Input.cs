using System.Numerics;

namespace Hearth;

/// <summary>Keys the game and the desktop shell listen to.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Up, Down, Left, Right,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Slash, Minus, Equal, LeftShift, RightShift, LeftAlt, RightAlt, LeftControl, RightControl, PageUp, PageDown, Home, End,
}

/// <summary>Modifier keys held when another key went down.</summary>
[Flags]
public enum KeyMods { None = 0, Shift = 1, Alt = 2, Control = 4 }

public enum PointerPhase { Down, Move, Up }

public readonly record struct PointerInput(PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input of the current frame. The backend queues events; a press and release within one frame still count as a press.
/// Positions are design-screen pixels, origin at the bottom left, y up.
/// </summary>
public sealed partial class InputState
{
    private readonly List<PointerInput> _queued = new(16);
    private readonly List<PointerInput> _frame = new(16);
    private readonly HashSet<Key> _held = new();
    private readonly List<(Key Key, KeyMods Mods)> _pressedQueued = new(8);
    private readonly Dictionary<Key, KeyMods> _pressed = new();
    private readonly List<char> _textQueued = new(8);
    private float _wheelQueued;

    /// <summary>Pointer events of this frame, in order.</summary>
    public IReadOnlyList<PointerInput> PointerEvents => _frame;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; private set; }

    public bool IsKeyHeld(Key k) => _held.Contains(k);

    /// <summary>The key went down during this frame, whatever modifiers were held.</summary>
    public bool IsKeyPressed(Key k) => _pressed.ContainsKey(k);

    /// <summary>
    /// The key went down during this frame with exactly these modifiers held at that moment. What is held when the
    /// frame runs can differ: Alt released in the same frame as Enter still made that Enter an Alt+Enter.
    /// </summary>
    public bool IsKeyPressed(Key k, KeyMods mods) => _pressed.TryGetValue(k, out var m) && m == mods;

    /// <summary>The modifiers held when the key went down this frame (all of them, if it went down more than once).</summary>
    public KeyMods ModsOf(Key k) => _pressed.TryGetValue(k, out var m) ? m : KeyMods.None;

    /// <summary>Shift held now: what a pointer press reads, as it has no key-down of its own.</summary>
    public bool AnyShift => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    private KeyMods HeldMods()
    {
        var m = KeyMods.None;
        if (AnyShift) m |= KeyMods.Shift;
        if (_held.Contains(Key.LeftAlt) || _held.Contains(Key.RightAlt)) m |= KeyMods.Alt;
        if (_held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl)) m |= KeyMods.Control;
        return m;
    }

    private static bool IsModifier(Key k) => k is Key.LeftShift or Key.RightShift or Key.LeftAlt or Key.RightAlt
        or Key.LeftControl or Key.RightControl;

    // ---- fed by the backend or a test host ----

    public void QueuePointer(PointerPhase phase, Vector2 position) => _queued.Add(new PointerInput(phase, position));
    public void QueueWheel(float delta) => _wheelQueued += delta;

    /// <summary>A key went down; events must come in the order they happened, as the modifiers are read here.</summary>
    public void QueueKeyDown(Key k)
    {
        _pressedQueued.Add((k, IsModifier(k) ? KeyMods.None : HeldMods()));
        _held.Add(k);
    }

    public void QueueKeyUp(Key k) => _held.Remove(k);

    internal void BeginFrame() { }

    /// <summary>Moves what was queued into this frame's state.</summary>
    internal void Settle()
    {
        _frame.Clear();
        _frame.AddRange(_queued);
        _queued.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        for (int i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            PointerPosition = e.Position;
            if (e.Phase == PointerPhase.Down) { PointerPressedThisFrame = true; PointerHeld = true; }
            else if (e.Phase == PointerPhase.Up) { PointerReleasedThisFrame = true; PointerHeld = false; }
        }
        _pressed.Clear();
        for (int i = 0; i < _pressedQueued.Count; i++)
        {
            var (k, m) = _pressedQueued[i];
            _pressed[k] = _pressed.TryGetValue(k, out var before) ? before | m : m;
        }
        _pressedQueued.Clear();
        Wheel = _wheelQueued;
        _wheelQueued = 0;
        SettlePad();
    }

    /// <summary>Consumes a key press so that nothing else in the frame also acts on it.</summary>
    public bool ConsumeKey(Key k) => _pressed.Remove(k);
}
