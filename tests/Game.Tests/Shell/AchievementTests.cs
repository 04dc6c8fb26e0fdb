/*
 * Plays the home screen through HomeWorld and checks when achievements are earned, how their
 * record is stored and rebuilt, and how the panel shows them. Play changes the figures, the check
 * at the end of a frame earns what they have reached, and the record goes to the store under
 * Achievements.INFO_KEY. Tests therefore step the host after an action before they look at the
 * result. A save with a missing or damaged record earns again what the other player records prove,
 * without a toast. The remaining tests cover progress texts, number formats and the table itself.
 */
using System.Numerics;
using Game.Tests.Home;
using Hearth;
using Vorn;

namespace Game.Tests.Shell;

/// <summary>Achievements earned in play, frame by frame, and a record that went missing or bad built again.</summary>
public sealed class AchievementTests
{
    /// <summary>
    /// The achievements belong to the runtime, so each HomeWorld has its own set and nothing
    /// carries over between tests.
    /// </summary>
    private static Achievements Mine(HomeWorld w) => Achievements.Of(w.Runtime);
    private static long Frame(HomeWorld w) => w.Runtime.Clock.FrameCount;
    private static AchievementKeeper Keeper(HomeWorld w) => w.Runtime.Persistent.GetBehaviourInChildren<AchievementKeeper>()!;

    /// <summary>
    /// The ids come out in table order, not in the order they were earned; tests that care about
    /// the latter read Info.earned.
    /// </summary>
    private static string[] Earned(HomeWorld w) =>
        AchievementTable.All.Where(a => Mine(w).IsEarned(a.Id)).Select(a => a.Id).ToArray();

    [Fact]
    public void A_fresh_run_earns_each_achievement_on_the_frame_its_figure_gets_there_and_keeps_them()
    {
        using var w = new HomeWorld(shell: true);
        Assert.Empty(Earned(w));
        Assert.Null(Keeper(w).Toast);

        // The tap lands on the press frame; the check at the end of that frame earns it.
        long press = Frame(w) + 1;
        // The expected frame is worked out before the tap, since the frame count moves on while
        // TapEnemy runs.
        w.TapEnemy();
        Assert.Equal(press, Mine(w).EarnedAtFrame("taps_1"));
        Assert.Equal(new[] { "taps_1" }, Earned(w));
        var toast = Keeper(w).Toast!;
        Assert.Equal("First Strike", toast.FindDeep("name")!.GetBehaviour<Text>()!.Value);

        // Buying the first hero and a kill that pays 10K coins, each in the frame it happens.
        w.Give(9);
        w.Host.Step();
        // The click comes between two steps, so the purchase is seen by the check in the next
        // step, and Frame then names that very frame.
        Assert.True(w.Item(1).btnUnlock.Click());
        w.Host.Step();
        Assert.Equal(Frame(w), Mine(w).EarnedAtFrame("heroes_1"));
        // A hit equal to the enemy's remaining health kills it at once, and the one kill brings
        // both the next stage and its coins.
        w.UI.SetHeroAttack(w.Player.stage.GetHP());
        w.Host.Step();
        Assert.Equal(Frame(w), Mine(w).EarnedAtFrame("stage_2"));
        Assert.Equal(Frame(w), Mine(w).EarnedAtFrame("coins_e3"));
        Assert.False(Mine(w).IsEarned("coins_e6"));

        // Ten minutes of play: earned on the first frame the statistics count 600 seconds.
        var stats = GameStats.Of(w.Runtime);
        long? reached = null;
        // The loop notes the first frame with 600 seconds or more by itself, so the keeper's frame
        // is compared with an independent reading. One frame late would already fail.
        while (reached == null && stats.Info.played < 700)
        {
            w.Host.Step(1, 0.25f);
            if (stats.Info.played >= 600) reached = Frame(w);
        }
        Assert.Equal(reached, Mine(w).EarnedAtFrame("time_600"));

        // Nothing else, and the record lists them in the order they came.
        Assert.Equal(new[] { "taps_1", "heroes_1", "stage_2", "coins_e3", "time_600" }, Mine(w).Info.earned.Select(e => e.id));
        Assert.Equal(5, Mine(w).EarnedCount);
        string stored = w.Store.GetString(Achievements.INFO_KEY);
        // The text stops after the 6 so that the exact seconds stored, 600 or slightly more, do
        // not matter.
        Assert.Contains("{\"id\":\"time_600\",\"played\":6", stored);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void A_watched_offline_video_counts_a_video_and_a_claim()
    {
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", levels: new Dictionary<int, int> { [1] = 1 }, offlineReward: "5000", offlineTicks: 3600);
        using var w = new HomeWorld(store, shell: true);
        w.Host.Tap(w.UI.btnOfflineReward.Node);
        w.FillVideo();
        w.Host.Step();
        // The box is open and the video filled by now. Taking the reward through the ad button and
        // completing the show must raise both counters, once each.
        w.Host.Tap(w.UI.popupMsgBox!.style3.btnAds!.Node);
        w.Video.FinishShow(AdShowOutcome.Completed);
        w.Host.Step(2);

        Assert.Equal((1L, 1L), (Mine(w).Info.videos, Mine(w).Info.offlineClaims));
        Assert.True(Mine(w).IsEarned("videos_1"));
        Assert.True(Mine(w).IsEarned("offline_1"));
        // The closing brace in the expected text means these two counters end the stored record.
        Assert.Contains("\"videos\":1,\"offlineClaims\":1}", w.Store.GetString(Achievements.INFO_KEY));
    }

    [Fact]
    public void Earning_achievements_changes_no_coin_price_or_stage_of_the_same_play()
    {
        (string Coins, int Stage, int Levels, int Earned) Play(bool shell)
        {
            // Both runs start from a fresh world and use the same scripted player and frame
            // length, so the shell is the only difference between them.
            using var w = new HomeWorld(shell: shell);
            new SimplePlayer { Frame = 0.25f }.Play(w, 180, () => false);
            return (w.Player.GetCoins().ToString(), w.Player.stage.GetTid(), w.Player.heroList.GetTotalLevels(), Mine(w).EarnedCount);
        }
        var without = Play(shell: false);
        var with = Play(shell: true);
        // Without this guard the comparison below could pass on a run where hardly anything was
        // earned.
        Assert.True(with.Earned >= 5 && with.Stage > 1, $"{with.Earned} earned, stage {with.Stage}");
        Assert.Equal((without.Coins, without.Stage, without.Levels), (with.Coins, with.Stage, with.Levels));
    }

    /// <summary>Stage 45 of a third run, twelve heroes (hero 1 at level 150), 12 billion coins.</summary>
    private static MemoryKeyValueStore LateSave(string? record)
    {
        // The levels are chosen to pass several goals at once: twelve heroes cover heroes_10, and
        // level 150 covers level_100.
        var levels = Enumerable.Range(1, 12).ToDictionary(t => t, t => t == 1 ? 150 : 3);
        var s = HomeWorld.Fixture(stage: 45, hp: "1" + new string('0', 40), resets: 2, coins: "12000000000", levels: levels, offlineReward: "0");
        if (record != null) s.SetString(Achievements.INFO_KEY, record);
        return s;
    }

    /// <summary>
    /// The flag says whether the old text must be kept under a separate key. That holds for text
    /// that cannot be read as a record; the edited one can be read, so its bad entries are dropped
    /// in place.
    /// </summary>
    public static TheoryData<string, string?, bool> Records => new()
    {
        { "removed", null, false },
        { "not JSON", "{\"earned\":[{\"id\":", true },
        { "not a record", "[1,2,3]", true },
        // Edited: an unknown id, one earned twice and a negative count are dropped; the rest stays.
        { "edited", "{\"earned\":[{\"id\":\"nope\"},{\"id\":\"videos_1\",\"played\":5},{\"id\":\"videos_1\"}],\"videos\":-4,\"offlineClaims\":3}", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_save_whose_record_is_gone_or_damaged_loads_and_earns_again_what_the_player_records_show(string what, string? record, bool keptAside)
    {
        var store = LateSave(record);
        using var w = new HomeWorld(store, shell: true);

        // These follow from the save alone: 12 billion coins pass e3, e6 and e9, and two resets
        // give runs_1. No taps or time ids are listed, so the rebuild must not earn any.
        var expected = new List<string> { "heroes_1", "heroes_5", "heroes_10", "level_10", "level_100", "coins_e3", "coins_e6", "coins_e9", "runs_1" };
        // Two runs finished: every stage was reached.
        expected.AddRange(AchievementTable.All.Where(a => a.Kind == AchievementKind.Stage).Select(a => a.Id));
        // The edited record's three claims earn the first claim achievement again.
        if (what == "edited") expected.AddRange(new[] { "videos_1", "offline_1" });
        // Both sides are sorted because the expected list is not in table order. Comparing whole
        // sets also catches an achievement earned without grounds.
        Assert.Equal(expected.Order(), Earned(w).Order());
        // Caught up without a toast; only what happens from here on is announced.
        Assert.Null(Keeper(w).Toast);
        Assert.Equal(keptAside, store.Keys().Any(k => k.StartsWith(Achievements.INFO_KEY + "_bad_", StringComparison.Ordinal)));
        Assert.Equal(what == "edited" ? 3 : 0, Mine(w).Info.offlineClaims);
        // The edited count of -4 becomes 0, yet videos_1 stays earned, because its own entry in
        // the record was valid.
        Assert.Equal(0, Mine(w).Info.videos);
        // videos_1 appears twice in the edited record but must count once.
        Assert.Equal(expected.Count, Mine(w).EarnedCount);

        // The record written back reads as it stands: a restart finds the same.
        w.Host.Step();
        // The step comes first so that the rebuilt record is in the store before it is checked and
        // loaded again.
        Assert.Null(SaveBounds.Check(Achievements.INFO_KEY, store.GetString(Achievements.INFO_KEY)));
        var again = new Achievements();
        again.Load(store);
        // Rebuilt must be false now: a second load that repaired the record again would mean the
        // first had not written a good one.
        Assert.False(again.Rebuilt);
        Assert.Equal(expected.Count, again.EarnedCount);
        // The rebuild counted all stages as reached, but the player's own stage must still be the
        // 45 of the save.
        Assert.Equal("Stage: 45/81", w.UI.txtStageTid.Value);
    }

    [Fact]
    public void The_panel_opens_from_its_button_or_A_follows_the_ring_down_its_rows_and_closes_only_from_outside()
    {
        using var w = new HomeWorld(shell: true);
        var shortcuts = w.Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!;
        w.Host.Tap(w.Runtime.SceneRoot.FindDeep("btn_achievements")!);
        var panel = shortcuts.AchievementsPanel!;
        Assert.Equal(("0 / 100", false), (panel.RowOf("taps_100").Status, panel.RowOf("taps_100").Lit));

        // Presses on a row and on the panel's title keep it open.
        w.Host.Tap(panel.Node.FindDeep("row_taps_1")!);
        w.Host.Tap(panel.Node.FindDeep("title")!);
        Assert.True(shortcuts.AchievementsShown);

        // The ring starts on the X, walks down every row, and the list keeps the ringed row in view.
        var focus = w.Runtime.Services.Get<KeyFocus>()!;
        w.Host.PressKey(Key.Down);
        Assert.Equal("row_taps_1", focus.Focused!.Node.Name);
        // The ring is already on the first row, so Count - 1 presses reach the last one; the extra
        // press must leave it there and not wrap round.
        for (int i = 0; i < AchievementTable.All.Count; i++) w.Host.PressKey(Key.Down);
        Assert.Equal("row_" + AchievementTable.All[^1].Id, focus.Focused!.Node.Name);
        // The last row has the ring, so the list must be scrolled to its end, give or take one
        // unit.
        Assert.Equal(panel.Scroll.MaxOffset, panel.Scroll.Offset, 1f);
        w.Host.PressKey(Key.Home);
        Assert.Equal(0f, panel.Scroll.Offset);

        w.Host.PressKey(Key.Escape);
        Assert.False(shortcuts.AchievementsShown);
        w.Host.PressKey(Key.A);
        Assert.True(shortcuts.AchievementsShown);
        // The dim space beside the panel closes it.
        w.Host.Tap(new System.Numerics.Vector2(20, 20));
        Assert.False(shortcuts.AchievementsShown);
        Assert.Empty(w.UnexpectedErrors());
    }

    /// <summary>
    /// Coins fill the bar by powers of ten: one million of one billion is 6 of 9 powers, so 0.6667
    /// and not 0.001. The other kinds are plain shares, such as 3900 / 36000 = 0.1083. Past the
    /// target both text and share stop at it, so stage 90 reads 81 / 81.
    /// </summary>
    [Theory]
    [InlineData(AchievementKind.Coins, "1000000", "1000000000", null, 0.6667f)]
    [InlineData(AchievementKind.Taps, "250", "1000", "250 / 1,000", 0.25f)]
    [InlineData(AchievementKind.TimePlayed, "3900", "36000", "1h 5m / 10h", 0.1083f)]
    [InlineData(AchievementKind.Stage, "90", "81", "81 / 81", 1f)]
    public void Progress_reads_in_the_players_units(AchievementKind kind, string now, string target, string? shown, float share)
    {
        var a = new Achievement("x", "X", kind, BigInteger.Parse(target));
        // Coins follow the number format chosen.
        shown ??= VornExtensions.ToBigNumberFormat(BigInteger.Parse(now)) + " / " + VornExtensions.ToBigNumberFormat(BigInteger.Parse(target));
        Assert.Equal(shown, a.Progress(BigInteger.Parse(now)));
        Assert.Equal(share, a.Share(BigInteger.Parse(now)), 3);
    }

    [Theory]
    [InlineData(NumberNotation.Scientific)]
    [InlineData(NumberNotation.Named)]
    public void Coin_goals_are_written_in_the_chosen_notation(NumberNotation notation)
    {
        // A goal above 10 to the power 12 is large enough to carry a unit, so the notations write
        // it differently; the NotEqual below confirms that before the texts are compared.
        var a = AchievementTable.All.First(x => x.Kind == AchievementKind.Coins && x.Target > BigInteger.Pow(10, 12));
        string target = VornExtensions.ToBigNumberFormat(a.Target, notation);
        Assert.NotEqual(VornExtensions.ToBigNumberFormat(a.Target), target);
        Assert.Equal($"Hold {target} coins at once", a.ConditionIn(notation));
        Assert.EndsWith(" / " + target, a.Progress(BigInteger.One, notation));
    }

    [Fact]
    public void Every_achievement_has_a_distinct_id_a_name_a_condition_and_an_icon()
    {
        // The world is needed only for its loaded resources, so the menu scene is enough.
        using var w = new HomeWorld(startScene: VornScenes.MENU);
        Assert.Equal(AchievementTable.All.Count, AchievementTable.All.Select(a => a.Id).Distinct().Count());
        Assert.Equal(AchievementTable.All.Count, AchievementTable.All.Select(a => a.Name).Distinct().Count());
        foreach (var a in AchievementTable.All)
        {
            Assert.False(string.IsNullOrWhiteSpace(a.Condition), a.Id);
            // The icon is found by the achievement's id, so a new table entry needs a sprite of
            // the same name under IconPath.
            Assert.NotNull(w.Runtime.Resources.GetSprite(AchievementsOverlay.IconPath + a.Id, logMissing: false));
        }
    }
}
