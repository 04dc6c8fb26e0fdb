using Hearth;

namespace Vorn;

/// <summary>Sits on a panel's mask; disabling it is how a panel turns "click outside to close" off.</summary>
public sealed class ImageMaskEventTrigger : ClickTrigger
{
    public Action? actClick;

    protected override void OnClicked()
    {
        actClick?.Invoke();
    }
}
