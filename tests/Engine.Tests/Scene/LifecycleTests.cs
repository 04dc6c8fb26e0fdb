/*
 * Follows a behaviour from creation to destruction through a Probe that records each callback. A
 * template's behaviours stay asleep until the node joins the scene, and destruction has two
 * stages: the node reads as gone at once, while the callback and the removal from its parent wait
 * for the frame.
 */
using Hearth;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that a create that never ran differs from one that saw the default 0.
        /// </summary>
        public int SeenAtCreate = -1;
        public readonly List<string> Steps = new();
        protected internal override void OnCreate() { SeenAtCreate = Value; Steps.Add("create"); }
        protected internal override void OnFirstFrame() => Steps.Add("first");
        protected internal override void OnFrame() => Steps.Add("frame");
        protected internal override void OnDestroyed() => Steps.Add("destroyed");
    }

    [Fact]
    public void A_template_wakes_on_attach_with_its_fields_set_and_steps_first_frame_before_frame()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Resources.RegisterTemplate("Prefabs/probe", () =>
        {
            var n = new Node("probe");
            // The value is set after the behaviour is added, which works because the detached node
            // has not run OnCreate yet.
            n.AddBehaviour<Probe>().Value = 7;
            return n;
        });

        var built = rt.Resources.BuildTemplate("Prefabs/probe")!;
        var probe = built.GetBehaviour<Probe>()!;
        host.Step();
        Assert.Empty(probe.Steps);

        built.SetParent(rt.SceneRoot);
        // Attaching runs OnCreate inside SetParent, with no frame in between.
        Assert.Equal(7, probe.SeenAtCreate);
        Assert.Equal(new[] { "create" }, probe.Steps);

        host.Step(2);
        Assert.Equal(new[] { "create", "first", "frame", "frame" }, probe.Steps);
    }

    [Fact]
    public void Destroy_reads_as_gone_at_once_but_finishes_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var node = rt.CreateNode("box");
        var probe = node.AddBehaviour<Probe>();
        host.Step();

        node.Destroy();

        Assert.False(node.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Null(rt.SceneRoot.FindChild("box"));
        Assert.DoesNotContain("destroyed", probe.Steps);
        // The child list still holds the node, although FindChild already skips it. Code that
        // walks Children must expect dead nodes until the frame ends.
        Assert.Contains(node, rt.SceneRoot.Children);

        host.Step();

        Assert.Equal("destroyed", probe.Steps[^1]);
        Assert.DoesNotContain(node, rt.SceneRoot.Children);
        Assert.Equal(1, probe.Steps.Count(s => s == "destroyed"));
    }
}
