/*
 * Keeps a number between two bounds, in step with a fill and a handle node. Pointer clicks and
 * drags go through SetFromPointer, which turns a screen position into a value and assigns Value;
 * that and direct calls meet in SetValue, which clamps, stores, moves the visuals and then raises
 * the event. Handlers therefore already see the new value and layout.
 */
using System.Numerics;

namespace Hearth;

/// <summary>A horizontal slider between Min and Max, optionally in whole numbers.</summary>
public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Filled part (its right anchor follows the value) and the handle (its anchors follow the value).</summary>
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }

    public UiEvent<float> ValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public void SetValue(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are ordered
        // first.
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value still refreshes the visuals, since the bounds or nodes may have
        // changed; OnCreate relies on this to place them at the start.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) ValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null) FillRect.Rect.AnchorMax = new Vector2(t, FillRect.Rect.AnchorMax.Y);
        if (HandleRect != null)
        {
            HandleRect.Rect.AnchorMin = new Vector2(t, HandleRect.Rect.AnchorMin.Y);
            HandleRect.Rect.AnchorMax = new Vector2(t, HandleRect.Rect.AnchorMax.Y);
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        SetValue(_value, notify: false);
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable) return;
        if (!Node.Rect.ScreenPointToLocal(screen, out var local)) return;
        var (min, max) = Node.Rect.LocalRect;
        // With local X running from -100 to 100, a press at 50 gives t = 0.75, so bounds 0 to 10
        // yield 7.5.
        float t = max.X > min.X ? Math.Clamp((local.X - min.X) / (max.X - min.X), 0, 1) : 0;
        Value = Min + t * (Max - Min);
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnPointerClick(PointerEvent e) => SetFromPointer(e.Position);
}
