/*
 * Registers a scene builder, loads it with LoadNow, runs three frames and expects the builder's
 * node under SceneRoot.
 */
using Hearth;

namespace Engine.Tests;

public class RuntimeSmokeTests
{
    [Fact]
    public void A_scene_builds_and_frames_run()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("s", root => host.Runtime.CreateNode("a", root));
        host.Runtime.Scenes.LoadNow("s");
        host.Step(3);
        Assert.NotNull(host.Runtime.SceneRoot.FindChild("a"));
    }
}
