/*
 * Checks the sprite-frame animations by counting host steps between sprite changes. Host supplies
 * a runtime whose sprite fallback invents any Test/fx_ sprite and logs the request, Make starts an
 * animation on it, and Shown reads the current frame from the sprite's name. The tests cover a
 * single run, a run of one frame, a loop, and the variant that attaches itself to a parent node.
 */
using System.Numerics;
using Hearth;
using Vorn2D;

namespace Game.Tests.Fx;

public class FrameScriptTests
{
    // Binary-exact frame length and speed keep the frame counts free of rounding.
    private const float Dt = 1f / 32f;

    private static (HeadlessHost host, List<string> loads) Host()
    {
        var host = Game.Tests.UI.UiTestHost.New(Dt);
        var loads = new List<string>();
        // Returning null for other paths leaves them out of the log, so loads holds just the
        // animation's own requests, in order.
        host.Runtime.Resources.AddSpriteFallback(path =>
        {
            if (!path.StartsWith("Test/fx_", StringComparison.Ordinal)) return null;
            loads.Add(path);
            return new Sprite(path, new PixelImage(2, 2));
        });
        return (host, loads);
    }

    private static AnimFrameScript Make(Runtime rt, int start, int end, float speed, bool loop)
    {
        var n = new Node("vfx");
        n.AddBehaviour(new Image());
        var s = n.AddBehaviour(new AnimFrameScript { spNamePrefix = "Test/fx_", spNameStart = start, spNameEnd = end, speed = speed, isLoop = loop });
        s.Init(rt.SceneRoot, new Vector2(120, 340));
        return s;
    }

    private static string Shown(AnimFrameScript s) => s.img!.Sprite!.Name;

    [Fact]
    public void One_shot_holds_each_later_frame_for_its_time_and_never_loads_the_end()
    {
        var (host, loads) = Host();
        using var _ = host;
        // A speed of 0.125 s is four steps of 1/32 s. Frame 0 gives way on the first step, frames
        // 1 and 2 hold for four steps each, and the ninth step removes the node. The end index 3
        // is exclusive.
        var s = Make(host.Runtime, 0, 3, 0.125f, loop: false);
        Assert.Equal("Test/fx_0", Shown(s));
        Assert.Equal(new Vector3(120, 340, 0), s.Node.Rect.LocalPosition);

        host.Step();
        Assert.Equal("Test/fx_1", Shown(s));
        host.Step(3);
        Assert.Equal("Test/fx_1", Shown(s));
        host.Step();
        Assert.Equal("Test/fx_2", Shown(s));
        host.Step(3);
        Assert.True(s.IsAlive);
        host.Step();
        Assert.False(s.IsAlive);
        Assert.Equal(new[] { "Test/fx_0", "Test/fx_1", "Test/fx_2" }, loads);
    }

    [Fact]
    public void One_frame_animation_goes_on_its_first_step()
    {
        var (host, _) = Host();
        using var h = host;
        // With start equal to end the start frame is still shown once, although the end is
        // otherwise exclusive.
        var s = Make(host.Runtime, 5, 5, 0.125f, loop: false);
        Assert.Equal("Test/fx_5", Shown(s));
        host.Step();
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void Loop_rewinds_in_one_step_then_holds_the_first_frame_a_full_period()
    {
        var (host, _) = Host();
        using var h = host;
        var s = Make(host.Runtime, 0, 3, 0.0625f, loop: true); // two frames per animation frame
        var seen = new List<string> { Shown(s) };
        for (int i = 0; i < 12; i++) { host.Step(); seen.Add(Shown(s)); }
        // The first entry is read before any step. Frame 0 lasts no full period in the first pass
        // but gets its two steps after the rewind, and frame 2 is seen once more on each rewinding
        // step.
        Assert.Equal(new[]
        {
            "Test/fx_0",
            "Test/fx_1", "Test/fx_1", "Test/fx_2", "Test/fx_2",
            "Test/fx_2", // the rewinding step
            "Test/fx_0", "Test/fx_0", "Test/fx_1", "Test/fx_1", "Test/fx_2", "Test/fx_2", "Test/fx_2",
        }, seen);
        Assert.True(s.IsAlive);
    }

    [Fact]
    public void Frame_with_parent_sits_on_the_parent_centre()
    {
        var (host, _) = Host();
        using var h = host;
        var parent = host.Runtime.CreateNode("item");
        var n = new Node("lvup");
        // Scale and position start away from their defaults, so the checks below prove that Init
        // resets them.
        n.Rect.LocalScale = new Vector3(3, 3, 3);
        n.Rect.LocalPosition = new Vector3(50, 60, 0);
        n.AddBehaviour(new Image());
        var s = n.AddBehaviour(new AnimFrameWithParentScript { spNamePrefix = "Test/fx_", spNameStart = 0, spNameEnd = 2, speed = 0.125f });
        s.Init(parent);
        Assert.Same(parent, n.Parent);
        Assert.Equal(Vector3.Zero, n.Rect.LocalPosition);
        Assert.Equal(Vector3.One, n.Rect.LocalScale);
    }
}
