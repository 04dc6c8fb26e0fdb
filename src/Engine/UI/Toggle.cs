namespace Hearth;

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

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>Clicks it as a pointer would (keyboard, pad, tests); false when the click changes nothing.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        if (_group != null && !_group.AllowSwitchOff && _isOn) return false;
        IsOn = !_isOn;
        return true;
    }
}
