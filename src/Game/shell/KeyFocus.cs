using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// Keyboard and pad focus on every screen and box: a ring on one button the mouse could press right now, the arrows,
/// d-pad or stick to move it, Enter, Space or A to press it. Only what the pointer would hit at a button's centre can
/// hold the ring, so a box's mask keeps the ring inside the box as it keeps the mouse.
/// On the home screen with nothing over it the game's keys stay as they are (Up/Down and Enter walk and buy in the
/// hero list, Space and A tap the enemy): Left and Right bring the ring to the screen's other buttons, and Up, Down,
/// Escape or B hand it back to the list.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    private readonly List<Selectable> _found = new();
    private Selectable? _focus;
    private bool _onHome;
    private bool _homeRing;
    private Selectable? _homeFocus;
    private Node? _ring;
    private float _stickRepeat;
    private Vector2 _stickDir;

    /// <summary>The button the ring is on, null while no ring shows.</summary>
    public Selectable? Focused => _focus is { IsAlive: true } && (!_onHome || _homeRing) ? _focus : null;

    /// <summary>The home screen has nothing over it: its own keys work the list and the enemy.</summary>
    public bool HomeFree => _onHome;

    /// <summary>The ring drawn round the focused button, on the overlay.</summary>
    public Node? Ring => _ring is { IsAlive: true, ActiveSelf: true } ? _ring : null;

    protected override void OnCreate() => Runtime.Services.Set(this);

    protected override void OnDestroyed()
    {
        Runtime.Services.Remove(this);
        _ring?.Destroy();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var home = HomeMngr.Instance?.UI;
        bool onHome = home != null && HomeIsFree(home);
        if (onHome != _onHome)
        {
            // A box opened over the home screen, or the last one closed: each starts from its own place.
            if (onHome) _focus = _homeFocus;
            else { _homeFocus = _focus; _focus = null; }
            _onHome = onHome;
        }
        if (_focus != null && !Reachable(_focus)) _focus = null;

        var dir = Direction(input);
        if (onHome) HomeFrame(input, home!, dir);
        else BoxFrame(input, dir);
    }

    private void HomeFrame(InputState input, HomeMainUI home, Vector2 dir)
    {
        // The ringed button went away (the offline reward claimed, the treasure box gone): the keys are the list's again.
        if (_focus == null) _homeRing = false;
        if (dir.X != 0)
        {
            Consume(input);
            Gather(home.goListHero);
            if (_found.Count == 0) return;
            int i = _focus == null ? -1 : _found.IndexOf(_focus);
            int step = dir.X > 0 ? 1 : -1;
            _focus = i < 0 ? _found[step > 0 ? 0 : _found.Count - 1] : _found[(i + step + _found.Count) % _found.Count];
            _homeRing = true;
            ListOf(home)?.HideFrame();
            return;
        }
        if (!_homeRing) return;
        if (dir.Y != 0) { _homeRing = false; return; }
        if (Pressed(input, Key.Escape) || PadPressed(input, PadButton.B))
        {
            input.ConsumeKey(Key.Escape);
            input.ConsumePad(PadButton.B);
            _homeRing = false;
            return;
        }
        if (Pressed(input, Key.Enter) || PadPressed(input, PadButton.A) || PadPressed(input, PadButton.Y))
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumePad(PadButton.A);
            input.ConsumePad(PadButton.Y);
            if (_focus != null) Press(_focus);
        }
    }

    private void BoxFrame(InputState input, Vector2 dir)
    {
        bool press = Pressed(input, Key.Enter) || Pressed(input, Key.Space) || PadPressed(input, PadButton.A);
        bool back = Pressed(input, Key.Escape) || PadPressed(input, PadButton.B);
        var video = Video();
        if (_focus == null || dir != Vector2.Zero)
        {
            // The hero list is behind whatever covers the home screen: its many buttons need no test.
            Gather(HomeMngr.Instance?.UI.goListHero);
            if (_found.Count == 0) return;
            _focus ??= _found[0];
            if (dir != Vector2.Zero) _focus = Step(_focus, dir);
        }
        if (dir != Vector2.Zero) Consume(input);
        if (press)
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.Space);
            input.ConsumePad(PadButton.A);
            Press(_focus!);
        }
        if (back && video != null)
        {
            // Leaving a video early gives up its reward: Escape only closes one that has paid.
            input.ConsumeKey(Key.Escape);
            input.ConsumePad(PadButton.B);
            if (video.Ended && video.CloseButton != null) video.CloseButton.Click();
        }
    }

    protected override void OnLateFrame()
    {
        var target = Focused;
        if (target == null || !target.IsActiveAndEnabled)
        {
            _ring?.SetActive(false);
            return;
        }
        if (_ring is not { IsAlive: true }) _ring = BuildRing();
        if (_ring.Parent != Runtime.Overlay) _ring.SetParent(Runtime.Overlay);
        var kids = Runtime.Overlay.Children;
        if (kids[^1] != _ring) _ring.SetAsLastSibling();
        _ring.SetActive(true);
        var (min, max) = target.Node.Rect.WorldBounds;
        var origin = Runtime.Overlay.Rect.WorldBounds.Min;
        const float gap = 6;
        _ring.Rect.Anchors(Vector2.Zero, Vector2.Zero, min - origin - new Vector2(gap), max - origin + new Vector2(gap));
    }

    /// <summary>Presses a button or a toggle as a click would.</summary>
    public static bool Press(Selectable s) => s switch
    {
        Button b => b.Click(),
        Toggle t => t.Click(),
        _ => false,
    };

    // ---- what can hold the ring ----

    /// <summary>Whether the pointer, pressed at the widget's centre now, would press this widget.</summary>
    public bool Reachable(Selectable s)
    {
        if (!s.IsAlive || !s.IsActiveAndEnabled || !s.Interactable) return false;
        var (min, max) = s.Node.Rect.WorldBounds;
        if (max.X - min.X < 1 || max.Y - min.Y < 1) return false;
        var centre = (min + max) / 2;
        var size = Runtime.DesignSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > size.X || centre.Y > size.Y) return false;
        // A backdrop that closes its overlay on a click anywhere is not a button to walk to.
        if ((max.X - min.X) * (max.Y - min.Y) > 0.9f * size.X * size.Y) return false;
        var hit = Runtime.Pointer.HitTest(centre);
        return hit != null && ClickTarget(hit.Node) == s;
    }

    private static Behaviour? ClickTarget(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var bs = n.Behaviours;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is IPointerClickHandler && bs[i].Enabled && bs[i].IsAlive) return bs[i];
        }
        return null;
    }

    /// <summary>
    /// The home screen is free when nothing drawn in front of its hero list takes the pointer at the list's middle.
    /// Only what is in front is tested: the list's own rows are many, and a test through them every frame costs
    /// more than the rest of the frame.
    /// </summary>
    private bool HomeIsFree(HomeMainUI home)
    {
        var list = home.goListHero;
        if (list == null || !list.ActiveInHierarchy) return false;
        var (min, max) = list.Rect.WorldBounds;
        var middle = (min + max) / 2;
        var pointer = Runtime.Pointer;
        if (pointer.HitTest(Runtime.Overlay, middle) != null || pointer.HitTest(Runtime.Persistent, middle) != null) return false;
        for (var n = list; n.Parent != null; n = n.Parent)
        {
            var siblings = n.Parent.Children;
            for (int i = n.SiblingIndex + 1; i < siblings.Count; i++)
                if (pointer.HitTest(siblings[i], middle) != null) return false;
        }
        return true;
    }

    /// <summary>Every reachable button and toggle in reading order (top row first, left to right), leaving out <paramref name="skip"/>.</summary>
    private void Gather(Node? skip)
    {
        _found.Clear();
        Walk(Runtime.Overlay, skip);
        Walk(Runtime.Persistent, skip);
        Walk(Runtime.SceneRoot, skip);
        _found.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            // Within a row's height, left to right.
            if (MathF.Abs(ca.Y - cb.Y) > 24) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    private void Walk(Node node, Node? skip)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node == skip || node == _ring) return;
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is Button or Toggle && Reachable((Selectable)bs[i])) _found.Add((Selectable)bs[i]);
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) Walk(cs[i], skip);
    }

    private static Vector2 Centre(Selectable s)
    {
        var (min, max) = s.Node.Rect.WorldBounds;
        return (min + max) / 2;
    }

    /// <summary>The nearest button the way the arrow points; else the next or previous in reading order.</summary>
    private Selectable Step(Selectable from, Vector2 dir)
    {
        var c = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _found)
        {
            if (s == from) continue;
            var v = Centre(s) - c;
            float along = Vector2.Dot(v, dir);
            if (along < 1) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Straight ahead beats near but off to the side.
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) return best;
        int i = _found.IndexOf(from);
        int step = dir.X + -dir.Y > 0 ? 1 : -1;
        return i < 0 ? _found[0] : _found[Math.Clamp(i + step, 0, _found.Count - 1)];
    }

    // ---- keys ----

    private static bool Pressed(InputState input, Key k) =>
        input.IsKeyPressed(k) && (input.ModsOf(k) & DesktopShortcuts.WindowMods) == 0;

    private static bool PadPressed(InputState input, PadButton b) => input.IsPadPressed(b);

    private static readonly (Key Key, PadButton Pad, Vector2 Dir)[] Arrows =
    {
        (Key.Up, PadButton.DpadUp, Vector2.UnitY), (Key.Down, PadButton.DpadDown, -Vector2.UnitY),
        (Key.Left, PadButton.DpadLeft, -Vector2.UnitX), (Key.Right, PadButton.DpadRight, Vector2.UnitX),
    };

    /// <summary>The way an arrow, the d-pad or the stick points this frame (y up); zero when none.</summary>
    private Vector2 Direction(InputState input)
    {
        foreach (var (key, pad, d) in Arrows)
            if (Pressed(input, key) || PadPressed(input, pad)) return d;
        // A held stick moves at once, then again every so often while it stays.
        var stick = input.PadStick;
        var sd = MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? new Vector2(stick.X > 0.5f ? 1 : stick.X < -0.5f ? -1 : 0, 0)
            : new Vector2(0, stick.Y > 0.5f ? 1 : stick.Y < -0.5f ? -1 : 0);
        if (sd == Vector2.Zero) { _stickDir = Vector2.Zero; return Vector2.Zero; }
        if (sd != _stickDir) { _stickDir = sd; _stickRepeat = 0.4f; return sd; }
        _stickRepeat -= Runtime.Clock.UnscaledDeltaTime;
        if (_stickRepeat > 0) return Vector2.Zero;
        _stickRepeat = 0.18f;
        return sd;
    }

    // The ring took this frame's move: nothing under it moves too.
    private void Consume(InputState input)
    {
        foreach (var (key, pad, _) in Arrows) { input.ConsumeKey(key); input.ConsumePad(pad); }
        if (!_onHome || _stickDir.X != 0) input.ConsumeStick();
    }

    private AdVideoPlayer? Video()
    {
        var kids = Runtime.Overlay.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (kids[i].IsAlive && kids[i].ActiveSelf && kids[i].GetBehaviour<AdVideoPlayer>() is { } p) return p;
        return null;
    }

    private ListFocus? ListOf(HomeMainUI home) => Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()?.Focus;

    private static Node BuildRing()
    {
        var n = new Node("focus_ring");
        var gold = new Color(1f, 0.84f, 0.25f, 1f);
        const float w = 8;
        // Four bars round the button: a frame that leaves the button readable.
        Bar(n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -w), Vector2.Zero, gold);
        Bar(n, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, w), gold);
        Bar(n, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(w, 0), gold);
        Bar(n, new Vector2(1, 0), Vector2.One, new Vector2(-w, 0), Vector2.Zero, gold);
        return n;
    }

    private static void Bar(Node parent, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Color c)
    {
        var b = new Node("bar");
        b.Rect.Anchors(aMin, aMax, oMin, oMax);
        b.AddBehaviour(new Image { Color = c, TakesPointer = false });
        b.SetParent(parent);
    }
}
