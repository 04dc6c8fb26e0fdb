using Hearth;
using Vorn;

namespace Game.Tests.Ads;

public sealed class AdsManagerTests
{
    [Fact]
    public void Known_channel_reports_ready_at_once_creates_nothing_and_answers_not_ready()
    {
        using var w = new AdsWorld(VornAdsChannel.KNOWN).InitAds();
        var codes = new List<int>();

        w.Mngr.ShowBannerAd();
        w.Mngr.ShowRewardedVideo(codes.Add);
        w.Host.StepSeconds(12f);

        Assert.Null(w.Mngr.googleAds);
        Assert.Null(w.Mngr.pivoAds);
        // No network to wait for: the boot may go on.
        Assert.Equal(1, w.InitReports);
        Assert.False(w.Mngr.IsReadyRewardedVideo());
        Assert.False(w.Mngr.IsReadyBannerAd());
        Assert.NotNull(w.Mngr.callback);
        Assert.Empty(codes);
        Assert.Equal(0, w.Google.ShowCount + w.Pivo.ShowCount);
        Assert.Equal(0, w.Google.PendingLoadCount + w.Pivo.PendingLoadCount);
    }

    [Theory]
    [InlineData(VornAdsChannel.GOOGLE)]
    [InlineData(VornAdsChannel.PIVO)]
    public void Second_show_before_the_first_result_takes_the_only_delivery(VornAdsChannel channel)
    {
        using var w = new AdsWorld(channel).InitAds();
        w.FillAll();
        Assert.True(w.Mngr.IsReadyRewardedVideo());
        var first = new List<int>();
        var second = new List<int>();

        w.Mngr.ShowRewardedVideo(first.Add);
        w.Mngr.ShowRewardedVideo(second.Add);
        w.Settle();
        w.Google.FinishShow(AdShowOutcome.Completed);
        w.Pivo.FinishShow(AdShowOutcome.Completed);
        w.Settle();
        w.Settle();

        Assert.Empty(first);
        // The second show finds the video in use and fails at once; that result is the one delivered.
        Assert.Single(second);
        Assert.NotEqual(2, second[0]);
        Assert.Null(w.Mngr.callback);
    }

    [Fact]
    public void A_result_after_the_show_was_answered_is_dropped()
    {
        using var w = new AdsWorld(VornAdsChannel.PIVO).InitAds();
        w.FillAll();
        var codes = new List<int>();

        w.Mngr.ShowRewardedVideo(codes.Add);
        w.Pivo.FinishShow(AdShowOutcome.Skipped);
        w.Settle();
        // A late second report for the same placement.
        w.Mngr.pivoAds!.OnPivoAdsDidFinish(VornConsts.PivoAds_rewardVideoKey, VideoShowResult.Finished);

        Assert.Equal(new[] { 1 }, codes);
    }

    [Fact]
    public void Reload_check_runs_once_per_frame_and_carries_the_remainder()
    {
        using var w = new AdsWorld(VornAdsChannel.GOOGLE, interval: 0.375f).InitAds();
        w.Mngr.ticks = 0f;
        // Each check finds no video and nothing loading, so each one sends exactly one request.
        int Requests(int frames, float seconds)
        {
            int sent = 0;
            for (int i = 0; i < frames; i++)
            {
                w.Google.CompletePendingLoads(fill: false);
                w.Host.Step(1, seconds);
                sent += w.Google.PendingLoadCount;
            }
            return sent;
        }

        // Frames of 0.25 s against a 0.375 s interval: carried remainders give checks on frames 2, 3, 5 and 6
        // (starting again from zero would give only 2, 4 and 6).
        Assert.Equal(4, Requests(6, 0.25f));

        // A long backlog still gives one check per frame, and what is left waits for the next one.
        w.Mngr.ticks = 1f;
        Assert.Equal(1, Requests(1, 0.125f));
        Assert.Equal(0.75f, w.Mngr.ticks, 3);
        Assert.Equal(1, Requests(1, 0.125f));
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    public void A_video_loading_longer_than_the_check_interval_is_left_to_fill(float loadSeconds)
    {
        var slow = new AdSimulationSettings { LoadSeconds = loadSeconds, FillRate = 1f };
        using var w = new AdsWorld(VornAdsChannel.GOOGLE, slow, interval: 5f).InitAds();

        int mostInFlight = 0;
        for (int i = 0; i < 60 * 20 && !w.Mngr.IsReadyRewardedVideo(); i++)
        {
            w.Settle();
            mostInFlight = Math.Max(mostInFlight, w.Google.PendingLoadCount);
        }

        Assert.True(w.Mngr.IsReadyRewardedVideo());
        Assert.Equal(1, mostInFlight);
        Assert.InRange(w.Runtime.Clock.RealtimeSinceStartup, loadSeconds, loadSeconds + 0.5);
    }

    [Fact]
    public void A_shown_video_is_requested_again_at_the_next_check()
    {
        using var w = new AdsWorld(VornAdsChannel.PIVO, interval: 1f).InitAds();
        w.FillAll();
        w.Mngr.ShowRewardedVideo(_ => { });
        w.Pivo.FinishShow(AdShowOutcome.Completed);
        w.Settle();
        Assert.False(w.Mngr.IsReadyRewardedVideo());

        w.Host.StepSeconds(1.1f);
        Assert.Equal(PlacementState.Waiting, w.Pivo.StateOf(VornConsts.PivoAds_rewardVideoKey));
        w.FillAll();
        Assert.True(w.Mngr.IsReadyRewardedVideo());
    }
}
