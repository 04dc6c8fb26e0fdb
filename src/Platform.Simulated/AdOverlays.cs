/*
 * Builds two windows in code, a video and a banner strip, and puts them under the runtime's
 * overlay. In the video window AdVideoPlayer runs the countdown and swaps Skip for Close, while
 * AdReelPicture moves the tiles; both advance on unscaled time and share no state. The buttons
 * report an outcome through the finish callback but do not remove the window, so the caller needs
 * the returned node to take it down. Videos go last among the overlay's children and banners
 * first, which decides what covers what.
 */
using System.Numerics;

namespace Hearth;

/// <summary>The windows the simulated ad networks put over the game: a rewarded video and a bottom banner.</summary>
public static class AdOverlays
{
    public static readonly Color Backdrop = new(0.02f, 0.02f, 0.05f, 0.88f);
    public static readonly Color PanelColor = Color.Hex("#1f2640");
    public static readonly Color AccentColor = Color.Hex("#ffd65a");

    /// <summary>
    /// A full-screen video window under the overlay root: dark backdrop (it takes every pointer), an
    /// "Advertisement" panel with a moving picture, a countdown, a skip button and, at the end, a close button.
    /// </summary>
    public static Node BuildVideo(Runtime rt, string caption, float seconds, Action<AdShowOutcome> finish)
    {
        var root = new Node("ad-video");
        root.Rect.Stretch();
        root.AddBehaviour(new Image { Color = Backdrop, TakesPointer = true });

        var panel = root.AddChild("panel");
        panel.Rect.Center(920, 1380);
        panel.AddBehaviour(new Image { Color = PanelColor });

        var title = panel.AddChild("title");
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(860, 110), new Vector2(0.5f, 1f), new Vector2(0, -30));
        title.AddBehaviour(new Text { Value = "Advertisement", FontSize = 72, Color = AccentColor, OutlineWidth = 3 });

        var sub = panel.AddChild("caption");
        sub.Rect.Place(new Vector2(0.5f, 1f), new Vector2(860, 60), new Vector2(0.5f, 1f), new Vector2(0, -140));
        sub.AddBehaviour(new Text { Value = caption, FontSize = 36, Color = new Color(0.8f, 0.84f, 0.95f) });

        var picture = panel.AddChild("picture");
        picture.Rect.Center(760, 760, 0, 40);
        picture.AddBehaviour(new Image { Color = Color.Hex("#0d1226"), TakesPointer = false });
        picture.ClipChildren = true;
        var reel = picture.AddBehaviour<AdReelPicture>();
        for (int i = 0; i < AdReelPicture.TileCount; i++)
        {
            var tile = picture.AddChild("tile" + i);
            tile.Rect.Center(120, 120);
            tile.AddBehaviour(new Image { Color = AdReelPicture.TileColor(i, 0), TakesPointer = false });
        }
        // Taken after the loop because the array is a snapshot: a tile added later would not be
        // moved.
        reel.Tiles = picture.Children.ToArray();

        var countdown = panel.AddChild("countdown");
        // The bottom edge at 190 clears the Close button, which spans 40 to 170 above the panel's
        // bottom.
        countdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(860, 90), new Vector2(0.5f, 0f), new Vector2(0, 190));
        var countdownText = countdown.AddBehaviour(new Text { Value = "", FontSize = 54, Color = Color.White, OutlineWidth = 2 });

        var skip = MakeButton(panel, "skip", "Skip", new Vector2(1f, 0f), new Vector2(220, 90), new Vector2(1f, 0f), new Vector2(-24, 40),
            Color.Hex("#5a5f73"));
        var close = MakeButton(panel, "close", "Close", new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0.5f, 0f), new Vector2(0, 40),
            Color.Hex("#3fa34d"));
        close.Node.SetActive(false);

        var player = root.AddBehaviour<AdVideoPlayer>();
        // A negative length becomes 0, and then Ended is true from the start.
        player.Duration = Math.Max(0f, seconds);
        player.Countdown = countdownText;
        player.SkipButton = skip;
        player.CloseButton = close;
        skip.Clicked.Add(() => finish(AdShowOutcome.Skipped));
        close.Clicked.Add(() => finish(AdShowOutcome.Completed));
        // Writes the first countdown text. For a length of 0 it also swaps the buttons, which
        // OnFrame would not do because it returns once Ended is true.
        player.Refresh();

        // The window joins the overlay fully wired: the length, buttons and tiles are set before
        // it can get a frame there.
        root.SetParent(rt.Overlay);
        root.SetAsLastSibling();
        return root;
    }

    /// <summary>A strip at an edge of the window (anchor and pivot alike: (0.5, 0) is bottom centre); kept below any video so a re-issued banner never covers one.</summary>
    public static Node BuildBanner(Runtime rt, string caption, Vector2 size, Vector2 anchor, Action? tapped)
    {
        var strip = new Node("ad-banner");
        strip.Rect.Place(anchor, size, anchor);
        strip.AddBehaviour(new Image { Color = Color.Hex("#f2f2f2") });
        var badge = strip.AddChild("badge");
        badge.Rect.Place(new Vector2(0f, 0.5f), new Vector2(70, 44), new Vector2(0f, 0.5f), new Vector2(16, 0));
        // Lets the pointer through, so a tap on the badge can reach the strip's click trigger.
        badge.AddBehaviour(new Image { Color = AccentColor, TakesPointer = false });
        var badgeText = badge.AddChild("label");
        badgeText.Rect.Stretch();
        badgeText.AddBehaviour(new Text { Value = "Ad", FontSize = 28, Color = Color.Black });
        var label = strip.AddChild("label");
        label.Rect.Stretch();
        // Starts the caption 100 units in, clear of the badge, which covers 16 to 86 from the left
        // edge.
        label.Rect.OffsetMin = new Vector2(100, 0);
        label.AddBehaviour(new Text { Value = caption, FontSize = 34, Color = Color.Hex("#333845") });
        if (tapped != null) strip.AddBehaviour<ClickTrigger>().Clicked.Add(tapped);
        strip.SetParent(rt.Overlay);
        strip.SetAsFirstSibling();
        return strip;
    }

    private static Button MakeButton(Node parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 pivot, Vector2 offset, Color color)
    {
        var n = parent.AddChild(name);
        n.Rect.Place(anchor, size, pivot, offset);
        n.AddBehaviour(new Image { Color = color });
        var b = n.AddBehaviour<Button>();
        var t = n.AddChild("label");
        t.Rect.Stretch();
        t.AddBehaviour(new Text { Value = label, FontSize = 46, Color = Color.White, OutlineWidth = 2 });
        return b;
    }
}

/// <summary>Counts a video down on unscaled frame time, then swaps the skip button for the close button.</summary>
public sealed class AdVideoPlayer : Behaviour
{
    public float Duration { get; set; } = 5f;
    public float Elapsed { get; private set; }
    public Text? Countdown { get; set; }
    public Button? SkipButton { get; set; }
    public Button? CloseButton { get; set; }

    public bool Ended => Elapsed >= Duration;

    protected override void OnFrame()
    {
        if (Ended) return;
        // Clamped so the last step lands exactly on Duration: with 5 s, 4.9 plus 0.3 gives 5,
        // Ended turns true and the Refresh below makes the swap. Later frames return above.
        Elapsed = Math.Min(Duration, Elapsed + Runtime.Clock.UnscaledDeltaTime);
        Refresh();
    }

    internal void Refresh()
    {
        float left = Math.Max(0f, Duration - Elapsed);
        // Rounds up, so 4.2 s left reads "Reward in 5" and 0.1 s reads "Reward in 1"; a count of 0
        // is not shown.
        if (Countdown != null)
            Countdown.Value = left > 0f ? $"Reward in {(int)MathF.Ceiling(left)}" : "Reward earned";
        if (Ended)
        {
            SkipButton?.Node.SetActive(false);
            CloseButton?.Node.SetActive(true);
        }
    }
}

/// <summary>The video's picture: coloured tiles circling and changing hue, so the window visibly plays.</summary>
public sealed class AdReelPicture : Behaviour
{
    public const int TileCount = 5;
    private float _t;

    public Node[] Tiles { get; set; } = Array.Empty<Node>();

    /// <summary>
    /// Turns a tile's index and the time into a hue from 0 up to 1. Five tiles start 0.2 apart and
    /// a full turn takes 1 / 0.15, about 6.7 s. Tile 0 at time 0 has hue 0 and gets (1, 0.325,
    /// 0.325).
    /// </summary>
    public static Color TileColor(int i, float t)
    {
        // Without the float cast, integer division would give 0 for indexes 0 to 4 and the tiles
        // would share one colour.
        float h = (i / (float)TileCount + t * 0.15f) % 1f;
        // A cheap hue wheel: three phase-shifted cosines.
        float r = 0.55f + 0.45f * MathF.Cos(MathF.Tau * (h + 0f));
        float g = 0.55f + 0.45f * MathF.Cos(MathF.Tau * (h + 1f / 3f));
        float b = 0.55f + 0.45f * MathF.Cos(MathF.Tau * (h + 2f / 3f));
        return new Color(r, g, b);
    }

    protected override void OnFrame()
    {
        _t += Runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < Tiles.Length; i++)
        {
            // Spreads the tiles evenly round the circle, 72 degrees apart for five; one round
            // takes tau / 1.6, about 3.9 s.
            float a = _t * 1.6f + i * MathF.Tau / Math.Max(1, Tiles.Length);
            // Swings between 170 and 290, out of step from tile to tile. A turned 120-unit tile
            // reaches about 85 from its centre, so 375 at the widest, inside the picture's half
            // width of 380.
            float radius = 230f + 60f * MathF.Sin(_t * 2.3f + i);
            Tiles[i].Rect.AnchoredPosition = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            Tiles[i].Rect.RotationZ = _t * 90f + i * 20f;
            var img = Tiles[i].GetBehaviour<Image>();
            if (img != null) img.Color = TileColor(i, _t);
        }
    }
}
