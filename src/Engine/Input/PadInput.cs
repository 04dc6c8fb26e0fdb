using System.Numerics;

namespace Hearth;

/// <summary>Buttons of a game pad, named by where they sit (the face buttons by their usual letters).</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
}

public sealed partial class InputState
{
    private readonly List<PadButton> _padQueued = new(4);
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private Vector2 _stickQueued;

    /// <summary>The left stick this frame, each axis -1 to 1, y up.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>The pad button went down during this frame.</summary>
    public bool IsPadPressed(PadButton b) => _padPressed.Contains(b);

    public bool IsPadHeld(PadButton b) => _padHeld.Contains(b);

    /// <summary>Consumes a pad press so that nothing else in the frame also acts on it.</summary>
    public bool ConsumePad(PadButton b) => _padPressed.Remove(b);

    /// <summary>Leaves the stick at rest for the rest of the frame (what read it first has used it).</summary>
    public void ConsumeStick() => PadStick = Vector2.Zero;

    public void QueuePadDown(PadButton b)
    {
        _padQueued.Add(b);
        _padHeld.Add(b);
    }

    public void QueuePadUp(PadButton b) => _padHeld.Remove(b);

    /// <summary>Where the left stick stands (the backend sets it each poll; a pad that went away leaves it at rest).</summary>
    public void QueuePadStick(Vector2 v) => _stickQueued = v;

    private void SettlePad()
    {
        _padPressed.Clear();
        for (int i = 0; i < _padQueued.Count; i++) _padPressed.Add(_padQueued[i]);
        _padQueued.Clear();
        PadStick = _stickQueued;
    }
}
