using System.Numerics;

namespace Hearth;

/// <summary>
/// A node's rectangle: anchors in the parent, corner offsets from those anchors, a pivot, scale and rotation.
/// Local space has its origin at the pivot, x to the right and y up (design pixels).
/// </summary>
public sealed class RectXform
{
    private readonly Node _node;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50, -50);
    private Vector2 _offsetMax = new(50, 50);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private float _z;

    internal RectXform(Node node) => _node = node;

    /// <summary>Everything of the rectangle, to put a reused template copy back as it was built.</summary>
    internal readonly record struct State(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax,
        Vector2 Pivot, float Z, Vector3 Scale, Quaternion Rotation);

    internal State Capture() => new(_anchorMin, _anchorMax, _offsetMin, _offsetMax, _pivot, _z, LocalScale, LocalRotation);

    internal void Restore(in State s)
    {
        (_anchorMin, _anchorMax, _offsetMin, _offsetMax, _pivot, _z) = (s.AnchorMin, s.AnchorMax, s.OffsetMin, s.OffsetMax, s.Pivot, s.Z);
        LocalScale = s.Scale;
        LocalRotation = s.Rotation;
    }

    /// <summary>Fixed size for root nodes, which have no parent to anchor in.</summary>
    internal Vector2? RootSize;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local rotation; drawing projects it onto the screen plane.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Rotation about the z axis in degrees (the common 2D case).</summary>
    public float RotationZ
    {
        get
        {
            var q = LocalRotation;
            return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 OffsetMin { get => _offsetMin; set => _offsetMin = value; }
    public Vector2 OffsetMax { get => _offsetMax; set => _offsetMax = value; }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            // Keep the rectangle where it is; only the reference point moves.
            _pivot = value;
        }
    }

    /// <summary>The anchor rectangle's corners in the parent's local space.</summary>
    private (Vector2 Min, Vector2 Max) AnchorRect()
    {
        // The parent's size once: asking for it twice per level made deep trees cost 2^depth.
        var p = _node.Parent;
        var ps = p != null ? p.Rect.Size : RootSize ?? Vector2.Zero;
        var pm = p != null ? -p.Rect._pivot * ps : Vector2.Zero;
        return (pm + _anchorMin * ps, pm + _anchorMax * ps);
    }

    public Vector2 Size
    {
        get
        {
            if (RootSize is Vector2 rs && _node.Parent == null) return rs;
            var (amin, amax) = AnchorRect();
            return (amax + _offsetMax) - (amin + _offsetMin);
        }
    }

    /// <summary>Size minus the anchor rectangle's size (what stretch layouts add or remove).</summary>
    public Vector2 SizeDelta
    {
        get => _offsetMax - _offsetMin;
        set
        {
            var old = SizeDelta;
            var d = value - old;
            _offsetMin -= d * _pivot;
            _offsetMax += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Sets the size, keeping the pivot where it is.</summary>
    public void SetSize(float width, float height)
    {
        var d = new Vector2(width, height) - Size;
        _offsetMin -= d * _pivot;
        _offsetMax += d * (Vector2.One - _pivot);
    }

    /// <summary>The pivot's position in the parent's local space, plus depth.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            if (_node.Parent == null && RootSize != null) return new Vector3(RootPosition, _z);
            var (amin, amax) = AnchorRect();
            var min = amin + _offsetMin;
            var max = amax + _offsetMax;
            var p = min + _pivot * (max - min);
            return new Vector3(p, _z);
        }
        set
        {
            _z = value.Z;
            if (_node.Parent == null && RootSize != null) { RootPosition = new Vector2(value.X, value.Y); return; }
            var cur = LocalPosition;
            var d = new Vector2(value.X - cur.X, value.Y - cur.Y);
            _offsetMin += d;
            _offsetMax += d;
        }
    }

    internal Vector2 RootPosition;

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var (amin, amax) = AnchorRect();
            var reference = amin + _pivot * (amax - amin);
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - reference;
        }
        set
        {
            var (amin, amax) = AnchorRect();
            var reference = amin + _pivot * (amax - amin);
            var target = reference + value;
            LocalPosition = new Vector3(target, _z);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var s = Size;
            var min = -_pivot * s;
            return (min, min + s);
        }
    }

    /// <summary>Local-to-parent transform (row vectors: v * M).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            var s = LocalScale;
            // Project the 3D rotation onto the screen plane: where do local x and y axes end up?
            var ax = Vector3.Transform(Vector3.UnitX, LocalRotation);
            var ay = Vector3.Transform(Vector3.UnitY, LocalRotation);
            return new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, p.X, p.Y);
        }
    }

    /// <summary>
    /// <see cref="LocalMatrix"/> and <see cref="Size"/> for a parent of the given size and pivot, in one go: a tree
    /// walk that passes each node's size down pays once per node instead of once per ancestor. Same arithmetic, so
    /// the same numbers.
    /// </summary>
    internal void LayoutIn(Vector2 parentSize, Vector2 parentPivot, out Matrix3x2 local, out Vector2 size)
    {
        var pm = -parentPivot * parentSize;
        var min = pm + _anchorMin * parentSize + _offsetMin;
        var max = pm + _anchorMax * parentSize + _offsetMax;
        size = max - min;
        var p = min + _pivot * (max - min);
        var s = LocalScale;
        var ax = Vector3.Transform(Vector3.UnitX, LocalRotation);
        var ay = Vector3.Transform(Vector3.UnitY, LocalRotation);
        local = new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, p.X, p.Y);
    }

    /// <summary>Local-to-world (design screen) transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _node.Parent; p != null; p = p.Parent) m *= p.Rect.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get { var m = WorldMatrix; return new Vector2(m.M31, m.M32); }
    }

    /// <summary>Places the pivot at a world (design screen) point.</summary>
    public void SetWorldPosition(Vector2 world)
    {
        var parentWorld = _node.Parent?.Rect.WorldMatrix ?? Matrix3x2.Identity;
        Matrix3x2.Invert(parentWorld, out var inv);
        var local = Vector2.Transform(world, inv);
        LocalPosition = new Vector3(local, _z);
    }

    /// <summary>Converts a design screen point into this rectangle's local space; false if the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenPointToLocal(screen, out var l)) return false;
        var (min, max) = LocalRect;
        return l.X >= min.X && l.Y >= min.Y && l.X <= max.X && l.Y <= max.Y;
    }

    /// <summary>Axis-aligned bounds of the rectangle in design screen space.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var (a, b) = LocalRect;
            var p0 = Vector2.Transform(a, m);
            var p1 = Vector2.Transform(new Vector2(b.X, a.Y), m);
            var p2 = Vector2.Transform(b, m);
            var p3 = Vector2.Transform(new Vector2(a.X, b.Y), m);
            return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
        }
    }

    // ---- Layout helpers for building screens in code ----

    /// <summary>Stretch over the whole parent, with an inset on every side.</summary>
    public RectXform Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _offsetMin = new Vector2(inset, inset); _offsetMax = new Vector2(-inset, -inset);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each) with the given size, pivot and offset from that point.</summary>
    public RectXform Place(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2 offset = default)
    {
        _anchorMin = anchor; _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _offsetMin = offset - _pivot * size;
        _offsetMax = _offsetMin + size;
        return this;
    }

    /// <summary>Centred in the parent at an offset, with a size.</summary>
    public RectXform Center(float width, float height, float x = 0, float y = 0) =>
        Place(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(0.5f, 0.5f), new Vector2(x, y));

    public RectXform Anchors(Vector2 min, Vector2 max, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        _anchorMin = min; _anchorMax = max; _offsetMin = offsetMin; _offsetMax = offsetMax;
        return this;
    }
}
