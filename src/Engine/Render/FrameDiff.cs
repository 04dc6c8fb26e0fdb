using System.Numerics;

namespace Hearth;

/// <summary>What decides an item's pixels, kept from one drawn frame to the next to find what changed.</summary>
internal struct ItemRecord
{
    public object? Owner;
    public DrawKind Kind;
    public Matrix3x2 World;
    public Vector2 Min, Max;
    public Color Color, Color2;
    public (int X, int Y, int W, int H) Clip;
    public object? Detail;
    public object? Material;
    public int Version, Flags;
    public float F1, F2, F3;
    public long MaterialHash;
    /// <summary>Window pixels the item may touch, already cut to its clip (x0, y0, x1, y1; empty when x1 &lt;= x0).</summary>
    public int X0, Y0, X1, Y1;
    /// <summary>Window pixels the item paints fully opaque, whatever was under them (empty for most items).</summary>
    public int CoverX0, CoverY0, CoverX1, CoverY1;

    public readonly bool Covers(int x0, int y0, int x1, int y1) =>
        CoverX0 <= x0 && CoverY0 <= y0 && CoverX1 >= x1 && CoverY1 >= y1 && CoverX1 > CoverX0 && CoverY1 > CoverY0;

    public readonly bool SameLook(in ItemRecord o) =>
        Kind == o.Kind && World == o.World && Min == o.Min && Max == o.Max && Color == o.Color && Color2 == o.Color2
        && Clip == o.Clip && ReferenceEquals(Detail, o.Detail) && ReferenceEquals(Material, o.Material) && Version == o.Version
        && Flags == o.Flags && F1 == o.F1 && F2 == o.F2 && F3 == o.F3 && MaterialHash == o.MaterialHash;

    /// <summary>The first thing that differs, for the draw trace.</summary>
    public readonly string Difference(in ItemRecord o) =>
        Kind != o.Kind ? "kind" : World != o.World ? "matrix" : Min != o.Min || Max != o.Max ? "rect" : Color != o.Color ? "colour"
        : Color2 != o.Color2 ? "outline" : Clip != o.Clip ? "clip" : !ReferenceEquals(Detail, o.Detail) ? "detail"
        : !ReferenceEquals(Material, o.Material) || MaterialHash != o.MaterialHash ? "material" : Version != o.Version ? "version"
        : Flags != o.Flags ? "flags" : "floats";

    public static long HashFloats(Material m)
    {
        long h = 0;
        foreach (var kv in m.Floats) h += (long)kv.Key.GetHashCode() * 31 + BitConverter.SingleToInt32Bits(kv.Value) * 1_000_003L;
        return h;
    }
}

/// <summary>
/// Window rectangles to redraw, kept disjoint (overlapping ones merge) so no pixel is drawn twice in a frame.
/// </summary>
internal sealed class DirtyRects
{
    private const int MaxRects = 12;
    private readonly List<(int X0, int Y0, int X1, int Y1)> _rects = new(16);

    public int Count => _rects.Count;
    public (int X0, int Y0, int X1, int Y1) this[int i] => _rects[i];
    public void Clear() => _rects.Clear();

    public long Area
    {
        get
        {
            long a = 0;
            foreach (var r in _rects) a += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
            return a;
        }
    }

    /// <summary>Adds a rectangle (grown by a pixel for rounding) cut to the window.</summary>
    public void Add(int x0, int y0, int x1, int y1, int width, int height)
    {
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(width, x1 + 1); y1 = Math.Min(height, y1 + 1);
        if (x1 <= x0 || y1 <= y0) return;
        var r = (x0, y0, x1, y1);
        // Swallow every rectangle this one touches, then look again: the union may touch more.
        for (int i = 0; i < _rects.Count; i++)
        {
            var o = _rects[i];
            if (o.X0 < r.x1 && r.x0 < o.X1 && o.Y0 < r.y1 && r.y0 < o.Y1)
            {
                r = (Math.Min(r.x0, o.X0), Math.Min(r.y0, o.Y0), Math.Max(r.x1, o.X1), Math.Max(r.y1, o.Y1));
                _rects.RemoveAt(i);
                i = -1;
            }
        }
        _rects.Add(r);
        if (_rects.Count > MaxRects)
        {
            // Too many pieces: one rectangle around them all (each piece costs a pass over the list).
            int a0 = int.MaxValue, b0 = int.MaxValue, a1 = int.MinValue, b1 = int.MinValue;
            foreach (var o in _rects) { a0 = Math.Min(a0, o.X0); b0 = Math.Min(b0, o.Y0); a1 = Math.Max(a1, o.X1); b1 = Math.Max(b1, o.Y1); }
            _rects.Clear();
            _rects.Add((a0, b0, a1, b1));
        }
    }
}

/// <summary>Running totals of the window's drawing (frames, pixels redrawn, quads, time per phase).</summary>
public sealed class DrawStats
{
    public long Frames, Items, DirtyArea, DirtyRects, FullRedraws, Quads, ItemsDrawn, ItemPixels;
    public long BuildTicks, RedrawTicks, PresentTicks;

    public void Reset() => Frames = Items = ItemsDrawn = ItemPixels = DirtyArea = DirtyRects = FullRedraws = Quads = BuildTicks = RedrawTicks = PresentTicks = 0;

    public override string ToString()
    {
        double f = Math.Max(1, Frames), ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency / f;
        return $"items {Items / f:0}, dirty px {DirtyArea / f:0}, rects {DirtyRects / f:0.0}, full {FullRedraws}, items drawn {ItemsDrawn / f:0} covering {ItemPixels / f:0} px, quads {Quads / f:0}, "
            + $"build {BuildTicks * ms:0.00} ms, redraw {RedrawTicks * ms:0.00} ms, blit+present {PresentTicks * ms:0.00} ms";
    }
}
