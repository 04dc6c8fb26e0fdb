using System.Numerics;
using Game.Tests.Home;
using Vorn;

namespace Game.Tests.Reliability;

/// <summary>The machine sleeps with the game open; the first frame after waking spans ten minutes.</summary>
public sealed class StallTests
{
    [Fact]
    public void A_ten_minute_frame_lets_each_hero_attack_at_most_once_and_tasks_catch_up_a_firing_a_frame()
    {
        var levels = Enumerable.Range(1, 8).ToDictionary(t => t, _ => 25);
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 5, hp: "1" + new string('0', 20), levels: levels));
        var mngr = VornTimeMngr.Instance!;
        var firings = new List<long>();
        long start = mngr.timeLine.NowTicks();
        mngr.AddSecondsTask((_, now) => firings.Add(now), start, 3600);
        w.StepSeconds(2);
        var items = Enumerable.Range(1, 8).Select(w.Item).ToList();
        BigInteger oneRound = items.Aggregate(BigInteger.Zero, (s, i) => s + i.cache.attack);
        var coins = w.Player.GetCoins();
        firings.Clear();

        w.Host.Step(1, 600f);

        Assert.Equal(1f / 3f, w.Runtime.Clock.DeltaTime, 4);
        var gained = w.Player.GetCoins() - coins;
        Assert.InRange(gained, BigInteger.One, oneRound);
        long woke = mngr.timeLine.NowTicks();
        Assert.Equal(new[] { woke }, firings);

        // The ten minutes owed are paid one a frame, each with that frame's tick; the game goes on meanwhile.
        w.Host.Step(10, 0.1f);
        Assert.Equal(11, firings.Count);
        Assert.All(firings, f => Assert.True(f >= woke));
        var before = w.Player.GetCoins();
        w.StepSeconds(5);
        Assert.True(w.Player.GetCoins() > before, "the heroes stopped attacking after the stall");
        w.TapEnemy();
        Assert.Empty(w.UnexpectedErrors());
    }
}
