using Hearth;

namespace Engine.Tests.Render;

public class DrawListTests
{
    // A 400 x 400 clipping panel in the middle of the screen, holding a 100 x 100 image at (x, y), turned by a few
    // degrees; a 100 x 100 clipping panel inside it at its centre holds a 50 x 50 image at (ix, 0).
    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // inside
    [InlineData(200f, 0f, 0f, true)]    // across the right edge
    [InlineData(250f, 0f, 0f, true)]    // touching the right edge
    [InlineData(251f, 0f, 0f, false)]   // just past it
    [InlineData(-251f, 0f, 0f, false)]  // past the left edge
    [InlineData(0f, 260f, 0f, false)]   // above
    [InlineData(0f, -260f, 0f, false)]  // below
    [InlineData(265f, 0f, 45f, true)]   // outside upright, but turned a corner reaches in
    [InlineData(300f, 300f, 45f, false)]
    public void An_image_wholly_outside_its_clip_is_left_out_and_one_that_may_show_is_kept(float x, float y, float turn, bool kept)
    {
        using var host = new HeadlessHost();
        var panel = Panel(host.Runtime, null, 400, 0);
        var img = host.Runtime.CreateNode("img", panel);
        img.Rect.Center(100, 100, x, y);
        img.Rect.RotationZ = turn;
        img.AddBehaviour<Image>();
        // A text may spill out of its rectangle: it is kept wherever it is.
        var text = host.Runtime.CreateNode("text", panel);
        text.Rect.Center(100, 100, x, y);
        text.AddBehaviour<Text>().Value = "LONG LABEL";
        // Outside any clip, nothing is left out.
        var free = host.Runtime.CreateNode("free");
        free.Rect.Center(100, 100, 5000, 0);
        free.AddBehaviour<Image>();

        var list = new DrawList();
        list.Build(host.Runtime);

        var names = Names(list);
        Assert.Equal(kept, names.Contains("img"));
        Assert.Contains("text", names);
        Assert.Contains("free", names);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(60f, true)]     // across the inner panel's edge
    [InlineData(120f, false)]   // inside the outer panel, outside the inner one
    public void Nested_clips_cut_to_both(float ix, bool kept)
    {
        using var host = new HeadlessHost();
        var outer = Panel(host.Runtime, null, 400, 0);
        var inner = Panel(host.Runtime, outer, 100, 0);
        var img = host.Runtime.CreateNode("img", inner);
        img.Rect.Center(50, 50, ix, 0);
        img.AddBehaviour<Image>();
        // After the inner panel closes, the outer clip holds again.
        var after = host.Runtime.CreateNode("after", outer);
        after.Rect.Center(50, 50, 120, 0);
        after.AddBehaviour<Image>();

        var list = new DrawList();
        list.Build(host.Runtime);

        var names = Names(list);
        Assert.Equal(kept, names.Contains("img"));
        Assert.Contains("after", names);
    }

    private static Node Panel(Runtime rt, Node? parent, float side, float x)
    {
        var n = rt.CreateNode("panel", parent);
        n.Rect.Center(side, side, x, 0);
        n.ClipChildren = true;
        return n;
    }

    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var b = (Behaviour?)list[i].Image ?? list[i].Text;
            if (b != null) names.Add(b.Node.Name);
        }
        return names;
    }
}
