/*
 * Carries pointer input from PointerRouter to behaviours, which opt in by implementing the
 * matching handler interface.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// The router refills one instance for all its events, so copy values needed after the handler
/// returns.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    public float WheelDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler
{
    /// <summary>
    /// Comes once DragThreshold is reached; OnDrag follows within the same move.
    /// </summary>
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
public interface IWheelHandler { void OnWheel(PointerEvent e); }
