using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Each distinct text (string, size, scale, colours, outline, shadow, line placement) rasterised once on the CPU
/// from the font's pixels, with its shadow and outline passes blended in, and uploaded as one small texture. The
/// window then draws one quad per text instead of up to ten glyph runs: software GL pays per triangle.
/// Entries unused for a while, or past the memory cap, are dropped oldest first; an entry no text shows any more
/// (the text moved on to another value or size: a count that went up, a damage number reused) goes sooner.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    /// <summary>
    /// Everything that decides the pixels, relative to the first line's whole-pixel origin. The size is the line
    /// height in window pixels (whole, as the layout picks it), so a text that scales keeps its entry while the
    /// layout stays on the same size.
    /// </summary>
    internal readonly record struct Key(string Text, float PixelSize, int OutlinePx, uint Outline, int ShadowPx, uint Fill, long Lines, int Face = 0,
        TextMarks Marks = default, uint MarkFill = 0);

    internal sealed class Entry
    {
        public Texture2D Texture;
        public int OffsetX, OffsetY, Width, Height;
        public long LastUsed;
        // Texts whose latest picture this is (see Show).
        public int Holders;
    }

    /// <summary>One glyph run to rasterise: a line's glyphs at a whole-pixel offset from the text's origin, in one colour.</summary>
    internal struct Pass
    {
        public int Dx, Dy;
        public float R, G, B, A;

        /// <summary>The key's marked runs take their own colour in this pass (the fill; outline and shadow stay one colour).</summary>
        public bool Marked;
        public float MR, MG, MB, MA;
    }

    private const long MaxBytes = 24L << 20;
    private const int IdleFrames = 180;
    // A picture no text shows any more mostly never comes back (coins only go up); a text that flips between a few
    // values or sizes within this finds its pictures still here.
    private const int ReplacedIdleFrames = 30;
    // Four values a pixel: the scratch for texts of up to 64 K pixels stays.
    private const int KeptScratchLength = 1 << 18;

    private readonly PixelFont _font;
    private readonly byte[] _atlas;
    private readonly int _atlasW, _atlasH;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _drop = new();
    private float[] _canvas = new float[4096];
    private byte[] _pixels = new byte[4096];
    private long _frame;
    private long _bytes;

    private readonly DrawStats _stats;
    private byte[]? _mipScratch;

    public TextCache(PixelFont font, DrawStats stats)
    {
        _font = font;
        _stats = stats;
        _atlas = font.Atlas;
        _atlasW = font.AtlasWidth;
        _atlasH = font.AtlasHeight;
    }

    public int Count => _entries.Count;
    public long Bytes => _bytes;
    public int Misses { get; private set; }

    /// <summary>The rasterising scratch kept for the next text (for diagnostics).</summary>
    public long ScratchBytes => _canvas.Length * (long)sizeof(float) + _pixels.Length;

    public bool TryGet(in Key key, out Entry entry)
    {
        if (_entries.TryGetValue(key, out entry!))
        {
            entry.LastUsed = _frame;
            return true;
        }
        return false;
    }

    /// <summary>Notes that a text's latest picture is <paramref name="now"/> (<paramref name="shown"/> is the text's own slot).</summary>
    public static void Show(ref Entry? shown, Entry now)
    {
        if (ReferenceEquals(shown, now)) return;
        if (shown != null) shown.Holders--;
        now.Holders++;
        shown = now;
    }

    /// <summary>The text is gone: its latest picture is no longer held for it.</summary>
    public static void Forget(ref Entry? shown)
    {
        if (shown != null) shown.Holders--;
        shown = null;
    }

    /// <summary>
    /// Rasterises a text the way the glyph runs would have been filled: pass by pass, glyph by glyph, sampling the
    /// font's texel under each pixel centre, blending over what the earlier passes left.
    /// </summary>
    /// <param name="lineOrigins">Per line: whole-pixel origin relative to the first line's (window pixels, y down).</param>
    /// <param name="shrunk">Drawn smaller than its pixels: uploaded with its smaller copies and filtered (see <see cref="TextureFilters"/>).</param>
    public Entry Add(in Key key, string text, IReadOnlyList<TextLine> lines, ReadOnlySpan<(int X, int Y)> lineOrigins, ReadOnlySpan<Pass> passes, bool shrunk = false)
    {
        Misses++;
        var entry = new Entry { LastUsed = _frame };
        var bytes = Rasterize(key, text, lines, lineOrigins, passes, out int ox, out int oy, out int w, out int h);
        if (bytes == null)
        {
            _entries[key] = entry;
            return entry;
        }
        if (shrunk)
        {
            entry.Texture = TextureFilters.LoadWithMipmaps(bytes, w, h, _stats, ref _mipScratch);
            TextureFilters.SampleShrunk(entry.Texture);
        }
        else
        {
            fixed (byte* ptr = bytes)
            {
                var img = new Raylib_cs.Image { Data = ptr, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        }
        entry.OffsetX = ox;
        entry.OffsetY = oy;
        entry.Width = w;
        entry.Height = h;
        _bytes += (long)w * h * 4;
        _entries[key] = entry;
        return entry;
    }

    /// <summary>
    /// A text's pixels (straight alpha, <paramref name="w"/> by <paramref name="h"/>, placed at <paramref name="ox"/>,
    /// <paramref name="oy"/> from the first line's origin), at the start of a buffer that the next text reuses; null
    /// when no glyph has a pixel. CPU only: no window needed (the tests call it).
    /// </summary>
    internal byte[]? Rasterize(in Key key, string text, IReadOnlyList<TextLine> lines, ReadOnlySpan<(int X, int Y)> lineOrigins, ReadOnlySpan<Pass> passes,
        out int ox, out int oy, out int w, out int h)
    {
        var face = _font.Faces[key.Face];
        float k = key.PixelSize / face.BaseSize;
        // Every pass places the same glyph boxes, each at its own whole-pixel shift: laid out once per line.
        _boxes.Clear();
        _lineEnds.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            LayBoxes(face, text, lines[li], k, key.Marks);
            _lineEnds.Add(_boxes.Count);
        }
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes);
        // Bounds of every glyph box of every pass, in pixels relative to the first line's origin.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int p = 0; p < passes.Length; p++)
        {
            int from = 0;
            for (int li = 0; li < lines.Count; li++)
            {
                float baseX = lineOrigins[li].X + passes[p].Dx, baseY = lineOrigins[li].Y + passes[p].Dy;
                int to = _lineEnds[li];
                for (int b = from; b < to; b++)
                {
                    ref readonly var gb = ref boxes[b];
                    float x0 = baseX + gb.X, y0 = baseY + gb.Y, x1 = x0 + gb.W, y1 = y0 + gb.H;
                    if (x0 < minX) minX = x0;
                    if (y0 < minY) minY = y0;
                    if (x1 > maxX) maxX = x1;
                    if (y1 > maxY) maxY = y1;
                }
                from = to;
            }
        }
        if (minX > maxX)
        {
            ox = oy = w = h = 0;
            return null;
        }
        ox = (int)MathF.Floor(minX);
        oy = (int)MathF.Floor(minY);
        w = Math.Max(1, (int)MathF.Ceiling(maxX) - ox);
        h = Math.Max(1, (int)MathF.Ceiling(maxY) - oy);
        int n = w * h * 4;
        // The scratch is kept for the next text only while it is small: one big text must not hold megabytes for good.
        var canvas = _canvas.Length >= n ? _canvas : new float[n];
        if (canvas.Length <= KeptScratchLength) _canvas = canvas;
        Array.Clear(canvas, 0, n);
        if (_columns.Length < w)
        {
            _columns = new int[w];
            _inked = new (int, int)[w];
        }

        for (int p = 0; p < passes.Length; p++)
        {
            var pass = passes[p];
            var marked = pass with { R = pass.MR, G = pass.MG, B = pass.MB, A = pass.MA };
            int from = 0;
            for (int li = 0; li < lines.Count; li++)
            {
                float baseX = lineOrigins[li].X + pass.Dx - ox, baseY = lineOrigins[li].Y + pass.Dy - oy;
                int to = _lineEnds[li];
                for (int b = from; b < to; b++)
                {
                    ref readonly var gb = ref boxes[b];
                    float x0 = baseX + gb.X, y0 = baseY + gb.Y;
                    Fill(canvas, w, h, x0, y0, x0 + gb.W, y0 + gb.H, face.Get(gb.Glyph), pass.Marked && gb.Marked ? marked : pass);
                }
                from = to;
            }
        }

        // Uploading copies the pixels: one kept buffer serves every text (a big one is made for that text alone).
        var bytes = _pixels.Length >= n ? _pixels : new byte[n];
        if (bytes.Length <= KeptScratchLength) _pixels = bytes;
        for (int i = 0; i < n; i += 4)
        {
            float a = canvas[i + 3];
            if (a <= 0f)
            {
                bytes[i] = bytes[i + 1] = bytes[i + 2] = bytes[i + 3] = 0;
                continue;
            }
            // Stored straight (not premultiplied) so the window's usual blending draws it like the glyph runs.
            bytes[i] = ToByte(canvas[i] / a);
            bytes[i + 1] = ToByte(canvas[i + 1] / a);
            bytes[i + 2] = ToByte(canvas[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>
    /// Runs the cache's CPU side once on a throwaway text (layout aside): its table, its rasterising and the generic
    /// code under both, which the JIT otherwise compiles on the main thread at the first picture (see DrawWarmUp).
    /// </summary>
    internal void WarmUp(IReadOnlyList<TextLine> lines, string text)
    {
        var key = new Key(text, 16f, 1, 0xff, 1, 0xffffffff, 17);
        Span<Pass> passes = stackalloc Pass[2];
        passes[0] = new Pass { Dx = 1, Dy = 1, A = 1f };
        passes[1] = new Pass { R = 1f, G = 1f, B = 1f, A = 1f };
        var origins = new (int X, int Y)[Math.Max(1, lines.Count)];
        Rasterize(key, text, lines, origins.AsSpan(0, lines.Count), passes[..2], out _, out _, out _, out _);
        var entry = new Entry();
        _entries[key] = entry;
        TryGet(key, out _);
        _entries.Remove(key);
        _drop.Add(key);
        _drop.Clear();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>A glyph's box relative to its line's origin, in pixels (y down).</summary>
    private struct GlyphBox
    {
        public float X, Y, W, H;
        public char Glyph;
        public bool Marked;
    }

    private readonly List<GlyphBox> _boxes = new(32);
    private readonly List<int> _lineEnds = new(4);
    // Per pixel column of the glyph being filled: its texel column in the atlas.
    private int[] _columns = new int[256];
    // The inked pixels of the texel row being filled: pixel column and texel.
    private (int Px, int T)[] _inked = new (int, int)[256];

    /// <summary>The glyph boxes of one line, added to <see cref="_boxes"/>.</summary>
    private void LayBoxes(PixelFace face, string text, TextLine line, float k, in TextMarks marks)
    {
        float pen = 0;
        for (int i = line.Start; i < line.Start + line.Length; i++)
        {
            if (i > line.Start && marks.StartsAt(i)) pen += TextMarks.GapPixels * k;
            char ch = text[i];
            ref readonly var g = ref face.Get(ch);
            if (ch != ' ' && ch != '\t')
                _boxes.Add(new GlyphBox { X = pen + g.OffsetX * k, Y = g.OffsetY * k, W = g.Width * k, H = g.Height * k, Glyph = ch, Marked = marks.Covers(i) });
            pen += g.Advance * k + k;
        }
    }

    /// <summary>Fills the pixels whose centres fall inside the box (left and top edges in), nearest texel, source over.</summary>
    private void Fill(float[] canvas, int w, int h, float x0, float y0, float x1, float y1, in PixelFont.Glyph g, in Pass pass)
    {
        int px0 = Math.Max(0, (int)MathF.Ceiling(x0 - 0.5f)), px1 = Math.Min(w, (int)MathF.Ceiling(x1 - 0.5f));
        int py0 = Math.Max(0, (int)MathF.Ceiling(y0 - 0.5f)), py1 = Math.Min(h, (int)MathF.Ceiling(y1 - 0.5f));
        if (px0 >= px1 || py0 >= py1) return;
        float du = (g.U1 - g.U0) / (x1 - x0), dv = (g.V1 - g.V0) / (y1 - y0);
        // Every row samples the same texel columns: found once, not per pixel.
        var cols = _columns;
        for (int px = px0; px < px1; px++)
        {
            float u = g.U0 + (px + 0.5f - x0) * du;
            cols[px - px0] = Math.Clamp((int)MathF.Floor(u * _atlasW), 0, _atlasW - 1);
        }
        var atlas = _atlas;
        // A texel row covers several pixel rows: its inked pixels (most of a glyph's box is clear) are listed once.
        var inked = _inked;
        int inkedRow = -1, count = 0;
        for (int py = py0; py < py1; py++)
        {
            float v = g.V0 + (py + 0.5f - y0) * dv;
            int ty = Math.Clamp((int)MathF.Floor(v * _atlasH), 0, _atlasH - 1);
            if (ty != inkedRow)
            {
                inkedRow = ty;
                count = 0;
                int row = ty * _atlasW;
                for (int px = px0; px < px1; px++)
                {
                    int t = (row + cols[px - px0]) * 4;
                    if (atlas[t + 3] != 0) { inked[count].Px = px; inked[count].T = t; count++; }
                }
            }
            int line = py * w;
            for (int j = 0; j < count; j++)
            {
                int t = inked[j].T;
                float sa = pass.A * atlas[t + 3] * (1f / 255f);
                if (sa <= 0f) continue;
                int c = (line + inked[j].Px) * 4;
                float keep = 1f - sa;
                canvas[c] = pass.R * atlas[t] * (1f / 255f) * sa + canvas[c] * keep;
                canvas[c + 1] = pass.G * atlas[t + 1] * (1f / 255f) * sa + canvas[c + 1] * keep;
                canvas[c + 2] = pass.B * atlas[t + 2] * (1f / 255f) * sa + canvas[c + 2] * keep;
                canvas[c + 3] = sa + canvas[c + 3] * keep;
            }
        }
    }

    /// <summary>
    /// Once a frame: drops texts not drawn for a few seconds (those no text shows any more after a moment), and the
    /// oldest while over the memory cap.
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0 && _bytes <= MaxBytes) return;
        _drop.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed > (kv.Value.Holders > 0 ? IdleFrames : ReplacedIdleFrames)) _drop.Add(kv.Key);
        foreach (var key in _drop) Remove(key);
        if (_bytes <= MaxBytes) return;
        _drop.Clear();
        foreach (var kv in _entries.OrderBy(e => e.Value.LastUsed))
        {
            if (_bytes <= MaxBytes * 3 / 4) break;
            Remove(kv.Key);
        }
    }

    private void Remove(in Key key)
    {
        if (!_entries.Remove(key, out var e)) return;
        if (e.Width > 0) Raylib.UnloadTexture(e.Texture);
        _bytes -= (long)e.Width * e.Height * 4;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Width > 0) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _bytes = 0;
    }
}
