using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

/// <summary>Texts: laid out with the pixel font, drawn from the text cache as one quad, or glyph by glyph.</summary>
internal sealed unsafe partial class Renderer
{
    private readonly PixelFont _font;
    private readonly TextLayout _layout;
    private readonly TextCache? _textCache;
    // The face the last text layout chose.
    private PixelFace Face => _font.Faces[_layout.Face];
    private (int X, int Y)[] _lineOrigins = new (int, int)[8];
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
        var size = it.Max - it.Min;
        _layout.Layout(t.Value, t.FontSize, size, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu, t.Marks);
        if (_layout.Lines.Count == 0) return;
        if (TextOutsideClip(ref it, box, t.OutlineWidth / unitsToDesign)) return;

        if (_textCache != null && DrawCachedText(ref it, box, unitsToDesign, ppu)) return;

        float fade = t.Color.A > 0 ? it.Color.A / t.Color.A : 0f;
        float px = 1f / ppu; // one window pixel in local units
        float fontPixel = _layout.Size / Face.BaseSize;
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
        var lines = _layout.Lines;
        if (lines.Count > _lineOrigins.Length) _lineOrigins = new (int, int)[lines.Count * 2];
        // Smaller than one window pixel per font pixel, picking pixels would drop whole columns of the letters:
        // the text is rasterised at one pixel per font pixel and filtered down as it is drawn.
        float shrink = MathF.Min(1f, _layout.Size * ppu / Face.BaseSize);
        if (shrink < 0.999f) ppu /= shrink; else shrink = 1f;
        // A line longer than a texture may be (a number of thousands of digits) would come out as a black bar.
        for (int li = 0; li < lines.Count; li++)
            if (lines[li].Width * ppu > MaxCachedTextSide) return false;
        if (lines.Count * _layout.Size * t.LineSpacing * ppu > MaxCachedTextSide) return false;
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
            int sx = shrink < 1f ? (int)MathF.Round((w.X - fx) / shrink) : (int)MathF.Round(w.X) - bx;
            int sy = shrink < 1f ? (int)MathF.Round((w.Y - fy) / shrink) : (int)MathF.Round(w.Y) - by;
            _lineOrigins[li] = (sx, sy);
            hash = hash * 1_000_003 + line.Start;
            hash = hash * 1_000_003 + line.Length;
            hash = hash * 1_000_003 + sx;
            hash = hash * 1_000_003 + sy;
        }
        if (first < 0) return true;

        int shadowPx = t.Shadow ? Math.Max(1, (int)MathF.Round(_layout.Size / Face.BaseSize * ppu)) : 0;
        int outlinePx = t.OutlineWidth > 0 ? Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu)) : 0;
        var oc = t.OutlineColor;
        uint outline = outlinePx > 0 ? Pack(B(oc.R), B(oc.G), B(oc.B), B(oc.A)) : 0;
        if ((outline & 0xff) == 0) outlinePx = 0;
        var c = it.Color;
        uint fill = Pack(B(c.R), B(c.G), B(c.B), 255);
        var mc = t.MarkColor;
        uint markFill = t.Marks.IsEmpty ? 0 : Pack(B(mc.R), B(mc.G), B(mc.B), B(mc.A));
        var key = new TextCache.Key(t.Value, MathF.Round(_layout.Size * ppu), outlinePx, outlinePx > 0 ? outline : 0, shadowPx, fill, hash, _layout.Face, t.Marks, markFill);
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
        if (entry.Width == 0) return true;
        byte alpha = B(c.A);
        if (alpha == 0) return true;
        float x0 = bx + entry.OffsetX * shrink, y0 = by + entry.OffsetY * shrink, x1 = x0 + entry.Width * shrink, y1 = y0 + entry.Height * shrink;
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

    private static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r << 24 | g << 16 | b << 8 | a);

    /// <summary>Window pixels a text may touch: its laid-out lines widened as <see cref="TextOutsideClip"/> does. False when it draws nothing.</summary>
    public bool TextBounds(ref DrawItem it, Letterbox box, out (float X0, float Y0, float X1, float Y1) bounds)
    {
        bounds = default;
        var t = it.Text!;
        var world = it.World;
        float unitsToDesign = new Vector2(world.M21, world.M22).Length();
        float ppu = unitsToDesign * box.Scale;
        if (ppu <= 0) return false;
        _layout.Layout(t.Value, t.FontSize, it.Max - it.Min, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu, t.Marks);
        if (_layout.Lines.Count == 0) return false;
        if (!GlyphExtent(ref it, out var min, out var max)) return false;
        var (x0, y0, x1, y1) = ChangedAreas.WindowBounds(min, max, world, box);
        // Outline and shadow reach whole window pixels past the glyphs; the line's snap to a whole pixel one more.
        float reach = 1f;
        if (t.OutlineWidth > 0) reach += Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu));
        if (t.Shadow) reach += Math.Max(1, (int)MathF.Round(_layout.Size / Face.BaseSize * ppu));
        bounds = (x0 - reach, y0 - reach, x1 + reach, y1 + reach);
        return true;
    }

    /// <summary>The laid-out glyph boxes' extent in local units (y up). False when no glyph is drawn.</summary>
    private bool GlyphExtent(ref DrawItem it, out Vector2 min, out Vector2 max)
    {
        var text = it.Text!.Value;
        var marks = it.Text.Marks;
        float k = _layout.Size / Face.BaseSize;
        float x0 = float.MaxValue, x1 = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var lines = _layout.Lines;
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
        var lines = _layout.Lines;
        float lx0 = float.MaxValue, lx1 = float.MinValue, ly0 = float.MaxValue, ly1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            lx0 = MathF.Min(lx0, l.X);
            lx1 = MathF.Max(lx1, l.X + l.Width);
            ly0 = MathF.Min(ly0, l.Y);
            ly1 = MathF.Max(ly1, l.Y);
        }
        float m = 2f * _layout.Size + 2f * MathF.Abs(outline);
        return (new Vector2(it.Min.X + lx0 - m, it.Max.Y - ly1 - m), new Vector2(it.Min.X + lx1 + m, it.Max.Y - ly0 + m));
    }

    // With a mark colour, the marked runs are drawn in it; without, every glyph in the one colour (outline, shadow).
    private void EmitText(string text, ref DrawItem it, Letterbox box, Vector2 localOffset, Raylib_cs.Color color, Raylib_cs.Color? mark = null)
    {
        if (color.A == 0 && mark is not { A: > 0 }) return;
        var marks = it.Text!.Marks;
        var world = it.World;
        float k = _layout.Size / Face.BaseSize;
        bool axisAligned = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f;
        var lines = _layout.Lines;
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
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                if (i > line.Start && marks.StartsAt(i)) pen += TextMarks.GapPixels * k;
                char ch = text[i];
                ref readonly var g = ref Face.Get(ch);
                if (ch != ' ' && ch != '\t')
                {
                    var into = mark != null && marks.Covers(i) ? _markQuads : _quads;
                    float x0 = pen + g.OffsetX * k, top = origin.Y - g.OffsetY * k;
                    float x1 = x0 + g.Width * k, bottom = top - g.Height * k;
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
