using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The colours of our UI: dark slate panels, warm gold titles, one colour per kind of button.</summary>
public static class UiPalette
{
    public static readonly Color Mask = new(0.03f, 0.04f, 0.09f, 0.72f);
    public static readonly Color Panel = Color.Hex("#2b3156");
    public static readonly Color PanelInner = Color.Hex("#1d2240");
    public static readonly Color Title = Color.Hex("#ffd65a");
    public static readonly Color Body = Color.Hex("#f4f1ea");
    public static readonly Color Muted = Color.Hex("#b7bedf");
    public static readonly Color Outline = Color.Hex("#12142a");
    public static readonly Color Green = Color.Hex("#3fae5a");
    public static readonly Color Blue = Color.Hex("#3d7fd9");
    public static readonly Color Red = Color.Hex("#d9534a");
    public static readonly Color Orange = Color.Hex("#e98b2a");
    public static readonly Color Gray = Color.Hex("#6b7092");
    public static readonly Color Coin = Color.Hex("#ffc93c");
}

public enum UiButtonColor { Green, Blue, Red, Orange, Gray }

/// <summary>
/// Small builders for templates: every screen uses the same panel, button and text style so scenes look alike.
/// Sizes are design pixels (1080 x 1920, y up).
/// </summary>
public static class UiBuild
{
    public const float BodySize = 44f;
    public const float TitleSize = 80f;
    public const float ButtonTextSize = 48f;

    /// <summary>A sprite of the UI kit, or null when the kit does not provide it (the colour alone then shows).</summary>
    public static Sprite? KitSprite(string path)
    {
        var rt = World.Runtime;
        return rt?.Resources.GetSprite(path, logMissing: false);
    }

    public static Node Node(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent);
        return n;
    }

    /// <summary>A detached root that stretches over whatever it is attached under (popups, panels).</summary>
    public static Node Root(string name)
    {
        var n = new Node(name);
        n.Rect.Stretch();
        return n;
    }

    /// <summary>The full-screen dimmer named "mask" that panels and popups expect as a direct child.</summary>
    public static Image Mask(Node parent, Color? color = null)
    {
        var n = Node(parent, "mask");
        n.Rect.Stretch();
        return n.AddBehaviour(new Image { Color = color ?? UiPalette.Mask });
    }

    /// <summary>A nine-slice window, centred at an offset.</summary>
    public static Image Panel(Node parent, string name, float width, float height, float x = 0, float y = 0, Color? color = null, bool inner = false)
    {
        var n = Node(parent, name);
        n.Rect.Center(width, height, x, y);
        var sprite = KitSprite(inner ? UiKit.PanelInner : UiKit.Panel);
        return n.AddBehaviour(new Image
        {
            Sprite = sprite,
            Kind = sprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple,
            Color = color ?? (sprite != null ? Color.White : inner ? UiPalette.PanelInner : UiPalette.Panel),
        });
    }

    /// <summary>A crisp outlined text, the one text style of the game.</summary>
    public static Text Text(Node parent, string name, string value, float size = BodySize, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter, float width = 900, float height = 0, float x = 0, float y = 0)
    {
        var n = Node(parent, name);
        n.Rect.Center(width, height > 0 ? height : size * 1.5f, x, y);
        return n.AddBehaviour(new Text
        {
            Value = value,
            FontSize = size,
            Color = color ?? UiPalette.Body,
            Alignment = align,
            OutlineWidth = MathF.Max(2f, size / 16f),
            OutlineColor = UiPalette.Outline,
        });
    }

    /// <summary>A coloured button with a centred label.</summary>
    public static Button Button(Node parent, string name, string label, UiButtonColor color, float width = 360, float height = 120,
        float x = 0, float y = 0, float textSize = ButtonTextSize)
    {
        var n = Node(parent, name);
        n.Rect.Center(width, height, x, y);
        var sprite = KitSprite(UiKit.ButtonOf(color));
        n.AddBehaviour(new Image
        {
            Sprite = sprite,
            Kind = sprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple,
            Color = sprite != null ? UiKit.TintOf(color) : ColorOf(color),
        });
        var btn = n.AddBehaviour(new Button());
        var t = Text(n, "label", label, textSize, UiPalette.Body, width: width - 24, height: height - 12);
        t.Node.Rect.Stretch(8);
        return btn;
    }

    /// <summary>The label of a button built by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button b) => b.Node.FindChild("label")?.GetBehaviour<Text>();

    public static Image Icon(Node parent, string name, string? spritePath, float size, float x = 0, float y = 0, Color? color = null)
    {
        var n = Node(parent, name);
        n.Rect.Center(size, size, x, y);
        return n.AddBehaviour(new Image
        {
            Sprite = spritePath == null ? null : KitSprite(spritePath),
            PreserveAspect = true,
            TakesPointer = false,
            Color = color ?? Color.White,
        });
    }

    /// <summary>An on/off switch with a caption to its left; the knob shows while on.</summary>
    public static Toggle Toggle(Node parent, string name, string caption, float y, float width = 760)
    {
        var row = Node(parent, name + "_row");
        row.Rect.Center(width, 110, 0, y);
        Text(row, "caption", caption, BodySize, UiPalette.Body, TextAlign.MiddleLeft, width - 220, 100, -110, 0);

        var n = Node(row, name);
        n.Rect.Place(new Vector2(1, 0.5f), new Vector2(180, 84), new Vector2(1, 0.5f));
        var track = KitSprite(UiKit.ToggleTrack);
        n.AddBehaviour(new Image { Sprite = track, Kind = track?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = track != null ? Color.White : UiPalette.PanelInner });
        var knob = Node(n, "on");
        var onSprite = KitSprite(UiKit.ToggleOn);
        // The kit's "on" picture covers the "off" one; without the kit a green plate with a caption stands in.
        knob.Rect.Stretch(onSprite != null ? 0 : 6);
        var check = knob.AddBehaviour(new Image { Sprite = onSprite, Kind = onSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = onSprite != null ? Color.White : UiPalette.Green, TakesPointer = false });
        if (onSprite == null) Text(knob, "label", "ON", 36, UiPalette.Body, width: 160, height: 70).Node.Rect.Stretch();
        return n.AddBehaviour(new Toggle { CheckGraphic = check });
    }

    /// <summary>A horizontal slider with a fill and a handle.</summary>
    public static Slider Slider(Node parent, string name, float width, float y)
    {
        var n = Node(parent, name);
        n.Rect.Center(width, 48, 0, y);
        n.AddBehaviour(new Image { Color = UiPalette.PanelInner });
        var fill = Node(n, "fill");
        fill.Rect.Anchors(Vector2.Zero, new Vector2(0, 1));
        fill.AddBehaviour(new Image { Color = UiPalette.Green, TakesPointer = false });
        var handle = Node(n, "handle");
        handle.Rect.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-36, -36), new Vector2(36, 36));
        handle.AddBehaviour(new Image { Color = UiPalette.Title, TakesPointer = false });
        return n.AddBehaviour(new Slider { FillRect = fill, HandleRect = handle });
    }

    /// <summary>The top two layers of a scene screen: tap effects, then the popups above everything.</summary>
    public static void ScreenLayers(Node screenNode, MainUIBase ui)
    {
        var vfx = Node(screenNode, "click_vfx");
        vfx.Rect.Stretch();
        var popups = Node(screenNode, "popups");
        popups.Rect.Stretch();
        ui.clickVFXParent = vfx;
        ui.popupParent = popups;
    }

    public static Color ColorOf(UiButtonColor c) => c switch
    {
        UiButtonColor.Green => UiPalette.Green,
        UiButtonColor.Blue => UiPalette.Blue,
        UiButtonColor.Red => UiPalette.Red,
        UiButtonColor.Orange => UiPalette.Orange,
        _ => UiPalette.Gray,
    };
}
