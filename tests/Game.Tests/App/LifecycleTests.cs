/*
 * Covers what the main object does when the host pauses, resumes, quits, is pressed, gets an ad
 * result or loads a scene. The reward tests pause the host, move the wall clock and resume, then
 * read the saved user record. A pause time is stored only when a hero is unlocked and no reward is
 * waiting, so these tests first unlock hero 1 and clear the reward. The later tests drive VornMain
 * directly and step frames to see when its work is delivered.
 */
using Hearth;
using Vorn;

namespace Game.Tests.App;

/// <summary>Pause time and offline reward around going to the background, coming back and quitting.</summary>
public class LifecycleTests
{
    private static BootHarness Boot(MemoryKeyValueStore store, bool unlockHero1)
    {
        var boot = new BootHarness(store);
        if (unlockHero1) User.Instance.heroList.Get(1)!.SetUnlock();
        return boot;
    }

    /// <summary>
    /// Parses the saved text instead of reading User.Instance, so a change that was made in memory
    /// but not saved would fail.
    /// </summary>
    private static UserInfo Stored(MemoryKeyValueStore store)
    {
        Assert.True(DataFuncs.TryFromJson<UserInfo>(store.GetString("user_info"), out var u));
        return u;
    }

    /// <summary>
    /// Ticks here are seconds. Under 300 s nothing is credited; 300 s gives 300 / 3 = 100 attacks
    /// of 10, so 1000 coins. Three hours are 10800 s, capped at 7200, which gives 2400 attacks and
    /// 24000 coins.
    /// </summary>
    [Theory]
    // seconds away, credited ticks, coins (hero 1: attack 10 every 3 s)
    [InlineData(299, 0, "0")]
    [InlineData(300, 300, "1000")]
    [InlineData(3 * 3600, 7200, "24000")]
    public void Time_away_from_a_recorded_pause_is_credited(int secondsAway, long ticks, string reward)
    {
        var store = new MemoryKeyValueStore();
        using var boot = Boot(store, unlockHero1: true);
        // A fresh record's null reward counts as waiting and would keep the pause from being
        // stored.
        User.Instance.ClearOfflineReward();

        boot.Host.Pause(true);
        long pausedAt = Stored(store).pauseTicks;
        Assert.Equal(boot.NowTicks, pausedAt);
        // Moves the clock without running frames, as when the game is suspended.
        boot.Host.SetWallClock(boot.Runtime.Clock.UtcNow.AddSeconds(secondsAway));
        boot.Host.Pause(false);

        var u = Stored(store);
        Assert.Equal(ticks, u.offlineTicks);
        Assert.Equal(reward, u.offlineReward);
        // The pause time is used up on resume, so the same absence cannot be credited twice.
        Assert.Equal(0, u.pauseTicks);
    }

    [Fact]
    public void Pause_without_heroes_stores_nothing_but_quit_does()
    {
        var store = new MemoryKeyValueStore();
        using var boot = Boot(store, unlockHero1: false);
        User.Instance.ClearOfflineReward();

        boot.Host.Pause(true);
        Assert.Equal(0, Stored(store).pauseTicks);
        boot.Host.Pause(false);

        // Unlike a pause, quitting records the time even with no hero unlocked.
        boot.Host.Quit();
        Assert.Equal(boot.NowTicks, Stored(store).pauseTicks);
    }

    [Fact]
    public void Pending_reward_survives_pause_resume_and_quit_untouched()
    {
        var store = new MemoryKeyValueStore();
        using var boot = Boot(store, unlockHero1: true);
        User.Instance.ClearOfflineReward();
        boot.Host.Pause(true);
        boot.Host.SetWallClock(boot.Runtime.Clock.UtcNow.AddSeconds(600));
        boot.Host.Pause(false);
        string pending = store.GetString("user_info");
        // 600 s / 3 s × 10 = 2000 coins.
        Assert.Equal("2000", Stored(store).offlineReward);

        // Every later restore of the window, hours apart: no pause was recorded, so nothing is recomputed.
        for (int i = 0; i < 2; i++)
        {
            boot.Host.Pause(true);
            boot.Host.SetWallClock(boot.Runtime.Clock.UtcNow.AddHours(3));
            boot.Host.Pause(false);
            // The whole record is compared as text, so a pause time stored over the waiting reward
            // would show up too.
            Assert.Equal(pending, store.GetString("user_info"));
        }
        boot.Host.Quit();
        Assert.Equal(pending, store.GetString("user_info"));
    }

    [Fact]
    public void Restart_after_a_crash_credits_no_time_without_a_recorded_pause()
    {
        var store = new MemoryKeyValueStore();
        using (var first = Boot(store, unlockHero1: true)) User.Instance.ClearOfflineReward();

        // The process died: no quit hook ran. Hours later the game starts again and reaches the home screen.
        using var second = new BootHarness(store);
        // Five hours is far beyond the 300-second minimum, so any credit given by mistake would be
        // visible.
        second.Host.SetWallClock(second.Runtime.Clock.UtcNow.AddHours(5));
        User.Instance.ComputeOfflineReward();

        var u = Stored(store);
        Assert.Equal(0, u.offlineTicks);
        Assert.Equal("0", u.offlineReward);
    }

    [Fact]
    public void Never_computed_reward_becomes_nothing_to_claim_on_first_resume()
    {
        var store = new MemoryKeyValueStore();
        using var boot = Boot(store, unlockHero1: true);
        Assert.Null(User.Instance.offlineReward);

        // A fresh record's null reward counts as waiting: the pause stores no time.
        boot.Host.Pause(true);
        Assert.Equal(0, Stored(store).pauseTicks);
        boot.Host.Pause(false);

        // The null turns into "0" on resume, which ends the waiting state without paying anything.
        Assert.Equal("0", Stored(store).offlineReward);
        Assert.Equal(0, Stored(store).offlineTicks);
    }

    private sealed class FakeScreen : IClickEffectScreen
    {
        public List<System.Numerics.Vector3> Shown { get; } = new();
        public void ShowClickEffect(System.Numerics.Vector3 pos) => Shown.Add(pos);
    }

    [Fact]
    public void Press_shows_the_tap_effect_on_the_first_screen_that_exists()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var home = new FakeScreen();
        var story = new FakeScreen();
        var screens = ClickEffectScreens.For(boot.Runtime);
        // The menu getter returns null, so the search moves on to home and stops there; story also
        // exists but must not be asked to show anything.
        screens.Menu = () => null;
        screens.Home = () => home;
        screens.Story = () => story;

        boot.Host.Tap(new System.Numerics.Vector2(100, 200));

        Assert.Equal(new[] { new System.Numerics.Vector3(100, 200, 0) }, home.Shown);
        Assert.Empty(story.Shown);
    }

    [Fact]
    public void Ad_result_from_another_thread_is_delivered_on_the_next_frame()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        int got = -1;
        int thread = -1;
        var t = new Thread(() => VornMain.Instance!.Ads_ShowDone(code => { got = code; thread = Environment.CurrentManagedThreadId; }, 2));
        t.Start();
        // Join makes sure the call has returned, so the untouched -1 below proves that the
        // callback was put off and not merely late.
        t.Join();
        Assert.Equal(-1, got);

        boot.Host.Step();

        Assert.Equal(2, got);
        // The callback ran on the thread that steps the host, not on the one that reported the
        // result.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(VornMain.Instance!.adsIsDone);
    }

    [Fact]
    public void Held_load_waits_at_nine_tenths_until_released()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var main = VornMain.Instance!;
        boot.Runtime.Clock.TimeScale = 0.5f;
        main.LoadSceneStart(VornScenes.HOME);
        // Starting a load puts the time scale back to 1, whatever the game had set.
        Assert.Equal(1f, boot.Runtime.Clock.TimeScale);
        // Five frames are more than the load needs, so it is the hold that keeps progress at 0.9
        // and the menu active. After LoadSceneDone one frame is enough.
        boot.Host.Step(5);
        Assert.Equal(0.9f, main.GetLoadSceneProgress());
        Assert.Equal(VornScenes.MENU, boot.ActiveScene);

        main.LoadSceneDone();
        boot.Host.Step();
        Assert.Equal(VornScenes.HOME, boot.ActiveScene);
        Assert.Equal(1f, main.GetLoadSceneProgress());
    }
}
