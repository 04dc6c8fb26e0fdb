/*
 * Runs the ad adapters against simulated networks in an AdsWorld, which lets a test decide when
 * loads and shows finish. The path under test starts at the manager's ShowRewardedVideo; the
 * network's event arrives on a worker thread, leaves its result in Main.adsIsDone and adsCode, and
 * the next frame hands it to the callback on the main thread. Other tests cover unit choice,
 * banner replacement and failed loads.
 */
using Hearth;
using Vorn;

namespace Game.Tests.Ads;

public sealed class AdapterTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Banner_video_result_is_raised_off_the_main_thread_and_delivered_next_frame(bool ready, int expected)
    {
        using var w = new AdsWorld(VornAdsChannel.GOOGLE).InitAds();
        if (ready) w.FillAll();
        var google = w.Mngr.googleAds!;
        // Zero means that neither event came; the handlers below record the thread that raised
        // them.
        int eventThread = 0;
        google.rewardedAd!.RewardGranted += _ => eventThread = Environment.CurrentManagedThreadId;
        google.rewardedAd!.ShowFailed += _ => eventThread = Environment.CurrentManagedThreadId;
        // A value the code would not set by itself, so the last check can tell whether the
        // interval was put back.
        w.Mngr.ticksCheckAdTime = 99f;
        var delivered = new List<(int Code, int Thread)>();

        w.Mngr.ShowRewardedVideo(c => delivered.Add((c, Environment.CurrentManagedThreadId)));
        w.Google.FinishShow(AdShowOutcome.Completed);
        // The result is stored on the worker, so the checks must wait until it is idle.
        Assert.True(w.Google.Worker.WaitIdle());

        Assert.NotEqual(0, eventThread);
        Assert.NotEqual(w.MainThreadId, eventThread);
        // The result is parked but not delivered: code 2 for a watched video, 1 when none was
        // loaded.
        Assert.True(w.Main.adsIsDone);
        Assert.Equal(expected, w.Main.adsCode);
        Assert.Empty(delivered);

        w.Host.Step();

        Assert.Equal(new[] { (expected, w.MainThreadId) }, delivered);
        Assert.False(w.Main.adsIsDone);
        // Only a watched video puts the reload interval back.
        Assert.Equal(ready ? w.Mngr.ticksCheckAdTimeInit : 99f, w.Mngr.ticksCheckAdTime);
    }

    [Fact]
    public void Video_network_finish_for_the_banner_placement_is_ignored()
    {
        using var w = new AdsWorld(VornAdsChannel.PIVO).InitAds();
        w.FillAll();
        var codes = new List<int>();
        w.Mngr.ShowRewardedVideo(codes.Add);

        // The banner's finish must neither report a code nor use up the waiting callback, which
        // the real finish below still needs.
        w.Mngr.pivoAds!.OnPivoAdsDidFinish(VornConsts.PivoAds_bannerKey, VideoShowResult.Finished);
        Assert.Empty(codes);

        w.Pivo.FinishShow(AdShowOutcome.Completed);
        w.Settle();
        Assert.Equal(new[] { 2 }, codes);
    }

    [Theory]
    [InlineData(true, false, "ca-app-pub-3940256099942544/6300978111", "ca-app-pub-3940256099942544/5224354917")]
    [InlineData(true, true, "ca-app-pub-3940256099942544/2934735716", "ca-app-pub-3940256099942544/1712485313")]
    [InlineData(false, false, "vorn-heroes/android/banner", "vorn-heroes/android/rewarded")]
    public void Banner_video_adapter_picks_units_by_platform_and_test_mode(bool testMode, bool ios, string banner, string rewarded)
    {
        // Test mode has its own pair of units for each platform; outside it the configured units
        // are used.
        using var w = new AdsWorld(VornAdsChannel.GOOGLE, device: new DeviceInfo { IsIOS = ios }).InitAds(testMode);
        var google = w.Mngr.googleAds!;
        Assert.Equal(1, w.InitReports);
        Assert.Equal(banner, google.bannerUnitID);
        Assert.Equal(rewarded, google.rewardedAd!.UnitId);
    }

    [Fact]
    public void Showing_the_banner_twice_leaves_only_the_second()
    {
        using var w = new AdsWorld(VornAdsChannel.GOOGLE).InitAds();
        w.Mngr.ShowBannerAd();
        // The first banner is fully loaded before the second is asked for, so replacing it has to
        // remove a live one.
        w.FillAll();
        w.Mngr.ShowBannerAd();
        w.FillAll();

        var google = w.Mngr.googleAds!;
        Assert.Same(google.bannerView, Assert.Single(w.Google.LiveBanners));
        // The overlay node is checked as well as the network's view, since either could be left
        // behind.
        Assert.Single(w.Runtime.Overlay.Children, n => n.Name == "ad-banner" && n.IsAlive);
        Assert.True(w.Logged("VornGoogleAds [OnBannerAdLoaded] event received"));
    }

    [Fact]
    public void A_failed_rewarded_load_is_logged_and_counted_on_the_main_thread()
    {
        using var w = new AdsWorld(VornAdsChannel.GOOGLE).InitAds();
        w.Google.CompletePendingLoads(fill: false);
        // Lets the failure reach the main thread, where it is logged and counted.
        w.Settle();

        Assert.True(w.Logged("[VornGoogleAds [OnRewardedAdFailedToLoad] event received with message: ][no fill]"));
        Assert.Single(w.Analytics.Events, e => e.Name == VornAnalyticEvents.EventAdsLoadFailed);
        Assert.False(w.Mngr.IsReadyRewardedVideo());
    }
}
