using Game.Tests.Shell;
using Hearth;
using Vorn;
using vornxlsx2s;

namespace Game.Tests.App;

/// <summary>Two games in one process (as the parallel tests run them) share no player, manager or statistics.</summary>
public sealed class TwoWorldsTests
{
    private static (User Player, VornMain Main, GameStats Stats, TableMngr Tables) Seen(HomeFixture f)
    {
        // A frame makes its world the current one, as the window loop does.
        f.Host.Step();
        return (User.Instance, VornMain.Instance!, GameStats.Of(f.Runtime), TableMngr.Instance!);
    }

    [Fact]
    public void Taps_in_one_world_pay_and_count_only_there()
    {
        using var a = new HomeFixture(withShell: true);
        using var b = new HomeFixture(withShell: true);
        var seenA = Seen(a);
        var seenB = Seen(b);
        Assert.NotSame(seenA.Player, seenB.Player);
        Assert.NotSame(seenA.Main, seenB.Main);
        Assert.NotSame(seenA.Stats, seenB.Stats);
        Assert.NotSame(seenA.Tables, seenB.Tables);

        var coinsB = seenB.Player.GetCoins();
        Seen(a);
        a.Host.Tap(a.UI.imgEnemy.Node);
        a.Host.Tap(a.UI.imgEnemy.Node);

        Assert.Equal(2, seenA.Stats.Info.taps);
        Assert.Equal(0, seenB.Stats.Info.taps);
        Assert.True(seenA.Player.GetCoins() > 0);
        Assert.Equal(coinsB, seenB.Player.GetCoins());
        Assert.Same(seenB.Player, Seen(b).Player);
    }

    [Fact]
    public void A_worker_started_by_a_world_sees_that_world_and_a_disposed_world_leaves_none_behind()
    {
        var a = new HomeFixture();
        using var b = new HomeFixture();
        Seen(a);
        User? onWorker = null;
        var t = new Thread(() => onWorker = User.Instance);
        t.Start();
        t.Join();
        Assert.Same(Seen(a).Player, onWorker);

        a.Dispose();
        // The flow's world is gone: nothing of it (nor of the other world) is handed out in its place.
        Assert.Null(Runtime.Current);
        Assert.Null(VornMain.Instance);
        Assert.NotNull(Seen(b).Main);
    }
}
