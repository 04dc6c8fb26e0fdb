/*
 * Drives a whole launch on a headless host, from the intro to the menu or the ads test scene, and
 * checks what the ad networks let through. Boot installs the ads content and registers the scenes
 * before it loads the intro; each test then advances frames by hand. Ad work runs on a worker
 * thread, so both tests wait for it to go idle before the host is disposed.
 */
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Ads;

/// <summary>The real boot scene with the ads content installed, as the game starts.</summary>
public sealed class BootAdsTests
{
    private static HeadlessHost Boot(LaunchSettings s)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        AdsContent.Install(rt, s);
        rt.Scenes.Register(VornScenes.INTRO, root => BootScene.Build(rt, root, s));
        // An empty scene is enough here, because arrival at the menu is judged only by the name in
        // ActiveScene.
        rt.Scenes.Register(VornScenes.MENU, _ => { });
        rt.Scenes.Register(DevAdsScene.Name, root => DevAdsScene.Build(rt, root));
        rt.Scenes.LoadNow(VornScenes.INTRO);
        return host;
    }

    [Theory]
    [InlineData("PIVO")]
    [InlineData("GOOGLE")]
    [InlineData("KNOWN")]
    public void Ready_gate_opens_the_menu_once_the_network_reports(string channel)
    {
        using var host = Boot(new LaunchSettings { AdsChannel = channel, AdsTestMode = true });
        try
        {
            var worker = host.Runtime.Services.Get<BannerVideoAds>()!.Worker;
            // Frames of a real second; the worker gets to finish its part between them, as it would at 60 frames a second.
            for (int i = 0; i < 60; i++) { worker.WaitIdle(); host.Step(); }
            Assert.Equal(VornScenes.MENU, host.Runtime.Scenes.ActiveScene);
            Assert.NotNull(VornAdsMngr.Instance);
        }
        finally
        {
            // The using disposes the host after this block, so the worker has been waited for by
            // then even when an assertion failed.
            host.Runtime.Services.Get<BannerVideoAds>()!.Worker.WaitIdle();
        }
    }

    [Fact]
    public void Test_scene_buttons_wake_on_the_poll_and_a_rewarded_video_plays()
    {
        using var host = Boot(new LaunchSettings { AdsChannel = "PIVO", DevMode = true, AdsLatency = 0.5f });
        try
        {
            host.Step(3);
            host.Tap(host.Runtime.SceneRoot.FindDeep("btnAds")!);
            host.Step(4);
            Assert.Equal(DevAdsScene.Name, host.Runtime.Scenes.ActiveScene);
            var ui = VornAdsTestUI.Instance!;
            // Restarts the poll count, so the times below run from here: after 1 second the
            // 0.5-second load is done but the poll is not due, and after 1 + 2.2 = 3.2 seconds it
            // has passed.
            ui.ticks = 0f;

            // Ready after half a second, but the buttons wait for the 3-second poll.
            host.StepSeconds(1f);
            Assert.True(VornAdsMngr.Instance!.IsReadyRewardedVideo());
            Assert.False(ui.btnPivoAdsRewardedVideo!.Interactable);
            host.StepSeconds(2.2f);
            Assert.True(ui.btnPivoAdsRewardedVideo.Interactable);

            host.Tap(ui.btnPivoAdsRewardedVideo.Node);
            host.Step();
            Assert.False(ui.btnPivoAdsRewardedVideo.Interactable);
            Assert.Contains(host.Runtime.Overlay.Children, n => n.Name == "ad-video" && n.IsAlive);
            Assert.Contains("OnPivoAdsDidStart", ui.logText!.Value);
        }
        finally
        {
            host.Runtime.Services.Get<BannerVideoAds>()!.Worker.WaitIdle();
        }
    }
}
