using Game.Tests.Home;
using Hearth;
using Vorn;

namespace Game.Tests.Reliability;

/// <summary>
/// One simulated hour of the home screen with everything going: heroes attacking, taps, the ads box coming and
/// going on a scripted network (watched now and then), and an offline reward claimed every ten minutes. What is
/// alive at the start of each enemy must not creep up.
/// </summary>
public sealed class SoakTests
{
    private readonly record struct Sample(int Nodes, int Tweens, int LiveTasks, int ListedTasks);

    [Fact]
    public void An_hour_of_play_leaks_no_nodes_tweens_or_timed_tasks()
    {
        var levels = Enumerable.Range(1, 6).ToDictionary(t => t, t => 40 - t * 5);
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 2, hp: "2000", levels: levels));
        var mngr = VornTimeMngr.Instance!;
        var samples = new List<Sample>();
        bool wasBalance = w.UI.isBalance;
        int claims = 0, videos = 0;
        const float frame = 0.25f;
        int frames = (int)(3600 / frame);
        for (int f = 1; f <= frames; f++)
        {
            w.Host.Step(1, frame);
            if (f % 80 == 0) w.Video.CompletePendingLoads(fill: true);
            if (f % 12 == 0 && !w.UI.isBalance) w.TapEnemy();
            if (f % 600 == 300 && w.AdsBox is Node box && !w.Video.IsShowing)
            {
                w.Host.Tap(box);
                if (w.Video.IsShowing && w.Video.FinishShow(AdShowOutcome.Completed)) videos++;
            }
            if (f % 2400 == 1200)
            {
                w.Host.Pause(true);
                w.Host.SetWallClock(w.Runtime.Clock.UtcNow.AddMinutes(20));
                w.Host.Pause(false);
                w.Host.Step(2, frame);
                // The claim button shows only when the screen is built again, so the box is opened as the button would.
                if (w.Player.HasPendingOfflineReward)
                {
                    w.UI.OnButton_OfflineReward();
                    w.Host.Step(4, frame);
                    w.Host.Tap(w.UI.popupMsgBox!.style3.btnClose!.Node);
                    w.Host.Step(8, frame);
                    if (w.Player.offlineReward == "0") claims++;
                }
            }
            // Each enemy that finishes entering starts a cycle: sample what is alive at that moment.
            if (wasBalance && !w.UI.isBalance)
            {
                samples.Add(new Sample(w.Runtime.CountNodes(), w.Runtime.Tweens.LiveCount, mngr.listTask.Count(t => !t.IsDead), mngr.listTask.Count));
                // Stages grow tenfold; to see hundreds of kills in an hour the run keeps to the early ones,
                // each enemy starting nearly beaten.
                var stage = w.Player.stage;
                stage.info.tid = 2 + samples.Count % 10;
                stage.InitStageData();
                stage.info.hp = "300";
                stage.Save();
            }
            wasBalance = w.UI.isBalance;
        }

        Assert.True(samples.Count >= 200, $"only {samples.Count} enemy cycles in an hour");
        Assert.True(videos >= 5, $"only {videos} videos watched from the ads box");
        Assert.True(claims >= 5, $"only {claims} offline rewards claimed");
        int q = samples.Count / 4;
        var first = samples.Take(q).ToList();
        var last = samples.Skip(samples.Count - q).ToList();
        Assert.True(last.Max(s => s.Nodes) <= first.Max(s => s.Nodes), $"nodes crept from {first.Max(s => s.Nodes)} to {last.Max(s => s.Nodes)}");
        Assert.True(last.Max(s => s.Tweens) <= first.Max(s => s.Tweens), $"tweens crept from {first.Max(s => s.Tweens)} to {last.Max(s => s.Tweens)}");
        Assert.True(last.Max(s => s.LiveTasks) <= first.Max(s => s.LiveTasks), $"live tasks crept from {first.Max(s => s.LiveTasks)} to {last.Max(s => s.LiveTasks)}");
        // The list itself is swept: an hour of ads checks does not pile up in it.
        Assert.All(samples, s => Assert.True(s.ListedTasks < VornTimeMngr.CompactAt + 8, $"{s.ListedTasks} tasks listed"));
        Assert.Empty(w.UnexpectedErrors());
    }
}
