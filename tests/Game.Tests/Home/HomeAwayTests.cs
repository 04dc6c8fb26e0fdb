using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.Home;

/// <summary>
/// Time away on the desktop, where minimising is the pause: restored on the home screen, closed while minimised,
/// started again later. Through the real pause and quit hooks, on the manual clock.
/// </summary>
public class HomeAwayTests
{
    private static readonly Dictionary<int, int> HeroOne = new() { [1] = 1 };

    // Hero 1 alone: 10 damage every 3 seconds.
    private static string RewardFor(long seconds) => (seconds / 3 * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static MemoryKeyValueStore NothingPending() =>
        HomeWorld.Fixture(stage: 1, hp: "10000", coins: "7", levels: HeroOne, offlineReward: "0");

    private static void Away(HomeWorld w, int seconds)
    {
        w.Host.Pause(true);
        w.Host.Step();
        w.Host.SetWallClock(w.Runtime.Clock.UtcNow.AddSeconds(seconds));
        w.Host.Pause(false);
        w.Host.Step();
    }

    [Fact]
    public void A_restore_on_the_home_screen_offers_the_reward_at_once_and_the_next_minimise_earns_again()
    {
        using var w = new HomeWorld(NothingPending());
        var ui = w.UI;
        Assert.False(ui.goOfflineReward.ActiveSelf);

        Away(w, 3600);
        Assert.Equal(RewardFor(3600), w.Player.offlineReward);
        Assert.True(ui.goOfflineReward.ActiveSelf);
        var ledger = w.Ledger;
        w.Host.Tap(ui.btnOfflineReward.Node);
        w.Host.Tap(ui.popupMsgBox!.style3.btnClose!.Node);
        Assert.Equal(ledger + 12000, w.Ledger);
        Assert.False(ui.goOfflineReward.ActiveSelf);

        // Claimed, the next minimise stores its own pause time and is credited in turn.
        Away(w, 1800);
        Assert.Equal(RewardFor(1800), w.Player.offlineReward);
        Assert.True(ui.goOfflineReward.ActiveSelf);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void A_short_restore_leaves_the_button_hidden()
    {
        using var w = new HomeWorld(NothingPending());
        Away(w, 299);
        Assert.Equal("0", w.Player.offlineReward);
        Assert.False(w.UI.goOfflineReward.ActiveSelf);
    }

    [Theory]
    // seconds minimised before the window was closed, seconds until the next start, seconds credited
    [InlineData(3000, 1000, 4000)]
    [InlineData(6000, 3000, 7200)]
    // Closed without minimising: the time away starts at the close.
    [InlineData(0, 1000, 1000)]
    public void Closing_while_minimised_credits_the_whole_time_away(int minimised, int untilRestart, long credited)
    {
        var store = NothingPending();
        DateTime closedAt;
        using (var first = new HomeWorld(store))
        {
            if (minimised > 0)
            {
                first.Host.Pause(true);
                first.Host.Step();
                first.Host.SetWallClock(first.Runtime.Clock.UtcNow.AddSeconds(minimised));
            }
            first.Host.Quit();
            first.Host.Step();
            closedAt = first.Runtime.Clock.UtcNow;
        }

        using var second = new HomeWorld(store, wallClock: closedAt.AddSeconds(untilRestart));
        Assert.Equal(credited, second.Player.offlineTicks);
        Assert.Equal(RewardFor(credited), second.Player.offlineReward);
        Assert.True(second.UI.goOfflineReward.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_offline_box_open_and_closing_it_pays_once_and_redraws_the_total()
    {
        // No heroes: nothing but the claim can move the coins or redraw them.
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", coins: "7", offlineReward: "5000", offlineTicks: 3600);
        using var w = new HomeWorld(store);
        var ui = w.UI;
        Assert.Equal("7", ui.txtGold.Value);
        w.Host.Tap(ui.btnOfflineReward.Node);
        var box = ui.popupMsgBox!;
        Assert.True(box.isShowing);

        w.Host.PressKey(Key.Escape);
        w.Host.Step();
        Assert.True(box.isShowing);
        Assert.True(box.style3.btnAds!.Node.ActiveInHierarchy);
        Assert.Equal(new BigInteger(7), w.Player.GetCoins());
        Assert.Equal("5000", w.Player.offlineReward);

        w.Host.Tap(box.style3.btnClose!.Node);
        Assert.False(box.isShowing);
        Assert.Equal(new BigInteger(5007), w.Player.GetCoins());
        Assert.Equal(VornExtensions.ToBigNumberFormat(new BigInteger(5007)), ui.txtGold.Value);
        Assert.Empty(w.UnexpectedErrors());
    }
}
