using Game.Tests.App;
using Hearth;
using Vorn;

namespace Game.Tests.Reliability;

/// <summary>The player sets the system clock back or ahead, while the game runs or between two runs.</summary>
public sealed class ClockChangeTests
{
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private static UserInfo Stored(MemoryKeyValueStore store)
    {
        Assert.True(DataFuncs.TryFromJson<UserInfo>(store.GetString("user_info"), out var u));
        return u;
    }

    [Theory]
    // clock moved while in the background (seconds), credited offline seconds
    [InlineData(-3600, 0)]
    [InlineData(-400L * 86400, 0)]
    [InlineData(400L * 86400, 7200)]
    public void A_clock_moved_while_away_credits_nothing_negative_and_nothing_past_the_cap(long shift, long credited)
    {
        var store = new MemoryKeyValueStore();
        using var boot = new BootHarness(store);
        User.Instance.heroList.Get(1)!.SetUnlock();
        User.Instance.ClearOfflineReward();

        boot.Host.Pause(true);
        boot.Host.SetWallClock(boot.Runtime.Clock.UtcNow.AddSeconds(shift));
        boot.Host.Pause(false);

        var u = Stored(store);
        Assert.Equal(credited, u.offlineTicks);
        Assert.Equal(credited == 0 ? "0" : "24000", u.offlineReward);
        Assert.Equal(0, u.pauseTicks);
    }

    [Fact]
    public void A_pause_time_left_in_the_future_by_the_last_run_credits_nothing()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new BootHarness(store))
        {
            User.Instance.heroList.Get(1)!.SetUnlock();
            User.Instance.ClearOfflineReward();
            // The clock ran a day ahead when the game quit; the player then put it right.
            first.Host.SetWallClock(first.Runtime.Clock.UtcNow.AddDays(1));
            first.Host.Quit();
        }
        Assert.True(Stored(store).pauseTicks > 0);

        using var second = new BootHarness(store);
        User.Instance.ComputeOfflineReward();
        var u = Stored(store);
        Assert.Equal((0L, "0", 0L), (u.offlineTicks, u.offlineReward, u.pauseTicks));
    }

    private static void At(BootHarness boot, DateTime utc, int frames = 1)
    {
        boot.Host.SetWallClock(utc);
        boot.Host.Step(frames);
    }

    [Fact]
    public void The_ad_counter_resets_at_the_next_midnight_of_a_clock_set_back_and_again_once_set_ahead()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var ads = User.Instance.ads;
        At(boot, Noon);
        ads.AddCount();
        ads.AddCount();

        At(boot, Noon.AddDays(-1), 5);
        Assert.Equal(2, ads.GetCount());
        At(boot, Noon.AddDays(-1).AddHours(12).AddSeconds(-1));
        Assert.Equal(2, ads.GetCount());
        // Midnight of the clock as it now reads: without catching up on the turned-back clock this waited a whole day.
        At(boot, Noon.AddHours(-12));
        Assert.Equal(0, ads.GetCount());

        ads.AddCount();
        At(boot, Noon, 10);
        Assert.Equal(1, ads.GetCount());
        At(boot, Noon.AddHours(12).AddSeconds(-1));
        Assert.Equal(1, ads.GetCount());
        At(boot, Noon.AddHours(12), 3);
        Assert.Equal(0, ads.GetCount());
        ads.AddCount();
        boot.Host.Step(10);
        Assert.Equal(1, ads.GetCount());
    }

    [Fact]
    public void A_clock_set_two_weeks_ahead_catches_up_then_keeps_resetting_once_a_day()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var ads = User.Instance.ads;
        var ahead = Noon.AddDays(14);
        At(boot, ahead, 20);
        ads.AddCount();
        boot.Host.Step(20);
        Assert.Equal(1, ads.GetCount());

        for (int day = 1; day <= 3; day++)
        {
            At(boot, ahead.AddDays(day).AddHours(-12), 3);
            Assert.Equal(0, ads.GetCount());
            ads.AddCount();
            boot.Host.Step(5);
            Assert.Equal(1, ads.GetCount());
        }
        Assert.Equal(1, VornTimeMngr.Instance!.listTask.Count(t => !t.IsDead && t.callback?.Method.Name == nameof(UserAds.EveryDayTask)));
    }

    [Theory]
    // kind, seconds the task runs before the clock goes back an hour, seconds it still waits after that
    [InlineData("timeout", 0, 10)]      // start now, end now+10
    [InlineData("timeout", 20, 30)]     // start now+100, end now+50
    [InlineData("interval", 10, 100)]   // start now+100, period 10: the first firing was 110 s away
    public void A_task_keeps_its_wait_when_the_clock_goes_back(string kind, int before, int wait)
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var mngr = VornTimeMngr.Instance!;
        int fired = 0;
        long now = mngr.timeLine.NowTicks();
        if (kind == "interval") mngr.AddIntervalTask((_, _) => fired++, now + 100, now + 10_000, 10);
        else if (before == 0) mngr.AddTimeoutTask((_, _) => fired++, now, now + 10);
        else mngr.AddTimeoutTask((_, _) => fired++, now + 100, now + 50);

        boot.Host.StepSeconds(before, 0.5f);
        boot.Host.SetWallClock(boot.Runtime.Clock.UtcNow.AddHours(-1));
        boot.Host.StepSeconds(wait - 1, 0.5f);
        Assert.Equal(0, fired);
        boot.Host.StepSeconds(2, 0.5f);
        Assert.Equal(1, fired);
    }
}
