namespace Hearth;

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
