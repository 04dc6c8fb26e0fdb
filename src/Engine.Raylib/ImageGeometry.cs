using System.Numerics;

namespace Hearth.Raylib;

public struct GeoVertex
{
    public Vector2 Pos;
    public Vector2 Uv;
    public GeoVertex(Vector2 pos, Vector2 uv) { Pos = pos; Uv = uv; }
}

/// <summary>Four corners in cyclic order; a triangle repeats its last corner.</summary>
public struct GeoQuad
{
    public GeoVertex A, B, C, D;
}

/// <summary>The part of a texture a sprite covers, in pixels (y from the top row), plus its nine-slice border.</summary>
public readonly record struct SpriteFrame(float X, float Y, float Width, float Height, float TextureWidth, float TextureHeight, Vector4 Border)
{
    public static SpriteFrame Of(Sprite s) => new(s.X, s.Y, s.Width, s.Height, s.Image.Width, s.Image.Height, s.Border);

    /// <summary>No sprite: the whole (white) texture.</summary>
    public static readonly SpriteFrame Solid = new(0, 0, 1, 1, 1, 1, default);

    /// <summary>Texture coordinate of a point given as fractions of the sprite (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 Uv(float fx, float fy) => new((X + fx * Width) / TextureWidth, (Y + (1 - fy) * Height) / TextureHeight);
}

/// <summary>
/// Turns an image's rectangle into textured quads in its local space: simple, nine-sliced, filled (horizontal,
/// vertical, radial) and aspect-preserving. No native calls, so the shapes can be checked headless.
/// </summary>
public static class ImageGeometry
{
    public static void Build(List<GeoQuad> output, Vector2 min, Vector2 max, SpriteFrame frame, ImageKind kind,
        FillMethod method, int origin, float amount, bool preserveAspect, bool hasSprite)
    {
        output.Clear();
        if (max.X <= min.X || max.Y <= min.Y) return;
        if (preserveAspect && hasSprite && kind != ImageKind.Sliced && frame.Width > 0 && frame.Height > 0)
            (min, max) = FitAspect(min, max, frame.Width / frame.Height);

        switch (kind)
        {
            case ImageKind.Sliced when hasSprite && frame.Border != default:
                Sliced(output, min, max, frame);
                break;
            case ImageKind.Filled:
                Filled(output, min, max, frame, method, origin, amount);
                break;
            default:
                Rect(output, min, max, frame, 0, 0, 1, 1);
                break;
        }
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred inside min..max.</summary>
    public static (Vector2 Min, Vector2 Max) FitAspect(Vector2 min, Vector2 max, float aspect)
    {
        var size = max - min;
        var c = (min + max) * 0.5f;
        float w = size.X, h = size.Y;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var half = new Vector2(w, h) * 0.5f;
        return (c - half, c + half);
    }

    /// <summary>A sub-rectangle of both the local rect and the sprite, given as fractions (fx0, fy0)..(fx1, fy1).</summary>
    private static void Rect(List<GeoQuad> o, Vector2 min, Vector2 max, SpriteFrame f, float fx0, float fy0, float fx1, float fy1)
    {
        var size = max - min;
        var p0 = min + new Vector2(fx0, fy0) * size;
        var p1 = min + new Vector2(fx1, fy1) * size;
        AddQuad(o, p0, p1, f.Uv(fx0, fy0), f.Uv(fx1, fy1));
    }

    private static void AddQuad(List<GeoQuad> o, Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1)
    {
        if (p1.X <= p0.X || p1.Y <= p0.Y) return;
        o.Add(new GeoQuad
        {
            A = new GeoVertex(new Vector2(p0.X, p1.Y), new Vector2(uv0.X, uv1.Y)),
            B = new GeoVertex(p0, uv0),
            C = new GeoVertex(new Vector2(p1.X, p0.Y), new Vector2(uv1.X, uv0.Y)),
            D = new GeoVertex(p1, uv1),
        });
    }

    private static void Sliced(List<GeoQuad> o, Vector2 min, Vector2 max, SpriteFrame f)
    {
        // Border: left, bottom, right, top in sprite pixels; one sprite pixel is one local unit.
        float l = f.Border.X, b = f.Border.Y, r = f.Border.Z, t = f.Border.W;
        var size = max - min;
        // A rectangle smaller than its borders squeezes them rather than letting the corners overlap.
        float sx = l + r > size.X ? size.X / (l + r) : 1f;
        float sy = b + t > size.Y ? size.Y / (b + t) : 1f;
        Span<float> xs = stackalloc float[] { min.X, min.X + l * sx, max.X - r * sx, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + b * sy, max.Y - t * sy, max.Y };
        Span<float> us = stackalloc float[] { 0, l / f.Width, 1 - r / f.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, b / f.Height, 1 - t / f.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                AddQuad(o, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), f.Uv(us[i], vs[j]), f.Uv(us[i + 1], vs[j + 1]));
    }

    private static void Filled(List<GeoQuad> o, Vector2 min, Vector2 max, SpriteFrame f, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 0) Rect(o, min, max, f, 0, 0, amount, 1);
                else Rect(o, min, max, f, 1 - amount, 0, 1, 1);
                break;
            case FillMethod.Vertical:
                if (origin == 0) Rect(o, min, max, f, 0, 0, 1, amount);
                else Rect(o, min, max, f, 0, 1 - amount, 1, 1);
                break;
            default:
                Radial(o, min, max, f, clockwise: origin == 0, amount);
                break;
        }
    }

    /// <summary>A pie from the top centre, swept clockwise (or counter-clockwise) by amount of a full turn.</summary>
    private static void Radial(List<GeoQuad> o, Vector2 min, Vector2 max, SpriteFrame f, bool clockwise, float amount)
    {
        if (amount >= 1f) { Rect(o, min, max, f, 0, 0, 1, 1); return; }
        // Work on the unit square (fractions of the rect); corners sit at 45, 135, 225, 315 degrees from the top.
        float end = amount * 360f;
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0;
        for (float c = 45; c < 360; c += 90)
            if (c < end) angles[n++] = c;
        angles[n++] = end;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(angles[i], clockwise);
            var b = EdgePoint(angles[i + 1], clockwise);
            var pc = Lerp(min, max, centre); var pa = Lerp(min, max, a); var pb = Lerp(min, max, b);
            o.Add(new GeoQuad
            {
                A = new GeoVertex(pc, f.Uv(centre.X, centre.Y)),
                B = new GeoVertex(pa, f.Uv(a.X, a.Y)),
                C = new GeoVertex(pb, f.Uv(b.X, b.Y)),
                D = new GeoVertex(pb, f.Uv(b.X, b.Y)),
            });
        }
    }

    private static Vector2 Lerp(Vector2 min, Vector2 max, Vector2 t) => min + (max - min) * t;

    /// <summary>Where a ray from the centre at this angle (degrees from straight up) leaves the unit square.</summary>
    internal static Vector2 EdgePoint(float degrees, bool clockwise)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r) * (clockwise ? 1 : -1), MathF.Cos(r));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
