using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class TextCacheTests
{
    // Blank texts have no pixels, so the cache keeps their entries without a texture (and without a window).
    private static TextCache.Key Key(string text) => new(text, 16f, 0, 0, 0, 0xffffffff, 17);

    private static TextCache.Entry Add(TextCache cache, string text) =>
        cache.Add(Key(text), text, Array.Empty<TextLine>(), ReadOnlySpan<(int, int)>.Empty, stackalloc TextCache.Pass[] { new() { A = 1f } });

    [Theory]
    // A count that went up: its old picture goes within a second or so, not after the idle wait.
    [InlineData("replaced", 25, true)]
    [InlineData("replaced", 61, false)]
    // Still the text's latest picture (a label not redrawn while the window keeps its picture): kept for the idle wait.
    [InlineData("shown", 61, true)]
    [InlineData("shown", 211, false)]
    // The text itself is gone.
    [InlineData("forgotten", 61, false)]
    public void A_picture_no_text_shows_goes_sooner_than_one_still_shown(string what, int frames, bool kept)
    {
        var cache = new TextCache(new PixelFont(new BitmapFont(new BitmapFace("blank", 8))), new DrawStats());
        TextCache.Entry? label = null, count = null;
        TextCache.Show(ref label, Add(cache, "label"));
        TextCache.Show(ref count, Add(cache, "100"));
        if (what == "replaced") TextCache.Show(ref count, Add(cache, "101"));
        if (what == "forgotten") TextCache.Forget(ref count);
        for (int f = 0; f < frames; f++) cache.EndFrame();

        string watched = what == "shown" ? "label" : "100";
        Assert.Equal(kept, cache.TryGet(Key(watched), out _));
    }

    // Two 2 x 2 blocks of ink, one font pixel apart, drawn at one window pixel per font pixel. A picture is a row
    // per line: '#' the fill, 'r' the marked fill, 'o' the outline, 's' the shadow, '.' clear.
    [Theory]
    [InlineData("fill", "##.##|##.##")]
    [InlineData("outline", "ooooooo|o##o##o|o##o##o|ooooooo")]
    [InlineData("shadow", "##.##.|##s##s|.ss.ss")]
    [InlineData("marked", "##...rr|##...rr")]
    public void Passes_blend_in_order_around_the_glyphs_ink(string kind, string picture)
    {
        var face = new BitmapFace("blocks", 2);
        foreach (char c in "ab") face.Add(new BitmapGlyph(c, 2, 2, 0, 2, new[] { true, true, true, true }));
        var cache = new TextCache(new PixelFont(new BitmapFont(face)), new DrawStats());
        var marks = kind == "marked" ? default(TextMarks).With(1, 1) : default;
        var passes = new List<TextCache.Pass>();
        if (kind == "shadow") passes.Add(new TextCache.Pass { Dx = 1, Dy = 1, A = 0.5f });
        if (kind == "outline")
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) passes.Add(new TextCache.Pass { Dx = dx, Dy = dy, G = 1f, A = 1f });
        passes.Add(new TextCache.Pass { R = 1f, G = 1f, B = 1f, A = 1f, Marked = kind == "marked", MR = 1f, MA = 1f });
        var key = new TextCache.Key("ab", 2f, 0, 0, 0, 0xffffffff, 17, 0, marks);

        var bytes = cache.Rasterize(key, "ab", new[] { new TextLine(0, 2, 0, 0, 0) }, new[] { (0, 0) }, passes.ToArray(), out int ox, out int oy, out int w, out int h)!;

        var rows = new List<string>();
        for (int y = 0; y < h; y++)
        {
            var row = new char[w];
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                row[x] = (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) switch
                {
                    (_, _, _, 0) => '.',
                    (255, 255, 255, 255) => '#',
                    (255, 0, 0, 255) => 'r',
                    (0, 255, 0, 255) => 'o',
                    (0, 0, 0, 128) => 's',
                    var p => throw new Xunit.Sdk.XunitException($"pixel {x},{y}: {p}"),
                };
            }
            rows.Add(new string(row));
        }
        Assert.Equal(picture, Trimmed(rows));
    }

    // The glyph boxes carry a clear border: the picture compared is the inked part.
    private static string Trimmed(List<string> rows)
    {
        var inked = rows.Where(r => r.Any(c => c != '.')).ToList();
        int left = inked.Min(r => r.TakeWhile(c => c == '.').Count());
        int right = inked.Max(r => r.TrimEnd('.').Length);
        return string.Join("|", inked.Select(r => r[left..right]));
    }
}
