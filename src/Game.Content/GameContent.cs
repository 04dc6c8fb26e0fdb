using Hearth;

namespace Vorn.Content;

/// <summary>Everything an editor would hold: scenes, templates, sprites, sounds, shaders. Installed once per runtime.</summary>
public static class GameContent
{
    /// <summary>The scenes <see cref="Install"/> registers, in the order a player meets them (the launcher's --scene checks against it).</summary>
    public static readonly IReadOnlyList<string> SceneNames = new[]
    {
        VornScenes.INTRO, VornScenes.MENU, VornScenes.STORY, VornScenes.HOME, "dev.ads", "dev.iap", DevUiScene.NAME,
    };

    public static void Install(Runtime rt, LaunchSettings settings)
    {
        ArtLibrary.Register(rt.Resources);
        SoundLibrary.Register(rt.Resources);
        UiTemplates.Register(rt);
        HomeTemplates.Register(rt);
        rt.Services.Set(new HeroDisplayName(HeroNames.Of));
        AdsContent.Install(rt, settings);
        rt.Scenes.Register(VornScenes.INTRO, root => BootScene.Build(rt, root, settings));
        rt.Scenes.Register(VornScenes.MENU, root => MenuScene.Build(rt, root));
        rt.Scenes.Register(VornScenes.STORY, root => StoryScene.Build(rt, root));
        rt.Scenes.Register(VornScenes.HOME, root => HomeScene.Build(rt, root));
        rt.Scenes.Register("dev.ads", root => DevAdsScene.Build(rt, root));
        rt.Scenes.Register("dev.iap", root => DevIapScene.Build(rt, root));
        rt.Scenes.Register(DevUiScene.NAME, root => DevUiScene.Build(rt, root));
    }
}
