/*
 * Checks the play statistics: the totals, the figures of the current run, the per-minute chart and
 * the stored record. The first tests and the unreadable-record test drive a bare GameStats by
 * hand, passing seconds to Advance. The restart and write-rate tests go through KeeperHost, where
 * a GameStatsKeeper behaviour on a headless host advances and saves the record as frames pass. The
 * last test uses the real game content, to see that reaching the menu after a finished run counts
 * that run.
 */
using System.Numerics;
using Game.Tests.App;
using Hearth;
using Vorn;
using Xunit;

namespace Game.Tests.Shell;

public sealed class GameStatsTests
{
    /// <summary>
    /// xUnit builds a new test class instance for each test and each data row, so this starts empty
    /// every time.
    /// </summary>
    private readonly GameStats _stats = new();

    /// <summary>
    /// The rows sit around the edges: 59.9 s has closed no minute yet, 60 s closes the first, and
    /// 4000 s closes 66, of which the last 60 stay.
    /// </summary>
    [Theory]
    [InlineData(59.9, 0)]
    [InlineData(60.0, 1)]
    [InlineData(185.0, 3)]
    [InlineData(3600.0, 60)]
    [InlineData(4000.0, 60)]
    public void The_chart_gets_one_point_per_minute_of_play_and_keeps_the_last_hour(double seconds, int points)
    {
        double left = seconds;
        // Time is fed in slices of at most a quarter second, as frames would bring it, so minutes
        // must close from accumulated time. The last slice is whatever remains, and the small
        // threshold ends the loop without a sliver step.
        while (left > 1e-9)
        {
            double step = Math.Min(0.25, left);
            _stats.Advance(step, () => 7);
            left -= step;
        }
        var chart = _stats.ChartPoints();
        Assert.Equal(points, chart.Count);
        for (int i = 1; i < chart.Count; i++) Assert.Equal(chart[i - 1].m + 1, chart[i].m);
        // Minutes are numbered from zero, so 185 s ends with point 2. At 4000 s the last is 65 and
        // the oldest kept is 6: dropping old points must not renumber the rest.
        if (points > 0) Assert.Equal((long)(seconds / 60) - 1, chart[^1].m);
    }

    [Fact]
    public void A_point_holds_the_coins_per_second_of_its_minute_and_the_stage_at_its_end()
    {
        // Minute one takes 600 from a hit and 600 added directly, and 1200 / 60 gives "20". The
        // lambda reads the variable when called, so the stage is 4, the value at the close and not
        // the 3 it began with.
        int stage = 3;
        _stats.AddHit(600);
        _stats.Advance(30, () => stage);
        _stats.AddCoins(600);
        stage = 4;
        _stats.Advance(30, () => stage);
        // Stage 9 lasts 59 of the 60 seconds yet must not appear: the step that closes the minute
        // reports 5. The hit gives 120 / 60 = 2.
        _stats.Advance(59, () => 9);
        _stats.AddHit(120);
        _stats.Advance(1, () => 5);
        var pts = _stats.ChartPoints();
        Assert.Equal(2, pts.Count);
        Assert.Equal(("20", 4), (pts[0].c, pts[0].s));
        Assert.Equal(("2", 5), (pts[1].c, pts[1].s));
        // A stall longer than a minute closes every minute it crossed; the coins go to the first.
        _stats.AddHit(6000);
        // Play goes from 120 s to 270 s, closing the minutes at 180 and 240 and leaving 30 s open.
        // The first gets 6000 / 60 = 100, the second 0.
        _stats.Advance(150, () => 6);
        Assert.Equal(new[] { "100", "0" }, _stats.ChartPoints().Skip(2).Select(p => p.c));
    }

    [Fact]
    public void The_prestige_reset_starts_only_the_per_run_figures_again()
    {
        // One ten-minute step closes ten minutes, hence the ten chart points checked below, which
        // outlive the reset along with played time, taps and all-time coins.
        _stats.Advance(600, () => 1);
        _stats.AddTap();
        _stats.AddHit(500);
        _stats.RunCompleted();
        Assert.Equal((0.0, BigInteger.Zero, 1, 600.0), (_stats.Info.run, _stats.RunCoins, _stats.Info.resets, _stats.Info.fastest));
        Assert.Equal((600.0, 1L, new BigInteger(500), new BigInteger(500)), (_stats.Info.played, _stats.Info.taps, _stats.Damage, _stats.AllCoins));
        Assert.Equal(10, _stats.ChartPoints().Count);

        // The slower 900 s run must leave the record at 600; the 300 s run then lowers it.
        _stats.Advance(900, () => 1);
        _stats.RunCompleted();
        Assert.Equal(600.0, _stats.Info.fastest);
        _stats.Advance(300, () => 1);
        _stats.RunCompleted();
        Assert.Equal(300.0, _stats.Info.fastest);
        Assert.Equal(3, _stats.Info.resets);
    }

    [Fact]
    public void The_record_survives_a_restart_under_its_own_key()
    {
        var store = new MemoryKeyValueStore();
        using (var host = KeeperHost(store))
        {
            GameStats.Of(host.Runtime).AddTap();
            // Thirty digits fit neither a long nor a double exactly, so equality after the reload
            // shows that no digit is lost in the stored form.
            GameStats.Of(host.Runtime).AddHit(BigInteger.Parse("123456789012345678901234567890"));
            host.StepSeconds(130, 0.25f);
            host.Quit();
        }
        var saved = store.GetString(GameStats.INFO_KEY);
        using (var host = KeeperHost(store))
        {
            var stats = GameStats.Of(host.Runtime);
            Assert.Equal(1, stats.Info.taps);
            Assert.Equal(BigInteger.Parse("123456789012345678901234567890"), stats.AllCoins);
            Assert.Equal(2, stats.ChartPoints().Count);
            // A range, because the opening frame of each host may count as play besides the 130 s
            // stepped here.
            Assert.InRange(stats.Info.played, 129.9, 130.6);
        }
        // The record must not hold any "user_" text, and no other key may hold the taps, so the
        // statistics live in one place.
        Assert.DoesNotContain("user_", saved);
        Assert.DoesNotContain(store.Keys(), k => k != GameStats.INFO_KEY && store.GetString(k).Contains("taps", StringComparison.Ordinal));
    }

    [Fact]
    public void The_record_is_written_every_second_and_on_pause_so_a_kill_loses_at_most_a_second_of_play()
    {
        var store = new RecordingStore();
        using var host = KeeperHost(store);
        for (int second = 0; second < 21; second++)
        {
            host.StepSeconds(1, 1 / 60f);
            // Before the first write there is no record, so the default stands for zero seconds
            // stored.
            string text = store.GetString(GameStats.INFO_KEY, "{\"played\":0}");
            var stored = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("played").GetDouble();
            // What a kill now would lose: at most a second and the frame that crosses it.
            Assert.InRange(GameStats.Of(host.Runtime).Info.played - stored, 0, 1.0 + 1 / 60.0 + 1e-6);
        }
        int writes = store.Writes.Count(k => k == GameStats.INFO_KEY);
        // Once a second, not once a frame (1260 frames).
        Assert.InRange(writes, 20, 22);
        host.Pause(true);
        // The pause must write at once, exactly one time, without waiting for the next whole
        // second.
        Assert.Equal(writes + 1, store.Writes.Count(k => k == GameStats.INFO_KEY));
    }

    /// <summary>
    /// Three ways to fail: broken syntax, valid JSON that holds no object, and JSON of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_record_is_kept_aside_and_the_statistics_start_afresh(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GameStats.INFO_KEY, stored);
        // The tap counted before loading must be gone afterwards: a failed load replaces what is
        // in memory as well.
        _stats.AddTap();
        _stats.Load(store);
        Assert.Equal(0, _stats.Info.taps);
        var aside = Assert.Single(store.Keys(), k => k.StartsWith(GameStats.INFO_KEY + "_bad_", StringComparison.Ordinal));
        Assert.Equal(stored, store.GetString(aside));
        // The fresh record written next does not touch the kept copy.
        _stats.Save(store);
        Assert.Equal(stored, store.GetString(aside));
    }

    [Fact]
    public void A_record_with_empty_or_jumbled_chart_points_loads_and_the_overlay_draws_it()
    {
        var store = new MemoryKeyValueStore();
        // Negative play time is read as 0. Of the points, the nulls go, and so does minute 2,
        // which steps back behind 4 and has no number for its coins. Minute 5 stays, its missing
        // coins read as "0".
        store.SetString(GameStats.INFO_KEY,
            "{\"played\":-5,\"taps\":3,\"points\":[null,{\"m\":4,\"c\":\"10\",\"s\":2},{\"m\":2,\"c\":\"x\",\"s\":1},null,{\"m\":5,\"c\":null,\"s\":-3}]}");
        using var host = new HeadlessHost(new RuntimeOptions { Store = store });
        var stats = GameStats.Of(host.Runtime);
        stats.Load(store);
        Assert.Equal(3, stats.Info.taps);
        Assert.Equal(0, stats.Info.played);
        Assert.Equal(new long[] { 4, 5 }, stats.ChartPoints().Select(p => p.m));
        Assert.Equal(new[] { "10", "0" }, stats.ChartPoints().Select(p => p.c));

        // Drawing the loaded points, including the one with stage -3, must not throw during these
        // frames.
        var overlay = StatsOverlay.Build(host.Runtime.CreateNode("shell"), () => { });
        host.Step(3);
        Assert.True(overlay.Node.IsAlive);
    }

    [Fact]
    public void The_menu_counts_a_completed_run_once_when_it_resets_the_game()
    {
        using var f = new HomeFixture();
        var stats = GameStats.Of(f.Runtime);
        stats.Advance(90, () => 1);
        stats.AddHit(50);
        User.Instance.stage.isDoneFinalBoss = true;
        f.Runtime.Scenes.LoadNow(VornScenes.MENU);
        // The extra frames give a second count the chance to show; resets must still be 1.
        f.Host.Step(3);
        Assert.Equal(1, stats.Info.resets);
        Assert.Equal(BigInteger.Zero, stats.RunCoins);
        Assert.Equal(new BigInteger(50), stats.AllCoins);
        // Only a lower bound, since frames run by the host may add to the 90 s given by hand.
        Assert.True(stats.Info.fastest >= 90);
    }

    /// <summary>
    /// Runs one frame after adding the keeper, so callers get a host whose keeper is already in the
    /// tree. The caller owns the host and disposes it; passing the same store to a second host
    /// plays a restart.
    /// </summary>
    private static HeadlessHost KeeperHost(IKeyValueStore store)
    {
        var host = new HeadlessHost(new RuntimeOptions { Store = store });
        var n = host.Runtime.CreateNode("stats");
        n.AddBehaviour(new GameStatsKeeper());
        host.Step();
        return host;
    }
}
