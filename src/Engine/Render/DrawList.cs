using System.Numerics;

namespace Hearth;

public enum DrawKind : byte { Image, Text, PushClip, PopClip }

/// <summary>One thing to draw, in design-screen space (origin bottom left, y up).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    /// <summary>Local-to-screen transform of the node.</summary>
    public Matrix3x2 World;
    /// <summary>The node's rectangle in its local space.</summary>
    public Vector2 Min, Max;
    /// <summary>Final colour: the graphic's colour times tints and group opacity.</summary>
    public Color Color;
    /// <summary>
    /// Set only on Image items, as Text is on Text items; ChangedAreas matches items between frames
    /// by this object's reference.
    /// </summary>
    public Image? Image;
    public Text? Text;
    /// <summary>For clips: the screen-space bounds (min, max).</summary>
    public Vector2 ClipMin, ClipMax;
}

/// <summary>A reusable list of draw items, rebuilt every drawn frame without allocating.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    /// <summary>
    /// The index is checked against the array, not Count, so a slot past Count gives a leftover
    /// item.
    /// </summary>
    public ref DrawItem this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        // Growth moves the items to a new array, so a ref from an earlier Add or the indexer must
        // not be written through after this.
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[Count++];
        // The slot may still hold an earlier frame's item, since Clear only resets Count.
        it = default;
        return ref it;
    }

    /// <summary>Collects the visible tree: scene, then the nodes that survive loads, then the overlay.</summary>
    public void Build(Runtime rt)
    {
        Clear();
        _clipped = false;
        Visit(rt.SceneRoot, Matrix3x2.Identity, 1f, default, default);
        Visit(rt.Persistent, Matrix3x2.Identity, 1f, default, default);
        Visit(rt.Overlay, Matrix3x2.Identity, 1f, default, default);
    }

    // The innermost clip so far (design space), when there is one.
    private bool _clipped;
    private Vector2 _clipMin, _clipMax;

    /// <summary>
    /// A picture wholly outside the clip it sits in (a row scrolled out of a list) shows nothing: it is left out, so
    /// nothing later weighs it frame after frame. An image draws inside its rectangle; a text may spill out of its
    /// own, so texts stay for the window to bound.
    /// </summary>
    private bool OutsideClip(in Matrix3x2 world, Vector2 min, Vector2 max)
    {
        if (!_clipped) return false;
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(max, world);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), world);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), world);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return hi.X < _clipMin.X || lo.X > _clipMax.X || hi.Y < _clipMin.Y || lo.Y > _clipMax.Y;
    }

    /// <summary>As <see cref="RectXform.LocalRect"/>, from the size the walk already has.</summary>
    private static (Vector2 min, Vector2 max) LocalRect(Vector2 pivot, Vector2 size)
    {
        // A pivot of (0.5, 0.5) and size (100, 40) give min (-50, -20) and max (50, 20).
        var min = -pivot * size;
        return (min, min + size);
    }

    private void Visit(Node node, Matrix3x2 parentWorld, float alpha, Vector2 parentSize, Vector2 parentPivot)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        alpha *= node.GroupAlpha;
        if (alpha <= 0.001f) return;
        Matrix3x2 world;
        Vector2 size;
        if (node.IsRoot)
        {
            world = Matrix3x2.Identity;
            size = node.Rect.Size;
        }
        else
        {
            node.Rect.LayoutIn(parentSize, parentPivot, out var local, out size);
            world = local * parentWorld;
        }
        var pivot = node.Rect.Pivot;
        if (_clipped && node.DrawsWithin is { } margin)
        {
            var (lo, hi) = LocalRect(pivot, size);
            if (OutsideClip(world, lo - new Vector2(margin), hi + new Vector2(margin))) return;
        }
        var bs = node.Behaviours;
        if (bs.Count > 0)
        {
            Color tint = Color.White;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is Selectable sel && sel.Enabled && sel.TargetGraphic != null && sel.TargetGraphic.Node == node) tint = sel.CurrentTint;
            (Vector2 min, Vector2 max)? rect = null;
            for (int i = 0; i < bs.Count; i++)
            {
                var b = bs[i];
                if (!b.Enabled || b.Dead) continue;
                if (b is Image img)
                {
                    var c = img.Color.Multiply(tint);
                    c = c with { A = c.A * alpha };
                    if (c.A <= 0.001f || img.Sprite == null && img.Material == null && c.A <= 0) continue;
                    rect ??= LocalRect(pivot, size);
                    if (OutsideClip(world, rect.Value.min, rect.Value.max)) continue;
                    ref var it = ref Add();
                    it.Kind = DrawKind.Image; it.World = world; it.Min = rect.Value.min; it.Max = rect.Value.max; it.Color = c; it.Image = img;
                }
                else if (b is Text txt)
                {
                    if (txt.Value.Length == 0) continue;
                    var c = txt.Color with { A = txt.Color.A * alpha };
                    if (c.A <= 0.001f) continue;
                    rect ??= LocalRect(pivot, size);
                    ref var it = ref Add();
                    it.Kind = DrawKind.Text; it.World = world; it.Min = rect.Value.min; it.Max = rect.Value.max; it.Color = c; it.Text = txt;
                }
            }
        }
        var cs = node.Children;
        if (cs.Count == 0) return;
        bool wasClipped = _clipped;
        Vector2 oldMin = _clipMin, oldMax = _clipMax;
        if (node.ClipChildren)
        {
            var (bmin, bmax) = node.Rect.WorldBounds;
            ref var push = ref Add();
            push.Kind = DrawKind.PushClip; push.ClipMin = bmin; push.ClipMax = bmax;
            _clipMin = wasClipped ? Vector2.Max(bmin, oldMin) : bmin;
            _clipMax = wasClipped ? Vector2.Min(bmax, oldMax) : bmax;
            _clipped = true;
        }
        for (int i = 0; i < cs.Count; i++) Visit(cs[i], world, alpha, size, pivot);
        if (node.ClipChildren)
        {
            ref var pop = ref Add();
            pop.Kind = DrawKind.PopClip;
            _clipped = wasClipped; _clipMin = oldMin; _clipMax = oldMax;
        }
    }
}
