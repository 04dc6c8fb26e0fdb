using System.Numerics;
using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class TextLayoutTests
{
    /// <summary>A font 10 pixels high whose every glyph advances 5 pixels (6 with the letter gap).</summary>
    private sealed class MonoFont : IGlyphMetrics
    {
        public float BaseSize => 10;
        public float Advance(char c) => 5;
    }

    private static TextLayout Lay(string text, float size, Vector2 box, TextAlign align = TextAlign.MiddleCenter, bool wrap = false, bool shrink = false, float ppu = 1)
    {
        var t = new TextLayout(new MonoFont());
        t.Layout(text, size, box, align, wrap, shrink, 1f, ppu);
        return t;
    }

    [Fact]
    public void Measure_counts_advances_and_the_gap_between_letters()
    {
        var t = new TextLayout(new MonoFont());
        Assert.Equal(5 * 4 + 3, t.Measure("abcd", 10));
        Assert.Equal((5 * 4 + 3) * 3, t.Measure("abcd", 30));
    }

    [Fact]
    public void A_marked_run_stands_further_from_what_precedes_it_on_its_line()
    {
        var t = new TextLayout(new MonoFont());
        var marks = default(TextMarks).With(2, 1).With(4, 2);
        t.Layout("50O 12zz", 20, new Vector2(1000, 100), TextAlign.TopLeft, false, false, 1f, 1f, marks);
        // Two runs marked on one line: two gaps of two font pixels (at twice the font's size).
        Assert.Equal(t.Measure("50O 12zz", 20) + 2 * TextMarks.GapPixels * 2, Assert.Single(t.Lines).Width);
        // A marked run that opens a wrapped line gets no gap there.
        t.Layout("50 O", 10, new Vector2(13, 100), TextAlign.TopLeft, true, false, 1f, 1f, default(TextMarks).With(3, 1));
        Assert.Equal(new[] { 11f, 5f }, t.Lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.MiddleCenter, 38.5f, 45)]
    [InlineData(TextAlign.BottomRight, 77, 90)]
    public void Alignment_places_the_line_inside_the_rect(TextAlign align, float x, float y)
    {
        var line = Assert.Single(Lay("abcd", 10, new Vector2(100, 100), align).Lines);
        Assert.Equal((x, y, 23f), (line.X, line.Y, line.Width));
    }

    [Fact]
    public void Wrap_breaks_at_spaces_and_keeps_newlines()
    {
        var t = Lay("aaa bbb ccc\nd", 10, new Vector2(50, 200), TextAlign.TopLeft, wrap: true);
        var text = "aaa bbb ccc\nd";
        Assert.Equal(new[] { "aaa bbb", "ccc", "d" }, t.Lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(new[] { 0f, 10f, 20f }, t.Lines.Select(l => l.Y));
    }

    [Fact]
    public void Shrink_to_fit_prefers_whole_font_pixels_then_fits_exactly()
    {
        // 20 letters at 30 px are 357 wide; 20 px (two font pixels) is 238 and fits 300.
        var t = Lay(new string('a', 20), 30, new Vector2(300, 100), shrink: true);
        Assert.Equal(20, t.Size);
        Assert.True(t.Lines[0].Width <= 300);
        // No whole step fits 150: the exact size that fits, not below 40% of the asked one.
        t = Lay(new string('a', 20), 30, new Vector2(150, 100), shrink: true);
        Assert.InRange(t.Size, 12, 12.61f);
        Assert.True(t.Lines[0].Width <= 150.01f);
        // Far too small a box: stop at 40%, even though it overflows.
        Assert.Equal(12, Lay(new string('a', 20), 30, new Vector2(10, 100), shrink: true).Size, 3);
        // Without shrinking the size stays.
        Assert.Equal(30, Lay(new string('a', 20), 30, new Vector2(10, 100)).Size);
    }

    [Theory]
    [InlineData(20, 20)]   // exact multiple
    [InlineData(48, 50)]   // a little up to the next multiple
    [InlineData(22.5f, 20)] // a little down
    [InlineData(15, 15)]   // halfway: keep the asked size rather than jump a third
    [InlineData(6, 6)]     // below one font pixel per pixel
    public void Crisp_sizes_snap_to_font_pixels_when_close(float wanted, float expected)
    {
        Assert.Equal(expected, TextLayout.CrispPixelSize(wanted, 10));
    }

    [Fact]
    public void Sizes_are_in_local_units_at_the_window_scale()
    {
        // Half-size window: 40 design units want 20 window pixels, exactly two font pixels.
        var t = Lay("ab", 40, new Vector2(400, 100), ppu: 0.5f);
        Assert.Equal(40, t.Size);
        // At 0.375 the 15 pixels asked are not near a multiple, so the asked size stays.
        t = Lay("ab", 40, new Vector2(400, 100), ppu: 0.375f);
        Assert.Equal(40, t.Size, 3);
    }

    /// <summary>A face of a given pixel height whose glyphs advance a set width.</summary>
    private sealed class Face(float height, float advance) : IGlyphMetrics
    {
        public float BaseSize => height;
        public float Advance(char c) => advance;
    }

    private static readonly IGlyphMetrics[] TwoFaces = { new Face(10, 5), new Face(15, 7) };

    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(15, 15, 1)]
    [InlineData(30, 30, 1)]    // both faces land here: the finer one
    [InlineData(28, 30, 1)]
    [InlineData(22, 20, 0)]
    [InlineData(13.5f, 15, 1)]
    [InlineData(12.5f, 10, 0)]
    [InlineData(43, 45, 1)]
    [InlineData(6, 10, 0)]     // not below one font pixel per pixel of the smallest face
    [InlineData(3, 3, 0)]      // unless far below it (a text popping up from nothing)
    public void The_face_and_size_are_the_whole_pixel_step_closest_to_the_asked_size(float wanted, float px, int face)
    {
        Assert.Equal((px, face), new TextLayout(TwoFaces).CrispSize(wanted));
    }

    [Fact]
    public void Shrink_to_fit_steps_through_both_faces_then_below_them_as_far_as_the_box_needs()
    {
        var t = new TextLayout(TwoFaces);
        // 10 letters: 30 px in the 15-pixel face is 10*14+9*2 = 158 wide; 20 px in the small face 10*10+9*2 = 118.
        t.Layout(new string('a', 10), 30, new Vector2(120, 100), TextAlign.MiddleCenter, false, true, 1f, 1f);
        Assert.Equal((20f, 0), (t.Size, t.Face));
        t.Layout(new string('a', 10), 30, new Vector2(150, 100), TextAlign.MiddleCenter, false, true, 1f, 1f);
        Assert.Equal((20f, 0), (t.Size, t.Face));
        // No whole step fits: below the small face's own size, as far as the box needs (10 letters are 5.9 a pixel).
        t.Layout(new string('a', 10), 22, new Vector2(55, 100), TextAlign.MiddleCenter, false, true, 1f, 1f);
        Assert.Equal(0, t.Face);
        Assert.InRange(t.Size, 9.2f, 55.01f / 5.9f);
        Assert.True(t.Lines[0].Width <= 55.01f);
    }

    [Theory]
    [InlineData(25, 10)]  // the smallest face's own height fits: crisp
    [InlineData(20, 6)]   // it would leave the box: the asked size, which the box was made for
    public void A_text_grows_to_the_smallest_face_only_where_it_fits(float boxWidth, float size)
    {
        // "aaaa" is 23 pixels wide at 10 and 13.8 at 6.
        var t = new TextLayout(TwoFaces);
        t.Layout("aaaa", 6, new Vector2(boxWidth, 100), TextAlign.MiddleCenter, false, false, 1f, 1f);
        Assert.Equal((size, 0), (t.Size, t.Face));
        Assert.True(t.Lines[0].Width <= boxWidth);
    }
}
