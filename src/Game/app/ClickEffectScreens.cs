using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>A scene screen that shows the tap effect where the player pressed.</summary>
public interface IClickEffectScreen
{
    void ShowClickEffect(Vector3 pos);
}

/// <summary>
/// How the main controller finds the screen of the scene controller that exists, without knowing the scenes.
/// One per world: each scene's builder sets its slot (for example
/// <c>ClickEffectScreens.For(rt).Menu = () => MenuMngr.Instance?.UI;</c>); the lookup must give null while its
/// scene is not loaded.
/// </summary>
public sealed class ClickEffectScreens
{
    public Func<IClickEffectScreen?>? Menu { get; set; }
    public Func<IClickEffectScreen?>? Home { get; set; }
    public Func<IClickEffectScreen?>? Story { get; set; }

    public static ClickEffectScreens For(Runtime rt) => rt.Services.GetOrAdd(static () => new ClickEffectScreens());

    /// <summary>The first screen that exists, in the order menu, home, story; null for none.</summary>
    public IClickEffectScreen? First() => Menu?.Invoke() ?? Home?.Invoke() ?? Story?.Invoke();
}
