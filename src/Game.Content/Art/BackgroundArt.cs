/*
 * Paints a stage background from a table of themes and a random generator seeded by the stage
 * number. Draw looks up the theme and then paints strictly back to front on one canvas, each step
 * covering what lies below it, so the order of the calls is what creates depth. Range, Water, Roof
 * and GroundLayer lay down the large shapes, while Details spreads props along a row and Thing
 * draws a single prop. The steps share the canvas and the one ArtRng, so an extra random draw in
 * any step shifts the random results of the steps after it.
 */
namespace Vorn.Content;

/// <summary>
/// Stage backgrounds, 270x300 (drawn 4x: 1080x1200 behind the enemy area). Layers back to front: sky gradient,
/// sun or moon and stars, clouds, far range, near range, ground with the stage's details. The enemy stands on the
/// ground line around y 230.
/// </summary>
internal static class BackgroundArt
{
    /// <summary>
    /// Count must equal the number of entries in Themes: a larger value would index past the array,
    /// a smaller one would leave the last themes unreachable. Ground is the nominal ground row that
    /// Water and GroundLayer both work from.
    /// </summary>
    public const int W = 270, H = 300, Count = 20, Ground = 228;

    private enum Deco { None, Trees, Pines, Cacti, Rocks, Crystals, Mushrooms, Pillars, Graves, Bamboo, Palms, Lava, Reeds, Clouds, Towers, Stars, Coral }

    /// <summary>
    /// Back props stand on the far range and Front props on the ground. Rough multiplies the height
    /// of both ranges, so 2 turns the far amplitude of 35 into 70. Name is more than a label: Draw,
    /// GroundLayer and Thing compare it to choose special effects, so renaming a theme changes its
    /// picture.
    /// </summary>
    private sealed record Theme(string Name, uint SkyTop, uint SkyLow, uint Far, uint Near, uint Ground, uint GroundTop, Deco Back, Deco Front,
        bool Sun = false, bool Moon = false, bool Stars = false, bool Clouds = false, bool Roof = false, float Rough = 1f, bool Snow = false, bool Water = false);

    /// <summary>
    /// Splits 0xRRGGBB into its bytes: 0x5fb6f0 becomes Pal.Rgb(0x5f, 0xb6, 0xf0).
    /// </summary>
    private static uint H6(int rgb) => Pal.Rgb((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);

    /// <summary>
    /// The position in the array is the stage number minus one, so inserting an entry in the middle
    /// moves the later stages to other themes.
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new("meadow", H6(0x5fb6f0), H6(0xcdeefa), H6(0x8ec9a8), H6(0x5fae4c), H6(0x4c9a3a), H6(0x8fd45a), Deco.Trees, Deco.Rocks, Sun: true, Clouds: true),
        new("forest", H6(0x6ab0d8), H6(0xd8f0e0), H6(0x4f8f6a), H6(0x2f6e3f), H6(0x3c6a2c), H6(0x6fa040), Deco.Pines, Deco.Mushrooms, Clouds: true, Rough: 1.3f),
        new("lake", H6(0x7ab8f4), H6(0xfce8d0), H6(0x8aa8c8), H6(0x6a9a6a), H6(0x568a48), H6(0x9ac870), Deco.Trees, Deco.Reeds, Sun: true, Clouds: true, Water: true),
        new("desert", H6(0xf0a860), H6(0xfde6b0), H6(0xd8a070), H6(0xe0b070), H6(0xd89a58), H6(0xf4c882), Deco.Rocks, Deco.Cacti, Sun: true, Rough: 0.6f),
        new("canyon", H6(0xe87850), H6(0xfcc890), H6(0xb05a40), H6(0xc86a48), H6(0xa45838), H6(0xd88a5a), Deco.Pillars, Deco.Rocks, Sun: true, Rough: 2f),
        new("snowfield", H6(0x9ac4ec), H6(0xf0f4fc), H6(0xb8cce4), H6(0xdce8f4), H6(0xe4eef8), H6(0xffffff), Deco.Pines, Deco.Rocks, Clouds: true, Snow: true, Rough: 1.6f),
        new("ice cave", H6(0x1a2a50), H6(0x3a6a9a), H6(0x4a7ab0), H6(0x6a9ad0), H6(0x8ab8e0), H6(0xc8e8ff), Deco.Crystals, Deco.Crystals, Roof: true, Rough: 1.4f),
        new("crystal cave", H6(0x140c28), H6(0x342050), H6(0x3a2a60), H6(0x4a3470), H6(0x3a2c58), H6(0x6a5290), Deco.Crystals, Deco.Rocks, Roof: true, Rough: 1.5f),
        new("swamp", H6(0x4a6a58), H6(0xa8c090), H6(0x4a6a48), H6(0x3a5a3a), H6(0x3a4e30), H6(0x5e7a40), Deco.Trees, Deco.Reeds, Moon: true, Water: true),
        new("volcano", H6(0x2a0c18), H6(0xc8402a), H6(0x4a1e24), H6(0x2e1418), H6(0x3a1c1c), H6(0x6a2e24), Deco.Rocks, Deco.Lava, Stars: true, Rough: 2.2f),
        new("ruins", H6(0x8ab0d0), H6(0xf4e4c4), H6(0x9aa8a0), H6(0x8a9a78), H6(0x7a8a58), H6(0xa8b878), Deco.Pillars, Deco.Rocks, Sun: true, Clouds: true),
        new("sky isles", H6(0x4a90e8), H6(0xd4ecff), H6(0xe8f4ff), H6(0xf4faff), H6(0x6ab050), H6(0x9ad860), Deco.Clouds, Deco.Trees, Sun: true, Clouds: true, Rough: 0.5f),
        new("beach", H6(0x50b0f0), H6(0xe0f8ff), H6(0x50a8d0), H6(0x3a98c8), H6(0xe8d098), H6(0xf8e8b8), Deco.Palms, Deco.Rocks, Sun: true, Clouds: true, Water: true, Rough: 0.4f),
        new("shroom wood", H6(0x3a2a5a), H6(0xc88ab0), H6(0x5a3a6a), H6(0x4a2a5a), H6(0x3a3a5a), H6(0x6a5a8a), Deco.Mushrooms, Deco.Mushrooms, Stars: true, Moon: true),
        new("autumn hills", H6(0x6aa0d8), H6(0xfcd8a0), H6(0xc08050), H6(0xb86a30), H6(0x9a6a2a), H6(0xd0a040), Deco.Trees, Deco.Rocks, Sun: true, Clouds: true),
        new("graveyard", H6(0x10142a), H6(0x3a3a6a), H6(0x2a2c48), H6(0x22243a), H6(0x2a2a34), H6(0x484a5a), Deco.Towers, Deco.Graves, Moon: true, Stars: true),
        new("jade peaks", H6(0x8ac0c8), H6(0xf0f4e0), H6(0x7ab0a0), H6(0x4a9078), H6(0x4a8a5a), H6(0x8ac080), Deco.Bamboo, Deco.Bamboo, Sun: true, Clouds: true, Rough: 2.4f),
        new("deep reef", H6(0x0a2a50), H6(0x2a8ab0), H6(0x1a5a80), H6(0x1a4a6a), H6(0x3a5a70), H6(0xc0b890), Deco.Coral, Deco.Coral, Rough: 0.8f),
        new("dark castle", H6(0x1a0a1a), H6(0x6a2a3a), H6(0x3a1a2a), H6(0x2a1420), H6(0x2c2028), H6(0x4a3a44), Deco.Towers, Deco.Rocks, Moon: true, Stars: true, Rough: 1.8f),
        new("star void", H6(0x06061a), H6(0x3a1a6a), H6(0x2a1a5a), H6(0x1a1040), H6(0x2a2050), H6(0x6a5ab0), Deco.Stars, Deco.Crystals, Stars: true, Rough: 0.7f),
    };

    /// <summary>
    /// Numbers past Count wrap around, so 21 gives the first theme again. n must be at least 1: C#
    /// keeps the sign in %, so 0 would give index -1 and throw.
    /// </summary>
    public static string ThemeName(int n) => Themes[(n - 1) % Count].Name;

    public static Canvas Draw(int n)
    {
        var t = Themes[(n - 1) % Count];
        // The seed text uses n and not the wrapped theme index, so stages 1 and 21 share a theme
        // but are seeded differently. A change to the number or order of draws alters the output,
        // which calls for a new ArtLibrary.GeneratorVersion.
        var rng = new ArtRng($"bg_{n}");
        var c = new Canvas(W, H);
        Sky(c, t);
        if (t.Stars)
            for (int i = 0; i < 70; i++)
            {
                int x = rng.Int(W), y = rng.Int(150);
                c.Blend(x, y, Pal.White, rng.Range(0.3f, 1f));
                // Every ninth star, 8 of the 70, gets four faint neighbours and becomes a small
                // cross.
                if (i % 9 == 0) { c.Blend(x - 1, y, Pal.White, .4f); c.Blend(x + 1, y, Pal.White, .4f); c.Blend(x, y - 1, Pal.White, .4f); c.Blend(x, y + 1, Pal.White, .4f); }
            }
        if (t.Sun) { c.Glow(205, 58, 60, Pal.Rgb(0xff, 0xf0, 0xb0), 0.55f); c.Ellipse(205, 58, 17, 17, Pal.Rgb(0xff, 0xf4, 0xc8)); }
        // The second, smaller disc covers the upper right of the first in a sky colour and leaves
        // a crescent. The 0.25 mix fits the sky at that height, where the bands around y 55 are
        // mixed at 0.2 and 0.3.
        if (t.Moon) { c.Glow(62, 55, 40, Pal.Rgb(0xe0, 0xe8, 0xff), 0.4f); c.Ellipse(62, 55, 14, 14, Pal.Rgb(0xf0, 0xf0, 0xe0)); c.Ellipse(68, 51, 12, 12, Pal.Mix(t.SkyTop, t.SkyLow, .25f)); }
        // Painted before the ranges, so the ridges stand dark against the glow and hide its lower
        // part.
        if (t.Name == "volcano") { c.Glow(135, 150, 110, Pal.Rgb(0xff, 0x60, 0x20), 0.5f); }
        if (t.Clouds)
            for (int i = 0; i < 4; i++) Cloud(c, rng.Range(10, 250), rng.Range(22, 120), rng.Range(0.7f, 1.3f), Pal.Mix(Pal.White, t.SkyLow, 0.15f));
        // far range, hazed toward the sky
        uint far = Pal.Mix(t.Far, t.SkyLow, 0.35f);
        // With Rough 1 the amplitude is 35. The rim colour passed here must stay equal to the one
        // SnowCaps looks for, Lighten(far, .15f).
        Range(c, rng, 150, 35 * t.Rough, far, Pal.Lighten(far, .15f), 0.035f);
        // Has to run straight after the far range: SnowCaps finds the ridge by exact colour, and
        // once the near range and props are drawn its caps could paint over them.
        if (t.Snow || t.Name is "jade peaks" or "canyon") SnowCaps(c, far, t.Snow ? Pal.White : Pal.Lighten(far, .35f));
        if (t.Back != Deco.None) Details(c, rng, t, t.Back, 168, 0.55f);
        Range(c, rng, 190, 18 * t.Rough, t.Near, Pal.Lighten(t.Near, .12f), 0.06f);
        // Tall props get a second, larger row in front of the near range, which fills the gap in
        // size between the 0.55 row and the front.
        if (t.Back is Deco.Trees or Deco.Pines or Deco.Bamboo or Deco.Towers) Details(c, rng, t, t.Back, 200, 0.85f);
        // Comes before GroundLayer, which covers the lower rows of the water and so forms the
        // shore.
        if (t.Water) Water(c, t);
        if (t.Roof) Roof(c, rng, t);
        GroundLayer(c, rng, t);
        Details(c, rng, t, t.Front, 236, 1f);
        // Low clouds drawn last, over the ground, make it seem to float.
        if (t.Name == "sky isles") for (int i = 0; i < 3; i++) Cloud(c, rng.Range(0, 270), rng.Range(252, 290), 1.5f, Pal.WithAlpha(Pal.White, 220));
        // Scattered bubbles, each a bright pixel with a dimmer one up and to the right.
        if (t.Name == "deep reef") for (int i = 0; i < 25; i++) { int x = rng.Int(W), y = rng.Int(220); c.Blend(x, y, Pal.White, .5f); c.Blend(x + 1, y - 1, Pal.White, .3f); }
        return c;
    }

    private static void Sky(Canvas c, Theme t)
    {
        // banded gradient with a 2x2 ordered dither at each band edge: the pixel-art look of a smooth sky
        const int bands = 10;
        for (int y = 0; y < H; y++)
        {
            // The gradient ends at y 190, so a band is 19 rows high, and the rows from 190 down
            // are plain SkyLow.
            float f = Math.Min(1f, y / 190f) * bands;
            int b = (int)f;
            float frac = f - b;
            for (int x = 0; x < W; x++)
            {
                // In the last quarter of a band, pixels where x + y is even already take the next
                // band's colour, a checkerboard. At y 18, f is about 9.47 tenths of the first
                // band, so half of the row uses band 1.
                int bb = b + (frac > 0.5f && ((x + y) & 1) == 0 && frac > 0.75f ? 1 : 0);
                c.Set(x, y, Pal.Mix(t.SkyTop, t.SkyLow, Math.Min(bb, bands) / (float)bands));
            }
        }
    }

    private static void Cloud(Canvas c, float x, float y, float s, uint col)
    {
        // The ellipses are merged on a scratch canvas first, so each cloud pixel is blended onto
        // the picture once even where puffs overlap, which matters for translucent colours. Each
        // cloud costs a scan of a full 270x300 canvas.
        var tmp = new Canvas(W, H);
        tmp.Ellipse(x, y, 16 * s, 6 * s, col);
        tmp.Ellipse(x - 9 * s, y + 2, 9 * s, 5 * s, col);
        tmp.Ellipse(x + 5 * s, y - 4 * s, 9 * s, 7 * s, col);
        tmp.Ellipse(x + 13 * s, y + 1, 8 * s, 4.5f * s, col);
        for (int yy = 0; yy < H; yy++) for (int xx = 0; xx < W; xx++)
            {
                uint p = tmp.Px[yy * W + xx];
                if (p == 0) continue;
                // A pixel with nothing two rows beneath it belongs to the underside and is
                // darkened.
                bool bottom = tmp.Get(xx, yy + 2) == 0;
                c.Blend(xx, yy, bottom ? Pal.Darken(p, 0.12f) : p);
            }
    }

    /// <summary>A 1D value-noise ridge filled down to the bottom, lit on its upper edge.</summary>
    private static void Range(Canvas c, ArtRng rng, int baseY, float amp, uint col, uint rim, float freq)
    {
        // Ten random heights serve as a looping table. At freq 0.06 the table repeats after about
        // 167 columns, and the sine added below has another period, which hides the repeat.
        var pts = new float[10];
        for (int i = 0; i < pts.Length; i++) pts[i] = rng.Range(-1f, 1f);
        float phase = rng.Range(0f, 10f);
        for (int x = 0; x < W; x++)
        {
            float u = x * freq + phase;
            // The cast works as a floor only because u is never negative; a negative phase or freq
            // could give a negative index.
            int i0 = (int)u;
            // Smoothstep easing flattens the curve at the table points, so the ridge has no kinks
            // there: f 0.25 gives s of about 0.16, and f 0.5 gives 0.5.
            float f = u - i0, s = f * f * (3 - 2 * f);
            float v = pts[i0 % pts.Length] * (1 - s) + pts[(i0 + 1) % pts.Length] * s;
            v += 0.3f * MathF.Sin(x * freq * 3.3f + phase);
            // Worked case: baseY 150, amp 35 and v 1 give 150 - 35 - 17 = 98. Half the amplitude
            // is subtracted for every column, so the ridge sits above baseY on average.
            int top = baseY - (int)(v * amp) - (int)amp / 2;
            // Steep themes can push top above the canvas, hence the clamp. With amp 84 and v 1.3
            // it is 150 - 109 - 42 = -1.
            for (int y = Math.Max(0, top); y < H; y++) c.Set(x, y, y < top + 2 ? rim : col);
        }
    }

    private static void SnowCaps(Canvas c, uint far, uint snow)
    {
        for (int x = 0; x < W; x++)
        {
            int top = -1;
            // Scans down for the first pixel in the exact fill or rim colour of the far range; a
            // column without one keeps top at -1 and is skipped.
            for (int y = 0; y < H; y++) if (c.Get(x, y) == far || c.Get(x, y) == Pal.Lighten(far, .15f)) { top = y; break; }
            if (top < 0 || top > 135) continue;
            // Snow thins out toward the snow line at y 135, with 0 to 2 extra rows by column for a
            // ragged edge. A ridge at y 90 gets 15 to 17 rows, one at y 135 gets 0 to 2.
            int depth = (135 - top) / 3 + ((x * 7) % 3);
            for (int y = top; y < top + depth; y++) c.Set(x, y, y == top ? Pal.White : snow);
        }
    }

    private static void Water(Canvas c, Theme t)
    {
        uint w = Pal.Mix(t.SkyLow, H6(0x3a88c8), 0.55f);
        for (int y = 200; y < Ground + 6; y++)
            for (int x = 0; x < W; x++)
            {
                uint col = Pal.Mix(w, Pal.Darken(w, .3f), (y - 200) / 30f);
                // The glints come from arithmetic and use no random draws. The first test lights
                // one pixel in 23 and moves 7 columns left on each row; the second adds dashes
                // three pixels wide on every fourth row.
                if ((x + y * 7) % 23 == 0 || ((x / 3 + y) % 17 == 0 && y % 4 == 0)) col = Pal.Lighten(col, 0.5f);
                c.Set(x, y, col);
            }
    }

    private static void Roof(Canvas c, ArtRng rng, Theme t)
    {
        uint rock = Pal.Darken(t.Far, 0.35f);
        for (int x = 0; x < W; x++)
        {
            // The wave and the per-column jitter of 0 to 6 keep the rock between 5 and 29 rows
            // deep, so no column is left open.
            int d = 14 + (int)(10 * MathF.Sin(x * 0.05f)) + (x * 13 % 7);
            for (int y = 0; y < d; y++) c.Set(x, y, y == d - 1 ? Pal.Lighten(rock, .2f) : rock);
        }
        for (int i = 0; i < 12; i++)
        {
            int x = rng.Range(5, 265), len = rng.Range(10, 34);
            // Each hanging spike is a triangle based at y 10, with its left edge lit by the line
            // that follows.
            c.Poly(rock, (x - 5, 10), (x + 5, 10), (x, 10 + len));
            c.Line(x - 4, 12, x, 10 + len, Pal.Lighten(rock, .2f));
        }
    }

    private static void GroundLayer(Canvas c, ArtRng rng, Theme t)
    {
        var g = Pal.RampOf(t.Ground);
        for (int x = 0; x < W; x++)
        {
            // The cast drops fractions, so the surface stays between y 223 and 225.
            int top = Ground + (int)(2 * MathF.Sin(x * 0.07f)) - 4;
            for (int y = top; y < H; y++)
            {
                // Three rows of surface colour, then a fade that would need 80 rows to reach full
                // dark. From a top of 224, the bottom row at 299 stops at about 0.94.
                uint col = y < top + 3 ? t.GroundTop : Pal.Mix(g.Mid, g.Dark, Math.Min(1f, (y - top) / 80f));
                c.Set(x, y, col);
            }
            // Every fifth column rises one pixel as a blade or grain; snow keeps a smooth edge.
            if (x % 5 == 0 && !t.Snow) c.Set(x, top - 1, t.GroundTop);
        }
        // scattered texture: pebbles, tufts, snow sparkle
        for (int i = 0; i < 160; i++)
        {
            int x = rng.Int(W), y = rng.Range(Ground + 2, H - 1);
            uint col = rng.Chance(.5f) ? Pal.Lighten(t.Ground, .18f) : Pal.Darken(t.Ground, .2f);
            c.Set(x, y, col); c.Set(x + 1, y, col);
        }
        // a soft pool of light where the enemy stands
        for (int y = Ground - 6; y < Ground + 26; y++)
            for (int x = 60; x < 210; x++)
            {
                // d is the squared distance from (135, 236) in an ellipse 75 wide and 16 high from
                // its centre. The light is 0.15 at the centre, about 0.126 at x 165, and fades to
                // 0 at the rim.
                float dx = (x - 135) / 75f, dy = (y - Ground - 8) / 16f, d = dx * dx + dy * dy;
                if (d < 1) c.Blend(x, y, Pal.WarmLight, (1 - d) * 0.15f);
            }
        if (t.Name == "volcano" || t.Front == Deco.Lava)
            for (int x = 0; x < W; x++)
            {
                // A wavy lava stream six rows thick, yellow on top and red below. It is laid
                // before the front props, so they are drawn over it.
                int y = 262 + (int)(4 * MathF.Sin(x * 0.05f));
                for (int k = 0; k < 6; k++) c.Set(x, y + k, Pal.Mix(Pal.Rgb(0xff, 0xd0, 0x40), Pal.Rgb(0xe0, 0x40, 0x10), k / 5f));
            }
    }

    private static void Details(Canvas c, ArtRng rng, Theme t, Deco d, int baseY, float scale)
    {
        // Stars has no row of props, so its count is 0 and the block after the loop draws it.
        int count = d switch { Deco.Trees or Deco.Pines or Deco.Bamboo => 9, Deco.Stars => 0, Deco.Lava => 4, _ => 6 };
        for (int i = 0; i < count; i++)
        {
            // keep the middle clear for the enemy on the front row
            int x = (int)((i + rng.Range(0.1f, 0.9f)) * W / count);
            // The test uses scale to recognise the front row, and skips before y and s are drawn,
            // so a skipped prop uses up one random value and no more.
            if (scale >= 1f && x > 85 && x < 185) continue;
            int y = baseY + rng.Range(-4, 4);
            float s = scale * rng.Range(0.8f, 1.2f);
            Thing(c, rng, t, d, x, y, s);
        }
        if (d == Deco.Stars)
            for (int i = 0; i < 5; i++) { int x = rng.Int(W), y = rng.Range(40, 160); c.Ellipse(x, y, 6, 6, Pal.Hsv(rng.Float(), .4f, 1f)); c.Glow(x, y, 18, Pal.White, .4f); }
    }

    /// <summary>
    /// x and y mark the foot of the prop, which grows upward from there, and s scales it. The
    /// number of random draws depends on the kind.
    /// </summary>
    private static void Thing(Canvas c, ArtRng rng, Theme t, Deco d, int x, int y, float s)
    {
        uint dark = Pal.Darken(t.Near, 0.25f);
        switch (d)
        {
            case Deco.Trees:
                {
                    // In autumn each tree draws its own hue from red-orange to yellow, so
                    // neighbours differ; other themes use one leaf colour.
                    var leaf = Pal.RampOf(t.Name == "autumn hills" ? Pal.Hsv(rng.Range(0.02f, 0.12f), .75f, .85f) : t.Name == "swamp" ? H6(0x4a6a3a) : Pal.Lighten(t.Near, 0.1f));
                    c.Rect(x - (int)(2 * s), y - (int)(14 * s), (int)(4 * s) + 1, (int)(16 * s), H6(0x5a3a24));
                    c.Ball(x, y - 22 * s, 12 * s, 11 * s, leaf);
                    c.Ball(x - 7 * s, y - 16 * s, 7 * s, 6 * s, leaf);
                    c.Ball(x + 7 * s, y - 17 * s, 7 * s, 6 * s, leaf);
                    break;
                }
            case Deco.Pines:
                {
                    uint col = t.Snow ? H6(0x3a6a5a) : Pal.Darken(t.Near, 0.15f);
                    c.Rect(x - 1, y - (int)(6 * s), 3, (int)(7 * s), H6(0x4a3020));
                    for (int k = 0; k < 3; k++)
                    {
                        // Three tiers from the bottom up, with half widths of 10, 7.5 and 5 times
                        // s. Each starts 9 * s higher but is 14 * s tall, so it overlaps the one
                        // below by 5 * s and no gap shows.
                        float w = (10 - k * 2.5f) * s, top = y - (10 + k * 9) * s;
                        c.Poly(col, (x - w, top + 10 * s), (x + w + 1, top + 10 * s), (x + .5f, top - 4 * s));
                        c.Line((int)(x - w + 1), (int)(top + 9 * s), (int)(x + .5f), (int)(top - 3 * s), t.Snow ? Pal.White : Pal.Lighten(col, .2f));
                    }
                    break;
                }
            case Deco.Cacti:
                {
                    var g = Pal.RampOf(H6(0x5a9a48));
                    c.Box(x - 3, y - (int)(26 * s), 6, (int)(26 * s), g, true);
                    // The 3x3 block joins the arm to the trunk. Widths are fixed pixels while
                    // heights scale, so the joint fits at any s.
                    c.Box(x - 9, y - (int)(18 * s), 4, (int)(9 * s), g, true); c.Rect(x - 6, y - (int)(11 * s), 3, 3, g.Mid);
                    c.Box(x + 5, y - (int)(22 * s), 4, (int)(10 * s), g, true); c.Rect(x + 3, y - (int)(14 * s), 3, 3, g.Mid);
                    break;
                }
            case Deco.Rocks:
                {
                    var r = Pal.RampOf(Pal.Mix(t.Ground, H6(0x8a8a94), .5f));
                    c.Ball(x, y - 4 * s, 9 * s, 6 * s, r);
                    c.Ball(x + 8 * s, y - 2 * s, 5 * s, 4 * s, r);
                    break;
                }
            case Deco.Crystals:
                {
                    float hue = t.Name == "ice cave" ? 0.55f : t.Name == "star void" ? 0.8f : rng.Range(0.7f, 0.95f);
                    var r = Pal.RampHsv(hue, .5f, .95f);
                    for (int k = -1; k <= 1; k++)
                    {
                        // The middle crystal is 18 * s high and its neighbours 12 * s, before the
                        // tip. Spacing equals width, 6 * s, so the three stand edge to edge.
                        float h = (18 - Math.Abs(k) * 6) * s, bx = x + k * 6 * s;
                        c.PolyShaded(r, (bx - 3 * s, y), (bx + 3 * s, y), (bx + 3 * s, y - h), (bx, y - h - 5 * s), (bx - 3 * s, y - h));
                    }
                    c.Glow(x, y - 10 * s, 16 * s, Pal.Hsv(hue, .3f, 1f), .35f);
                    break;
                }
            case Deco.Mushrooms:
                {
                    var cap = Pal.RampHsv(rng.Pick(new[] { 0.0f, 0.8f, 0.55f, 0.12f }), .6f, .85f);
                    c.Rect(x - (int)(2 * s), y - (int)(12 * s), (int)(4 * s) + 1, (int)(12 * s), H6(0xe8dcc8));
                    c.Ball(x, y - 13 * s, 10 * s, 6 * s, cap);
                    c.Rect(x - (int)(10 * s), y - (int)(12 * s), (int)(20 * s) + 1, 2, Pal.Darken(cap.Mid, .3f));
                    c.Set(x - 3, y - (int)(16 * s), Pal.White); c.Set(x + 4, y - (int)(14 * s), Pal.White);
                    // Only themes with stars get glowing caps, so the daylight forest stays plain.
                    if (t.Stars) c.Glow(x, y - 13 * s, 14 * s, cap.Hi, .3f);
                    break;
                }
            case Deco.Pillars:
                {
                    var st = Pal.RampOf(Pal.Mix(H6(0xd8d0c0), t.Far, .25f));
                    int h = (int)(rng.Range(20f, 44f) * s);
                    c.Box(x - (int)(5 * s), y - h, (int)(10 * s), h, st);
                    c.Box(x - (int)(7 * s), y - h - 3, (int)(14 * s), 4, st);
                    for (int k = x - (int)(3 * s); k < x + (int)(4 * s); k += 3) c.Line(k, y - h + 2, k, y - 1, st.Dark);
                    break;
                }
            case Deco.Graves:
                {
                    var st = Pal.RampOf(H6(0x6a6a7a));
                    // Graves use fixed pixel sizes and ignore s.
                    c.Box(x - 5, y - 14, 10, 14, st, true);
                    c.Ellipse(x, y - 14, 5, 3, st.Mid);
                    c.Line(x, y - 12, x, y - 5, st.Dark); c.Line(x - 2, y - 10, x + 2, y - 10, st.Dark);
                    break;
                }
            case Deco.Bamboo:
                {
                    uint col = Pal.Lighten(t.Near, .15f);
                    int h = (int)(rng.Range(40f, 70f) * s);
                    for (int k = 0; k < 2; k++)
                    {
                        int bx = x + k * 5;
                        c.Rect(bx, y - h, 2, h, col);
                        // Joints every 9 pixels, one pixel wider than the cane on both sides.
                        for (int j = y - h + 6; j < y; j += 9) c.Rect(bx - 1, j, 4, 1, Pal.Darken(col, .3f));
                        c.Poly(col, (bx + 2, y - h + 10), (bx + 10, y - h + 6), (bx + 2, y - h + 13));
                    }
                    break;
                }
            case Deco.Palms:
                {
                    c.Line(x, y, x + (int)(6 * s), y - (int)(34 * s), H6(0x8a6a3a), 2);
                    var leaf = Pal.RampOf(H6(0x3a9a48));
                    float tx = x + 6 * s, ty = y - 34 * s;
                    c.Poly(leaf.Mid, (tx, ty), (tx - 16 * s, ty + 6 * s), (tx - 8 * s, ty + 1));
                    c.Poly(leaf.Light, (tx, ty), (tx + 16 * s, ty + 5 * s), (tx + 8 * s, ty));
                    c.Poly(leaf.Dark, (tx, ty), (tx - 5 * s, ty - 9 * s), (tx + 2, ty - 2));
                    c.Poly(leaf.Mid, (tx, ty), (tx + 9 * s, ty - 8 * s), (tx + 2, ty + 1));
                    break;
                }
            case Deco.Lava:
                {
                    // The glow sits 20 pixels below the rock, near y 256 on the front row, so it
                    // seems to come from the lava stream around y 262.
                    c.Glow(x, y + 20, 22, Pal.Rgb(0xff, 0x80, 0x20), .5f);
                    c.Ball(x, y - 3, 5 * s, 4 * s, Pal.RampOf(H6(0x3a2020)));
                    break;
                }
            case Deco.Reeds:
                {
                    for (int k = 0; k < 5; k++)
                    {
                        // k * 5 % 7 gives 0, 5, 3, 1, 6, so the stalks vary in height, 12 to 18
                        // times s, without random draws. Odd stalks lean by a pixel and even ones
                        // carry a brown head.
                        int bx = x + k * 2 - 4, h = (int)((12 + (k * 5 % 7)) * s);
                        c.Line(bx, y, bx + (k % 2), y - h, Pal.Darken(t.GroundTop, .2f));
                        if (k % 2 == 0) c.Rect(bx, y - h - 3, 2, 4, H6(0x7a4a2a));
                    }
                    break;
                }
            case Deco.Clouds:
                Cloud(c, x, y - 20, 1.4f * s, Pal.WithAlpha(Pal.White, 230));
                break;
            case Deco.Towers:
                {
                    uint col = Pal.Darken(t.Far, 0.3f);
                    int h = (int)(rng.Range(30f, 60f) * s), w = (int)(12 * s);
                    c.Rect(x - w / 2, y - h, w, h, col);
                    c.Poly(col, (x - w / 2 - 2, y - h), (x + w / 2 + 2, y - h), (x, y - h - 14 * s));
                    // The lit window keeps its size at any scale, so it stays visible on the small
                    // distant towers.
                    c.Rect(x - 1, y - h + 8, 2, 3, Pal.Rgb(0xff, 0xd0, 0x60));
                    break;
                }
            case Deco.Coral:
                {
                    var col = Pal.RampHsv(rng.Pick(new[] { 0.95f, 0.05f, 0.85f, 0.5f }), .6f, .9f);
                    c.Line(x, y, x, y - (int)(16 * s), col.Mid, 2);
                    // The side branches leave the stem at 8 * s and 11 * s, below its tip at 16 *
                    // s, and the right one reaches higher than the stem.
                    c.Line(x, y - (int)(8 * s), x - (int)(6 * s), y - (int)(14 * s), col.Mid, 2);
                    c.Line(x, y - (int)(11 * s), x + (int)(6 * s), y - (int)(20 * s), col.Light, 2);
                    break;
                }
        }
        _ = dark;
    }
}
