/*
 * Supplies the tools for drawing pixel art in memory. ArtRng turns a string key into a repeatable
 * number stream, Pal packs and mixes colours and groups them into four-step Ramps, and Canvas
 * rasterises shapes, with the shaded ones choosing a ramp step per pixel. Drawing calls write into
 * one pixel array, so their order matters: later shapes cover or blend over earlier ones, and
 * Outline wraps only what is already there. ToImage finally unpacks the pixels into the bytes of
 * an engine image.
 */
using Hearth;

namespace Vorn.Content;

/// <summary>Stable per-key randomness: the same key draws the same numbers on every machine and run.</summary>
internal sealed class ArtRng
{
    private ulong _state;

    /// <summary>
    /// Adding 1 to the salt makes the default 0 alter the hash too; different salts give one key
    /// different starting states.
    /// </summary>
    public ArtRng(string key, int salt = 0) => _state = Hash(key) ^ (0x9E3779B97F4A7C15UL * (ulong)(salt + 1));

    /// <summary>FNV-1a over the UTF-16 code units; fixed forever so saved art and tests stay valid.</summary>
    public static ulong Hash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s)
        {
            h ^= c;
            // The product wraps modulo 2^64, which the hash depends on. string.GetHashCode would
            // not do here, as .NET randomises it per process.
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// The other draws come through here, so adding, removing or reordering one shifts every later
    /// number for that key.
    /// </summary>
    public ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// A bound of zero or less returns 0 without advancing the stream.
    /// </summary>
    public int Int(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(Next() % (ulong)maxExclusive);
    /// <summary>
    /// Both ends are included: Range(2, 4) is 2 + Int(3), so 2, 3 or 4. A reversed range returns
    /// min. Float arguments select the other overload, which yields fractions.
    /// </summary>
    public int Range(int min, int maxInclusive) => min + Int(maxInclusive - min + 1);
    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and stays
    /// below 1.
    /// </summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float min, float max) => min + (max - min) * Float();
    /// <summary>
    /// As Float never reaches 1, a p of 1 always succeeds and 0 never does; either way one draw is
    /// used up.
    /// </summary>
    public bool Chance(float p) => Float() < p;
    /// <summary>
    /// The list must not be empty: Int(0) gives 0, and indexing then fails.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Int(list.Count)];
}

/// <summary>Four-step colour ramp: shadows lean cool, highlights lean warm, so every sprite is lit the same way.</summary>
internal readonly record struct Ramp(uint Dark, uint Mid, uint Light, uint Hi)
{
    /// <summary>
    /// Indexes outside 0 to 3 fall to the nearest end of the ramp.
    /// </summary>
    public uint At(int i) => i switch { <= 0 => Dark, 1 => Mid, 2 => Light, _ => Hi };
}

/// <summary>The shared palette: ink outline, sky and light colours, materials, and the colour maths.</summary>
internal static class Pal
{
    public const uint Clear = 0;
    public static readonly uint Ink = Rgb(0x1a, 0x12, 0x24);
    /// <summary>
    /// Shadow and WarmLight are the colours Darken and Lighten pull towards, so changing either
    /// shifts every ramp built by RampOf.
    /// </summary>
    public static readonly uint Shadow = Rgb(0x2b, 0x1e, 0x3f);
    public static readonly uint WarmLight = Rgb(0xff, 0xf1, 0xc8);
    public static readonly uint White = Rgb(0xff, 0xff, 0xff);
    public static readonly uint Gold = Rgb(0xf2, 0xb8, 0x33);
    public static readonly uint Silver = Rgb(0xc4, 0xcd, 0xda);
    public static readonly uint Bronze = Rgb(0xc0, 0x74, 0x3a);
    public static readonly uint Jade = Rgb(0x3c, 0xc8, 0x8e);
    public static readonly uint Ruby = Rgb(0xe0, 0x33, 0x4d);
    public static readonly uint Sapphire = Rgb(0x3a, 0x7b, 0xe8);
    public static readonly uint Amethyst = Rgb(0xa2, 0x4d, 0xe0);
    public static readonly uint Emerald = Rgb(0x2f, 0xb8, 0x55);

    public static readonly uint[] Skins =
    {
        Rgb(0xff, 0xd8, 0xb8), Rgb(0xf2, 0xc0, 0x98), Rgb(0xd9, 0x9e, 0x72), Rgb(0xb5, 0x7a, 0x52), Rgb(0x8a, 0x58, 0x3a), Rgb(0xf9, 0xe4, 0xd2),
    };

    public static readonly uint[] Hairs =
    {
        Rgb(0x3a, 0x26, 0x1c), Rgb(0x6b, 0x3e, 0x22), Rgb(0xc8, 0x7a, 0x2e), Rgb(0xf0, 0xd0, 0x6a), Rgb(0xe8, 0xe4, 0xe0), Rgb(0x22, 0x22, 0x30),
        Rgb(0xc2, 0x3a, 0x2e), Rgb(0x3e, 0x5c, 0xb8), Rgb(0xd8, 0x6a, 0xb0), Rgb(0x4a, 0xa8, 0x8a),
    };

    /// <summary>
    /// Packs as 0xAARRGGBB, so Rgb(0x1a, 0x12, 0x24) is 0xFF1A1224. Clamping keeps an out-of-range
    /// channel from spilling into its neighbour.
    /// </summary>
    public static uint Rgb(int r, int g, int b, int a = 255) =>
        ((uint)Math.Clamp(a, 0, 255) << 24) | ((uint)Math.Clamp(r, 0, 255) << 16) | ((uint)Math.Clamp(g, 0, 255) << 8) | (uint)Math.Clamp(b, 0, 255);

    public static int R(uint c) => (int)((c >> 16) & 255);
    public static int G(uint c) => (int)((c >> 8) & 255);
    public static int B(uint c) => (int)(c & 255);
    public static int A(uint c) => (int)(c >> 24);

    public static uint WithAlpha(uint c, int a) => (c & 0x00FFFFFFu) | ((uint)Math.Clamp(a, 0, 255) << 24);

    /// <summary>
    /// Moves each channel, alpha included, from a (t = 0) to b (t = 1). Adding 0.5 before the cast
    /// rounds to nearest: halfway from 0 to 255 is 127.5, stored as 128.
    /// </summary>
    public static uint Mix(uint a, uint b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Rgb((int)(R(a) + (R(b) - R(a)) * t + 0.5f), (int)(G(a) + (G(b) - G(a)) * t + 0.5f),
            (int)(B(a) + (B(b) - B(a)) * t + 0.5f), (int)(A(a) + (A(b) - A(a)) * t + 0.5f));
    }

    /// <summary>Colour from hue (0..1), saturation and value.</summary>
    public static uint Hsv(float h, float s, float v)
    {
        // Wraps any hue, negatives included, then scales it to six sectors: -0.25 becomes 0.75,
        // then 4.5, which is sector 4 with fraction 0.5. At full saturation and value that gives
        // (128, 0, 255).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return Rgb((int)(r * 255 + .5f), (int)(g * 255 + .5f), (int)(b * 255 + .5f));
    }

    /// <summary>
    /// Shadow is opaque and Mix blends alpha too, so a translucent colour also grows more opaque;
    /// Lighten does the same.
    /// </summary>
    public static uint Darken(uint c, float t) => Mix(c, Shadow, t);
    public static uint Lighten(uint c, float t) => Mix(c, WarmLight, t);

    public static Ramp RampOf(uint c) => new(Darken(c, 0.45f), c, Lighten(c, 0.32f), Lighten(c, 0.65f));

    public static Ramp RampHsv(float h, float s, float v) => RampOf(Hsv(h, s, v));
}

/// <summary>A small RGBA drawing surface (packed ARGB) with the few primitives our pixel art needs.</summary>
internal sealed class Canvas
{
    public Canvas(int w, int h)
    {
        W = w;
        H = h;
        // Row by row, with pixel (x, y) at y * W + x. A new array is all zeros, so the canvas
        // starts fully transparent.
        Px = new uint[w * h];
    }

    public int W { get; }
    public int H { get; }
    public uint[] Px { get; }

    /// <summary>
    /// A negative coordinate cast to uint becomes huge, so one comparison per axis checks both
    /// edges.
    /// </summary>
    public bool In(int x, int y) => (uint)x < (uint)W && (uint)y < (uint)H;
    public uint Get(int x, int y) => In(x, y) ? Px[y * W + x] : 0;

    /// <summary>
    /// Replaces the pixel, alpha included, without blending. Positions off the canvas are ignored,
    /// so shapes may hang over its edges.
    /// </summary>
    public void Set(int x, int y, uint c)
    {
        if (In(x, y)) Px[y * W + x] = c;
    }

    /// <summary>Alpha-composites a colour over the pixel (alpha from the colour, times an extra factor).</summary>
    public void Blend(int x, int y, uint c, float k = 1f)
    {
        if (!In(x, y)) return;
        float a = Pal.A(c) / 255f * Math.Clamp(k, 0f, 1f);
        if (a <= 0) return;
        ref uint d = ref Px[y * W + x];
        float da = Pal.A(d) / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) { d = 0; return; }
        // Stored colours are not premultiplied by alpha, so the weighted sum is divided by the
        // resulting alpha. Half-transparent white over an empty pixel therefore stays white
        // instead of turning grey.
        float Ch(int s, int t) => (s * a + t * da * (1 - a)) / oa;
        d = Pal.Rgb((int)(Ch(Pal.R(c), Pal.R(d)) + .5f), (int)(Ch(Pal.G(c), Pal.G(d)) + .5f), (int)(Ch(Pal.B(c), Pal.B(d)) + .5f), (int)(oa * 255 + .5f));
    }

    public void Fill(uint c) => Array.Fill(Px, c);

    public void Rect(int x0, int y0, int w, int h, uint c)
    {
        // The loop bounds are clipped to the canvas, which is what permits the direct array write.
        for (int y = Math.Max(0, y0); y < Math.Min(H, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x0 + w); x++) Px[y * W + x] = c;
    }

    /// <summary>A box lit from the top left: light top and left rims, dark bottom and right rims.</summary>
    public void Box(int x0, int y0, int w, int h, Ramp r, bool rounded = false)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                bool corner = rounded && (x == x0 || x == x0 + w - 1) && (y == y0 || y == y0 + h - 1);
                if (corner) continue;
                uint c = r.Mid;
                if (y == y0 || x == x0) c = r.Light;
                // Later tests override earlier ones, so the top-right and bottom-left corners end
                // up dark.
                if (y == y0 + h - 1 || x == x0 + w - 1) c = r.Dark;
                if (y == y0 && x == x0 + 1 && w > 3) c = r.Hi;
                Set(x, y, c);
            }
    }

    /// <summary>A filled ellipse shaded as a ball lit from the top left.</summary>
    public void Ball(float cx, float cy, float rx, float ry, Ramp r, float lightBias = 0f)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                // Measures from the pixel's centre in units of the radii, so d is 0 in the middle
                // and 1 on the rim.
                float nx = (x + .5f - cx) / rx, ny = (y + .5f - cy) / ry, d = nx * nx + ny * ny;
                if (d > 1f) continue;
                // The first term favours the upper left, the second the middle. The centre scores
                // 0.35 (Light); nx = ny = -0.5 scores 0.58 (Hi), and nx = ny = 0.6 about -0.39
                // (Dark).
                float l = -(nx * 0.55f + ny * 0.8f) * 0.6f + (1 - d) * 0.35f + lightBias;
                int i = l > 0.55f ? 3 : l > 0.22f ? 2 : l > -0.25f ? 1 : 0;
                Set(x, y, r.At(i));
            }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, uint c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float nx = (x + .5f - cx) / rx, ny = (y + .5f - cy) / ry;
                if (nx * nx + ny * ny <= 1f) Set(x, y, c);
            }
    }

    /// <summary>A soft radial glow added over what is there.</summary>
    public void Glow(float cx, float cy, float radius, uint c, float strength = 1f)
    {
        for (int y = (int)(cy - radius); y <= (int)(cy + radius); y++)
            for (int x = (int)(cx - radius); x <= (int)(cx + radius); x++)
            {
                float dx = x + .5f - cx, dy = y + .5f - cy, d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (d >= 1f) continue;
                // The squared falloff fades quickly: halfway out at strength 1, the factor is
                // 0.25.
                float k = (1 - d) * (1 - d) * strength;
                Blend(x, y, c, k);
            }
    }

    public void Line(int x0, int y0, int x1, int y1, uint c, int thick = 1)
    {
        // Bresenham's line: dy is kept negative and err tracks the drift from the true line. From
        // (0,0) to (3,1) it visits (0,0), (1,0), (2,1) and (3,1), both ends included.
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            // Thickness grows right and down from each point, so a thick line is not centred on
            // its path.
            for (int t = 0; t < thick; t++)
                for (int u = 0; u < thick; u++) Set(x0 + t, y0 + u, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Fills a polygon (even-odd, pixel centres).</summary>
    public void Poly(uint c, params (float X, float Y)[] pts)
    {
        // Needs at least one point, since Min and Max throw on an empty sequence.
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        var xs = new List<float>();
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float py = y + .5f;
            xs.Clear();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Counts an edge's lower Y end but not its upper, so a vertex where the outline
                // passes through the scanline is counted once and crossings pair up. Horizontal
                // edges never match, which also avoids dividing by zero.
                if ((a.Y <= py && b.Y > py) || (b.Y <= py && a.Y > py)) xs.Add(a.X + (py - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Fills between each pair of crossings where pixel centres lie inside: crossings at
            // 2.0 and 5.0 set pixels 2, 3 and 4.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - .5f); x <= (int)MathF.Floor(xs[k + 1] - .5f); x++) Set(x, y, c);
        }
    }

    /// <summary>Polygon shaded left-to-right (light on the left edge, dark on the right).</summary>
    public void PolyShaded(Ramp r, params (float X, float Y)[] pts)
    {
        // The scratch canvas serves as a mask: each row's shading spans its first to last covered
        // pixel, and gaps between them are left untouched.
        var tmp = new Canvas(W, H);
        tmp.Poly(0xFFFFFFFF, pts);
        for (int y = 0; y < H; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < W; x++)
                if (tmp.Px[y * W + x] != 0) { if (first < 0) first = x; last = x; }
            if (first < 0) continue;
            for (int x = first; x <= last; x++)
            {
                if (tmp.Px[y * W + x] == 0) continue;
                float t = last == first ? .5f : (x - first) / (float)(last - first);
                // A row 11 pixels wide gets 2 light, 6 mid and 3 dark pixels; a single pixel has t
                // = 0.5 and stays mid.
                Set(x, y, t < 0.2f ? r.Light : t > 0.78f ? r.Dark : r.Mid);
            }
        }
    }

    /// <summary>Draws a dark outline around every opaque shape, tinted by the colour it wraps.</summary>
    public void Outline(uint ink, float tint = 0.25f, bool diagonal = false)
    {
        // Neighbours are read from a copy; otherwise fresh ink would count as shape and the
        // outline would spread across the canvas.
        var src = (uint[])Px.Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Only pixels of alpha 40 or less can take ink, and only neighbours above 160
                // cause it, so those in between keep their colour and get no outline.
                if (Pal.A(src[y * W + x]) > 40) continue;
                uint n = 0;
                // Tries right, left, below and above, then the diagonals if asked. The first solid
                // neighbour wins and supplies the tint.
                for (int k = 0; k < (diagonal ? 8 : 4) && n == 0; k++)
                {
                    int ox = k switch { 0 => 1, 1 => -1, 4 or 5 => 1, 6 or 7 => -1, _ => 0 };
                    int oy = k switch { 2 => 1, 3 => -1, 4 or 6 => 1, 5 or 7 => -1, _ => 0 };
                    int xx = x + ox, yy = y + oy;
                    if (xx < 0 || yy < 0 || xx >= W || yy >= H) continue;
                    uint s = src[yy * W + xx];
                    if (Pal.A(s) > 160) n = s;
                }
                if (n != 0) Px[y * W + x] = Pal.Mix(ink, Pal.WithAlpha(n, 255), tint);
            }
    }

    /// <summary>Copies another canvas onto this one (alpha blended) at an offset.</summary>
    public void Draw(Canvas src, int ox, int oy)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                uint c = src.Px[y * src.W + x];
                if (c >> 24 == 0) continue;
                // Opaque pixels skip the blending arithmetic. Set and Blend both clip, so the
                // offset may be negative.
                if (c >> 24 == 255) Set(ox + x, oy + y, c);
                else Blend(ox + x, oy + y, c);
            }
    }

    /// <summary>Mirrors the left half onto the right half (for symmetric creatures).</summary>
    public void MirrorLeftToRight()
    {
        // Overwrites the right half, transparent pixels included. With an odd width the middle
        // column stays: at W = 5, columns 0 and 1 go to 4 and 3.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W / 2; x++) Px[y * W + (W - 1 - x)] = Px[y * W + x];
    }

    /// <summary>The pixels as an engine image, each pixel repeated scale times in both directions.</summary>
    public PixelImage ToImage(int scale = 1, bool pointFilter = true)
    {
        var img = new PixelImage(W * scale, H * scale) { PointFilter = pointFilter };
        var o = img.Rgba;
        int ow = W * scale;
        for (int y = 0; y < H * scale; y++)
            for (int x = 0; x < ow; x++)
            {
                // Integer division maps each block of output pixels to one source pixel: at scale
                // 3, columns 0 to 2 read column 0.
                uint c = Px[(y / scale) * W + x / scale];
                int i = (y * ow + x) * 4;
                // Reorders packed ARGB into R, G, B, A bytes; each cast keeps just the low 8 bits.
                o[i] = (byte)(c >> 16); o[i + 1] = (byte)(c >> 8); o[i + 2] = (byte)c; o[i + 3] = (byte)(c >> 24);
            }
        return img;
    }
}
