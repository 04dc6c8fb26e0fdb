/*
 * Builds the layers, boxes and labels that overlays are composed of, in one shared palette. Layer
 * makes the full-screen root, and Box and Label place fixed-size pieces under a given parent. Each
 * builder attaches its piece to that parent and returns it, so callers can nest more or change the
 * text later.
 */
using Hearth;

namespace Vorn;

/// <summary>Small builders for the desktop overlays (help and statistics), in the game's colours.</summary>
internal static class OverlayKit
{
    public static readonly Color Dim = new(0.03f, 0.04f, 0.09f, 0.82f);
    public static readonly Color Panel = Color.Hex("#2b3156");
    public static readonly Color Inner = Color.Hex("#1d2240");
    public static readonly Color Title = Color.Hex("#ffd65a");
    public static readonly Color Body = Color.Hex("#f4f1ea");
    public static readonly Color Muted = Color.Hex("#b7bedf");
    public static readonly Color Coin = Color.Hex("#ffc93c");
    public static readonly Color Stage = Color.Hex("#5ec8f2");
    public static readonly Color Outline = Color.Hex("#12142a");

    /// <summary>A full-screen layer that swallows the pointer; a press anywhere closes it.</summary>
    public static Node Layer(Node parent, string name, Action close)
    {
        var n = new Node(name);
        n.Rect.Stretch();
        n.AddBehaviour(new Image { Color = Dim, TakesPointer = true });
        var closer = n.AddBehaviour(new Button());
        closer.Clicked.Add(close);
        n.SetParent(parent);
        return n;
    }

    /// <summary>
    /// The image ignores the pointer, so a press on a box is left to the layer's button beneath; a
    /// caller wanting a clickable box turns TakesPointer on in the returned image.
    /// </summary>
    public static Image Box(Node parent, string name, float w, float h, float x, float y, Color c)
    {
        var n = new Node(name);
        n.Rect.Center(w, h, x, y);
        n.SetParent(parent);
        return n.AddBehaviour(new Image { Color = c, TakesPointer = false });
    }

    public static Text Label(Node parent, string name, string value, float size, Color c, TextAlign align, float w, float h, float x, float y)
    {
        var n = new Node(name);
        n.Rect.Center(w, h, x, y);
        n.SetParent(parent);
        // The outline scales with the font but is at least 2 wide: size 72 gives 4.5, while size
        // 30 works out at 1.875 and gets 2.
        return n.AddBehaviour(new Text
        {
            Value = value,
            FontSize = size,
            Color = c,
            Alignment = align,
            OutlineWidth = MathF.Max(2f, size / 16f),
            OutlineColor = Outline,
        });
    }
}
