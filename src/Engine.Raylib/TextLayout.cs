using System.Numerics;

namespace Hearth.Desktop;

/// <summary>Advance widths of a bitmap font drawn at whole multiples of its pixel height.</summary>
public interface IGlyphMetrics
{
    /// <summary>Pixel height of the font at scale 1.</summary>
    float BaseSize { get; }

    /// <summary>Advance of a character at scale 1, in font pixels (without the spacing between letters).</summary>
    float Advance(char c);
}

/// <summary>One laid-out line: a slice of the text and where its top-left corner sits, relative to the rect's top-left (y down).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// Lays text out in a rectangle: explicit and word-wrapped lines, alignment, shrink-to-fit. Sizes are chosen so a
/// font pixel lands on a whole number of window pixels whenever the text fits that way, which keeps the bitmap font crisp.
/// </summary>
public sealed class TextLayout
{
    private readonly IGlyphMetrics _font;
    private readonly List<TextLine> _lines = new(8);
    private readonly List<TextLine> _scratch = new(8);

    public TextLayout(IGlyphMetrics font) => _font = font;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Chosen font size in local units (the height of a line's glyphs).</summary>
    public float Size { get; private set; }

    /// <summary>Gap between letters, in local units, at the chosen size.</summary>
    public float Spacing => Size / _font.BaseSize;

    public float LineAdvance(float lineSpacing) => Size * lineSpacing;

    /// <summary>Width of a run at a size (local units): glyph advances plus one font pixel between letters.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        if (length <= 0) return 0;
        float sum = 0;
        for (int i = start; i < start + length; i++) sum += _font.Advance(text[i]);
        float k = size / _font.BaseSize;
        return sum * k + (length - 1) * k;
    }

    public float Measure(string text, float size) => Measure(text, 0, text.Length, size);

    /// <param name="pixelsPerUnit">Window pixels per local unit (vertical), so sizes can snap to whole font pixels.</param>
    public void Layout(string text, float fontSize, Vector2 box, TextAlign align, bool wrap, bool shrinkToFit,
        float lineSpacing, float pixelsPerUnit)
    {
        _lines.Clear();
        Size = 0;
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || pixelsPerUnit <= 0) return;
        float basePx = _font.BaseSize;
        float wantedPx = fontSize * pixelsPerUnit;
        float px = CrispPixelSize(wantedPx, basePx);
        float size = px / pixelsPerUnit;

        if (shrinkToFit && !Fits(text, size, box, wrap, lineSpacing))
        {
            float floor = fontSize * 0.4f;
            float chosen = -1;
            // Whole font-pixel steps first: they stay sharp.
            for (float p = (MathF.Ceiling(px / basePx - 1e-4f) - 1) * basePx; p >= basePx && p / pixelsPerUnit >= floor - 1e-4f; p -= basePx)
                if (Fits(text, p / pixelsPerUnit, box, wrap, lineSpacing)) { chosen = p / pixelsPerUnit; break; }
            if (chosen < 0)
            {
                // No sharp size fits: the largest size that does, down to 40% of the asked one.
                float lo = floor, hi = size;
                if (Fits(text, lo, box, wrap, lineSpacing))
                {
                    for (int i = 0; i < 12; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Fits(text, mid, box, wrap, lineSpacing)) lo = mid; else hi = mid;
                    }
                }
                chosen = lo;
            }
            size = chosen;
        }

        Size = size;
        Break(text, size, box.X, wrap, _lines);
        float adv = size * lineSpacing;
        float blockH = size + (_lines.Count - 1) * adv;
        float y0 = (align & TextAlign.Bottom) != 0 ? box.Y - blockH
            : (align & TextAlign.Top) != 0 ? 0
            : (box.Y - blockH) * 0.5f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            float x = (align & TextAlign.Right) != 0 ? box.X - l.Width
                : (align & TextAlign.Left) != 0 ? 0
                : (box.X - l.Width) * 0.5f;
            _lines[i] = l with { X = x, Y = y0 + i * adv };
        }
    }

    /// <summary>
    /// The window-pixel size to draw at: a whole multiple of the font's pixel height when one is close (up to 15%
    /// larger or 25% smaller), otherwise the asked size rounded to a whole pixel, so layouts never grow far past
    /// what they were designed for.
    /// </summary>
    public static float CrispPixelSize(float wantedPx, float basePx)
    {
        if (wantedPx <= 0) return 0;
        float up = MathF.Ceiling(wantedPx / basePx - 1e-4f) * basePx;
        float down = MathF.Floor(wantedPx / basePx + 1e-4f) * basePx;
        if (up <= wantedPx * 1.15f) return up;
        if (down >= basePx && down >= wantedPx * 0.75f) return down;
        return MathF.Max(1f, MathF.Round(wantedPx));
    }

    private bool Fits(string text, float size, Vector2 box, bool wrap, float lineSpacing)
    {
        Break(text, size, box.X, wrap, _scratch);
        float blockH = size + (_scratch.Count - 1) * size * lineSpacing;
        if (blockH > box.Y + 0.01f) return false;
        for (int i = 0; i < _scratch.Count; i++)
            if (_scratch[i].Width > box.X + 0.01f) return false;
        return true;
    }

    /// <summary>Splits at newlines and, when wrapping, at the last space that keeps a line inside the width.</summary>
    private void Break(string text, float size, float width, bool wrap, List<TextLine> into)
    {
        into.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int lineEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (!wrap) Add(into, text, start, lineEnd - start, size);
            else WrapParagraph(into, text, start, lineEnd, size, width);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void WrapParagraph(List<TextLine> into, string text, int start, int end, float size, float width)
    {
        int lineStart = start;
        while (true)
        {
            if (Measure(text, lineStart, end - lineStart, size) <= width + 0.01f) { Add(into, text, lineStart, end - lineStart, size); return; }
            // Longest run ending before a space that fits; a single overlong word stays whole.
            int cut = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (Measure(text, lineStart, i - lineStart, size) <= width + 0.01f) cut = i; else break;
            }
            if (cut < 0)
            {
                int sp = text.IndexOf(' ', lineStart, end - lineStart);
                if (sp < 0) { Add(into, text, lineStart, end - lineStart, size); return; }
                cut = sp;
            }
            Add(into, text, lineStart, cut - lineStart, size);
            lineStart = cut + 1;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    private void Add(List<TextLine> into, string text, int start, int length, float size) =>
        into.Add(new TextLine(start, length, 0, 0, Measure(text, start, length, size)));
}
