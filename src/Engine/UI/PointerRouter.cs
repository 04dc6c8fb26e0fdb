using System.Numerics;

namespace Hearth;

/// <summary>
/// Routes the frame's pointer events: the front-most graphic that takes pointers is hit; the nearest handler on it
/// or its ancestors receives the event. A click counts on release over the same handler, unless a drag took over.
/// </summary>
public sealed class PointerRouter
{
    private readonly Runtime _rt;
    private readonly PointerEvent _event = new();
    private Behaviour? _pressTarget;
    private Behaviour? _downTarget;
    private Behaviour? _dragTarget;
    private bool _dragging;
    private bool _eligibleForClick;

    internal PointerRouter(Runtime rt) => _rt = rt;

    /// <summary>Distance in design pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 14f;

    /// <summary>The graphic hit by the last press (for tests and debugging).</summary>
    public Graphic? LastHit { get; private set; }

    internal void Route()
    {
        var events = _rt.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++) Handle(events[i]);
        float wheel = _rt.Input.Wheel;
        if (wheel != 0)
        {
            var hit = HitTest(_rt.Input.PointerPosition);
            var h = hit == null ? null : FindHandler<IWheelHandler>(hit.Node);
            if (h != null)
            {
                _event.WheelDelta = wheel;
                _event.Position = _rt.Input.PointerPosition;
                h.OnWheel(_event);
            }
        }
    }

    private void Handle(PointerInput input)
    {
        var e = _event;
        switch (input.Phase)
        {
            case PointerPhase.Down:
            {
                e.Position = input.Position;
                e.PressPosition = input.Position;
                e.Delta = Vector2.Zero;
                e.Dragging = false;
                var hit = HitTest(input.Position);
                LastHit = hit;
                _pressTarget = null; _downTarget = null; _dragTarget = null; _dragging = false;
                if (hit == null) return;
                var down = FindHandler<IPointerDownHandler>(hit.Node);
                _downTarget = down as Behaviour;
                down?.OnPointerDown(e);
                _pressTarget = FindHandler<IPointerClickHandler>(hit.Node) as Behaviour;
                _dragTarget = FindHandler<IDragHandler>(hit.Node) as Behaviour;
                _eligibleForClick = true;
                break;
            }
            case PointerPhase.Move:
            {
                e.Delta = input.Position - e.Position;
                e.Position = input.Position;
                if (_dragTarget is { IsAlive: true } && _dragTarget is IDragHandler dh)
                {
                    if (!_dragging && Vector2.Distance(input.Position, e.PressPosition) >= DragThreshold)
                    {
                        _dragging = true;
                        e.Dragging = true;
                        // A drag owned by something other than the pressed widget (a list under a button) cancels the click.
                        if (_dragTarget != _pressTarget) _eligibleForClick = false;
                        dh.OnBeginDrag(e);
                    }
                    if (_dragging) dh.OnDrag(e);
                }
                break;
            }
            case PointerPhase.Up:
            {
                e.Delta = input.Position - e.Position;
                e.Position = input.Position;
                if (_dragging && _dragTarget is { IsAlive: true } && _dragTarget is IDragHandler dh) dh.OnEndDrag(e);
                if (_downTarget is { IsAlive: true } && _downTarget is IPointerUpHandler up) up.OnPointerUp(e);
                if (_pressTarget is { IsAlive: true } && _eligibleForClick)
                {
                    var hit = HitTest(input.Position);
                    var again = hit == null ? null : FindHandler<IPointerClickHandler>(hit.Node) as Behaviour;
                    if (again == _pressTarget && _pressTarget.IsActiveAndEnabled) ((IPointerClickHandler)_pressTarget).OnPointerClick(e);
                }
                _pressTarget = null; _downTarget = null; _dragTarget = null; _dragging = false; e.Dragging = false;
                break;
            }
        }
    }

    /// <summary>Whether the pointer is currently pressing (and possibly dragging) the given behaviour.</summary>
    public bool IsPressing(Behaviour b) => _pressTarget == b || _downTarget == b;

    /// <summary>The front-most graphic taking pointers at a design screen point.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        return Hit(_rt.Overlay, point) ?? Hit(_rt.Persistent, point) ?? Hit(_rt.SceneRoot, point);
    }

    /// <summary>The front-most graphic taking pointers at a point within one subtree only (what covers a node).</summary>
    public Graphic? HitTest(Node subtree, Vector2 point) => Hit(subtree, point);

    private static Graphic? Hit(Node node, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        var group = node.GetBehaviour<AlphaGroup>();
        if (group != null && group.Enabled && !group.BlocksPointer) return null;
        bool inside = node.IsRoot || node.Rect.ContainsScreenPoint(point);
        if (!node.ClipChildren || inside)
        {
            var cs = node.Children;
            for (int i = cs.Count - 1; i >= 0; i--)
            {
                var r = Hit(cs[i], point);
                if (r != null) return r;
            }
        }
        if (!inside) return null;
        var bs = node.Behaviours;
        for (int i = bs.Count - 1; i >= 0; i--)
            // A transparent image still catches pointers: invisible hit areas and masks rely on it.
            if (bs[i] is Graphic { TakesPointer: true, Enabled: true } g && !g.Dead) return g;
        return null;
    }

    private static T? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var bs = n.Behaviours;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is T t && bs[i].Enabled && !bs[i].Dead) return t;
        }
        return null;
    }
}
