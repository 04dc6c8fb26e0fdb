/*
 * Checks the floating damage number and the button click pulse by stepping a headless host frame
 * by frame and reading scale, position, colour and tween count. Spawn builds one number by hand
 * for the single-life tests, while Play registers Template as a prefab and sends three numbers
 * through the resource system. Running Play with and without kept copies gives two frame logs that
 * must match line for line.
 */
using System.Numerics;
using Hearth;
using Vorn2D;

namespace Game.Tests.Fx;

public class DamageNumberTests
{
    /// <summary>
    /// Both duration bounds get the same value, so the life is fixed instead of drawn from a span;
    /// the timing test counts on that.
    /// </summary>
    private static AnimNumberAttackScript Spawn(HeadlessHost host, string v, float size, float step, float life = 1f, float speedY = 2f)
    {
        var n = new Node("num");
        n.AddBehaviour(new Text { OutlineWidth = 3 });
        var s = n.AddBehaviour(new AnimNumberAttackScript
        {
            durationMin = life, durationMax = life, speedY = speedY, range = new Vector2(-20, 20), fontSize = size, fontSizeStep = step,
        });
        s.Init(host.Runtime.SceneRoot, v);
        return s;
    }

    /// <summary>
    /// K adds one step and Q six: 40 + 6 * 10 = 100, while step 20 would give 160 and is cut to
    /// 128. The aa suffix adds nothing.
    /// </summary>
    [Theory]
    [InlineData("812", 40, 10, 40)]
    [InlineData("12K", 40, 10, 50)]
    [InlineData("340aa", 40, 10, 40)]
    [InlineData("12Q", 40, 10, 100)]
    [InlineData("12Q", 40, 20, 128)]
    public void Font_size_grows_with_the_unit_and_caps_at_128(string v, float size, float step, float expected)
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var s = Spawn(host, v, size, step);
        Assert.Equal(v, s.txt!.Value);
        Assert.Equal(expected, s.txt.FontSize);
        var p = s.Node.Rect.LocalPosition;
        Assert.InRange(p.X, -20, 20);
        Assert.InRange(p.Y, -20, 20);
        Assert.Equal(Vector3.Zero, s.Node.Rect.LocalScale);
    }

    [Fact]
    public void Pops_then_rises_for_half_its_life_then_only_fades_until_gone()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.05f);
        var s = Spawn(host, "5K", 40, 10, life: 1f);
        host.Step(2);
        Assert.True(s.Node.Rect.LocalScale.X > 1.2f);
        host.Step(3);
        // The life of 1 s does not run during the pop: the number must still be alive about 1.15 s
        // after Init.
        Assert.True(s.isInited);
        Assert.Equal(1f, s.Node.Rect.LocalScale.X, 3);

        float y0 = s.Node.Rect.LocalPosition.Y;
        host.Step(3);
        float y1 = s.Node.Rect.LocalPosition.Y;
        Assert.True(y1 > y0);
        // This lands about 0.6 s into the life, past its half, so the height is final and the next
        // 0.3 s may change only the alpha.
        host.StepSeconds(0.45f);
        float yHalf = s.Node.Rect.LocalPosition.Y;
        host.StepSeconds(0.3f);
        Assert.Equal(yHalf, s.Node.Rect.LocalPosition.Y);
        Assert.True(s.txt!.Alpha < 0.5f);
        Assert.True(s.IsAlive);
        host.StepSeconds(0.3f);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void Click_pulse_grows_then_settles_back_to_one()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.025f);
        var btn = host.Runtime.CreateNode("btn");
        Vorn2DExtensions.AnimBtn_ClickScale(btn);
        host.Step(2);
        Assert.Equal(1.2f, btn.Rect.LocalScale.X, 3);
        Vorn2DExtensions.AnimBtn_ClickScale(btn); // pressed again mid-bounce
        // Eight frames are 0.2 s, enough for the second pulse to end at exactly one with no tween
        // of either press left running.
        host.Step(8);
        Assert.Equal(Vector3.One, btn.Rect.LocalScale);
        Assert.Equal(0, host.Runtime.Tweens.LiveCount);
    }
}

/// <summary>A damage number handed out again must live exactly the life a freshly built one lives.</summary>
public class KeptDamageNumberTests
{
    private const string Path = "Prefabs/vfx_2d_number_attack_auto";

    private static Node Template()
    {
        var n = new Node("num");
        n.AddBehaviour(new Text { OutlineWidth = 3, Color = new Color(1f, 0.8f, 0.3f, 1f) });
        n.AddBehaviour(new AnimNumberAttackScript
        {
            durationMin = 0.5f, durationMax = 0.9f, speedY = 2f, range = new Vector2(-20, 20), fontSize = 40, fontSizeStep = 10,
        });
        return n;
    }

    // Three numbers one after another, each a new hit after the last is gone: what is seen every frame.
    private static (List<string> Frames, HashSet<Node> Nodes) Play(bool keep)
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var rt = host.Runtime;
        rt.Resources.RegisterTemplate(Path, Template);
        if (keep) rt.Resources.KeepFinishedCopies(Path);
        var frames = new List<string>();
        var nodes = new HashSet<Node>();
        foreach (var v in new[] { "12K", "5", "340aa" })
        {
            var n = rt.Resources.Instantiate(Path, rt.SceneRoot)!;
            nodes.Add(n);
            var s = n.GetBehaviour<AnimNumberAttackScript>()!;
            s.Init(rt.SceneRoot, v);
            // The 90 frames must outlast a whole life, because a kept node can be handed out again
            // only once its last number has finished.
            for (int f = 0; f < 90; f++)
            {
                host.Step();
                var t = s.txt!;
                // The live tween count is logged too, so a tween left over from an earlier life
                // shows up as a difference.
                frames.Add($"{n.IsAlive} {s.isInited} {n.Rect.LocalScale.X:0.####} {n.Rect.LocalPosition} {t.Color} {t.Value} {t.FontSize} {rt.Tweens.LiveCount}");
            }
        }
        return (frames, nodes);
    }

    [Fact]
    public void A_reused_number_pops_rises_fades_and_goes_exactly_as_a_new_one()
    {
        var fresh = Play(keep: false);
        var kept = Play(keep: true);
        // The node counts prove that the two runs really differ: three separate nodes against one
        // used three times.
        Assert.Equal(3, fresh.Nodes.Count);
        Assert.Single(kept.Nodes);
        Assert.Equal(fresh.Frames, kept.Frames);
    }
}
