/*
 * Plays the game through complete runs on a headless host: the final boss, the prestige reset on
 * the way to the menu, the story scene, and long climbs made by a simulated player. A test writes
 * its save records before boot, because HomeWorld boots the game in its constructor, and then
 * moves frames by hand until a condition holds. HomeWorld looks up the current screen through
 * static instances, so a screen reference taken before a scene change has to be fetched again
 * afterwards. Results are read from the live player, the stored JSON and the recorded analytics
 * events.
 */
using System.Numerics;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Home;

/// <summary>Whole runs: the final boss, the way back to the menu, the prestige reset, the story's second run.</summary>
public class HomeRunTests
{
    [Fact]
    public void The_final_boss_leads_to_the_menu_which_resets_the_run()
    {
        // One hit point lets a single tap kill the boss. The coins and the levels of heroes 1 and
        // 2 are there so that the reset has something to clear.
        var store = HomeWorld.Fixture(stage: 81, hp: "1", coins: "999", levels: new Dictionary<int, int> { [1] = 1, [2] = 7 },
            offlineReward: "0");
        using var w = new HomeWorld(store);
        var ui = w.UI;
        Assert.Equal("Stage: 81/81", ui.txtStageTid.Value);

        w.TapEnemy();
        Assert.True(w.Player.stage.isDoneFinalBoss);
        // The last kill saves nothing: the record keeps the final stage and its hit points.
        Assert.Equal("{\"tid\":81,\"hp\":\"1\"}", w.Store.GetString("user_stage_info"));

        // The two steps bracket a delay of about five seconds after the kill: nothing at 4.9,
        // started at 5.1. The default frame is 0.1 seconds, so a small change of the delay already
        // fails here.
        w.StepSeconds(4.9f);
        Assert.False(ui.isChangeStart);
        w.StepSeconds(0.2f);
        Assert.True(ui.isChangeStart);
        Assert.True(ui.imgBalanceMask.Node.ActiveSelf);
        Assert.Equal("Stage: 81/81", ui.txtStageTid.Value);
        Assert.Equal(1, w.Count("event_clear_all"));
        Assert.Equal(VornScenes.HOME, w.ActiveScene);

        // The cover takes at least 0.9 of its 1.5 seconds, then the menu replaces the home scene.
        w.StepSeconds(1.2f);
        Assert.Equal(VornScenes.HOME, w.ActiveScene);
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.MENU, 60));
        w.Host.Step();
        Assert.Null(HomeMngr.Instance);

        // The reset happened as the menu came up; stage 1 takes its hit points from the count before the reset.
        Assert.Equal(1, w.Player.totalResetCount);
        Assert.Equal(BigInteger.Zero, w.Player.GetCoins());
        Assert.All(w.Player.heroList.GetAll(), h => Assert.Equal(0, h.info.level));
        Assert.Equal(0, w.Player.heroList.highestTid);
        Assert.Equal("{\"tid\":1,\"hp\":\"10000\"}", w.Store.GetString("user_stage_info"));
        Assert.Contains("\"totalResetCount\":1,", w.Store.GetString("user_info"));
        Assert.Contains("\"offlineReward\":\"0\"}", w.Store.GetString("user_info"));

        // The victory card is over the menu: the first click closes it, the next one reaches the menu.
        var card = w.Runtime.Overlay.FindDeep(VictoryCard.NodeName)!;
        Assert.True(card.IsAlive);
        w.Host.Tap(MenuMngr.Instance!.UI.btnStart.Node);
        Assert.False(card.IsAlive);
        Assert.Equal(VornScenes.MENU, w.ActiveScene);

        // Back home: the next run starts at stage 1, heroes hit twice as hard, stage 2 is doubled.
        w.Host.Tap(MenuMngr.Instance!.UI.btnStart.Node);
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.HOME, 600));
        w.WaitForHome();
        // The home scene was built anew, so the old reference would still point at the screen of
        // the finished run.
        ui = w.UI;
        Assert.Equal("Stage: 1/81", ui.txtStageTid.Value);
        Assert.Equal("10K(100.00%)", ui.txtEnemyHP.Value);
        Assert.True(w.Item(1).goLockState.ActiveSelf);
        // Damage dealt to the enemy comes back as coins, so ten taps pay for the first unlock. The
        // extra frame lets the unlock button notice the new balance before it is pressed.
        for (int i = 0; i < 10; i++) w.TapEnemy();
        w.Host.Step();
        w.Host.Tap(w.Item(1).btnUnlock.Node);
        var hero = w.Player.heroList.Get(1)!;
        Assert.Equal(1, hero.info.level);
        Assert.Equal(new BigInteger(20), hero.attack);
        Assert.StartsWith("20 damage every ", w.Item(1).txtDesc.Value);

        // This sets the balance and does not add to it. With the x100 toggle one press buys a
        // hundred levels, so level 1 becomes 101.
        w.Give(100_000_000);
        w.Host.Tap(Root(w).FindDeep("tog_x100")!);
        w.Host.Tap(w.Item(1).btnLevelUp.Node);
        Assert.Equal(101, hero.info.level);
        // The condition itself taps the enemy, so it acts as well as checks, once per evaluation.
        Assert.True(w.Host.StepUntil(() => { w.TapEnemy(); return w.Player.stage.GetTid() == 2; }, 60));
        Assert.Equal("{\"tid\":2,\"hp\":\"200000\"}", w.Store.GetString("user_stage_info"));
        Assert.Empty(w.UnexpectedErrors());
    }

    private static Hearth.Node Root(HomeWorld w) => w.Runtime.SceneRoot;

    /// <summary>
    /// The number in the label is the run about to start, resets + 1: no reset gives the plain
    /// label, two resets give 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Start", 5)]
    [InlineData(1, "Start(2th)", 6)]
    [InlineData(2, "Start(3th)", 6)]
    public void The_story_labels_its_start_with_the_run_and_ends_at_home(int resets, string label, int linesShown)
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000", resets: resets), VornScenes.STORY);
        var story = StoryMngr.Instance!.UI;
        Assert.True(w.Host.StepUntil(() => story.btnStart.Node.ActiveSelf, 60 * 20));

        Assert.Equal(label, story.txtStart.Value);
        Assert.Equal(linesShown, story.arrLines.Count(l => l.Alpha > 0.99f));
        // Together the two counts cover all the lines, so a line still half faded when the button
        // appears fails the test.
        Assert.Equal(StoryScene.Lines.Length - linesShown, story.arrLines.Count(l => l.Alpha == 0f));

        w.Host.Tap(story.btnStart.Node);
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.HOME, 60 * 20));
        w.WaitForHome();
        Assert.Contains("\"isSkipStory\":true", w.Store.GetString("user_info"));
        Assert.Equal(resets == 0 ? 1 : 0, w.Count("event_step_6"));
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void A_simple_player_climbs_the_first_stages_of_a_fresh_save_without_errors()
    {
        using var w = new HomeWorld(scriptedAds: false);
        var player = new SimplePlayer { Frame = 0.5f };

        Assert.True(player.Play(w, 30 * 60, () => w.Player.stage.GetTid() >= 5), "stuck at stage " + w.Player.stage.GetTid());

        Assert.True(w.Player.heroList.highestTid >= 4);
        // Going from stage 1 to stage 5 takes four kills, with one event per kill.
        Assert.Equal(4, w.Count("event_stage_kill"));
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void A_late_run_beats_the_final_boss_resets_and_climbs_again_without_errors()
    {
        // Two resets done, every hero far along: stage 80 and the final boss fall within a few attacks.
        const int resets = 2;
        var levels = Enumerable.Range(1, 65).ToDictionary(t => t, _ => 20000);
        var store = HomeWorld.Fixture(stage: 80, hp: "1" + new string('0', 83), resets: resets, levels: levels);
        using var w = new HomeWorld(store, scriptedAds: false);
        var player = new SimplePlayer { Frame = 0.5f };

        // The reset count rises only as the menu comes up, so this condition also means that the
        // home scene has been left.
        Assert.True(player.Play(w, 120, () => w.Player.totalResetCount == resets + 1), "the run did not end");
        Assert.Equal(VornScenes.MENU, w.ActiveScene);
        // The same player goes on, so its counters cover both calls: one victory card and one menu
        // start in all.
        Assert.True(player.Play(w, 10 * 60, () => w.Player.stage.GetTid() >= 3), "stuck at stage " + w.Player.stage.GetTid());

        Assert.Equal(VornScenes.HOME, w.ActiveScene);
        Assert.Equal(1, player.MenuStarts);
        Assert.Equal(1, player.VictoryCards);
        Assert.Equal(1, w.Count("event_clear_all"));
        Assert.Equal(Formulas.HeroAttack(1, w.Player.heroList.Get(1)!.info.level), w.Player.heroList.Get(1)!.attack);
        Assert.Equal(Formulas.StageEnemyHP(3), w.Player.stage.hpMax);
        // The reset count is now resets + 1 = 3, and stage 3 has 1,000,000 times that count plus
        // one: 4,000,000 hit points.
        Assert.Equal(new BigInteger(1_000_000) * (resets + 2), w.Player.stage.hpMax);
        Assert.Empty(w.UnexpectedErrors());
    }
}
