namespace Hearth;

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
