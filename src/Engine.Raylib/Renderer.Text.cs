using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

/// <summary>Texts: laid out with the pixel font, drawn from the text cache as one quad, or glyph by glyph.</summary>
internal sealed unsafe partial class Renderer
{
    private readonly PixelFont _font;
    private readonly TextLayout _layout;
    private readonly TextCache? _textCache;
    // Every text's layout is asked for each frame (where it may touch, then to draw it), and a label of thousands
    // of digits takes as many glyph advances for each: kept per text while its value and box stay the same.
    private readonly Dictionary<Text, Laid> _laid = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _unlaid = new();
    private Laid _lt = new();
    private long _layoutFrame;
    private const int LayoutIdleFrames = 180;
    // The face the current text's layout chose.
    private PixelFace Face => _font.Faces[_lt.Face];
    private (int X, int Y)[] _lineOrigins = new (int, int)[8];
    private readonly List<TextLine> _shownLines = new(4);

    /// <summary>A text's layout and glyph extent, with what they were made from.</summary>
    private sealed class Laid
    {
        public string? Value;
        public float FontSize, LineSpacing, Ppu;
        public Vector2 Box;
        public TextAlign Alignment;
        public bool Wrap, ShrinkToFit;
        public TextMarks Marks;
        public readonly List<TextLine> Lines = new(1);
        public float Size;
        public int Face;
        public bool ExtentKnown, HasExtent;
        public Vector2 ExtentMin, ExtentMax;
        public long Used = -2;
        public TextCache.Entry? Cached;
        // Window pixels per local unit when first asked for in the frame it was last drawn in.
        public float FramePpu;
        // Window pixels per pixel of its picture: 1, or while its size is on the move, its world scale (see Lay).
        public float Scale = 1f;
    }

    // A text whose size moves (a damage number's pop, a button's bounce) would be rasterised anew at every size it
    // passes through: it is drawn meanwhile from its picture at world scale 1, the one it shows at rest, scaled on
    // the GPU. Far from that size the scaled picture would look coarse or lose its letters, so it is not used there.
    private const float MinMovingScale = 0.5f, MaxMovingScale = 2f;

    /// <summary>
    /// Lays the item's text out (or finds it laid out as it stands) and makes it the current text. While its size is
    /// on the move it is laid out as at world scale 1 (<see cref="Laid.Scale"/> says by how much it is drawn scaled).
    /// </summary>
    private Laid Lay(ref DrawItem it, float unitsToDesign, float boxScale)
    {
        float ppu = unitsToDesign * boxScale;
        var t = it.Text!;
        if (!_laid.TryGetValue(t, out var l))
        {
            l = new Laid();
            _laid[t] = l;
        }
        if (l.Used != _layoutFrame)
        {
            // First asked for this frame: on the move when its size differs from the last drawn frame's.
            bool moving = l.Used == _layoutFrame - 1 && l.FramePpu > 0 && l.FramePpu != ppu;
            l.Scale = MovingScale(moving, unitsToDesign);
            l.FramePpu = ppu;
            l.Used = _layoutFrame;
        }
        // Exactly as at rest, so the picture is the one it shows there.
        if (l.Scale != 1f) ppu = boxScale;
        var box = it.Max - it.Min;
        if (!string.Equals(l.Value, t.Value, StringComparison.Ordinal) || l.FontSize != t.FontSize || l.Box != box || l.Alignment != t.Alignment
            || l.Wrap != t.Wrap || l.ShrinkToFit != t.ShrinkToFit || l.LineSpacing != t.LineSpacing || l.Ppu != ppu || l.Marks != t.Marks)
        {
            _layout.Layout(t.Value, t.FontSize, box, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu, t.Marks);
            l.Marks = t.Marks;
            l.Value = t.Value; l.FontSize = t.FontSize; l.Box = box; l.Alignment = t.Alignment;
            l.Wrap = t.Wrap; l.ShrinkToFit = t.ShrinkToFit; l.LineSpacing = t.LineSpacing; l.Ppu = ppu;
            l.Lines.Clear();
            l.Lines.AddRange(_layout.Lines);
            l.Size = _layout.Size;
            l.Face = _layout.Face;
            l.ExtentKnown = false;
        }
        _lt = l;
        return l;
    }

    /// <summary>How much larger than its picture a text is drawn: its world scale while on the move and near enough 1, else 1.</summary>
    internal static float MovingScale(bool moving, float unitsToDesign) =>
        moving && unitsToDesign >= MinMovingScale && unitsToDesign <= MaxMovingScale && MathF.Abs(unitsToDesign - 1f) > 1e-4f ? unitsToDesign : 1f;

    /// <summary>Once a drawn frame: forgets the layouts of texts not asked for in a while (most are gone).</summary>
    private void EndTextFrame()
    {
        _layoutFrame++;
        if (_layoutFrame % 60 != 0) return;
        _unlaid.Clear();
        foreach (var kv in _laid)
            if (_layoutFrame - kv.Value.Used > LayoutIdleFrames) _unlaid.Add(kv.Key);
        foreach (var t in _unlaid)
            if (_laid.Remove(t, out var gone)) TextCache.Forget(ref gone.Cached);
        _unlaid.Clear();
    }
    private readonly List<GeoQuad> _markQuads = new(4);

    /// <summary>Measures text with the font the window draws with.</summary>
    public TextMeasurer Measurer { get; }

    /// <summary>Texts rasterised into the cache since the window opened (for diagnostics).</summary>
    public int TextCacheMisses => _textCache?.Misses ?? 0;

    public void DrawText(ref DrawItem it, Letterbox box, PixelBox clip)
    {
        _clip = clip;
        var t = it.Text!;
        var world = it.World;
        float unitsToDesign = new Vector2(world.M21, world.M22).Length();
        float ppu = unitsToDesign * box.Scale;
        if (ppu <= 0) return;
        if (Lay(ref it, unitsToDesign, box.Scale).Lines.Count == 0) return;
        if (TextOutsideClip(ref it, box, t.OutlineWidth / unitsToDesign)) return;

        if (_textCache != null && DrawCachedText(ref it, box, unitsToDesign, ppu)) return;

        // Outline and unit marks fade with the text's whole opacity, its own colour's included, as the cached
        // picture does (drawn as one quad tinted by it): a fading damage number fades its unit too.
        float fade = it.Color.A;
        float px = 1f / ppu; // one window pixel in local units
        float fontPixel = _lt.Size / Face.BaseSize;
        if (t.Shadow)
        {
            float d = MathF.Max(px, MathF.Round(fontPixel * ppu) * px);
            EmitText(t.Value, ref it, box, new Vector2(d, -d), new Raylib_cs.Color(0, 0, 0, (int)B(0.55f * it.Color.A)));
        }
        if (t.OutlineWidth > 0)
        {
            var oc = t.OutlineColor;
            var col = new Raylib_cs.Color(B(oc.R), B(oc.G), B(oc.B), B(oc.A * fade));
            float w = MathF.Max(px, MathF.Round(t.OutlineWidth / unitsToDesign * ppu) * px);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) EmitText(t.Value, ref it, box, new Vector2(dx * w, dy * w), col);
        }
        var c = it.Color;
        var m = t.MarkColor;
        EmitText(t.Value, ref it, box, Vector2.Zero, new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A)),
            t.Marks.IsEmpty ? null : new Raylib_cs.Color(B(m.R), B(m.G), B(m.B), B(m.A * fade)));
    }

    /// <summary>
    /// Draws an upright, evenly scaled text as one quad from the text cache (rasterising it on a miss). The whole
    /// text, outline and shadow included, fades with the item's alpha. False when the text must go glyph by glyph.
    /// </summary>
    // Well under the texture size any GL 3.3 driver takes (llvmpipe and most cards: 16384).
    private const float MaxCachedTextSide = 4096f;

    private bool DrawCachedText(ref DrawItem it, Letterbox box, float unitsToDesign, float ppu)
    {
        var t = it.Text!;
        var world = it.World;
        if (MathF.Abs(world.M12) >= 1e-5f || MathF.Abs(world.M21) >= 1e-5f || world.M11 <= 0 || world.M22 <= 0) return false;
        if (MathF.Abs(world.M11 - world.M22) > 1e-4f * world.M22) return false;
        IReadOnlyList<TextLine> lines = ShownPart(ref it, box, _lt.Lines);
        if (lines.Count > _lineOrigins.Length) _lineOrigins = new (int, int)[lines.Count * 2];
        // On the move, it is rasterised as at world scale 1 and drawn scaled (see Lay).
        float moved = _lt.Scale;
        if (moved != 1f)
        {
            ppu = _lt.Ppu;
            unitsToDesign = 1f;
        }
        // Smaller than one window pixel per font pixel, picking pixels would drop whole columns of the letters:
        // the text is rasterised at one pixel per font pixel and filtered down as it is drawn.
        float shrink = MathF.Min(1f, _lt.Size * ppu / Face.BaseSize);
        if (shrink < 0.999f) ppu /= shrink; else shrink = 1f;
        // Window pixels per pixel of the picture.
        float drawn = shrink * moved;
        float widest = 0;
        for (int li = 0; li < lines.Count; li++) widest = MathF.Max(widest, lines[li].Width * ppu);
        float tall = lines.Count * _lt.Size * t.LineSpacing * ppu;
        int first = -1;
        int bx = 0, by = 0;
        float fx = 0, fy = 0;
        long hash = shrink < 1f ? 31 : 17;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Length == 0) { _lineOrigins[li] = default; continue; }
            var w = box.DesignToWindow(Vector2.Transform(new Vector2(it.Min.X + line.X, it.Max.Y - line.Y), world));
            if (first < 0) { first = li; bx = (int)MathF.Round(w.X); by = (int)MathF.Round(w.Y); fx = w.X; fy = w.Y; }
            int sx = drawn != 1f ? (int)MathF.Round((w.X - fx) / drawn) : (int)MathF.Round(w.X) - bx;
            int sy = drawn != 1f ? (int)MathF.Round((w.Y - fy) / drawn) : (int)MathF.Round(w.Y) - by;
            _lineOrigins[li] = (sx, sy);
            hash = hash * 1_000_003 + line.Start;
            hash = hash * 1_000_003 + line.Length;
            hash = hash * 1_000_003 + sx;
            hash = hash * 1_000_003 + sy;
        }
        if (first < 0) return true;

        int shadowPx = t.Shadow ? Math.Max(1, (int)MathF.Round(_lt.Size / Face.BaseSize * ppu)) : 0;
        int outlinePx = t.OutlineWidth > 0 ? Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu)) : 0;
        var oc = t.OutlineColor;
        uint outline = outlinePx > 0 ? Pack(B(oc.R), B(oc.G), B(oc.B), B(oc.A)) : 0;
        if ((outline & 0xff) == 0) outlinePx = 0;
        // A picture larger than a texture may be would come out as a black bar: a line wider than the window the
        // window shows in full, or a text squeezed far below a pixel, rasterised at its font's own size, whose
        // outline and shadow grow as much.
        float reach = 2f * (outlinePx + shadowPx);
        // Squeezed far below its font's size (the first frames of a pop-in), the outline and shadow would be wider
        // than the letters are tall: a picture of megabytes, a new one each frame of the tween, for a text a few
        // pixels across on screen, which costs next to nothing glyph by glyph.
        if (shrink < 1f && outlinePx + shadowPx > Face.BaseSize) return false;
        if (widest + reach > MaxCachedTextSide || tall + reach > MaxCachedTextSide) return false;
        var c = it.Color;
        uint fill = Pack(B(c.R), B(c.G), B(c.B), 255);
        var mc = t.MarkColor;
        uint markFill = t.Marks.IsEmpty ? 0 : Pack(B(mc.R), B(mc.G), B(mc.B), B(mc.A));
        var key = new TextCache.Key(t.Value, MathF.Round(_lt.Size * ppu), outlinePx, outlinePx > 0 ? outline : 0, shadowPx, fill, hash, _lt.Face, t.Marks, markFill);
        if (!_textCache!.TryGet(key, out var entry))
        {
            Span<TextCache.Pass> passes = stackalloc TextCache.Pass[10];
            int n = 0;
            if (shadowPx > 0) passes[n++] = new TextCache.Pass { Dx = shadowPx, Dy = shadowPx, A = B(0.55f) / 255f };
            if (outlinePx > 0)
            {
                float r = B(oc.R) / 255f, g = B(oc.G) / 255f, b = B(oc.B) / 255f, a = B(oc.A) / 255f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) passes[n++] = new TextCache.Pass { Dx = dx * outlinePx, Dy = -dy * outlinePx, R = r, G = g, B = b, A = a };
            }
            passes[n++] = new TextCache.Pass
            {
                R = B(c.R) / 255f, G = B(c.G) / 255f, B = B(c.B) / 255f, A = 1f,
                Marked = !t.Marks.IsEmpty, MR = B(mc.R) / 255f, MG = B(mc.G) / 255f, MB = B(mc.B) / 255f, MA = B(mc.A) / 255f,
            };
            entry = _textCache.Add(key, t.Value, lines, _lineOrigins.AsSpan(0, lines.Count), passes[..n], shrunk: shrink < 1f);
        }
        TextCache.Show(ref _lt.Cached, entry);
        if (entry.Width == 0) return true;
        byte alpha = B(c.A);
        if (alpha == 0) return true;
        float x0 = bx + entry.OffsetX * drawn, y0 = by + entry.OffsetY * drawn, x1 = x0 + entry.Width * drawn, y1 = y0 + entry.Height * drawn;
        _stats.Quads++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>
    /// The lines as far as the window shows them: a line wider than the window (a number of thousands of digits)
    /// keeps only the glyphs that land on it, so it is rasterised and cached at the window's width, not its own.
    /// The text is upright. Lines that fit are kept whole, so their cache entry stays the same wherever they move.
    /// </summary>
    private IReadOnlyList<TextLine> ShownPart(ref DrawItem it, Letterbox box, List<TextLine> lines)
    {
        var view = ChangedAreas.ViewportPixels(box);
        var world = it.World;
        float perUnit = world.M11 * box.Scale;
        bool cut = false;
        for (int li = 0; li < lines.Count && !cut; li++) cut = lines[li].Width * perUnit > view.W;
        if (!cut) return lines;

        var t = it.Text!;
        float k = _lt.Size / Face.BaseSize;
        // Window pixels past a glyph's box that its outline, shadow and the line's snap to a whole pixel may reach.
        float reach = 2f + (t.OutlineWidth > 0 ? MathF.Ceiling(t.OutlineWidth * box.Scale) + 1 : 0) + (t.Shadow ? MathF.Ceiling(k * perUnit) + 1 : 0);
        float top = box.DesignToWindow(Vector2.Transform(new Vector2(0, it.Max.Y), world)).Y;
        float lineH = _lt.Size * perUnit;
        _shownLines.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float y0 = top + line.Y * perUnit;
            if (line.Width * perUnit <= view.W || line.Length == 0)
            {
                _shownLines.Add(line);
                continue;
            }
            if (y0 + lineH + reach < view.Y || y0 - reach > view.Y + view.H)
            {
                _shownLines.Add(line with { Length = 0 });
                continue;
            }
            float x0 = box.DesignToWindow(Vector2.Transform(new Vector2(it.Min.X + line.X, it.Max.Y), world)).X;
            float lo = view.X - reach, hi = view.X + view.W + reach;
            int first = -1, last = -1;
            float pen = 0, firstPen = 0, endPen = 0;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                // As the glyph runs and the cache place them; a part starting at a mark has its gap in its origin.
                if (i > line.Start && t.Marks.StartsAt(i)) pen += TextMarks.GapPixels * k;
                ref readonly var g = ref Face.Get(t.Value[i]);
                float gx0 = x0 + (pen + g.OffsetX * k) * perUnit, gx1 = gx0 + g.Width * k * perUnit;
                float next = pen + g.Advance * k + k;
                if (gx0 > hi) break;
                if (gx1 >= lo)
                {
                    if (first < 0) { first = i; firstPen = pen; }
                    last = i;
                    endPen = next;
                }
                pen = next;
            }
            _shownLines.Add(first < 0 ? line with { Length = 0 }
                : new TextLine(first, last - first + 1, line.X + firstPen, line.Y, endPen - firstPen - k));
        }
        return _shownLines;
    }

    private static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r << 24 | g << 16 | b << 8 | a);

    /// <summary>Window pixels a text may touch: its laid-out lines widened as <see cref="TextOutsideClip"/> does. False when it draws nothing.</summary>
    public bool TextBounds(ref DrawItem it, Letterbox box, out (float X0, float Y0, float X1, float Y1) bounds, out bool provisional)
    {
        bounds = default;
        provisional = false;
        var t = it.Text!;
        var world = it.World;
        float unitsToDesign = new Vector2(world.M21, world.M22).Length();
        float ppu = unitsToDesign * box.Scale;
        if (ppu <= 0) return false;
        var laid = Lay(ref it, unitsToDesign, box.Scale);
        if (laid.Lines.Count == 0) return false;
        if (!laid.ExtentKnown)
        {
            laid.HasExtent = GlyphExtent(ref it, out laid.ExtentMin, out laid.ExtentMax);
            laid.ExtentKnown = true;
        }
        if (!laid.HasExtent) return false;
        var (min, max) = (laid.ExtentMin, laid.ExtentMax);
        var (x0, y0, x1, y1) = ChangedAreas.WindowBounds(min, max, world, box);
        // Outline and shadow reach whole pixels of the picture past the glyphs (scaled with it while it moves, unless
        // it is drawn glyph by glyph); the line's snap to a whole pixel one more.
        float moved = laid.Scale;
        provisional = moved != 1f;
        float reach = 1f, shadow = 0f;
        if (t.OutlineWidth > 0) reach += MathF.Max(1f, moved) * Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu));
        if (t.Shadow)
            shadow = MathF.Max(moved * Math.Max(1, (int)MathF.Round(_lt.Size / Face.BaseSize * laid.Ppu)),
                Math.Max(1, (int)MathF.Round(_lt.Size / Face.BaseSize * ppu)));
        // The shadow falls right and down of an upright text; turned or mirrored, it may fall anywhere.
        bool upright = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f && world.M11 > 0 && world.M22 > 0;
        float before = upright ? reach : reach + shadow;
        bounds = (x0 - before, y0 - before, x1 + reach + shadow, y1 + reach + shadow);
        return true;
    }

    /// <summary>The laid-out glyph boxes' extent in local units (y up). False when no glyph is drawn.</summary>
    private bool GlyphExtent(ref DrawItem it, out Vector2 min, out Vector2 max)
    {
        var text = it.Text!.Value;
        var marks = it.Text.Marks;
        float k = _lt.Size / Face.BaseSize;
        float x0 = float.MaxValue, x1 = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var lines = _lt.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float ox = it.Min.X + line.X, oy = it.Max.Y - line.Y, pen = ox;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                if (i > line.Start && marks.StartsAt(i)) pen += TextMarks.GapPixels * k;
                char ch = text[i];
                ref readonly var g = ref Face.Get(ch);
                if (ch != ' ' && ch != '\t')
                {
                    float gx = pen + g.OffsetX * k, gt = oy - g.OffsetY * k;
                    x0 = MathF.Min(x0, gx); x1 = MathF.Max(x1, gx + g.Width * k);
                    top = MathF.Max(top, gt); bottom = MathF.Min(bottom, gt - g.Height * k);
                }
                pen += g.Advance * k + k;
            }
        }
        min = new Vector2(x0, bottom);
        max = new Vector2(x1, top);
        return x0 <= x1;
    }

    /// <summary>The laid-out lines' extent, widened by a line height, the outline and the shadow, against the clip.</summary>
    private bool TextOutsideClip(ref DrawItem it, Letterbox box, float outline)
    {
        var (min, max) = TextExtent(ref it, outline);
        return OutsideClip(min, max, it.World, box);
    }

    private (Vector2 Min, Vector2 Max) TextExtent(ref DrawItem it, float outline)
    {
        var lines = _lt.Lines;
        float lx0 = float.MaxValue, lx1 = float.MinValue, ly0 = float.MaxValue, ly1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            lx0 = MathF.Min(lx0, l.X);
            lx1 = MathF.Max(lx1, l.X + l.Width);
            ly0 = MathF.Min(ly0, l.Y);
            ly1 = MathF.Max(ly1, l.Y);
        }
        float m = 2f * _lt.Size + 2f * MathF.Abs(outline);
        return (new Vector2(it.Min.X + lx0 - m, it.Max.Y - ly1 - m), new Vector2(it.Min.X + lx1 + m, it.Max.Y - ly0 + m));
    }

    // With a mark colour, the marked runs are drawn in it; without, every glyph in the one colour (outline, shadow).
    private void EmitText(string text, ref DrawItem it, Letterbox box, Vector2 localOffset, Raylib_cs.Color color, Raylib_cs.Color? mark = null)
    {
        if (color.A == 0 && mark is not { A: > 0 }) return;
        var marks = it.Text!.Marks;
        var world = it.World;
        float k = _lt.Size / Face.BaseSize;
        bool axisAligned = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f;
        var lines = _lt.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Length == 0) continue;
            var origin = new Vector2(it.Min.X + line.X, it.Max.Y - line.Y) + localOffset;
            // Land the line's corner on a whole window pixel so every font pixel does too.
            var nudge = Vector2.Zero;
            if (axisAligned)
            {
                var w = box.DesignToWindow(Vector2.Transform(origin, world));
                nudge = new Vector2(MathF.Round(w.X), MathF.Round(w.Y)) - w;
            }
            _quads.Clear();
            _markQuads.Clear();
            float pen = origin.X;
            // An upright line's glyphs outside the clip are left out (a line may be far wider than the window).
            float clipX0 = float.MinValue, clipX1 = float.MaxValue;
            if (axisAligned && world.M11 > 0)
            {
                var o = box.DesignToWindow(Vector2.Transform(new Vector2(0, origin.Y), world));
                float perUnit = world.M11 * box.Scale;
                clipX0 = (_clip.X - 2 - o.X) / perUnit;
                clipX1 = (_clip.X + _clip.W + 2 - o.X) / perUnit;
            }
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                if (i > line.Start && marks.StartsAt(i)) pen += TextMarks.GapPixels * k;
                char ch = text[i];
                ref readonly var g = ref Face.Get(ch);
                if (pen > clipX1) break;
                if (ch != ' ' && ch != '\t')
                {
                    var into = mark != null && marks.Covers(i) ? _markQuads : _quads;
                    float x0 = pen + g.OffsetX * k, top = origin.Y - g.OffsetY * k;
                    float x1 = x0 + g.Width * k, bottom = top - g.Height * k;
                    if (x1 < clipX0) { pen += g.Advance * k + k; continue; }
                    into.Add(new GeoQuad
                    {
                        A = new GeoVertex(new Vector2(x0, top), new Vector2(g.U0, g.V0)),
                        B = new GeoVertex(new Vector2(x0, bottom), new Vector2(g.U0, g.V1)),
                        C = new GeoVertex(new Vector2(x1, bottom), new Vector2(g.U1, g.V1)),
                        D = new GeoVertex(new Vector2(x1, top), new Vector2(g.U1, g.V0)),
                    });
                }
                pen += g.Advance * k + k;
            }
            if (_quads.Count > 0 && color.A > 0) EmitQuads(_quads, world, box, _font.TextureId, color.R, color.G, color.B, color.A, nudge);
            if (_markQuads.Count > 0 && mark is { A: > 0 } mc) EmitQuads(_markQuads, world, box, _font.TextureId, mc.R, mc.G, mc.B, mc.A, nudge);
        }
    }
}
