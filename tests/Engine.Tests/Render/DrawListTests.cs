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

    // A 100 x 100 row under the 400 x 400 clipping panel, 400 up (its bottom 150 above the panel's top), with a child
    // reaching 'reach' below the row.
    [Theory]
    [InlineData(null, 200f, true)]    // no promise: walked, and the child reaching into the panel is drawn
    [InlineData(200f, 200f, true)]    // the promise covers the reach: the grown row touches the panel
    [InlineData(100f, 40f, false)]    // grown by 100 the row still misses the panel: not walked
    public void A_node_that_promises_to_draw_near_its_rectangle_is_skipped_whole_when_that_misses_the_clip(float? within, float reach, bool kept)
    {
        using var host = new HeadlessHost();
        var panel = Panel(host.Runtime, null, 400, 0);
        var row = host.Runtime.CreateNode("row", panel);
        row.Rect.Center(100, 100, 0, 400);
        row.DrawsWithin = within;
        row.AddBehaviour<Image>();
        var child = host.Runtime.CreateNode("child", row);
        child.Rect.Center(50, 50, 0, -50 - reach + 25);
        child.AddBehaviour<Image>();

        var list = new DrawList();
        list.Build(host.Runtime);

        Assert.Equal(kept, Names(list).Contains("child"));
        Assert.DoesNotContain("row", Names(list));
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
