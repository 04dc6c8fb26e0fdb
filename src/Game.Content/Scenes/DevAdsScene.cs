/*
 * Builds the ad test screen in code: DevSceneKit supplies the screen, labels, four buttons and log
 * box, and one VornAdsTestUI behaviour receives the controls it works with. No click handler is
 * attached here, so a new button also needs a field on that behaviour. GameContent lists and
 * registers this scene with the literal "dev.ads" rather than through Name, so a rename has to
 * touch all of them.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The ads test scene "dev.ads": banner and rewarded buttons of both networks and a log of ad events.</summary>
public static class DevAdsScene
{
    public const string Name = "dev.ads";

    public static VornAdsTestUI Build(Runtime rt, Node root)
    {
        var screen = DevSceneKit.Screen(root, "ads_test");
        DevSceneKit.Label(screen, "title", "Ads Test", 84, new Vector2(0.5f, 1f), new Vector2(1000, 130), new Vector2(0, -60), DevSceneKit.Title);
        // Created empty and kept in a variable because the behaviour takes it as statusText; the
        // title and hint are fixed text.
        var status = DevSceneKit.Label(screen, "status", "", 34, new Vector2(0.5f, 1f), new Vector2(1000, 60), new Vector2(0, -200),
            Color.Hex("#c9d2ff"));
        DevSceneKit.Label(screen, "hint", "Both rows use the network of this build; a button wakes on the next 3-second check once its ad is ready.",
            28, new Vector2(0.5f, 1f), new Vector2(960, 90), new Vector2(0, -270), Color.Hex("#8f98c8")).Wrap = true;

        DevSceneKit.Label(screen, "pivo_caption", "Video network", 38, new Vector2(0.5f, 0.5f), new Vector2(900, 60), new Vector2(0, 520), DevSceneKit.Title);
        // Each row sits 110 units under its caption (520 to 410, then 260 to 150), so move a
        // caption and its two buttons together.
        var pivoBanner = DevSceneKit.Button(screen, "btnPivoAdsBannerView", "Pivo Banner", -250, 410);
        var pivoReward = DevSceneKit.Button(screen, "btnPivoAdsRewardedVideo", "Pivo Rewarded", 250, 410);
        DevSceneKit.Label(screen, "google_caption", "Banner-and-video network", 38, new Vector2(0.5f, 0.5f), new Vector2(900, 60), new Vector2(0, 260), DevSceneKit.Title);
        var googleBanner = DevSceneKit.Button(screen, "btnGoogleAdsBannerView", "Google Banner", -250, 150);
        var googleReward = DevSceneKit.Button(screen, "btnGoogleAdsRewardedVideo", "Google Rewarded", 250, 150);

        var log = DevSceneKit.LogBox(screen, 820, -420);

        // Detached until every field is set, as an editor would have them before the screen wakes.
        var uiNode = new Node("VornAdsTestUI");
        uiNode.Rect.Stretch();
        var ui = uiNode.AddBehaviour(new VornAdsTestUI
        {
            btnPivoAdsBannerView = pivoBanner,
            btnPivoAdsRewardedVideo = pivoReward,
            btnGoogleAdsBannerView = googleBanner,
            btnGoogleAdsRewardedVideo = googleReward,
            logText = log,
            statusText = status,
        });
        uiNode.SetParent(screen);
        return ui;
    }
}
