/*
 * Lays sprites out in rows on one wide image, grouped by folder, with samples of the game font
 * underneath, and saves it as a PNG. Write works in two passes: it first fixes a place and size
 * for each sprite, because the sheet's height is known only after that, then paints background,
 * sprites with captions, and font rows. NaturalOrder sorts the paths within a group. TinyFont
 * draws the captions from its own small glyph table, not from the game font on show.
 */
using Hearth;

namespace Vorn.Content;

/// <summary>Every registered sprite on one labelled PNG, for reviewing the art at a glance.</summary>
public static class ContactSheet
{
    private const int SheetWidth = 2400, Pad = 6, LabelH = 9;

    /// <summary>Writes the sheet; only paths accepted by the filter (all when null). Returns how many sprites it shows.</summary>
    public static int Write(ResourceRegistry resources, string pngPath, Func<string, bool>? include = null, int cell = 128)
    {
        // Sorting by group first keeps a group's sprites in one run, which the group break below
        // relies on.
        var paths = resources.SpritePaths.Where(p => include == null || include(p)).OrderBy(Group).ThenBy(p => p, NaturalOrder.Instance).ToList();
        var placed = new List<(Sprite S, string Label, int X, int Y, int W, int H, int Scale, int Div)>();
        int x = Pad, y = Pad, rowH = 0;
        string? lastGroup = null;
        foreach (var p in paths)
        {
            var s = resources.GetSprite(p, logMissing: false);
            // Skipped before lastGroup changes, so a group with no loadable sprite opens no row.
            if (s == null) continue;
            string g = Group(p);
            if (lastGroup != null && g != lastGroup) { x = Pad; y += rowH + LabelH + Pad * 3; rowH = 0; }
            lastGroup = g;
            // big sprites shrink by whole steps, small ones grow by whole steps: no smeared pixels
            int scale = 1, div = 1, max = Math.Max(s.Width, s.Height);
            // At most one of the two loops moves. With a limit of 128, a 64-pixel sprite gets
            // scale 2, since 64 * 3 is too big; a 300-pixel one gets div 3, since 300 / 2 is still
            // 150.
            int limit = g == "stage_bg" ? cell * 3 : cell;
            while (max * (scale + 1) <= limit) scale++;
            while (max / div > limit) div++;
            int w = s.Width * scale / div, h = s.Height * scale / div;
            // A caption wider than its sprite widens the cell, so neighbouring captions don't
            // overlap.
            int cw = Math.Max(w, TinyFont.Width(Label(p)));
            if (x + cw > SheetWidth - Pad) { x = Pad; y += rowH + LabelH + Pad; rowH = 0; }
            placed.Add((s, Label(p), x, y, w, h, scale, div));
            x += cw + Pad;
            rowH = Math.Max(rowH, h);
        }
        int fontTop = y + rowH + LabelH + Pad * 3;
        int height = fontTop + FontRowsHeight(GameFont.Font) + Pad;
        var sheet = new PixelImage(SheetWidth, Math.Max(1, height));
        var px = sheet.Rgba;
        // Alpha has to be 255 here, because Blit blends colours but leaves the sheet's alpha
        // alone. Squares are 8 pixels wide: pixel 2408 is column 8 of row 1, so cx is 1, cy is 0
        // and the odd sum picks the lighter grey.
        for (int i = 0; i < px.Length; i += 4)
        {
            // checkerboard shows transparency
            int cx = (i / 4) % SheetWidth / 8, cy = (i / 4) / SheetWidth / 8;
            byte v = (byte)(((cx + cy) & 1) == 0 ? 0x2c : 0x34);
            px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 10); px[i + 3] = 255;
        }
        foreach (var it in placed)
        {
            Blit(sheet, it.S, it.X, it.Y, it.W, it.H);
            TinyFont.Draw(sheet, it.Label, it.X, it.Y + it.H + 2, 0xE0E4F0);
        }
        DrawFont(sheet, GameFont.Font, fontTop);
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(pngPath, PngCodec.Encode(sheet));
        return placed.Count;
    }

    // The font's faces at three times their size, one row of the whole set per face.
    private const int FontScale = 3;

    /// <summary>
    /// Has to match the distance DrawFont moves down per face: caption, enlarged line, two pads. A
    /// smaller sum would leave the last rows without room.
    /// </summary>
    private static int FontRowsHeight(BitmapFont font) => font.Faces.Sum(f => f.LineHeight * FontScale + LabelH + Pad * 2);

    private static void DrawFont(PixelImage sheet, BitmapFont font, int y)
    {
        foreach (var face in font.Faces)
        {
            TinyFont.Draw(sheet, "font " + face.Name + " " + face.LineHeight, Pad, y, 0xE0E4F0);
            y += LabelH;
            int x = Pad;
            foreach (char c in GameFont.Charset)
            {
                // A character the face lacks takes no space. For a lit pixel, k walks a 3x3 block:
                // k = 5 is column 2, row 1.
                var g = face.Get(c);
                if (g == null) continue;
                for (int gy = 0; gy < g.Height; gy++)
                    for (int gx = 0; gx < g.Width; gx++)
                        if (g[gx, gy])
                            for (int k = 0; k < FontScale * FontScale; k++)
                                sheet.SetPixel(x + gx * FontScale + k % FontScale, y + (g.Top + gy) * FontScale + k / FontScale, 0xff, 0xd6, 0x5a);
                x += (g.Advance + 1) * FontScale;
            }
            y += face.LineHeight * FontScale + Pad * 2;
        }
    }

    /// <summary>
    /// "a/b/c" gives "b", "a/b" gives "a", and a bare name gives "other".
    /// </summary>
    private static string Group(string p)
    {
        var parts = p.Split('/');
        return parts.Length >= 3 ? parts[1] : parts.Length == 2 ? parts[0] : "other";
    }

    private static string Label(string p)
    {
        int i = p.LastIndexOf('/');
        return i >= 0 ? p[(i + 1)..] : p;
    }

    /// <summary>
    /// Picks the nearest source pixel: at double size, target columns 0 and 1 both read source
    /// column 0; at a third, column 1 reads column 3. A thin side that was rounded down to 0 draws
    /// nothing.
    /// </summary>
    private static void Blit(PixelImage dst, Sprite s, int ox, int oy, int w, int h)
    {
        var src = s.Image.Rgba;
        int sw = s.Image.Width;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sx = s.X + x * s.Width / w, sy = s.Y + y * s.Height / h;
                int si = (sy * sw + sx) * 4, di = ((oy + y) * dst.Width + ox + x) * 4;
                if (ox + x >= dst.Width || oy + y >= dst.Height) continue;
                float a = src[si + 3] / 255f;
                for (int k = 0; k < 3; k++) dst.Rgba[di + k] = (byte)(src[si + k] * a + dst.Rgba[di + k] * (1 - a) + .5f);
            }
    }

    /// <summary>Sorts "hero_2" before "hero_10".</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        /// <summary>
        /// Digit runs compare by value, so "a01" and "a1" tie; a run has to fit a long or Parse
        /// throws. When one text is the start of the other, the shorter comes first.
        /// </summary>
        public int Compare(string? a, string? b)
        {
            a ??= ""; b ??= "";
            int i = 0, j = 0;
            while (i < a.Length && j < b.Length)
            {
                if (char.IsDigit(a[i]) && char.IsDigit(b[j]))
                {
                    int si = i, sj = j;
                    while (i < a.Length && char.IsDigit(a[i])) i++;
                    while (j < b.Length && char.IsDigit(b[j])) j++;
                    int c = long.Parse(a[si..i], System.Globalization.CultureInfo.InvariantCulture).CompareTo(long.Parse(b[sj..j], System.Globalization.CultureInfo.InvariantCulture));
                    if (c != 0) return c;
                }
                else
                {
                    if (a[i] != b[j]) return a[i].CompareTo(b[j]);
                    i++; j++;
                }
            }
            return (a.Length - i).CompareTo(b.Length - j);
        }
    }
}

/// <summary>A 3x5 pixel font for labels (digits, lower-case letters shown as capitals, a few signs).</summary>
internal static class TinyFont
{
    /// <summary>
    /// Draw reads each string as five rows of three with '1' lit, so it needs 15 characters. Keys
    /// are lower case because Draw lowers the text before the lookup.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111", ['4'] = "101101111001001",
        ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001111",
        ['a'] = "010101111101101", ['b'] = "110101110101110", ['c'] = "011100100100011", ['d'] = "110101101101110", ['e'] = "111100110100111",
        ['f'] = "111100110100100", ['g'] = "011100101101011", ['h'] = "101101111101101", ['i'] = "111010010010111", ['j'] = "001001001101010",
        ['k'] = "101110100110101", ['l'] = "100100100100111", ['m'] = "101111111101101", ['n'] = "110101101101101", ['o'] = "010101101101010",
        ['p'] = "110101110100100", ['q'] = "010101101110011", ['r'] = "110101110101101", ['s'] = "011100010001110", ['t'] = "111010010010010",
        ['u'] = "101101101101111", ['v'] = "101101101101010", ['w'] = "101101111111101", ['x'] = "101101010101101", ['y'] = "101101010010010",
        ['z'] = "111001010100111", ['_'] = "000000000000111", ['-'] = "000000111000000", ['/'] = "001001010100100", ['.'] = "000000000000010",
    };

    public static int Width(string s) => s.Length * 4;

    public static void Draw(PixelImage img, string s, int x, int y, int rgb)
    {
        foreach (char ch in s.ToLowerInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var g))
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1') img.SetPixel(x + i % 3, y + i / 3, (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            // Runs for characters without a glyph too, so they leave a gap and the text still
            // matches Width.
            x += 4;
        }
    }
}
