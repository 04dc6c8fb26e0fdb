/*
 * Plays a rewarded video through its on-screen overlay and checks the result code that reaches the
 * caller. The ads world fills the load, the manager starts the show, and the test then ends it by
 * tapping skip or close instead of scripting an outcome. A button in the scene beneath shows
 * whether the overlay holds back taps.
 */
using Hearth;
using Vorn;

namespace Game.Tests.Ads;

public sealed class OverlayTests
{
    /// <summary>
    /// Loads wait until FillAll completes them, while the video itself runs a 3-second countdown.
    /// </summary>
    private static AdSimulationSettings OverlaySettings() => new() { ScriptedLoads = true, VideoSeconds = 3f };

    /// <summary>
    /// Skipping gives code 1 and watching to the end gives 2. Each expected array has one entry, so
    /// a result delivered twice fails too.
    /// </summary>
    [Theory]
    [InlineData(VornAdsChannel.PIVO, false, new[] { 1 })]
    [InlineData(VornAdsChannel.PIVO, true, new[] { 2 })]
    [InlineData(VornAdsChannel.GOOGLE, true, new[] { 2 })]
    // Closed early, this network raises only its closed event; the caller still hears "not completed".
    [InlineData(VornAdsChannel.GOOGLE, false, new[] { 1 })]
    public void Video_overlay_skip_and_close_give_their_results(VornAdsChannel channel, bool watch, int[] expected)
    {
        using var w = new AdsWorld(channel, OverlaySettings()).InitAds();
        w.FillAll();
        int sceneClicks = 0;
        var sceneButton = w.Runtime.CreateNode("scene_button");
        sceneButton.Rect.Center(400, 200, 0, -300);
        sceneButton.AddBehaviour(new Image());
        sceneButton.AddBehaviour(new Button()).Clicked.Add(() => sceneClicks++);
        var codes = new List<int>();

        w.Mngr.ShowRewardedVideo(codes.Add);
        w.Settle();
        var video = Assert.Single(w.Runtime.Overlay.Children, n => n.Name == "ad-video");
        var skip = video.Find("panel/skip")!;
        var close = video.Find("panel/close")!;
        Assert.True(skip.ActiveInHierarchy);
        Assert.False(close.ActiveInHierarchy);

        // The backdrop takes every pointer while the video is up.
        w.Host.Tap(sceneButton);
        Assert.Equal(0, sceneClicks);

        if (watch)
        {
            // The countdown runs on unscaled time: a stopped game does not hold the video.
            w.Runtime.Clock.TimeScale = 0f;
            // 3.1 s is just past the 3-second countdown, when skip gives way to close.
            w.Host.StepSeconds(3.1f);
            Assert.False(skip.ActiveInHierarchy);
            Assert.True(close.ActiveInHierarchy);
            w.Host.Tap(close);
        }
        else
        {
            w.Host.StepSeconds(1f);
            Assert.Empty(codes);
            w.Host.Tap(skip);
        }
        // Two rounds leave room for a result that needs a later frame to reach the callback.
        w.Settle();
        w.Settle();

        Assert.Equal(expected, codes);
        Assert.False(video.IsAlive);
        Assert.False(w.Google.IsShowing || w.Pivo.IsShowing);
        // The same tap now counts, so it was the overlay that stopped the first one.
        w.Host.Tap(sceneButton);
        Assert.Equal(1, sceneClicks);
    }
}
