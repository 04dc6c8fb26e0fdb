/*
 * Follows one asynchronous scene load from held to activated. While activation is not allowed,
 * progress stops at 0.9 and the old scene stays alive and active; once it is allowed, the next
 * step swaps the scenes. Probes on an ordinary node and on one kept across scenes show which of
 * them the swap destroys.
 */
using Hearth;

namespace Engine.Tests.Scene;

public class SceneLoadTests
{
    private sealed class Probe : Behaviour
    {
        public bool Destroyed;
        protected internal override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void A_held_load_waits_at_nine_tenths_then_replaces_the_scene_but_keeps_survivors()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.LoadFrames = 2;
        rt.Scenes.Register("a", root => rt.CreateNode("old", root).AddBehaviour<Probe>());
        rt.Scenes.Register("b", root => rt.CreateNode("new", root));
        rt.Scenes.LoadNow("a");
        var old = rt.SceneRoot.FindChild("old")!;
        var oldProbe = old.GetBehaviour<Probe>()!;
        var keeper = rt.CreateNode("keeper");
        var keeperProbe = keeper.AddBehaviour<Probe>();
        rt.KeepAcrossScenes(keeper);

        var load = rt.Scenes.LoadAsync("b", allowActivation: false);
        host.Step();
        // With LoadFrames at 2, one step covers half of the 0.9 that loading may reach.
        Assert.Equal(0.45f, load.Progress, 3);
        // Far more steps than LoadFrames, to show that waiting longer does not activate the scene.
        host.Step(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.True(old.IsAlive);
        Assert.Equal("a", rt.Scenes.ActiveScene);

        load.AllowActivation = true;
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("b", rt.Scenes.ActiveScene);
        Assert.False(old.IsAlive);
        Assert.True(oldProbe.Destroyed);
        Assert.Null(rt.SceneRoot.FindChild("old"));
        Assert.NotNull(rt.SceneRoot.FindChild("new"));
        Assert.True(keeper.IsAlive);
        Assert.False(keeperProbe.Destroyed);
        // The kept node now hangs under Persistent, outside the SceneRoot that the load replaces.
        Assert.Same(rt.Persistent, keeper.Parent);
    }
}
