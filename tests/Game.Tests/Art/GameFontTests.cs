using System.Text.RegularExpressions;
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Art;

public class GameFontTests
{
    private static readonly BitmapFont Font = GameFont.Font;

    /// <summary>Pixels that differ between two glyphs laid on the same line grid (left edges together), over the ink of either.</summary>
    private static double DifferentShare(BitmapGlyph a, BitmapGlyph b)
    {
        int w = Math.Max(a.Width, b.Width);
        int top = Math.Min(a.Top, b.Top), bottom = Math.Max(a.Top + a.Height, b.Top + b.Height);
        int differ = 0, ink = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < w; x++)
            {
                // Both glyphs are read over their joint box, so x and y - Top can fall outside the
                // smaller one. The count relies on the indexer answering false there.
                bool pa = a[x, y - a.Top], pb = b[x, y - b.Top];
                if (pa || pb) ink++;
                if (pa != pb) differ++;
            }
        // Without the cast the integer division would give 0 for any pair short of fully
        // different. With 20 inked cells of which 5 differ the share is 0.25, just enough to pass.
        // Two blank glyphs would give NaN, which fails the comparison.
        return (double)differ / ink;
    }

    [Theory]
    [InlineData('B', '8')]
    [InlineData('S', '5')]
    [InlineData('O', '0')]
    [InlineData('I', '1')]
    [InlineData('Z', '2')]
    [InlineData('q', 'g')]
    [InlineData('l', '1')]
    [InlineData('O', 'Q')]
    [InlineData('s', '5')]
    public void Look_alikes_differ_in_a_good_share_of_their_pixels_in_every_face(char a, char b)
    {
        foreach (var face in Font.Faces)
        {
            double share = DifferentShare(face.Get(a)!, face.Get(b)!);
            Assert.True(share >= 0.25, $"{face.Name}: '{a}' and '{b}' differ in only {share:P0} of their pixels");
        }
    }

    /// <summary>Pixels that differ between two glyphs drawn one font pixel per window pixel, left edges and lines together.</summary>
    private static int DifferentPixels(BitmapGlyph a, BitmapGlyph b)
    {
        int w = Math.Max(a.Width, b.Width);
        int top = Math.Min(a.Top, b.Top), bottom = Math.Max(a.Top + a.Height, b.Top + b.Height);
        int differ = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < w; x++)
                if (a[x, y - a.Top] != b[x, y - b.Top]) differ++;
        return differ;
    }

    // An amount's unit against the digit it can be read as, and the units that differ only in case.
    [Theory]
    [InlineData('0', 'O')]
    [InlineData('0', 'Q')]
    [InlineData('5', 'S')]
    [InlineData('q', 'Q')]
    [InlineData('s', 'S')]
    [InlineData('d', 'D')]
    public void A_unit_and_its_look_alike_differ_in_ten_pixels_at_the_smallest_size(char a, char b)
    {
        // The smallest text the window draws is the small face at one window pixel per font pixel; every other
        // size is a whole multiple of a face, which multiplies the difference.
        var smallest = Font.Faces[0];
        int differ = DifferentPixels(smallest.Get(a)!, smallest.Get(b)!);
        Assert.True(differ >= 10, $"'{a}' and '{b}' differ in {differ} pixels of the {smallest.LineHeight}-pixel face");
        foreach (var face in Font.Faces.Skip(1))
            Assert.True(DifferentPixels(face.Get(a)!, face.Get(b)!) >= differ, $"{face.Name}: '{a}' and '{b}' differ less than in the smallest face");
    }

    [Fact]
    public void Faces_come_in_two_sizes_and_draw_the_whole_set()
    {
        Assert.True(Font.Faces.Select(f => f.LineHeight).Distinct().Count() >= 2, "the font needs two sizes or more");
        foreach (var face in Font.Faces)
        {
            var missing = GameFont.Charset.Where(c => !face.Has(c)).ToArray();
            Assert.True(missing.Length == 0, $"{face.Name} lacks '{new string(missing)}'");
            // A space is the one glyph allowed to have no ink; another blank glyph would make its
            // character vanish from a text.
            foreach (var g in face.Glyphs)
                Assert.True(g.Char == ' ' || g.InkCount > 0, $"{face.Name}: '{g.Char}' draws nothing");
        }
    }

    [Fact]
    public void Every_character_of_the_games_texts_has_a_glyph()
    {
        var used = new HashSet<char>();
        // Amounts: digits and every unit of the number format.
        foreach (var unit in VornExtensions.arrEndUnits) used.UnionWith(unit);
        used.UnionWith("0123456789");
        // Every string the game's code, content and engine can put on screen; log and exception lines are not drawn.
        // Byte literals ("..."u8) are file contents, not texts.
        var literal = new Regex("(?<!@)\"((?:[^\"\\\\\\n]|\\\\.)*)\"(?!u8)");
        // The folders are walked recursively and read line by line, so a new text in them is
        // checked without touching this test, and one with an undrawn character fails it.
        foreach (var dir in new[] { "src/Game", "src/Game.Content", "src/Engine" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), dir), "*.cs", SearchOption.AllDirectories))
                foreach (var line in File.ReadLines(file))
                {
                    // The whole line is skipped, so a screen text sharing a line with a log call
                    // or an exception is not collected.
                    if (line.TrimStart().StartsWith("//") || Regex.IsMatch(line, @"VornLogger\.|\bLog\.|Exception\(|Console\.")) continue;
                    // Control characters are dropped after unescaping, since they need no glyph.
                    foreach (Match m in literal.Matches(line)) used.UnionWith(Unescape(m.Groups[1].Value).Where(c => c >= ' '));
                }
        foreach (var face in Font.Faces)
        {
            var missing = used.Where(c => !face.Has(c)).OrderBy(c => c).ToArray();
            Assert.True(missing.Length == 0, $"{face.Name} lacks '{new string(missing)}' (U+{string.Join(" U+", missing.Select(c => ((int)c).ToString("X4")))})");
        }
    }

    private static string Unescape(string s) =>
        Regex.Replace(s, @"\\(u[0-9a-fA-F]{4}|.)", m => m.Groups[1].Value[0] == 'u'
            ? ((char)Convert.ToInt32(m.Groups[1].Value[1..], 16)).ToString()
            : m.Groups[1].Value is "n" or "t" or "r" or "0" ? "" : m.Groups[1].Value);

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. Parent is null
        // above the drive root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VornHeroes.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A strip is a line of characters, then rows of cells split by spaces, and a blank line starts
    /// the next strip. In the first case B is two cells wide in row 1 but one in row 2; in the
    /// fifth, four rows exceed the face height of 3.
    /// </summary>
    [Theory]
    [InlineData("A B\n#. ##\n#. #", "glyph 'B' row 2 is 1 wide")]
    [InlineData("A B\n#. ##\n#.", "row 2 has 1 glyphs")]
    [InlineData("AB\n#.", "more than one character")]
    [InlineData("A\n#x", "has 'x'")]
    [InlineData("A\n#\n#\n#\n#", "does not fit")]
    [InlineData("A\n#\n\nA\n#", "drawn twice")]
    public void A_badly_drawn_strip_says_what_is_wrong(string art, string expected)
    {
        var face = new BitmapFace("test", 3);
        var e = Assert.ThrowsAny<Exception>(() => face.AddStrips(art, top: 0));
        Assert.Contains(expected, e.Message);
    }
}
