using System.Numerics;

namespace Hearth.Raylib;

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
/// Lays text out in a rectangle: explicit and word-wrapped lines, alignment, shrink-to-fit. A font may have several
/// faces drawn for different pixel heights; the size and face are chosen so a font pixel lands on a whole number of
/// window pixels whenever the text fits that way, which keeps the bitmap font crisp. Below one font pixel per window
/// pixel of the smallest face a text is drawn only when its box needs it (a small window): it then stays in its box,
/// filtered down, rather than overflow it.
/// </summary>
public sealed class TextLayout
{
    private readonly IReadOnlyList<IGlyphMetrics> _faces;
    private IGlyphMetrics _font;
    private readonly List<TextLine> _lines = new(8);
    private readonly List<TextLine> _scratch = new(8);

    public TextLayout(IGlyphMetrics font) : this(new[] { font }) { }

    /// <param name="faces">The font's faces, smallest pixel height first.</param>
    public TextLayout(IReadOnlyList<IGlyphMetrics> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("a font needs a face", nameof(faces));
        _faces = faces;
        _font = faces[0];
    }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Chosen font size in local units (the height of a line's glyphs).</summary>
    public float Size { get; private set; }

    /// <summary>Index of the face the last layout chose.</summary>
    public int Face { get; private set; }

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

    // The marks of the text being laid out: each run marked inside a line widens it by the room before the run.
    private TextMarks _marks;

    private float MeasureMarked(string text, int start, int length, float size)
    {
        float w = Measure(text, start, length, size);
        if (_marks.IsEmpty || length <= 0) return w;
        return w + _marks.GapsIn(start, start + length) * TextMarks.GapPixels * (size / _font.BaseSize);
    }

    /// <param name="pixelsPerUnit">Window pixels per local unit (vertical), so sizes can snap to whole font pixels.</param>
    public void Layout(string text, float fontSize, Vector2 box, TextAlign align, bool wrap, bool shrinkToFit,
        float lineSpacing, float pixelsPerUnit, TextMarks marks = default)
    {
        _lines.Clear();
        _marks = marks;
        Size = 0;
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || pixelsPerUnit <= 0) return;
        float wantedPx = fontSize * pixelsPerUnit;
        var (px, face) = CrispSize(wantedPx);
        Use(face);
        float size = px / pixelsPerUnit;
        // Grown to the smallest face's own height, a text is kept there only where it fits: in a small window the
        // box shrinks with the column, and the grown text would leave it.
        if (wantedPx < _faces[0].BaseSize && px > wantedPx + 0.5f && !Fits(text, size, box, wrap, lineSpacing))
        {
            Use(0);
            size = fontSize;
            px = wantedPx;
        }

        if (shrinkToFit && !Fits(text, size, box, wrap, lineSpacing))
        {
            float floorPx = fontSize * 0.4f * pixelsPerUnit;
            float chosen = -1;
            // Whole font-pixel steps of any face first, largest first: they stay sharp.
            float below = px;
            while (true)
            {
                float best = 0;
                int bestFace = 0;
                for (int f = 0; f < _faces.Count; f++)
                {
                    float b = _faces[f].BaseSize;
                    float p = (MathF.Ceiling(below / b - 1e-4f) - 1) * b;
                    if (p >= b && p > best + 1e-4f) { best = p; bestFace = f; }
                    else if (p >= b && MathF.Abs(p - best) <= 1e-4f && b > _faces[bestFace].BaseSize) bestFace = f;
                }
                if (best <= 0 || best < floorPx - 1e-4f) break;
                Use(bestFace);
                if (Fits(text, best / pixelsPerUnit, box, wrap, lineSpacing)) { chosen = best / pixelsPerUnit; break; }
                below = best;
            }
            if (chosen < 0)
            {
                // No sharp size fits: the largest size that does, down to the floor, in the smallest face.
                Use(0);
                float lo = floorPx / pixelsPerUnit, hi = size;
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

    private void Use(int face)
    {
        Face = face;
        _font = _faces[face];
    }

    /// <summary>
    /// The window-pixel size and face to draw at: of the whole multiples of each face's pixel height that lie close
    /// to the asked size (up to 15% larger or 25% smaller), the closest, the finer face on a tie; failing that the
    /// asked size rounded to a whole pixel in the smallest face, and not below that face's own height unless far
    /// below it.
    /// </summary>
    public (float Px, int Face) CrispSize(float wantedPx)
    {
        if (wantedPx <= 0) return (0, 0);
        float bestPx = 0, bestRatio = float.MaxValue;
        int bestFace = -1;
        for (int f = 0; f < _faces.Count; f++)
        {
            float b = _faces[f].BaseSize;
            float c = CrispPixelSize(wantedPx, b);
            if (c % b > 1e-3f && b - c % b > 1e-3f) continue;
            float ratio = MathF.Abs(MathF.Log(c / wantedPx));
            if (ratio < bestRatio - 1e-4f || (MathF.Abs(ratio - bestRatio) <= 1e-4f && b > _faces[bestFace].BaseSize))
            {
                bestPx = c;
                bestRatio = ratio;
                bestFace = f;
            }
        }
        if (bestFace >= 0) return (bestPx, bestFace);
        // Far below the smallest face (a text scaling up from nothing) it is drawn as small as asked: growing it
        // to the face's height would make it jump.
        float min = _faces[0].BaseSize;
        return (wantedPx >= min * 0.5f ? MathF.Max(min, MathF.Round(wantedPx)) : MathF.Max(1f, MathF.Round(wantedPx)), 0);
    }

    /// <summary>
    /// The window-pixel size to draw one face at: a whole multiple of its pixel height when one is close (up to 15%
    /// larger or 25% smaller), otherwise the asked size rounded to a whole pixel, so layouts never grow far past
    /// what they were designed for.
    /// </summary>
    public static float CrispPixelSize(float wantedPx, float basePx)
    {
        if (wantedPx <= 0) return 0;
        float up = MathF.Ceiling(wantedPx / basePx - 1e-4f) * basePx;
        float down = MathF.Floor(wantedPx / basePx + 1e-4f) * basePx;
        bool upOk = up <= wantedPx * 1.15f, downOk = down >= basePx && down >= wantedPx * 0.75f;
        if (upOk && downOk) return up - wantedPx <= wantedPx - down ? up : down;
        if (upOk) return up;
        if (downOk) return down;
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
            if (MeasureMarked(text, lineStart, end - lineStart, size) <= width + 0.01f) { Add(into, text, lineStart, end - lineStart, size); return; }
            // Longest run ending before a space that fits; a single overlong word stays whole.
            int cut = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (MeasureMarked(text, lineStart, i - lineStart, size) <= width + 0.01f) cut = i; else break;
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
        into.Add(new TextLine(start, length, 0, 0, MeasureMarked(text, start, length, size)));
}
