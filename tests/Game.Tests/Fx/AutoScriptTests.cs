/*
 * Steps two fill animations frame by frame on a headless host and compares the exact FillAmount
 * values, including the frame where each cycle starts over. The expected numbers depend on the
 * 0.25 passed to the host together with each animation's duration.
 */
using Hearth;
using Vorn2D;

namespace Game.Tests.Fx;

public class AutoScriptTests
{
    [Fact]
    public void Auto_fill_never_shows_full_and_drops_back_once_a_cycle_has_passed()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.25f);
        var n = host.Runtime.CreateNode("ring");
        var img = n.AddBehaviour(new Image { Kind = ImageKind.Filled, FillAmount = 1 });
        n.AddBehaviour(new AnimAutoFillAmount { duration = 1f });
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); seen.Add(img.FillAmount); }
        // The first step overwrites the initial 1 with 0, and the fifth, where a full 1 would be
        // due, gives 0 again.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f }, seen);
    }

    [Fact]
    public void Staggered_fill_writes_one_image_per_frame_then_clears_all()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.25f);
        var n = host.Runtime.CreateNode("bars");
        // Images start full, so the zeros at the end can only come from the animation clearing
        // them.
        var imgs = Enumerable.Range(0, 3).Select(i => n.AddChild("b" + i).AddBehaviour(new Image { FillAmount = 1 })).ToArray();
        n.AddBehaviour(new AnimFillAmountSpecial1 { duration = 0.5f, arrImage = imgs });
        host.Step();
        host.Step();
        host.Step();
        Assert.Equal(new[] { 0.5f, 1f, 1f }, imgs.Select(i => i.FillAmount));
        host.Step(); // restart
        Assert.All(imgs, i => Assert.Equal(0f, i.FillAmount));
    }
}
