using Hearth;

namespace Vorn;

/// <summary>What a host changes about the boot of its world. One per world.</summary>
public sealed class BootOptions
{
    /// <summary>
    /// Adds the ads and purchase managers to the boot object (settings set before it joins the tree). Set where
    /// the game's content is installed; the default adds both with the scene's values, null adds neither.
    /// </summary>
    public Action<Node, LaunchSettings>? AddStoreManagers { get; set; } = BootScene.AddDefaultStoreManagers;

    /// <summary>
    /// Replaces the ads manager's Init (isTestMode, act) when set, for hosts that stand in for the network;
    /// unset, the boot starts <see cref="VornAdsMngr"/>.
    /// </summary>
    public Action<bool, Action>? AdsInit { get; set; }

    public static BootOptions For(Runtime rt) => rt.Services.GetOrAdd(static () => new BootOptions());
}

/// <summary>
/// The boot scene "0.intro", assembled in code as an editor would: the long-lived boot object with its
/// managers and settings, a title card, and the two developer buttons.
/// </summary>
public static class BootScene
{
    // The scene's own values: what a release build boots with unless the command line says otherwise.
    public const bool ReleaseDevMode = false;
    public const bool ReleaseDeleteSaveFile = false;
    public const bool ReleaseAdsTestMode = false;
    public const bool ReleaseIAPSandboxMode = false;
    public const VornAdsChannel ReleaseAdsChannel = VornAdsChannel.PIVO;
    public const int ReleaseSNDCount = 4;

    /// <summary>Seconds between the ads manager's reload checks.</summary>
    public const float ReleaseAdsCheckSeconds = 5f;

    public static void AddDefaultStoreManagers(Node boot, LaunchSettings s)
    {
        boot.AddBehaviour(new VornAdsMngr
        {
            ticksCheckAdTime = ReleaseAdsCheckSeconds,
            pivoConfig = new VornPivoAdsConfig
            {
                gameID_Android = VornConsts.PivoAds_gameId,
                gameID_iOS = VornConsts.PivoAds_gameId,
                placementID_Banner = VornConsts.PivoAds_bannerKey,
                placementID_RewardedVideo = VornConsts.PivoAds_rewardVideoKey,
            },
        });
        boot.AddBehaviour(new VornIAPMngr());
    }

    /// <summary>Builds the boot scene into <paramref name="root"/>; returns the boot controller.</summary>
    public static VornIntro Build(Runtime rt, Node root, LaunchSettings s)
    {
        BuildTitleCard(root, ReleaseDevMode || s.DevMode, out var btnAds, out var btnIAP);

        // Detached until every setting is in place, so the creation steps see the scene's values.
        var boot = new Node("VornIntro");
        boot.AddBehaviour(new VornTimeMngr());
        boot.AddBehaviour(new VornResMngr());
        boot.AddBehaviour(new VornAudioMngr { SNDCount = ReleaseSNDCount });
        BootOptions.For(rt).AddStoreManagers?.Invoke(boot, s);

        var intro = new VornIntro
        {
            isDevMode = ReleaseDevMode || s.DevMode,
            isDeleteSaveFile = ReleaseDeleteSaveFile || s.DeleteSave,
            isAdsTestMode = ReleaseAdsTestMode || s.AdsTestMode,
            isIAPSandboxMode = ReleaseIAPSandboxMode,
            adsChannel = ParseChannel(s.AdsChannel),
            startScene = string.IsNullOrWhiteSpace(s.StartScene) ? VornScenes.MENU : s.StartScene.Trim(),
            btnAds = btnAds,
            btnIAP = btnIAP,
        };
        boot.AddBehaviour(intro);
        boot.SetParent(root);
        return intro;
    }

    private static VornAdsChannel ParseChannel(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return ReleaseAdsChannel;
        if (Enum.TryParse<VornAdsChannel>(text.Trim(), ignoreCase: true, out var c) && Enum.IsDefined(c)
            && !int.TryParse(text, out _))
            return c;
        VornLogger.WARN("BootScene: unknown ads channel, keeping the scene's: ", text, ReleaseAdsChannel);
        return ReleaseAdsChannel;
    }

    private static void BuildTitleCard(Node root, bool devMode, out Button btnAds, out Button btnIAP)
    {
        var card = new Node("title_card");
        card.Rect.Stretch();
        card.AddBehaviour(new Image { Color = Color.Hex("#1b1f3a") });

        var band = new Node("band");
        band.SetParent(card);
        band.Rect.Center(1080, 420, 0, 180);
        band.AddBehaviour(new Image { Color = Color.Hex("#262c52"), TakesPointer = false });

        var title = new Node("title");
        title.SetParent(card);
        title.Rect.Center(960, 200, 0, 220);
        title.AddBehaviour(new Text
        {
            Value = "Vorn Heroes",
            FontSize = 120,
            Color = Color.Hex("#ffd65a"),
            OutlineWidth = 5,
            OutlineColor = Color.Hex("#5a2a00"),
            Shadow = true,
        });

        var tagline = new Node("tagline");
        tagline.SetParent(card);
        tagline.Rect.Center(900, 80, 0, 90);
        tagline.AddBehaviour(new Text { Value = "Idle Battle", FontSize = 48, Color = Color.Hex("#c9d2ff") });

        var loading = new Node("loading");
        loading.SetParent(card);
        loading.Rect.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(600, 70), null, new System.Numerics.Vector2(0, 160));
        // Developer mode never leaves this screen by itself: say so instead of promising a load.
        loading.AddBehaviour(new Text { Value = devMode ? "Developer mode: pick a test scene" : "Loading...", FontSize = 40, Color = Color.Hex("#9aa3d6") });

        btnAds = DevButton(card, "btnAds", "Ads", -220);
        btnIAP = DevButton(card, "btnIAP", "IAP", 220);

        card.SetParent(root);
    }

    private static Button DevButton(Node parent, string name, string label, float x)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.Rect.Center(360, 140, x, -420);
        n.AddBehaviour(new Image { Color = Color.Hex("#3d6df2") });
        var b = n.AddBehaviour(new Button());
        var t = new Node("label");
        t.SetParent(n);
        t.Rect.Stretch();
        t.AddBehaviour(new Text { Value = label, FontSize = 56, Color = Color.White, OutlineWidth = 2 });
        return b;
    }
}
