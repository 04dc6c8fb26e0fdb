using System.Numerics;

namespace Vorn;

/// <summary>A scene screen that shows the tap effect where the player pressed.</summary>
public interface IClickEffectScreen
{
    void ShowClickEffect(Vector3 pos);
}

/// <summary>
/// How the main controller finds the screen of the scene controller that exists, without knowing the scenes.
/// Each controller sets its slot once (for example <c>ClickEffectScreens.Menu = () => MenuMngr.Instance?.UI;</c>
/// in its static constructor or creation step); the lookup must give null while its scene is not loaded.
/// </summary>
public static class ClickEffectScreens
{
    public static Func<IClickEffectScreen?>? Menu { get; set; }
    public static Func<IClickEffectScreen?>? Home { get; set; }
    public static Func<IClickEffectScreen?>? Story { get; set; }

    /// <summary>The first screen that exists, in the order menu, home, story; null for none.</summary>
    public static IClickEffectScreen? First() => Menu?.Invoke() ?? Home?.Invoke() ?? Story?.Invoke();
}
