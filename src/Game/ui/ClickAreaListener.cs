using Hearth;

namespace Vorn;

/// <summary>Acts on touch-down, not release, so rapid taps on the enemy each count at once.</summary>
public sealed class ClickAreaListener : Behaviour, IPointerDownHandler
{
    public Action? callback;

    public void SetListener(Action? act) => callback = act;

    public void OnPointerDown(PointerEvent e) => callback?.Invoke();
}
