using System.Numerics;

namespace Hearth;

/// <summary>
/// A vertical scrolling viewport over its Content node: drag or wheel to scroll, with a little inertia.
/// Buttons inside keep working for presses that do not turn into drags.
/// </summary>
public sealed class ScrollArea : Behaviour, IDragHandler, IWheelHandler
{
    private float _velocity;
    private bool _dragging;

    public Node? Content { get; set; }
    public float WheelStep { get; set; } = 120f;
    public float Deceleration { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled from its top (0 = top).</summary>
    public float Offset
    {
        get => Content == null ? 0 : Content.Rect.AnchoredPosition.Y;
        set
        {
            if (Content == null) return;
            float max = MaxOffset;
            var p = Content.Rect.AnchoredPosition;
            Content.Rect.AnchoredPosition = new Vector2(p.X, Math.Clamp(value, 0, max));
        }
    }

    public float MaxOffset => Content == null ? 0 : Math.Max(0, Content.Rect.Size.Y - Node.Rect.Size.Y);

    protected internal override void OnCreate()
    {
        Node.ClipChildren = true;
    }

    public void OnBeginDrag(PointerEvent e) { _dragging = true; _velocity = 0; }

    public void OnDrag(PointerEvent e)
    {
        Offset += e.Delta.Y;
        float dt = Math.Max(Runtime.Clock.UnscaledDeltaTime, 1f / 240f);
        _velocity = e.Delta.Y / dt;
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnWheel(PointerEvent e)
    {
        _velocity = 0;
        Offset -= e.WheelDelta * WheelStep;
    }

    protected internal override void OnLateFrame()
    {
        if (_dragging || _velocity == 0) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        Offset += _velocity * dt;
        _velocity *= MathF.Pow(Deceleration, dt);
        if (MathF.Abs(_velocity) < 5f || Offset <= 0 || Offset >= MaxOffset) _velocity = 0;
    }

    /// <summary>Scrolls so that a child of the content is visible.</summary>
    public void ScrollTo(float offset) { _velocity = 0; Offset = offset; }
}
