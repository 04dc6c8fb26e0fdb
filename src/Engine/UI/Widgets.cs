using System.Numerics;

namespace Hearth;

/// <summary>A click handler list that tolerates handlers being added or removed while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new(2);
    public void Add(Action a) => _handlers.Add(a);
    public void Remove(Action a) => _handlers.Remove(a);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke()
    {
        if (_handlers.Count == 1) { _handlers[0](); return; }
        foreach (var h in _handlers.ToArray()) h();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new(2);
    public void Add(Action<T> a) => _handlers.Add(a);
    public void Remove(Action<T> a) => _handlers.Remove(a);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke(T v)
    {
        if (_handlers.Count == 1) { _handlers[0](v); return; }
        foreach (var h in _handlers.ToArray()) h(v);
    }
}

/// <summary>Base of pressable widgets: an interactable flag and a tinted target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Color? _baseColor;

    /// <summary>Whether it can be pressed. A non-interactable widget still takes (and swallows) the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted when pressed or disabled (the image on the same node by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    public bool IsPressed { get; private set; }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Node.GetBehaviour<Graphic>();
    }

    public void OnPointerDown(PointerEvent e) { if (Interactable) IsPressed = true; }
    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    /// <summary>The tint the drawing applies on top of the graphic's own colour.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    internal Color? BaseColor { get => _baseColor; set => _baseColor = value; }
}

/// <summary>Clicks on release over the same button, when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent Clicked { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Clicked.Invoke();
    }

    /// <summary>Clicks it as a pointer would (keyboard shortcuts, tests).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Clicked.Invoke();
        return true;
    }
}

/// <summary>Toggles in one group: at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;
    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify: true);
    }
}

/// <summary>On/off switch with an optional group and a change event.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark, a highlight).</summary>
    public Graphic? CheckGraphic { get; set; }

    public UiEvent<bool> ValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true);
    }

    public void SetIsOn(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && _group.Toggles.Count > 1 && !_switchingFromGroup)
        {
            // Cannot switch off the one selected toggle of a group that needs one on.
            bool anotherOn = false;
            foreach (var t in _group.Toggles) if (t != this && t.IsOn) anotherOn = true;
            if (!anotherOn) return;
        }
        _isOn = value;
        UpdateCheck();
        if (value && _group != null) { _switchingFromGroup = true; try { _group.TurnedOn(this); } finally { _switchingFromGroup = false; } }
        if (notify) ValueChanged.Invoke(value);
    }

    [ThreadStatic] private static bool _switchingFromGroup;

    private void UpdateCheck()
    {
        if (CheckGraphic != null) CheckGraphic.Node.SetActive(_isOn);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateCheck();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (_group != null && !_group.AllowSwitchOff && _isOn) return;
        IsOn = !_isOn;
    }
}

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
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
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
        float t = max.X > min.X ? Math.Clamp((local.X - min.X) / (max.X - min.X), 0, 1) : 0;
        Value = Min + t * (Max - Min);
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnPointerClick(PointerEvent e) => SetFromPointer(e.Position);
}

/// <summary>Reports pointer-down on its area (a press, not a click).</summary>
public sealed class PressArea : Behaviour, IPointerDownHandler
{
    public UiEvent<PointerEvent> Pressed { get; } = new();
    public void OnPointerDown(PointerEvent e) => Pressed.Invoke(e);
}

/// <summary>Reports a completed click on its area; subclass it to react in code.</summary>
public class ClickTrigger : Behaviour, IPointerClickHandler
{
    public UiEvent Clicked { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        OnClicked();
        Clicked.Invoke();
    }

    protected virtual void OnClicked() { }
}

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
