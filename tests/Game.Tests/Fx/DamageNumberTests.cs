using System.Numerics;
using Hearth;
using Vorn2D;

namespace Game.Tests.Fx;

public class DamageNumberTests
{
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
        Assert.True(s.isInited);
        Assert.Equal(1f, s.Node.Rect.LocalScale.X, 3);

        float y0 = s.Node.Rect.LocalPosition.Y;
        host.Step(3);
        float y1 = s.Node.Rect.LocalPosition.Y;
        Assert.True(y1 > y0);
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
        host.Step(8);
        Assert.Equal(Vector3.One, btn.Rect.LocalScale);
        Assert.Equal(0, host.Runtime.Tweens.LiveCount);
    }
}
