/*
 * Builds plain UI pieces for test screens out of nodes and behaviours, with no state beyond a few
 * fixed colours. Screen makes the full-size backdrop and attaches it to the root. The other
 * helpers add a child to the parent they are given and return the behaviour the caller will drive,
 * a text or a button, instead of its node.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The plain look shared by the developer test screens.</summary>
internal static class DevSceneKit
{
    public static readonly Color Background = Color.Hex("#161a30");
    public static readonly Color Panel = Color.Hex("#222845");
    public static readonly Color ButtonColor = Color.Hex("#3d6df2");
    public static readonly Color Title = Color.Hex("#ffd65a");

    public static Node Screen(Node root, string name)
    {
        var screen = new Node(name);
        screen.Rect.Stretch();
        screen.AddBehaviour(new Image { Color = Background });
        screen.SetParent(root);
        return screen;
    }

    public static Text Label(Node parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 offset,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var n = parent.AddChild(name);
        // The anchor is passed again as the pivot, so a box anchored at (0, 1) hangs from the
        // parent's top-left corner and the offset is measured from there.
        n.Rect.Place(anchor, box, anchor, offset);
        return n.AddBehaviour(new Text { Value = value, FontSize = size, Color = color ?? Color.White, Alignment = align });
    }

    public static Button Button(Node parent, string name, string label, float x, float y, float w = 460, float h = 150)
    {
        var n = parent.AddChild(name);
        n.Rect.Center(w, h, x, y);
        n.AddBehaviour(new Image { Color = ButtonColor });
        var b = n.AddBehaviour(new Button());
        var t = n.AddChild("label");
        t.Rect.Stretch(8);
        t.AddBehaviour(new Text { Value = label, FontSize = 46, Color = Color.White, OutlineWidth = 2 });
        return b;
    }

    /// <summary>A framed text area for event lines, top-left aligned.</summary>
    public static Text LogBox(Node parent, float height, float y)
    {
        var box = parent.AddChild("log");
        box.Rect.Center(1000, height, 0, y);
        box.AddBehaviour(new Image { Color = Panel, TakesPointer = false });
        var caption = box.AddChild("caption");
        caption.Rect.Place(new Vector2(0f, 1f), new Vector2(600, 50), new Vector2(0f, 1f), new Vector2(20, -10));
        caption.AddBehaviour(new Text { Value = "Events", FontSize = 32, Color = Title, Alignment = TextAlign.MiddleLeft });
        var lines = box.AddChild("lines");
        lines.Rect.Stretch(20);
        // Must come after Stretch, whose top inset of 20 it replaces. The caption ends 10 + 50 =
        // 60 below the top edge, so 66 leaves a gap of 6 above the first line.
        lines.Rect.OffsetMax = new Vector2(-20, -66);
        return lines.AddBehaviour(new Text
        {
            Value = "",
            FontSize = 24,
            Color = Color.Hex("#d8def5"),
            Alignment = TextAlign.TopLeft,
            Wrap = true,
            ShrinkToFit = false,
        });
    }
}
