using System.Numerics;

namespace Hearth;

/// <summary>
/// What the window is like this frame, as far as a kept picture cares. Any change (size, full screen, focus,
/// minimise, or the drawable's own size catching up with the window's) means the kept pixels can no longer be
/// trusted: the window manager may have thrown them away, or the drawable may have been made anew.
/// </summary>
public readonly record struct WindowState(int Width, int Height, int BufferWidth, int BufferHeight, bool Fullscreen, bool Focused, bool Minimised);

/// <summary>Window pixels: left, top, width, height (y down).</summary>
public readonly record struct PixelBox(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;

    public PixelBox Intersect(PixelBox o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + W, o.X + o.W), y1 = Math.Min(Y + H, o.Y + o.H);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The pixels whose centres fall inside a window-space rectangle (edges rounded half up).</summary>
    public static PixelBox Round(float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)MathF.Floor(x0 + 0.5f), iy0 = (int)MathF.Floor(y0 + 0.5f);
        int ix1 = (int)MathF.Floor(x1 + 0.5f), iy1 = (int)MathF.Floor(y1 + 0.5f);
        return new PixelBox(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }
}

/// <summary>What the changed-area drawing needs from whatever draws the pixels (the window, or a test's raster).</summary>
public interface IDrawTarget
{
    /// <summary>
    /// Window pixels a text may touch, outline and shadow included. False when it draws nothing. A text may be drawn
    /// for now from a picture of another size while its size is on the move (<paramref name="provisional"/>): its
    /// exact picture replaces that once it rests, which needs a redraw though the item itself stays the same.
    /// </summary>
    bool TextBounds(ref DrawItem item, Letterbox box, out (float X0, float Y0, float X1, float Y1) bounds, out bool provisional);

    /// <summary>Only these pixels change until the next call.</summary>
    void Scissor(PixelBox rect);

    /// <summary>Every pixel may change again.</summary>
    void EndScissor();

    /// <summary>Paints the scissored pixels black (the bars' colour).</summary>
    void Clear();

    void DrawImage(ref DrawItem item, Letterbox box, PixelBox clip);

    void DrawText(ref DrawItem item, Letterbox box, PixelBox clip);
}

/// <summary>
/// Keeps the picture between frames and redraws only where this frame's draw list differs from the last one: the
/// old and new places of every item that changed, came or went. Each such rectangle is cleared and every item
/// touching it drawn again, in order, cut to it. A new window state, a shake (the whole picture moves) or a
/// change covering most of the window redraws it all; after a change of window state a few more frames are drawn
/// whole, because the window's drawable follows the window a frame or two late.
/// </summary>
public sealed class ChangedAreas
{
    /// <summary>Frames drawn whole after the one that saw the window change.</summary>
    public const int SettleFrames = 2;

    private ItemRecord[] _prev = new ItemRecord[256], _cur = new ItemRecord[256];
    private int _prevCount;
    private readonly Dictionary<object, int> _owners = new(ReferenceEqualityComparer.Instance);
    // Which of last frame's records this frame matched: the frame's number where matched (no clearing each frame).
    private int[] _matchedIn = new int[256];
    private int _matchFrame;
    private readonly DirtyRects _dirty = new();
    private readonly List<PixelBox> _clips = new(8);
    private Letterbox _lastBox;
    private WindowState _lastState;
    private bool _seenState;
    private int _wholeFrames = 1;
    private int _width, _height;
    private bool _tracing;

    /// <summary>What the drawing has cost so far (for the bench and profiling).</summary>
    public DrawStats Stats { get; } = new();

    /// <summary>Where to write what made every 30th frame dirty (the first 200 frames skipped); null writes nothing.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Window pixels redrawn by the last planned frame (the whole window when it was drawn afresh).</summary>
    public long LastDirtyArea { get; private set; }

    /// <summary>The last planned frame redraws the whole window.</summary>
    public bool LastWasWhole { get; private set; }

    /// <summary>Rectangles the last plan redraws.</summary>
    public int RegionCount => _dirty.Count;

    /// <summary>One rectangle of the last plan, in window pixels (rows from the top).</summary>
    public PixelBox Region(int i)
    {
        var d = _dirty[i];
        return new PixelBox(d.X0, d.Y0, d.X1 - d.X0, d.Y1 - d.Y0);
    }

    /// <summary>Forgets the kept picture: the next frames are drawn whole.</summary>
    public void Invalidate() => _wholeFrames = Math.Max(_wholeFrames, 1 + SettleFrames);

    /// <summary>
    /// Records this frame's list and decides what to redraw. Returns the number of rectangles to redraw (0: the
    /// kept picture is already right). <see cref="DrawPlanned"/> then draws them.
    /// </summary>
    public int Plan(DrawList list, Letterbox box, in WindowState state, IDrawTarget target)
    {
        int w = Math.Max(1, state.Width), h = Math.Max(1, state.Height);
        Stats.Frames++;
        Stats.Items += list.Count;
        _tracing = Trace != null && Stats.Frames > 200 && Stats.Frames % 30 == 0;
        if (!_seenState || state != _lastState) Invalidate();
        _seenState = true;
        _lastState = state;
        _width = w;
        _height = h;
        bool whole = _wholeFrames > 0;
        if (whole) _wholeFrames--;
        if (box != _lastBox) whole = true;
        _lastBox = box;

        Record(list, box, target);
        _dirty.Clear();
        if (!whole)
        {
            // Items mostly keep their order from one frame to the next: each is looked for first just after the
            // last one found, and the table of owners is only made for the frames where that misses.
            bool ownersMade = false;
            if (_matchedIn.Length < _prevCount) _matchedIn = new int[_prev.Length];
            if (++_matchFrame == int.MaxValue) { Array.Clear(_matchedIn); _matchFrame = 1; }
            int lastOld = -1, next = 0;
            for (int i = 0; i < list.Count; i++)
            {
                ref var cur = ref _cur[i];
                if (cur.Owner == null) continue;
                while (next < _prevCount && _prev[next].Owner == null) next++;
                int j;
                if (next < _prevCount && ReferenceEquals(_prev[next].Owner, cur.Owner)) j = next;
                else
                {
                    if (!ownersMade)
                    {
                        _owners.Clear();
                        for (int k = 0; k < _prevCount; k++)
                            if (_prev[k].Owner != null) _owners[_prev[k].Owner!] = k;
                        ownersMade = true;
                    }
                    if (!_owners.TryGetValue(cur.Owner, out j)) { AddDirty(in cur); TraceItem("new", in cur); continue; }
                }
                _matchedIn[j] = _matchFrame;
                next = j + 1;
                ref var old = ref _prev[j];
                // An item that moved behind one it used to be in front of is redrawn where it lies.
                if (j < lastOld || !cur.SameLook(in old)) { AddDirty(in cur); AddDirty(in old); TraceItem(j < lastOld ? "reordered" : cur.Difference(in old), in cur); }
                lastOld = Math.Max(lastOld, j);
            }
            for (int j = 0; j < _prevCount; j++)
                if (_prev[j].Owner != null && _matchedIn[j] != _matchFrame) { AddDirty(in _prev[j]); TraceItem("gone", in _prev[j]); }
            if (_dirty.Area * 10 > (long)w * h * 7) whole = true;
        }
        if (whole)
        {
            _dirty.Clear();
            _dirty.Add(0, 0, w, h, w, h);
        }
        (_prev, _cur) = (_cur, _prev);
        _prevCount = list.Count;
        LastWasWhole = whole;
        LastDirtyArea = _dirty.Area;
        Stats.DirtyArea += LastDirtyArea;
        Stats.DirtyRects += _dirty.Count;
        if (whole) Stats.FullRedraws++;
        if (_tracing) Trace!.WriteLine($"frame {Stats.Frames}: {_dirty.Count} rects, {LastDirtyArea} px{(whole ? " (full)" : "")}");
        return _dirty.Count;
    }

    /// <summary>Draws the rectangles of the last <see cref="Plan"/> from the same list into the kept picture.</summary>
    public void DrawPlanned(DrawList list, Letterbox box, IDrawTarget target)
    {
        for (int r = 0; r < _dirty.Count; r++)
        {
            var d = _dirty[r];
            var region = new PixelBox(d.X0, d.Y0, d.X1 - d.X0, d.Y1 - d.Y0);
            target.Scissor(region);
            // Under an opaque picture that fills the region nothing shows: no clearing, nothing drawn beneath it.
            int cover = CoverOf(list, region);
            if (cover < 0) target.Clear();
            DrawRegion(list, box, region, useBounds: true, Math.Max(0, cover), target);
        }
        target.EndScissor();
    }

    /// <summary>Draws the whole list into a cleared window, with no kept picture (the reference drawing).</summary>
    public void DrawAll(DrawList list, Letterbox box, int width, int height, IDrawTarget target)
    {
        Stats.Frames++;
        Stats.Items += list.Count;
        var all = new PixelBox(0, 0, Math.Max(1, width), Math.Max(1, height));
        target.Scissor(all);
        target.Clear();
        DrawRegion(list, box, all, useBounds: false, 0, target);
        target.EndScissor();
    }

    /// <summary>Window pixels a local rectangle may touch under a transform (its corners' bounding box).</summary>
    public static (float X0, float Y0, float X1, float Y1) WindowBounds(Vector2 min, Vector2 max, Matrix3x2 world, Letterbox box)
    {
        var a = box.DesignToWindow(Vector2.Transform(min, world));
        var b = box.DesignToWindow(Vector2.Transform(max, world));
        var c = box.DesignToWindow(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var d = box.DesignToWindow(Vector2.Transform(new Vector2(max.X, min.Y), world));
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The design screen's pixels in the window.</summary>
    public static PixelBox ViewportPixels(Letterbox box)
    {
        var vp = box.Viewport;
        return PixelBox.Round(vp.X, vp.Y, vp.X + vp.W, vp.Y + vp.H);
    }

    /// <summary>A clip item's pixels (design-space bounds, y up), before cutting to the clip it sits in.</summary>
    public static PixelBox ClipPixels(ref DrawItem clip, Letterbox box)
    {
        var a = box.DesignToWindow(new Vector2(clip.ClipMin.X, clip.ClipMax.Y));
        var b = box.DesignToWindow(new Vector2(clip.ClipMax.X, clip.ClipMin.Y));
        return PixelBox.Round(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>Fills this frame's records: what each item looks like and the window pixels it may touch.</summary>
    private void Record(DrawList list, Letterbox box, IDrawTarget target)
    {
        if (_cur.Length < list.Count)
        {
            _cur = new ItemRecord[list.Count * 2];
            var grown = new ItemRecord[list.Count * 2];
            Array.Copy(_prev, grown, _prevCount);
            _prev = grown;
        }
        _clips.Clear();
        _clips.Add(ViewportPixels(box));
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            ref var r = ref _cur[i];
            r = default;
            switch (it.Kind)
            {
                case DrawKind.PushClip: _clips.Add(ClipPixels(ref it, box).Intersect(_clips[^1])); continue;
                case DrawKind.PopClip: if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1); continue;
            }
            var clip = _clips[^1];
            r.Kind = it.Kind; r.World = it.World; r.Min = it.Min; r.Max = it.Max; r.Color = it.Color; r.Clip = (clip.X, clip.Y, clip.W, clip.H);
            (float x0, float y0, float x1, float y1) b;
            if (it.Kind == DrawKind.Image)
            {
                var img = it.Image!;
                r.Owner = img;
                r.Detail = img.Sprite;
                r.Version = img.Sprite?.Image.Version ?? 0;
                r.Flags = (int)img.Kind | (int)img.FillMethod << 4 | img.FillOrigin << 8 | (img.PreserveAspect ? 1 << 16 : 0);
                r.F1 = img.FillAmount;
                r.Material = img.Material;
                if (img.Material != null) r.MaterialHash = ItemRecord.HashFloats(img.Material);
                b = WindowBounds(it.Min, it.Max, it.World, box);
            }
            else
            {
                var t = it.Text!;
                r.Owner = t;
                r.Detail = t.Value;
                r.Flags = (int)t.Alignment | (t.Wrap ? 1 << 16 : 0) | (t.ShrinkToFit ? 1 << 17 : 0) | (t.Shadow ? 1 << 18 : 0);
                r.F1 = t.FontSize; r.F2 = t.LineSpacing; r.F3 = t.OutlineWidth; r.Color2 = t.OutlineColor;
                if (!t.Marks.IsEmpty) r.MaterialHash = HashCode.Combine(t.Marks, t.MarkColor);
                if (!target.TextBounds(ref it, box, out b, out bool provisional)) continue;
                if (provisional) r.Flags |= 1 << 19;
            }
            r.X0 = Math.Max(clip.X, (int)MathF.Floor(b.x0) - 1);
            r.Y0 = Math.Max(clip.Y, (int)MathF.Floor(b.y0) - 1);
            r.X1 = Math.Min(clip.X + clip.W, (int)MathF.Ceiling(b.x1) + 1);
            r.Y1 = Math.Min(clip.Y + clip.H, (int)MathF.Ceiling(b.y1) + 1);
            if (it.Kind == DrawKind.Image && PaintsOpaque(ref it))
            {
                // Only pixels well inside the quad: a pixel is filled when its centre is, so these always are.
                r.CoverX0 = Math.Max(clip.X, (int)MathF.Ceiling(b.x0));
                r.CoverY0 = Math.Max(clip.Y, (int)MathF.Ceiling(b.y0));
                r.CoverX1 = Math.Min(clip.X + clip.W, (int)MathF.Floor(b.x1));
                r.CoverY1 = Math.Min(clip.Y + clip.H, (int)MathF.Floor(b.y1));
            }
        }
    }

    /// <summary>An upright, plain, fully opaque picture: one quad over its whole rectangle that hides what is under it.</summary>
    private static bool PaintsOpaque(ref DrawItem it)
    {
        var img = it.Image!;
        if (img.Material != null || img.Kind != ImageKind.Simple || img.PreserveAspect || ToByte(it.Color.A) != 255) return false;
        if (it.World.M12 != 0 || it.World.M21 != 0) return false;
        return img.Sprite == null || img.Sprite.Image.IsOpaque;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>The last item that paints the whole region opaque (what lies under it need not be drawn), or -1.</summary>
    private int CoverOf(DrawList list, PixelBox region)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Kind is DrawKind.Image && _prev[i].Covers(region.X, region.Y, region.X + region.W, region.Y + region.H)) return i;
        return -1;
    }

    /// <summary>Draws the list cut to a window region; with bounds, items whose recorded pixels miss it are skipped.</summary>
    private void DrawRegion(DrawList list, Letterbox box, PixelBox region, bool useBounds, int from, IDrawTarget target)
    {
        _clips.Clear();
        _clips.Add(ViewportPixels(box).Intersect(region));
        target.Scissor(_clips[^1]);
        int rx1 = region.X + region.W, ry1 = region.Y + region.H;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            if (useBounds && it.Kind is DrawKind.Image or DrawKind.Text)
            {
                if (i < from) continue;
                ref var r = ref _prev[i];
                if (r.X1 <= region.X || r.X0 >= rx1 || r.Y1 <= region.Y || r.Y0 >= ry1) continue;
                Stats.ItemsDrawn++;
                Stats.ItemPixels += (long)(Math.Min(r.X1, rx1) - Math.Max(r.X0, region.X)) * (Math.Min(r.Y1, ry1) - Math.Max(r.Y0, region.Y));
                if (_tracing) TraceItem("drawn", in r);
            }
            var clip = _clips[^1];
            switch (it.Kind)
            {
                case DrawKind.Image:
                    if (!clip.IsEmpty) target.DrawImage(ref it, box, clip);
                    break;
                case DrawKind.Text:
                    if (!clip.IsEmpty) target.DrawText(ref it, box, clip);
                    break;
                case DrawKind.PushClip:
                    _clips.Add(ClipPixels(ref it, box).Intersect(clip));
                    target.Scissor(_clips[^1]);
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
                    target.Scissor(_clips[^1]);
                    break;
            }
        }
    }

    private void AddDirty(in ItemRecord r)
    {
        if (r.X1 > r.X0 && r.Y1 > r.Y0) _dirty.Add(r.X0, r.Y0, r.X1, r.Y1, _width, _height);
    }

    private void TraceItem(string why, in ItemRecord r)
    {
        if (!_tracing || r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
        var node = (r.Owner as Behaviour)?.Node;
        var path = "";
        for (var n = node; n != null; n = n.Parent) path = n.Name + (path.Length > 0 ? "/" + path : "");
        Trace!.WriteLine($"  {why,-10} {r.X1 - r.X0}x{r.Y1 - r.Y0} at {r.X0},{r.Y0}  {path}");
    }
}
