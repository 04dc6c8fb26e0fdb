/*
 * Checks which widget a pointer press and release ends up at when widgets overlap, are masked,
 * scroll, or are inactive or locked. Fixture builds one scene holding all these arrangements, and
 * its buttons and press area add a name to Hits when they fire. The tests queue pointer events at
 * fixed screen points, step the host so they are handled, and compare the joined Hits with what is
 * expected; an empty string means nothing fired. The points and the layout in Fixture must be
 * changed together.
 */
using System.Numerics;
using Hearth;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    // Screen points of the fixture (design space, origin bottom left).
    private static readonly Vector2 FrontCentre = new(270, 1560);   // "front" over "back"
    /// <summary>
    /// 150 right of the shared centre at 270: "back" reaches 200 to each side, "front" 100.
    /// </summary>
    private static readonly Vector2 BackOnly = new(420, 1560);      // inside "back", outside "front"
    private static readonly Vector2 UnderHidden = new(810, 1560);   // an inactive button over "under"
    private static readonly Vector2 MaskContent = new(270, 960);    // "content" button on the mask
    /// <summary>
    /// 200 right of the mask's centre: the mask reaches 250, its content 50. "behind-mask" lies
    /// here too and would click if the mask let the pointer through.
    /// </summary>
    private static readonly Vector2 MaskOnly = new(470, 960);       // the mask, missing its content
    private static readonly Vector2 ListItem = new(810, 960);       // "item" inside a scroll area
    private static readonly Vector2 Locked = new(540, 360);         // a non-interactable button over "beneath"
    private static readonly Vector2 Pad = new(900, 200);            // a press area
    /// <summary>
    /// Clear of every widget in the fixture.
    /// </summary>
    private static readonly Vector2 Nowhere = new(1000, 1900);

    private sealed class Fixture : IDisposable
    {
        // The points below are laid out on a portrait screen.
        public readonly HeadlessHost Host = new(new RuntimeOptions { DesignSize = new(1080, 1920) });
        public readonly List<string> Hits = new();

        public Fixture()
        {
            var rt = Host.Runtime;
            var root = rt.SceneRoot;
            // Offsets are from the screen's centre at (540, 960), so (-270, 600) is the point
            // (270, 1560). Of two siblings in one place the one created later is in front, so the
            // order of these calls matters.
            ButtonAt(root, "back", 400, -270, 600);
            ButtonAt(root, "front", 200, -270, 600);
            ButtonAt(root, "under", 400, 270, 600);
            ButtonAt(root, "hidden", 400, 270, 600).Node.SetActive(false);

            ButtonAt(root, "behind-mask", 500, -270, 0);
            var mask = rt.CreateNode("mask", root);
            mask.Rect.Center(500, 500, -270, 0);
            // Fully transparent, yet it must still take the pointer.
            mask.AddBehaviour<Image>().Color = Color.Clear;
            ButtonAt(mask, "content", 100, 0, 0);

            var scroll = rt.CreateNode("scroll", root);
            scroll.Rect.Center(400, 600, 270, 0);
            scroll.AddBehaviour<Image>();
            var content = scroll.AddChild("content");
            // Fills the scroll area, so the item at offset (0, 0) sits in its middle, at (810,
            // 960).
            content.Rect.Stretch();
            scroll.AddBehaviour<ScrollArea>().Content = content;
            ButtonAt(content, "item", 200, 0, 0);

            ButtonAt(root, "beneath", 300, 0, -600);
            // Created after "beneath" and therefore over it, to show that a locked button still
            // keeps the pointer from what lies below.
            ButtonAt(root, "locked", 300, 0, -600).Interactable = false;

            var pad = rt.CreateNode("pad", root);
            pad.Rect.Center(200, 200, 360, -760);
            pad.AddBehaviour<Image>();
            pad.AddBehaviour<PressArea>().Pressed.Add(_ => Hits.Add("pad:press"));
            // Lets the new nodes live through one frame before a test sends pointers at them.
            Host.Step();
        }

        private Button ButtonAt(Node parent, string name, float size, float x, float y)
        {
            var n = Host.Runtime.CreateNode(name, parent);
            n.Rect.Center(size, size, x, y);
            n.AddBehaviour<Image>();
            var b = n.AddBehaviour<Button>();
            b.Clicked.Add(() => Hits.Add(name));
            return b;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Columns: title, press point, release point, number of drag steps (0 for a plain press and
    /// release), and the names expected in Hits, joined by commas.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, string> Cases => new()
    {
        { "the front-most of overlapping widgets wins", FrontCentre, FrontCentre, 0, "front" },
        { "outside the front one the one behind clicks", BackOnly, BackOnly, 0, "back" },
        { "an inactive widget takes nothing", UnderHidden, UnderHidden, 0, "under" },
        { "content on a mask clicks", MaskContent, MaskContent, 0, "content" },
        { "the mask swallows what misses its content", MaskOnly, MaskOnly, 0, "" },
        { "release over another widget is no click", FrontCentre, BackOnly, 0, "" },
        { "press elsewhere, release over it is no click", Nowhere, FrontCentre, 0, "" },
        { "a button in a scroll area clicks on a tap", ListItem, ListItem, 0, "item" },
        { "dragging the scroll area cancels the click", ListItem, ListItem + new Vector2(0, 120), 6, "" },
        { "a non-interactable button swallows without clicking", Locked, Locked, 0, "" },
        { "a press area fires on the press alone", Pad, Nowhere, 0, "pad:press" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_routing(string name, Vector2 down, Vector2 up, int dragSteps, string expected)
    {
        // The title is there to name the case in the test list; this keeps the parameter from
        // counting as unused.
        _ = name;
        using var f = new Fixture();
        var input = f.Host.Runtime.Input;
        if (dragSteps > 0)
        {
            f.Host.Drag(down, up, dragSteps);
        }
        else
        {
            input.QueuePointer(PointerPhase.Down, down);
            // A frame between press and release, so the two are handled apart; the test below
            // covers both in one frame.
            f.Host.Step();
            input.QueuePointer(PointerPhase.Up, up);
            f.Host.Step();
        }
        Assert.Equal(expected, string.Join(",", f.Hits));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_clicks()
    {
        using var f = new Fixture();
        // Both events wait in the queue for the same step, so the release must not hide the press
        // before it.
        f.Host.Runtime.Input.QueuePointer(PointerPhase.Down, FrontCentre);
        f.Host.Runtime.Input.QueuePointer(PointerPhase.Up, FrontCentre);
        f.Host.Step();
        Assert.Equal("front", string.Join(",", f.Hits));
    }
}
