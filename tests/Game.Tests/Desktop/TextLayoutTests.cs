using System.Numerics;
using Hearth;
using Hearth.Desktop;

namespace Vorn.Tests.Desktop;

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
    public void MeasureCountsAdvancesAndTheGapBetweenLetters()
    {
        var t = new TextLayout(new MonoFont());
        Assert.Equal(5 * 4 + 3, t.Measure("abcd", 10));
        Assert.Equal((5 * 4 + 3) * 3, t.Measure("abcd", 30));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.MiddleCenter, 38.5f, 45)]
    [InlineData(TextAlign.BottomRight, 77, 90)]
    public void AlignmentPlacesTheLineInsideTheRect(TextAlign align, float x, float y)
    {
        var line = Assert.Single(Lay("abcd", 10, new Vector2(100, 100), align).Lines);
        Assert.Equal((x, y, 23f), (line.X, line.Y, line.Width));
    }

    [Fact]
    public void WrapBreaksAtSpacesAndKeepsNewlines()
    {
        var t = Lay("aaa bbb ccc\nd", 10, new Vector2(50, 200), TextAlign.TopLeft, wrap: true);
        var text = "aaa bbb ccc\nd";
        Assert.Equal(new[] { "aaa bbb", "ccc", "d" }, t.Lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(new[] { 0f, 10f, 20f }, t.Lines.Select(l => l.Y));
    }

    [Fact]
    public void ShrinkToFitPrefersWholeFontPixelsThenFitsExactly()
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
    public void CrispSizesSnapToFontPixelsWhenClose(float wanted, float expected)
    {
        Assert.Equal(expected, TextLayout.CrispPixelSize(wanted, 10));
    }

    [Fact]
    public void SizesAreInLocalUnitsAtTheWindowScale()
    {
        // Half-size window: 40 design units want 20 window pixels, exactly two font pixels.
        var t = Lay("ab", 40, new Vector2(400, 100), ppu: 0.5f);
        Assert.Equal(40, t.Size);
        // At 0.375 the 15 pixels asked are not near a multiple, so the asked size stays.
        t = Lay("ab", 40, new Vector2(400, 100), ppu: 0.375f);
        Assert.Equal(40, t.Size, 3);
    }
}
