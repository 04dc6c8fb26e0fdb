/*
 * Names the UI sprites and draws pixel art for cards, controls, icons, chests and effects.
 * UiSprites holds the paths and the frame counts; the effect methods in UiArt read those counts to
 * place a frame in its animation. The drawing methods keep no state: each starts from a new
 * canvas, fills it by distance, angle or row tests and returns it, mostly after an ink outline.
 * TierBg and TierFrame are made to be stacked with a hero portrait between them, as GameIcon does,
 * and Sliced turns a small canvas into an enlarged nine-slice sprite.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>Resource paths of the UI kit the templates use. Nine-slice sprites carry their Sprite.Border.</summary>
public static class UiSprites
{
    public const string Panel = "Sprites/ui/panel";
    public const string PanelDark = "Sprites/ui/panel_dark";
    public const string ButtonGreen = "Sprites/ui/button_green";
    public const string ButtonBlue = "Sprites/ui/button_blue";
    public const string ButtonOrange = "Sprites/ui/button_orange";
    public const string ButtonGrey = "Sprites/ui/button_grey";
    public const string ToggleOn = "Sprites/ui/toggle_on";
    public const string ToggleOff = "Sprites/ui/toggle_off";
    public const string BarBg = "Sprites/ui/bar_bg";
    public const string BarFill = "Sprites/ui/bar_fill";
    public const string Badge = "Sprites/ui/badge";
    public const string IconSettings = "Sprites/ui/icon_settings";
    public const string IconSound = "Sprites/ui/icon_sound";
    public const string IconMusic = "Sprites/ui/icon_music";
    public const string IconVibrate = "Sprites/ui/icon_vibrate";
    public const string IconClose = "Sprites/ui/icon_close";
    public const string IconVideo = "Sprites/ui/icon_video";
    public const string IconGift = "Sprites/ui/icon_gift";
    public const string IconLock = "Sprites/ui/icon_lock";
    public const string IconArrowUp = "Sprites/ui/icon_arrow_up";
    public const string IconCoin = "Sprites/ui/icon_coin";
    public const string IconGem = "Sprites/ui/icon_gem";
    public const string Glow = "Sprites/ui/glow";
    public const string White = "Sprites/ui/white";
    public const string Vignette = "Sprites/ui/vignette";

    /// <summary>Prefixes of the effect frame families (frame n is prefix + n), and their frame ranges [0, count).</summary>
    public const string ClickFramePrefix = "fx/click_";
    /// <summary>
    /// ClickFrame divides by this count, so raising it cuts the same burst into finer steps instead
    /// of making it travel further. LevelUpFrameCount works the same way for LevelUpFrame.
    /// </summary>
    public const int ClickFrameCount = 6;
    public const string LevelUpFramePrefix = "fx/levelup_";
    public const int LevelUpFrameCount = 8;

    /// <summary>
    /// Kept by hand: a new path constant has to be added here as well. The frame prefixes are left
    /// out because they are not complete paths.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Panel, PanelDark, ButtonGreen, ButtonBlue, ButtonOrange, ButtonGrey, ToggleOn, ToggleOff, BarBg, BarFill, Badge,
        IconSettings, IconSound, IconMusic, IconVibrate, IconClose, IconVideo, IconGift, IconLock, IconArrowUp, IconCoin, IconGem,
        Glow, White, Vignette,
    };
}

/// <summary>Quality tiers, UI kit, item icons, ads boxes and effect frames. UI pieces are drawn small and enlarged 3x.</summary>
internal static class UiArt
{
    /// <summary>
    /// Sliced applies it to the pixels and the border alike, so the two cannot drift apart.
    /// </summary>
    public const int UiScale = 3;

    // ---- quality tiers: bronze, silver, gold, jade, prismatic ----

    private static Ramp TierRamp(int tier) => tier switch
    {
        1 => Pal.RampOf(Pal.Rgb(0xc0, 0x7a, 0x44)),
        2 => Pal.RampOf(Pal.Rgb(0xb8, 0xc4, 0xd4)),
        3 => Pal.RampOf(Pal.Rgb(0xf0, 0xb4, 0x2c)),
        4 => Pal.RampOf(Pal.Rgb(0x3a, 0xc8, 0x90)),
        _ => Pal.RampOf(Pal.Rgb(0xd8, 0x80, 0xf0)),
    };

    /// <summary>
    /// Steps run from 0, the darkest, to 3. Tier 5 replaces the ramp with a hue taken from the
    /// position, where angle01 is a fraction of a full turn, and its steps 2 and 3 share full
    /// brightness.
    /// </summary>
    private static uint TierRim(int tier, float angle01, Ramp r, int step) =>
        tier == 5 ? Pal.Hsv(angle01, 0.55f, step switch { 0 => 0.6f, 1 => 0.85f, _ => 1f }) : r.At(step);

    /// <summary>
    /// Fills all 48x48 pixels, so the card has no holes behind the hero. Tiers 1 and 2 get plain
    /// rings, tiers 3 and up add rays, and tier 5 adds a rainbow tint.
    /// </summary>
    public static Canvas TierBg(int tier)
    {
        var c = new Canvas(48, 48);
        var r = TierRamp(tier);
        uint inner = Pal.Mix(r.Mid, Pal.Shadow, 0.45f), outer = Pal.Mix(r.Dark, Pal.Ink, 0.55f);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Distance is measured from (24, 20), a little above the middle, and 30 pixels
                // count as 1. The lower corners reach about 1.2, which is why later uses cap it at
                // 1.
                float dx = x + .5f - 24, dy = y + .5f - 20, d = MathF.Sqrt(dx * dx + dy * dy) / 30f;
                float a = MathF.Atan2(dy, dx);
                // Cuts the circle into 16 wedges of a sixteenth turn and lights the even ones.
                // Adding pi first moves the angle to 0 and above, so the cast to int rounds one
                // way throughout.
                bool ray = tier >= 3 && ((int)((a + MathF.PI) / (MathF.PI / 8)) & 1) == 0;
                // Rounding to fifths turns a smooth fade into flat rings: d = 0.33 becomes 1.65,
                // then 2, then a mix of 0.4.
                uint col = Pal.Mix(inner, outer, Math.Min(1f, MathF.Round(d * 5) / 5));
                if (ray) col = Pal.Mix(col, r.Light, 0.12f * (1 - Math.Min(1, d)));
                if (tier == 5) col = Pal.Mix(col, Pal.Hsv((a + MathF.PI) / (2 * MathF.PI), .5f, .6f), .3f * (1 - Math.Min(1, d)));
                c.Set(x, y, col);
            }
        // The glow strengthens with the tier, from 0.08 at tier 1 to 0.4 at tier 5.
        c.Glow(24, 20, 18, r.Hi, tier * 0.08f);
        return c;
    }

    /// <summary>
    /// Draws a border and leaves the inside clear, so it can be laid over a background and portrait
    /// without hiding them.
    /// </summary>
    public static Canvas TierFrame(int tier)
    {
        var c = new Canvas(48, 48);
        var r = TierRamp(tier);
        int w = tier >= 3 ? 4 : 3;
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Distance to the nearest side, 0 on the outermost ring. Rings at w or beyond
                // belong to the clear inside.
                int d = Math.Min(Math.Min(x, y), Math.Min(47 - x, 47 - y));
                if (d >= w) continue;
                // The sums single out the four corner pixels: 0 is (0, 0), 94 is (47, 47), and a
                // difference of 47 either way gives the other two.
                bool corner = (x < 2 || x > 45) && (y < 2 || y > 45) && (x + y == 0 || x + y == 94 || x - y == 47 || y - x == 47);
                if (corner) continue;
                // Makes a bevel: dark outer ring, medium inner ring, and between them a bright
                // upper left half and a duller lower right, split along x + y = 48.
                int step = d == 0 ? 0 : d == w - 1 ? 1 : (x + y < 48 ? 3 : 2);
                // Maps the angle round the centre to 0 to 1. The ends meet at the middle of the
                // left side, where hue 0 and hue 1 are the same colour, so the tier 5 rainbow has
                // no seam.
                float ang = (MathF.Atan2(y - 24, x - 24) + MathF.PI) / (2 * MathF.PI);
                c.Set(x, y, TierRim(tier, ang, r, step));
            }
        // corner studs, gems from gold up
        foreach (var (x, y) in new[] { (3, 3), (44, 3), (3, 44), (44, 44) })
        {
            c.Ball(x + .5f, y + .5f, tier >= 3 ? 3.5f : 2.5f, tier >= 3 ? 3.5f : 2.5f, r);
            // Tier 3 gets rubies and tier 4 emeralds. Tier 5 takes the hue from the position: 6 /
            // 96 at the top left, 88 / 96 at the bottom right, and the same 47 / 96 at the other
            // two corners.
            if (tier >= 3) c.Ball(x + .5f, y + .5f, 1.6f, 1.6f, tier == 5 ? Pal.RampOf(Pal.Hsv((x + y) / 96f, .6f, 1f)) : Pal.RampOf(tier == 4 ? Pal.Emerald : Pal.Ruby));
        }
        if (tier >= 4) { c.Ball(24, 2, 3.5f, 2.5f, r); c.Set(24, 2, Pal.White); c.Ball(24, 45.5f, 3.5f, 2.5f, r); }
        if (tier == 5)
            foreach (var (x, y) in new[] { (12, 1), (35, 46), (1, 30), (46, 15) }) { c.Set(x, y, Pal.White); }
        c.Outline(Pal.Ink, 0.2f);
        return c;
    }

    /// <summary>
    /// A 36x14 plate with rounded ends in the tier's colours, shaded in horizontal bands.
    /// </summary>
    public static Canvas TierLevelBg(int tier)
    {
        var c = new Canvas(36, 14);
        var r = TierRamp(tier);
        for (int y = 1; y < 13; y++)
            for (int x = 1; x < 35; x++)
            {
                // dx is 0 along the straight middle and grows past x = 7 and x = 28, which rounds
                // the ends. Row 1 has dy = 6, and 36 * 1.2 = 43.2 exceeds 40, so it stays clear
                // and the fill begins at row 2.
                int dx = x < 7 ? 7 - x : x > 28 ? x - 28 : 0, dy = Math.Abs(y - 7);
                if (dx * dx + dy * dy * 1.2f > 40) continue;
                int step = y <= 3 ? 3 : y <= 6 ? 2 : y >= 11 ? 0 : 1;
                float ang = x / 35f;
                c.Set(x, y, TierRim(tier, ang, r, Math.Min(step, 2) + (step == 3 ? 1 : 0)));
            }
        for (int x = 6; x < 30; x++) c.Set(x, 8, Pal.Mix(c.Get(x, 8), Pal.Ink, .15f));
        c.Outline(Pal.Ink, 0.2f);
        return c;
    }

    // ---- UI kit ----

    public static Sprite Sliced(string path, Canvas logical, int border) =>
        new(path, logical.ToImage(UiScale), new Vector4(border * UiScale, border * UiScale, border * UiScale, border * UiScale));

    /// <summary>
    /// Nested rings around a flat face, in a dark or a parchment palette. The plain middle lets the
    /// picture stretch as a nine-slice.
    /// </summary>
    public static Canvas Panel(bool dark)
    {
        var c = new Canvas(24, 24);
        uint face = dark ? Pal.Rgb(0x2a, 0x26, 0x44) : Pal.Rgb(0xf4, 0xe6, 0xc8);
        uint rim = dark ? Pal.Rgb(0x50, 0x48, 0x78) : Pal.Rgb(0xc0, 0x8a, 0x50);
        uint rimHi = dark ? Pal.Rgb(0x7a, 0x70, 0xa8) : Pal.Rgb(0xf0, 0xc0, 0x78);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
            {
                int d = Math.Min(Math.Min(x, y), Math.Min(23 - x, 23 - y));
                // Drops three pixels at each corner, such as (0, 0), (1, 0) and (0, 1), but keeps
                // the inner one at (1, 1), so the corner looks rounded.
                bool cut = (x < 2 || x > 21) && (y < 2 || y > 21) && !(x is 1 or 22 && y is 1 or 22);
                if (cut) continue;
                // Chosen by ring, from outside in: ink, a rim lit in the upper half, plain rim, a
                // darker line that sinks the face, then the face.
                uint col = d == 0 ? Pal.Ink : d == 1 ? (y < 12 ? rimHi : rim) : d == 2 ? rim : d == 3 ? Pal.Darken(face, .18f) : face;
                if (d >= 4 && y > 19) col = Pal.Darken(face, 0.06f);
                c.Set(x, y, col);
            }
        // Rivets on the dark ring at distance 3, so they have to be set after the loop.
        foreach (var (x, y) in new[] { (3, 3), (20, 3), (3, 20), (20, 20) }) c.Set(x, y, rimHi);
        return c;
    }

    /// <summary>
    /// Derives all shades from one base colour, so a new button colour needs no new drawing code.
    /// Rows go from light at the top to dark from row 10, which makes it look raised.
    /// </summary>
    public static Canvas Button(uint baseColor)
    {
        var c = new Canvas(24, 14);
        var r = Pal.RampOf(baseColor);
        for (int y = 0; y < 14; y++)
            for (int x = 0; x < 24; x++)
            {
                bool cut = (x == 0 || x == 23) && (y == 0 || y == 13);
                if (cut) continue;
                bool edge = x == 0 || x == 23 || y == 0 || y == 13;
                uint col = edge ? Pal.Ink : y >= 10 ? r.Dark : y <= 2 ? r.Light : r.Mid;
                // A bright line under the top edge, held two pixels off the sides so it does not
                // run into the corners.
                if (!edge && y == 1 && x > 1 && x < 22) col = r.Hi;
                c.Set(x, y, col);
            }
        c.Set(2, 2, Pal.White); c.Set(3, 2, r.Hi);
        return c;
    }

    /// <summary>
    /// The track keeps its shape in both states; the knob position and track colour are what
    /// change.
    /// </summary>
    public static Canvas Toggle(bool on)
    {
        var c = new Canvas(28, 14);
        var track = Pal.RampOf(on ? Pal.Rgb(0x4c, 0xc0, 0x50) : Pal.Rgb(0x80, 0x80, 0x94));
        for (int y = 1; y < 13; y++)
            for (int x = 1; x < 27; x++)
            {
                // Capsule test: the horizontal distance counts from x = 7 and x = 20 outwards and
                // is 0 between them, so both ends are arcs of radius 6.
                int dx = x < 7 ? 7 - x : x > 20 ? x - 20 : 0, dy = y - 7;
                if (dx * dx + dy * dy > 36) continue;
                // Dark above and light below, the reverse of Button, so the track looks sunk in.
                c.Set(x, y, y < 4 ? track.Dark : y > 10 ? track.Light : track.Mid);
            }
        c.Ball(on ? 20 : 7.5f, 7, 5, 5, Pal.RampOf(Pal.Rgb(0xf4, 0xf0, 0xe8)), .2f);
        c.Outline(Pal.Ink, 0.15f);
        return c;
    }

    /// <summary>
    /// Background and fill share one size and outline, so they line up when laid over each other.
    /// </summary>
    public static Canvas Bar(bool fill)
    {
        var c = new Canvas(12, 8);
        var r = fill ? Pal.RampOf(Pal.Rgb(0xe8, 0x3a, 0x3a)) : Pal.RampOf(Pal.Rgb(0x30, 0x28, 0x3a));
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 12; x++)
            {
                bool cut = (x == 0 || x == 11) && (y == 0 || y == 7);
                if (cut) continue;
                bool edge = x == 0 || x == 11 || y == 0 || y == 7;
                // The shading is reversed between the two: the fill is light on top and looks
                // raised, the background is dark on top and looks hollow.
                c.Set(x, y, edge ? Pal.Ink : y <= 2 ? (fill ? r.Light : r.Dark) : y >= 6 ? (fill ? r.Dark : r.Mid) : r.Mid);
            }
        if (fill) for (int x = 2; x < 10; x++) c.Set(x, 2, r.Hi);
        return c;
    }

    public static Canvas Badge()
    {
        var c = new Canvas(10, 10);
        c.Ball(5, 5, 4.5f, 4.5f, Pal.RampOf(Pal.Rgb(0xf0, 0x3a, 0x3a)), .2f);
        // An exclamation mark: the stroke covers rows 2 to 5, row 6 stays red, and the dot sits on
        // row 7.
        c.Rect(4, 2, 2, 4, Pal.White); c.Rect(4, 7, 2, 1, Pal.White);
        c.Outline(Pal.Ink, 0.1f);
        return c;
    }

    /// <summary>
    /// The names are the endings of the icon paths in UiSprites, after icon_. An unknown name does
    /// not throw: it falls through the switch with nothing painted on the canvas.
    /// </summary>
    public static Canvas Icon(string name)
    {
        var c = new Canvas(16, 16);
        uint w = Pal.Rgb(0xf8, 0xf4, 0xe8), sh = Pal.Rgb(0xb8, 0xb0, 0xc8);
        switch (name)
        {
            case "settings":
                c.Ball(8, 8, 6, 6, Pal.RampOf(Pal.Rgb(0xb8, 0xc0, 0xd0)));
                // Places eight teeth 45 degrees apart at radius 6.2. Subtracting 1 centres each
                // 2x2 tooth on its point: the first lands at x = 14 - 1 = 13, y = 7.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    c.Rect((int)MathF.Round(8 + MathF.Cos(a) * 6.2f) - 1, (int)MathF.Round(8 + MathF.Sin(a) * 6.2f) - 1, 2, 2, Pal.Rgb(0xa0, 0xa8, 0xb8));
                }
                // Colour 0 has no alpha, so this cuts the hole of the gear. It must follow the
                // ball and precede the outline, which then rims the hole too.
                c.Ellipse(8, 8, 2.2f, 2.2f, 0);
                break;
            case "sound":
                c.Rect(2, 6, 3, 4, w); c.Poly(w, (4, 6), (9, 2), (9, 14), (4, 10));
                c.Line(11, 6, 11, 9, w); c.Line(13, 4, 13, 11, w); c.Set(12, 5, w); c.Set(12, 10, w);
                break;
            case "music":
                c.Rect(6, 3, 2, 9, w); c.Rect(12, 2, 2, 9, w); c.Rect(6, 2, 8, 2, w);
                c.Ellipse(5.5f, 12, 2.5f, 2f, w); c.Ellipse(11.5f, 11, 2.5f, 2f, w);
                break;
            case "vibrate":
                c.Box(5, 2, 6, 12, Pal.RampOf(Pal.Rgb(0x60, 0x6a, 0x90)), true); c.Rect(6, 4, 4, 7, Pal.Rgb(0x9a, 0xd8, 0xff));
                c.Line(2, 5, 2, 10, w); c.Line(13, 5, 13, 10, w); c.Set(1, 7, w); c.Set(14, 8, w);
                break;
            case "close":
                c.Ball(8, 8, 7, 7, Pal.RampOf(Pal.Rgb(0xe0, 0x40, 0x40)), .2f);
                c.Line(5, 5, 10, 10, w, 2); c.Line(10, 5, 5, 10, w, 2);
                break;
            case "video":
                c.Box(1, 3, 11, 10, Pal.RampOf(Pal.Rgb(0x8a, 0x4a, 0xe0)), true);
                c.Poly(Pal.Rgb(0x8a, 0x4a, 0xe0), (11, 8), (15, 4), (15, 12));
                c.Poly(w, (5, 5), (9, 8), (5, 11));
                break;
            case "gift":
                c.Box(2, 7, 12, 8, Pal.RampOf(Pal.Rgb(0xe8, 0x4a, 0x6a)));
                c.Box(1, 5, 14, 3, Pal.RampOf(Pal.Rgb(0xf0, 0x60, 0x7a)));
                c.Rect(7, 5, 2, 10, Pal.Gold);
                c.Ellipse(5.5f, 3.5f, 2.5f, 1.6f, Pal.Gold); c.Ellipse(10.5f, 3.5f, 2.5f, 1.6f, Pal.Gold);
                break;
            case "lock":
                c.Rect(4, 2, 8, 2, sh); c.Rect(4, 2, 2, 6, sh); c.Rect(10, 2, 2, 6, sh);
                c.Box(2, 7, 12, 8, Pal.RampOf(Pal.Gold), true);
                c.Rect(7, 9, 2, 3, Pal.Ink);
                break;
            case "arrow_up":
                c.PolyShaded(Pal.RampOf(Pal.Rgb(0x5c, 0xd0, 0x4a)), (8, 1), (15, 8), (11, 8), (11, 15), (5, 15), (5, 8), (1, 8));
                break;
            case "coin":
                // Returns at once because Coin and Gem draw their own canvas and outline; leaving
                // the switch would return the empty c.
                return Coin(16);
            case "gem":
                return Gem(16);
        }
        c.Outline(Pal.Ink, 0.15f);
        return c;
    }

    /// <summary>
    /// Works from proportions of size. The radius stops 1 pixel short of the edge, which leaves
    /// room for the outline.
    /// </summary>
    public static Canvas Coin(int size)
    {
        var c = new Canvas(size, size);
        float r = size / 2f - 1;
        var g = Pal.RampOf(Pal.Rgb(0xf8, 0xc0, 0x30));
        // Sits one pixel lower than the ball painted next, so a dark sliver stays visible below as
        // the coin's thickness.
        c.Ellipse(size / 2f, size / 2f + .5f, r, r, g.Dark);
        c.Ball(size / 2f, size / 2f - .5f, r, r - .5f, g, .15f);
        c.Ellipse(size / 2f, size / 2f - .5f, r * 0.62f, r * 0.62f, g.Dark);
        c.Ellipse(size / 2f - .5f, size / 2f - 1f, r * 0.55f, r * 0.55f, g.Mid);
        // Half the width of the centre stroke, at least 1 so that small coins keep it. At size 16
        // it is 1, giving a stroke 2 pixels wide and 5 high from row 5.
        int s = Math.Max(1, size / 12);
        c.Rect(size / 2 - s, size / 2 - (int)(r * .35f) - 1, s * 2, (int)(r * .7f) + 1, g.Light);
        c.Set((int)(size * 0.3f), (int)(size * 0.25f), Pal.White);
        c.Outline(Pal.Ink, 0.25f);
        return c;
    }

    public static Canvas Gem(int size)
    {
        var c = new Canvas(size, size);
        // The facets are laid out on a 24-unit grid and P scales them: at size 16 the lower tip
        // (12, 22) lands at (8, 14.67).
        float s = size / 24f;
        var g = Pal.RampOf(Pal.Rgb(0x40, 0xa8, 0xf8));
        (float, float) P(float x, float y) => (x * s, y * s);
        // Paints the full outline first, then the facets over it. The middle facet gets no polygon
        // of its own and shows this base colour.
        c.Poly(g.Mid, P(4, 8), P(8, 3), P(16, 3), P(20, 8), P(12, 22));
        c.Poly(g.Light, P(4, 8), P(8, 3), P(10, 8));
        c.Poly(g.Hi, P(10, 8), P(8, 3), P(16, 3), P(14, 8));
        c.Poly(g.Light, P(14, 8), P(16, 3), P(20, 8));
        c.Poly(g.Dark, P(14, 8), P(20, 8), P(12, 22));
        c.Poly(g.Light, P(4, 8), P(10, 8), P(12, 22));
        c.Set((int)(9 * s), (int)(5 * s), Pal.White);
        c.Outline(Pal.Ink, 0.25f);
        return c;
    }

    public static Canvas SoftGlow()
    {
        var c = new Canvas(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x + .5f - 32, dy = y + .5f - 32, d = MathF.Sqrt(dx * dx + dy * dy) / 32f;
                // Alpha falls with the square of the distance left to the rim, so the glow fades
                // out without a visible edge: half way out it is 63 of 255.
                if (d < 1) c.Set(x, y, Pal.WithAlpha(Pal.White, (int)(255 * (1 - d) * (1 - d))));
            }
        return c;
    }

    public static Canvas Vignette()
    {
        var c = new Canvas(90, 160);
        for (int y = 0; y < 160; y++)
            for (int x = 0; x < 90; x++)
            {
                // Dividing each axis by its half length makes the clear middle an ellipse that
                // fits the tall canvas. The corners come to about 1.08 after the division by 1.3.
                float dx = (x + .5f - 45) / 45f, dy = (y + .5f - 80) / 80f, d = MathF.Sqrt(dx * dx + dy * dy) / 1.3f;
                // Stays fully clear up to d = 0.45 and then darkens with the square. The middle of
                // a side edge gets alpha of about 63, while the corners hit the clamp and get the
                // full 200.
                float a = Math.Clamp((d - 0.45f) / 0.55f, 0, 1);
                c.Set(x, y, Pal.WithAlpha(Pal.Ink, (int)(200 * a * a)));
            }
        return c;
    }

    // ---- ads boxes: a wooden chest and a royal chest ----

    public static Canvas AdsBox(int kind)
    {
        var c = new Canvas(40, 36);
        // Kind 1 is the wooden chest; any other value takes the royal colours, but the jewels
        // below need exactly 2.
        var wood = kind == 1 ? Pal.RampOf(Pal.Rgb(0xa8, 0x64, 0x34)) : Pal.RampOf(Pal.Rgb(0x7a, 0x3a, 0xb8));
        var band = kind == 1 ? Pal.RampOf(Pal.Rgb(0xb8, 0xbc, 0xc8)) : Pal.RampOf(Pal.Rgb(0xf4, 0xc0, 0x30));
        c.Glow(20, 14, 18, Pal.Rgb(0xff, 0xe8, 0x90), 0.5f);
        // The chest has its own canvas so that the outline follows its shape; on c it would meet
        // the glow already painted there.
        var body = new Canvas(40, 36);
        body.Box(4, 16, 32, 18, wood, true);
        body.Ball(20, 15, 16, 9, wood);
        body.Rect(0, 16, 40, 1, 0);
        // The band covers rows 15 to 17, over the joint between the lid and the box that starts at
        // row 16, so it must come after both.
        body.Rect(4, 15, 32, 3, band.Mid); body.Line(4, 15, 35, 15, band.Light);
        body.Rect(8, 7, 3, 27, band.Mid); body.Rect(29, 7, 3, 27, band.Mid);
        body.Line(8, 7, 8, 33, band.Light); body.Line(29, 7, 29, 33, band.Light);
        body.Box(17, 15, 6, 8, band, true); body.Rect(19, 18, 2, 3, Pal.Ink);
        for (int x = 12; x < 28; x += 5) body.Line(x, 24, x, 32, wood.Dark);
        if (kind == 2) { body.Ball(20, 10, 2, 2, Pal.RampOf(Pal.Ruby)); body.Ball(13.5f, 27, 1.5f, 1.5f, Pal.RampOf(Pal.Sapphire)); body.Ball(26.5f, 27, 1.5f, 1.5f, Pal.RampOf(Pal.Emerald)); }
        body.Outline(Pal.Ink, 0.2f);
        c.Draw(body, 0, 0);
        foreach (var (x, y) in new[] { (3, 5), (36, 8), (33, 2) }) { c.Set(x, y, Pal.White); c.Blend(x + 1, y, Pal.White, .5f); c.Blend(x - 1, y, Pal.White, .5f); c.Blend(x, y + 1, Pal.White, .5f); c.Blend(x, y - 1, Pal.White, .5f); }
        return c;
    }

    // ---- effect frames ----

    /// <summary>Tap effect: a ring bursts outward with eight sparks and fades.</summary>
    public static Canvas ClickFrame(int i)
    {
        var c = new Canvas(48, 48);
        // Runs from 1/6 at frame 0 to 1 at the last frame. Clamping makes an index out of range
        // repeat the nearest end.
        float t = (Math.Clamp(i, 0, UiSprites.ClickFrameCount - 1) + 1f) / UiSprites.ClickFrameCount;
        // The square root makes the ring shoot out fast and then slow down. Radius goes from about
        // 12 to 22, half thickness from 4.75 to 1, and opacity from 0.98 to 0.2.
        float rad = 5 + 17 * MathF.Sqrt(t), th = 4.5f * (1 - t) + 1, fade = 1 - t * t * 0.8f;
        uint core = Pal.Rgb(0xff, 0xf6, 0xc0), edge = Pal.Rgb(0xff, 0xb8, 0x30);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float dx = x + .5f - 24, dy = y + .5f - 24, d = MathF.Sqrt(dx * dx + dy * dy);
                float k = Math.Abs(d - rad);
                // k is the distance from the middle of the ring, so its pale core lies between two
                // orange edges.
                if (k < th) c.Set(x, y, Pal.WithAlpha(k < th * 0.45f ? core : edge, (int)(255 * fade)));
            }
        if (i <= 1) c.Glow(24, 24, 10, core, 1f - i * 0.4f);
        for (int s = 0; s < 8; s++)
        {
            // The added pi / 8 turns the sparks 22.5 degrees off the axes. They start 2 pixels
            // beyond the ring and shrink from 6 pixels to 1 as t grows.
            float a = s * MathF.PI / 4 + MathF.PI / 8, r0 = rad + 2, r1 = rad + 2 + 6 * (1 - t) + 1;
            // Steps of half a pixel keep the slanted sparks free of gaps when positions are cut to
            // whole pixels.
            for (float r = r0; r < r1; r += .5f) c.Set((int)(24 + MathF.Cos(a) * r), (int)(24 + MathF.Sin(a) * r), Pal.WithAlpha(core, (int)(255 * fade)));
        }
        return c;
    }

    /// <summary>Level-up effect: a column of light rises with a ring at its foot and sparks climbing.</summary>
    public static Canvas LevelUpFrame(int i)
    {
        var c = new Canvas(64, 64);
        int n = UiSprites.LevelUpFrameCount;
        float t = (Math.Clamp(i, 0, n - 1) + 1f) / n;
        // Full strength until t = 0.7, then a straight fall to 0.15. With 8 frames, frame 5 has
        // about 0.86 and frame 6 about 0.5.
        float fade = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f * 0.85f;
        uint gold = Pal.Rgb(0xff, 0xd8, 0x50), pale = Pal.Rgb(0xff, 0xfa, 0xe0);
        // The factor 1.5 gets the beam to full height after two thirds of the animation: its top
        // is at row 49 in frame 0 and at row 2 from frame 5 on.
        int top = (int)(60 - 58 * MathF.Min(1, t * 1.5f));
        for (int y = top; y < 60; y++)
        {
            // h is 0 at the tip and nears 1 at the foot, widening the beam from 6 to 14 pixels
            // either side and making it more opaque.
            float h = (y - top) / (float)Math.Max(1, 60 - top);
            float half = 6 + 8 * h;
            for (int x = (int)(32 - half); x <= (int)(32 + half); x++)
            {
                float e = 1 - Math.Abs(x + .5f - 32) / half;
                c.Blend(x, y, e > .6f ? pale : gold, e * (0.35f + 0.5f * h) * fade);
            }
        }
        float rr = 8 + 18 * t;
        for (int x = 0; x < 64; x++)
            for (int y = 48; y < 64; y++)
            {
                // Squeezing the vertical radius to 0.32 of the horizontal one makes the ring look
                // as if it lay on the ground around (32, 56).
                float dx = (x + .5f - 32) / rr, dy = (y + .5f - 56) / (rr * 0.32f), d = MathF.Sqrt(dx * dx + dy * dy);
                if (Math.Abs(d - 1) < 0.18f) c.Blend(x, y, gold, fade);
            }
        // The fixed seed gives all frames the same 14 sparks, so only t moves them from one frame
        // to the next.
        var rng = new ArtRng("levelup_sparks");
        for (int s = 0; s < 14; s++)
        {
            // All three numbers are drawn before the skip below. Drawing them after it would give
            // later sparks different values in frames where an earlier one is hidden, and they
            // would jump about.
            float sx = rng.Range(12f, 52f), speed = rng.Range(30f, 60f), phase = rng.Range(0f, 0.4f);
            // A spark leaves row 58 once t passes its phase: with phase 0.2 and speed 40 it is at
            // row 46 when t = 0.5.
            float y = 58 - (t - phase) * speed;
            // Hides sparks that have not started yet and those that have climbed past row 2.
            if (t < phase || y < 2) continue;
            c.Set((int)sx, (int)y, Pal.WithAlpha(pale, (int)(255 * fade)));
            c.Blend((int)sx, (int)y + 1, gold, 0.7f * fade);
            c.Blend((int)sx, (int)y + 2, gold, 0.35f * fade);
            if (s % 4 == 0) { c.Blend((int)sx - 1, (int)y, pale, .6f * fade); c.Blend((int)sx + 1, (int)y, pale, .6f * fade); }
        }
        // an up arrow that climbs with the light
        int ay = (int)(44 - 26 * t);
        c.Poly(Pal.WithAlpha(Pal.Rgb(0x6c, 0xe0, 0x50), (int)(255 * fade)), (32, ay - 8), (40, ay), (35, ay), (35, ay + 8), (29, ay + 8), (29, ay), (24, ay));
        return c;
    }
}
