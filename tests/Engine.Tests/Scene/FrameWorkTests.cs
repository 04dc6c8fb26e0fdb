/*
 * Compares results of the frame loop with values worked out independently. One test sets the draw
 * list's rectangles and matrices against what each node computes for itself, over several anchor,
 * pivot, turn and scale settings. The other follows behaviour counts and frame counts while nodes
 * are destroyed and added between frames.
 */
using System.Numerics;
using Hearth;

namespace Engine.Tests.Scene;

/// <summary>The cheaper frame paths must give the same answers as the plain ones they stand in for.</summary>
public class FrameWorkTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The cases cover a point anchor, where size comes from the offsets alone, a full stretch,
    /// where it follows the parent, a partial stretch with turn and scale, and a right-edge anchor
    /// with a quarter turn.
    /// </summary>
    public static IEnumerable<object[]> Layouts() => new[]
    {
        // anchorMin, anchorMax, pivot, rotation z, scale
        new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f, 1f },
        new object[] { new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), 0f, 1f },
        new object[] { new Vector2(0.2f, 0.1f), new Vector2(0.7f, 0.9f), new Vector2(0.3f, 0.8f), 17f, 1.3f },
        new object[] { new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(1f, 0f), -90f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_draw_walk_places_nested_rectangles_as_each_node_computes_itself(Vector2 amin, Vector2 amax, Vector2 pivot, float rot, float scale)
    {
        using var host = new HeadlessHost { BuildDrawList = true };
        var rt = host.Runtime;
        var sprite = new Sprite("t", new PixelImage(4, 4));
        var parent = rt.CreateNode("outer");
        parent.Rect.Center(700, 900, 40, -30);
        parent.AddBehaviour<Image>().Sprite = sprite;
        var nodes = new List<Node> { parent };
        var at = parent;
        // Five levels deep, each with the case's anchors, pivot, turn and scale, and its own offsets.
        for (int depth = 0; depth < 5; depth++)
        {
            var n = at.AddChild("level" + depth);
            n.Rect.AnchorMin = amin;
            n.Rect.AnchorMax = amax;
            n.Rect.Pivot = pivot;
            // Offsets change with depth so that a mixed-up level shows. With point anchors the
            // size goes from 150 by 110 at depth 0 to 102 by 166 at depth 4.
            n.Rect.OffsetMin = new Vector2(-60 + depth * 7, -40 - depth * 3);
            n.Rect.OffsetMax = new Vector2(90 - depth * 5, 70 + depth * 11);
            n.Rect.RotationZ = rot;
            n.Rect.LocalScale = new Vector3(scale, scale, 1);
            // Alternates images and texts so that both kinds of item are placed by the walk.
            if (depth % 2 == 0) n.AddBehaviour<Image>().Sprite = sprite;
            else n.AddBehaviour<Text>().Value = "x" + depth;
            nodes.Add(n);
            at = n;
        }
        host.Step();

        var list = host.DrawList;
        // Each of the six nodes draws one item, parent before child, so index i means the same
        // node in both lists.
        Assert.Equal(nodes.Count, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            var node = nodes[i];
            var (min, max) = node.Rect.LocalRect;
            Assert.Equal(min, it.Min);
            Assert.Equal(max, it.Max);
            var w = node.Rect.WorldMatrix;
            // Rectangles must match exactly, but matrices only to three decimals, since
            // multiplying through five levels in a different way can round differently.
            foreach (var (a, b) in new[] { (w.M11, it.World.M11), (w.M12, it.World.M12), (w.M21, it.World.M21), (w.M22, it.World.M22), (w.M31, it.World.M31), (w.M32, it.World.M32) })
                Assert.Equal(a, b, 3);
        }
    }

    [Fact]
    public void Destroyed_behaviours_stop_getting_frames_and_leave_the_count_at_once_though_the_list_is_swept_later()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var keep = rt.CreateNode("keep").AddBehaviour<Counter>();
        // Taken after "keep" is made, so it is included and the count must return to this number
        // at the end.
        int before = rt.BehaviourCount;
        var doomed = new List<Counter>();
        for (int i = 0; i < 10; i++) doomed.Add(rt.CreateNode("n" + i).AddBehaviour<Counter>());
        host.Step(2);
        Assert.Equal(before + 10, rt.BehaviourCount);

        foreach (var c in doomed.Take(4)) c.Node.Destroy();
        host.Step();
        Assert.Equal(before + 6, rt.BehaviourCount);
        // Read after the destruction, so the five steps that follow must not raise it.
        int seen = doomed[0].Frames;
        host.Step(5);
        Assert.Equal(seen, doomed[0].Frames);
        // "keep" was made before the same steps as the survivors, so equal counts mean that none
        // of them missed a frame or ran twice.
        Assert.All(doomed.Skip(4), c => Assert.Equal(keep.Frames, c.Frames));

        // A new behaviour after the sweep-less frames still runs, and killing the rest brings the count back.
        var late = rt.CreateNode("late").AddBehaviour<Counter>();
        host.Step(2);
        // Two steps give two frames: a new behaviour gets its frame step in its very first frame.
        Assert.Equal(2, late.Frames);
        foreach (var c in doomed.Skip(4)) c.Node.Destroy();
        late.Node.Destroy();
        host.Step();
        Assert.Equal(before, rt.BehaviourCount);
    }
}
