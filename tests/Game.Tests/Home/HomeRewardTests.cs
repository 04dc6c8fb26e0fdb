using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.Home;

/// <summary>The offline reward claim and the ads box, with the video network under the test's control.</summary>
public class HomeRewardTests
{
    private static readonly Dictionary<int, int> HeroOne = new() { [1] = 1 };

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Offline_reward_is_claimed_once_at_one_or_three_times(bool watchVideo, int multiple)
    {
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", coins: "7", levels: HeroOne, offlineReward: "5000", offlineTicks: 3600);
        using var w = new HomeWorld(store);
        var ui = w.UI;
        Assert.True(ui.goOfflineReward.ActiveSelf);
        var ledger = w.Ledger;

        w.Host.Tap(ui.btnOfflineReward.Node);
        var box = ui.popupMsgBox!;
        Assert.True(box.isShowing);
        Assert.Equal(VornExtensions.ToTimeFormat(3600), box.style3.txtOfflineTimes!.Value);
        if (watchVideo)
        {
            w.FillVideo();
            w.Host.Step();
            Assert.True(box.style3.btnAds!.Interactable);
            w.Host.Tap(box.style3.btnAds.Node);
            Assert.True(w.Video.IsShowing);
            Assert.Equal(ledger, w.Ledger);
            w.Video.FinishShow(AdShowOutcome.Completed);
            w.Host.Step(2);
        }
        else w.Host.Tap(box.style3.btnClose!.Node);

        var paid = 5000 * multiple;
        Assert.Equal(ledger + paid, w.Ledger);
        Assert.False(box.isShowing);
        Assert.False(ui.goOfflineReward.ActiveSelf);
        Assert.Equal("0", w.Player.offlineReward);
        Assert.Contains("\"offlineTicks\":0,\"offlineReward\":\"0\"}", w.Store.GetString("user_info"));
        Assert.Contains("+ " + VornExtensions.ToBigNumberFormat(new BigInteger(paid)), w.RewardToasts());

        // Nothing pays twice: not a late close, not another frame.
        w.StepSeconds(1f);
        Assert.Equal(ledger + paid, w.Ledger);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_ads_box_comes_ten_seconds_in_only_with_a_video_and_a_hero(bool videoReady, bool heroUnlocked, bool shows)
    {
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", levels: heroUnlocked ? HeroOne : null);
        using var w = new HomeWorld(store);
        if (videoReady) w.FillVideo();

        w.StepSeconds(8.9f - w.SinceHome);
        Assert.Null(w.AdsBox);
        w.StepSeconds(1.2f);
        Assert.Equal(shows, w.AdsBox != null);
        Assert.Equal(videoReady ? 0 : 1, w.LogCount("debug [RefreshAdsButton] 2------------ "));
        // Either a box is up (it restarts the loop when it ends) or the next check is already waiting.
        Assert.Equal(shows ? 0 : 1, w.PendingAdsChecks);
        if (shows)
        {
            var item = w.AdsBox!.GetBehaviour<UIAdsBoxItem>()!;
            Assert.Equal(UserItemList.COIN, item.itemTid);
            // Hero 2's unlock price is far below the floor, which is added to it.
            Assert.Equal(Formulas.minValue + 85, item.itemCount);
            Assert.Equal("+" + VornExtensions.ToBigNumberFormat(item.itemCount), item.txtItemCount!.Value);
            // A new notation while the box is up: its label follows on the next frame.
            item.itemCount = BigNumber.Parse("3408123456789012345678901234");
            w.Host.Step();
            Assert.Equal("+3408S", item.txtItemCount!.Value);
            DesktopPrefs.Of(w.Runtime).Notation = NumberNotation.Scientific;
            w.Host.Step();
            Assert.Equal("+" + VornExtensions.ToBigNumberFormat(item.itemCount, NumberNotation.Scientific), item.txtItemCount!.Value);
        }
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void Without_an_ad_network_the_game_plays_and_no_ad_is_ever_offered()
    {
        // The constructor waits for the boot to pass its gate and the home screen to come up.
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", levels: HeroOne, offlineReward: "5000", offlineTicks: 3600);
        using var w = new HomeWorld(store, adsChannel: "KNOWN");
        w.Video.CompletePendingLoads(fill: true);

        w.StepSeconds(35f);
        Assert.Null(w.AdsBox);
        Assert.Equal(3, w.LogCount("debug [RefreshAdsButton] 2------------ "));

        w.Host.Tap(w.UI.btnOfflineReward.Node);
        Assert.False(w.UI.popupMsgBox!.style3.btnAds!.Interactable);
        Assert.Empty(w.UnexpectedErrors());
    }

    /// <summary>A home screen with hero 1 unlocked and an ads box that has finished popping in.</summary>
    private static (HomeWorld W, UIAdsBoxItem Box, Func<int> Told) WithBox(string coins = "0")
    {
        var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000", coins: coins, levels: HeroOne));
        w.FillVideo();
        Assert.True(w.Host.StepUntil(() => w.AdsBox != null, 700));
        var box = w.AdsBox!.GetBehaviour<UIAdsBoxItem>()!;
        // Count how often the home screen hears that the box is gone.
        int told = 0;
        var tell = box.callback!;
        box.callback = () => { told++; tell(); };
        w.StepSeconds(1.9f);
        return (w, box, () => told);
    }

    [Fact]
    public void A_watched_video_pays_the_box_amount_and_ends_it()
    {
        var (w, box, told) = WithBox(coins: "40");
        using var _ = w;
        var amount = box.itemCount;
        var ledger = w.Ledger;

        w.Host.Tap(box.btnTake.Node);
        Assert.True(w.Video.IsShowing);
        Assert.Contains("event_ads_click", w.Events());
        w.StepSeconds(3f);
        Assert.NotNull(w.AdsBox);
        w.Video.FinishShow(AdShowOutcome.Completed);
        w.Host.Step(2);

        Assert.Equal(ledger + amount, w.Ledger);
        Assert.Equal(1, w.Count("event_ads_reward_success"));
        Assert.Contains("+ " + VornExtensions.ToBigNumberFormat(amount), w.RewardToasts());
        Assert.Equal(1, told());
        Assert.False(box.IsAlive);
        Assert.Null(w.UI.goAdsButton);
        Assert.Equal(1, w.PendingAdsChecks);
        Assert.Equal(0, w.Count("event_ads_destory"));
        Assert.Empty(w.UnexpectedErrors());
    }

    [Theory]
    [InlineData(AdShowOutcome.Skipped, "Video skipped: no reward was paid")]
    [InlineData(AdShowOutcome.Failed, "The video did not play: no reward was paid")]
    public void A_box_video_that_pays_nothing_says_so_in_a_toast(AdShowOutcome outcome, string toast)
    {
        var (w, box, told) = WithBox(coins: "40");
        using var _ = w;
        var ledger = w.Ledger;

        w.Host.Tap(box.btnTake.Node);
        w.StepSeconds(1f);
        w.Video.FinishShow(outcome);
        w.Host.Step(2);

        Assert.Equal(ledger, w.Ledger);
        Assert.Empty(w.RewardToasts());
        var shown = w.Runtime.SceneRoot.GetBehavioursInChildren<PopupTipsTypeNormal>().Where(t => t.IsAlive).Select(t => t.tmpContext!.Value);
        Assert.Contains(toast, shown);
        Assert.Equal(1, told());
        Assert.False(box.IsAlive);
    }

    [Fact]
    public void Unlocking_the_next_hero_makes_the_box_withdraw_within_one_cycle()
    {
        var (w, box, told) = WithBox(coins: "1000");
        using var _ = w;
        var ledger = w.Ledger;
        // Past the first check (two seconds in), so the next one comes 6.8 seconds later.
        w.StepSeconds(0.5f);
        w.Host.Tap(w.Item(2).btnUnlock.Node);
        Assert.Equal(2, w.Player.heroList.highestTid);

        w.StepSeconds(6.8f);
        Assert.True(box.IsWithdrawing);
        Assert.True(box.IsAlive);
        // One second's pause and one second's shrink.
        Assert.True(w.Host.StepUntil(() => !box.IsAlive, 60 * 3));

        Assert.False(box.IsAlive);
        Assert.Equal(1, w.Count("event_ads_destory"));
        Assert.Equal(1, told());
        Assert.Equal(1, w.PendingAdsChecks);
        Assert.Equal(ledger - 85, w.Ledger);

        // The next box waits ten seconds at least.
        w.FillVideo();
        w.StepSeconds(8.9f);
        Assert.Null(w.AdsBox);
        w.StepSeconds(1.2f);
        Assert.NotNull(w.AdsBox);
        var next = w.AdsBox!.GetBehaviour<UIAdsBoxItem>()!;
        Assert.Equal(Formulas.minValue + 736, next.itemCount);
        Assert.Equal("+" + VornExtensions.ToBigNumberFormat(next.itemCount), next.txtItemCount!.Value);

        // The next box (the first one kept and handed out again) starts afresh: one video per press, paid once.
        w.StepSeconds(2f);
        Assert.False(next.IsWithdrawing);
        int clicks = w.Count("event_ads_click");
        ledger = w.Ledger;
        w.Host.Tap(next.btnTake.Node);
        Assert.Equal(clicks + 1, w.Count("event_ads_click"));
        // A press heard twice would find the video already playing and say it is not ready.
        Assert.DoesNotContain("Ad Not Ready, Please Try Again Later!", w.Runtime.SceneRoot.GetBehavioursInChildren<PopupTipsTypeNormal>()
            .Where(t => t.IsAlive).Select(t => t.tmpContext!.Value));
        w.Video.FinishShow(AdShowOutcome.Completed);
        w.Host.Step(2);
        Assert.Equal(ledger + next.itemCount, w.Ledger);
        Assert.Null(w.AdsBox);
        Assert.Equal(1, w.PendingAdsChecks);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Theory]
    [InlineData(0.5f, 0)] // the video answers while the box is shrinking: the reward ends it
    [InlineData(2.5f, 1)] // the video answers after the withdrawal has ended the box
    public void A_video_and_a_withdrawal_that_race_end_the_box_once_and_still_pay(float videoAfterWithdrawal, int destroyEvents)
    {
        var (w, box, told) = WithBox(coins: "1000");
        using var _ = w;
        var amount = box.itemCount;
        w.StepSeconds(0.5f);
        w.Host.Tap(box.btnTake.Node);
        Assert.True(w.Video.IsShowing);
        // The next hero makes the box outdated while its video plays.
        w.Host.Tap(w.Item(2).btnUnlock.Node);
        var ledger = w.Ledger;
        Assert.True(w.Host.StepUntil(() => box.IsWithdrawing, 60 * 8));

        w.StepSeconds(videoAfterWithdrawal);
        w.Video.FinishShow(AdShowOutcome.Completed);
        w.Host.Step(2);
        w.StepSeconds(3f);

        Assert.Equal(ledger + amount, w.Ledger);
        Assert.Equal(1, w.Count("event_ads_reward_success"));
        Assert.Equal(destroyEvents, w.Count("event_ads_destory"));
        Assert.Equal(1, told());
        Assert.False(box.IsAlive);
        Assert.Null(w.AdsBox);
        Assert.Equal(1, w.PendingAdsChecks);
        Assert.Empty(w.UnexpectedErrors());
    }
}
