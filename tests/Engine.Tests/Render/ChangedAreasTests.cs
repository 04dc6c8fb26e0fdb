using System.Numerics;
using System.Text;
using Hearth;

namespace Engine.Tests.Render;

/// <summary>
/// The kept picture, redrawn only where the draw list changed, against drawing everything afresh, on a small CPU
/// raster of the draw list. The raster fills a pixel when its centre lies inside an item, as the window does, and
/// a window that is resized gets a drawable full of noise, made again when the window system catches up. A text
/// whose size changed since the last frame is drawn in a stand-in pattern, as the window draws a text on the move
/// from a picture of another size, and in its own once it rests.
/// </summary>
public class ChangedAreasTests
{
    /// <summary>A software picture: solid and sprite images, block-letter texts, scissors, source-over blending.</summary>
    private sealed class Raster : IDrawTarget
    {
        public readonly int W, H;
        /// <summary>
        /// One word per pixel, row by row from the top, with red in the high byte, then green, blue
        /// and alpha.
        /// </summary>
        public readonly uint[] Px;
        private PixelBox _scissor;

        /// <summary>Texts drawn in the stand-in pattern this frame.</summary>
        public HashSet<Text> Moving = new();

        public Raster(int w, int h, Random noise)
        {
            W = w; H = h;
            Px = new uint[w * h];
            for (int i = 0; i < Px.Length; i++) Px[i] = (uint)noise.Next() | 0xff;
            _scissor = new PixelBox(0, 0, w, h);
        }

        public void Scissor(PixelBox rect) => _scissor = rect.Intersect(new PixelBox(0, 0, W, H));
        public void EndScissor() => _scissor = new PixelBox(0, 0, W, H);

        public void Clear()
        {
            for (int y = _scissor.Y; y < _scissor.Y + _scissor.H; y++)
                Array.Fill(Px, 0x000000ffu, y * W + _scissor.X, _scissor.W);
        }

        // Each letter is a 3 x 5 block pattern taken from its code, in a cell 0.6 of the size wide.
        private const float Cell = 0.6f;

        /// <summary>
        /// The text hangs from the item's top left corner and can run past its box: three letters
        /// at size 100 take 180 x 100 units. TextBounds and DrawText share this rectangle, so that
        /// the reported area is the painted one.
        /// </summary>
        private static (Vector2 Min, Vector2 Max) TextRect(ref DrawItem it) =>
            (new Vector2(it.Min.X, it.Max.Y - it.Text!.FontSize), new Vector2(it.Min.X + it.Text.Value.Length * Cell * it.Text.FontSize, it.Max.Y));

        public bool TextBounds(ref DrawItem item, Letterbox box, out (float X0, float Y0, float X1, float Y1) bounds, out bool provisional)
        {
            provisional = Moving.Contains(item.Text!);
            var (min, max) = TextRect(ref item);
            bounds = ChangedAreas.WindowBounds(min, max, item.World, box);
            return item.Text!.Value.Length > 0;
        }

        public void DrawText(ref DrawItem item, Letterbox box, PixelBox clip)
        {
            var t = item.Text!;
            var (min, max) = TextRect(ref item);
            float cell = Cell * t.FontSize;
            Fill(ref item, box, clip, min, max, local =>
            {
                int ci = (int)((local.X - min.X) / cell);
                int gx = (int)((local.X - min.X - ci * cell) / cell * 3), gy = (int)((max.Y - local.Y) / t.FontSize * 5);
                if (ci >= t.Value.Length || gx > 2 || gy > 4) return 0;
                int bits = (int)(t.Value[ci] * 2654435761u >> 9) ^ (Moving.Contains(t) ? 0x5a5a : 0);
                return (bits >> (gy * 3 + gx) & 1) != 0 ? 0xffffffffu : 0;
            });
        }

        public void DrawImage(ref DrawItem item, Letterbox box, PixelBox clip)
        {
            var sprite = item.Image!.Sprite;
            var (min, max) = (item.Min, item.Max);
            Fill(ref item, box, clip, min, max, local =>
            {
                if (sprite == null) return 0xffffffffu;
                var img = sprite.Image;
                // Takes the nearest texel, with the clamp holding a rounded-up index inside the
                // picture. Row 0 lies at max.Y, since design y grows upwards while picture rows go
                // down.
                int sx = Math.Clamp((int)((local.X - min.X) / (max.X - min.X) * img.Width), 0, img.Width - 1);
                int sy = Math.Clamp((int)((max.Y - local.Y) / (max.Y - min.Y) * img.Height), 0, img.Height - 1);
                var (r, g, b, a) = img.GetPixel(sx, sy);
                return (uint)(r << 24 | g << 16 | b << 8 | a);
            });
        }

        /// <summary>Every scissored pixel whose centre maps inside min..max takes the texel, tinted by the item's colour.</summary>
        private void Fill(ref DrawItem item, Letterbox box, PixelBox clip, Vector2 min, Vector2 max, Func<Vector2, uint> texel)
        {
            var c = item.Color;
            if (c.A <= 0.002f || !Matrix3x2.Invert(item.World, out var toLocal)) return;
            var area = clip.Intersect(_scissor);
            var (bx0, by0, bx1, by1) = ChangedAreas.WindowBounds(min, max, item.World, box);
            // Rounded outwards, so this only narrows the loop; the centre test below decides which
            // pixels the item fills.
            int x0 = Math.Max(area.X, (int)MathF.Floor(bx0)), x1 = Math.Min(area.X + area.W, (int)MathF.Ceiling(bx1));
            int y0 = Math.Max(area.Y, (int)MathF.Floor(by0)), y1 = Math.Min(area.Y + area.H, (int)MathF.Ceiling(by1));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var local = Vector2.Transform(box.WindowToDesign(new Vector2(x + 0.5f, y + 0.5f)), toLocal);
                    // In the item's own axes the left and top edges count as inside, the right and
                    // bottom do not, so of two items meeting on an edge only one takes a pixel
                    // centred right on it.
                    if (local.X < min.X || local.X >= max.X || local.Y <= min.Y || local.Y > max.Y) continue;
                    uint s = texel(local);
                    // Tint alpha times texel alpha: a tint of 0.5 becomes 128, and with a texel of
                    // 200 gives 128 * 200 / 255 = 100.
                    int a = B(c.A) * (int)(s & 0xff) / 255;
                    if (a == 0) continue;
                    uint d = Px[y * W + x];
                    // Weighs the tinted channel against the pixel already there, and the 127
                    // rounds: 200 at alpha 100 over black gives (20000 + 127) / 255 = 78. A
                    // see-through item painted twice without clearing would therefore show in the
                    // comparison.
                    int Mix(int shift, float tint) => (B(tint) * (int)(s >> shift & 0xff) / 255 * a + (int)(d >> shift & 0xff) * (255 - a) + 127) / 255;
                    Px[y * W + x] = (uint)(Mix(24, c.R) << 24 | Mix(16, c.G) << 16 | Mix(8, c.B) << 8) | 0xff;
                }
        }

        private static int B(float v) => (int)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
    }

    /// <summary>A tree of images (plain, sprites, see-through, turned), texts and clipping panels, changed at random.</summary>
    private sealed class Scene
    {
        private readonly Runtime _rt;
        private readonly Random _rng;
        /// <summary>
        /// The nodes that may be changed or given children. The backdrop is left out, so it stays
        /// as it was made.
        /// </summary>
        private readonly List<Node> _nodes = new();
        private readonly Sprite[] _sprites;
        private int _made;

        public Scene(Runtime rt, Random rng)
        {
            _rt = rt;
            _rng = rng;
            _sprites = new Sprite[3];
            for (int s = 0; s < _sprites.Length; s++)
            {
                var img = new PixelImage(4, 4);
                // The first sprite is opaque throughout. In the other two a pixel is either clear
                // or at alpha 200, so whatever lies beneath has to be painted too.
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++)
                        img.SetPixel(x, y, (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), s == 0 ? (byte)255 : (byte)rng.Next(0, 2) == 0 ? (byte)0 : (byte)200);
                _sprites[s] = new Sprite("s" + s, img);
            }
            var backdrop = rt.CreateNode("backdrop");
            backdrop.Rect.Stretch();
            backdrop.AddBehaviour<Image>().Color = new Color(0.2f, 0.3f, 0.5f);
            for (int i = 0; i < 12; i++) Add();
        }

        private Node Pick() => _nodes[_rng.Next(_nodes.Count)];

        private float R(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

        private Color SomeColour() => new(R(0, 1), R(0, 1), R(0, 1), _rng.Next(3) == 0 ? R(0.2f, 0.9f) : 1f);

        public string Add()
        {
            var parent = _nodes.Count > 0 && _rng.Next(3) == 0 ? Pick() : null;
            var n = _rt.CreateNode("n" + _made++, parent);
            n.Rect.Center(R(60, 500), R(60, 500), R(-450, 450), R(-850, 850));
            switch (_rng.Next(6))
            {
                case 0:
                case 1:
                    n.AddBehaviour<Image>().Color = SomeColour();
                    break;
                case 2:
                    var img = n.AddBehaviour<Image>();
                    img.Sprite = _sprites[_rng.Next(_sprites.Length)];
                    img.Color = _rng.Next(2) == 0 ? Color.White : SomeColour();
                    break;
                case 3:
                    var t = n.AddBehaviour<Text>();
                    t.Value = RandomWord();
                    t.FontSize = R(40, 140);
                    t.Color = SomeColour();
                    break;
                case 4:
                    n.Rect.RotationZ = R(-40, 40);
                    n.AddBehaviour<Image>().Color = SomeColour();
                    break;
                default:
                    // A panel that cuts its children off at its edges, with a child poking out.
                    n.ClipChildren = true;
                    n.AddBehaviour<Image>().Color = SomeColour();
                    var child = _rt.CreateNode("n" + _made++, n);
                    child.Rect.Center(R(100, 700), R(40, 200), R(-200, 200), R(-100, 100));
                    child.AddBehaviour<Image>().Color = SomeColour();
                    _nodes.Add(child);
                    break;
            }
            _nodes.Add(n);
            return "add " + n.Name;
        }

        private string RandomWord()
        {
            var sb = new StringBuilder();
            int len = _rng.Next(1, 7);
            for (int i = 0; i < len; i++) sb.Append((char)('A' + _rng.Next(26)));
            return sb.ToString();
        }

        /// <summary>One change to the tree; returns what it did.</summary>
        public string Change()
        {
            var n = Pick();
            switch (_rng.Next(10))
            {
                case 8:
                    // Mostly a text's size (a pop, a bounce): drawn in the stand-in pattern this frame, its own after.
                    float k = R(0.6f, 1.4f);
                    n.Rect.LocalScale = new Vector3(k, k, 1);
                    return "scale " + n.Name;
                case 0:
                    n.Rect.AnchoredPosition += new Vector2(R(-60, 60), R(-60, 60));
                    return "move " + n.Name;
                case 1:
                    n.GroupAlpha = _rng.Next(4) == 0 ? 0f : R(0.1f, 1f);
                    return "fade " + n.Name;
                case 2:
                    if (n.GetBehaviour<Image>() is { } im) im.Color = SomeColour();
                    else if (n.GetBehaviour<Text>() is { } tx) tx.Color = SomeColour();
                    return "colour " + n.Name;
                case 3:
                    if (n.GetBehaviour<Text>() is { } text) text.Value = RandomWord();
                    return "text " + n.Name;
                case 4:
                    return Add();
                case 5:
                    if (_nodes.Count <= 3) return "keep";
                    n.Destroy();
                    _nodes.RemoveAll(x => x.IsDestroyed || IsUnder(x, n));
                    return "remove " + n.Name;
                case 6:
                    n.SetSiblingIndex(_rng.Next(n.Parent?.Children.Count ?? 1));
                    return "reorder " + n.Name;
                case 7:
                    n.SetActive(!n.ActiveSelf);
                    return "show/hide " + n.Name;
                default:
                    n.Rect.SetSize(R(40, 600), R(40, 600));
                    return "resize " + n.Name;
            }
        }

        private static bool IsUnder(Node x, Node root)
        {
            for (var p = x; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }
    }

    public static TheoryData<int> Seeds() => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Changed_areas_build_the_same_picture_as_a_full_redraw_through_tree_and_window_changes(int seed)
    {
        var rng = new Random(seed);
        var noise = new Random(seed * 31 + 7);
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        var scene = new Scene(host.Runtime, rng);
        var list = new DrawList();
        var areas = new ChangedAreas();
        var reference = new ChangedAreas();
        // Window sizes: the design's shape, wider (bars left and right), taller (bars above and below), the monitor.
        var sizes = new[] { (54, 96), (80, 60), (40, 100), (63, 112) };
        var monitor = (W: 128, H: 102);
        var (w, h) = sizes[0];
        bool fullscreen = false, focused = true;
        var kept = new Raster(w, h, noise);
        // A drawable the window system has yet to make, and in how many frames; whether the library already knows.
        (int W, int H)? drawable = null;
        int drawableIn = 0;
        bool drawableKnown = false;
        int partial = 0;
        var log = new List<string>();
        var lastSizes = new Dictionary<Text, float>();

        for (int frame = 0; frame < 160; frame++)
        {
            string what = "";
            var shake = Vector2.Zero;
            int roll = rng.Next(20);
            if (drawable is { } d && --drawableIn == 0)
            {
                // The window system catches up: a new drawable, its old pixels gone.
                kept = new Raster(d.W, d.H, noise);
                drawable = null;
                what = "drawable remade";
            }
            else if (drawable is null && (roll == 0 || roll == 1))
            {
                if (roll == 0) { fullscreen = !fullscreen; what = "full screen " + fullscreen; }
                else { (w, h) = sizes[rng.Next(sizes.Length)]; what = $"resize {w}x{h}"; }
                var (nw, nh) = fullscreen ? monitor : (w, h);
                if ((nw, nh) != (kept.W, kept.H))
                {
                    // The library already says the new size while the drawable is still the old one, and is made
                    // anew within two frames, sometimes with no word of it from the library.
                    drawable = (nw, nh);
                    drawableIn = rng.Next(1, 3);
                    drawableKnown = rng.Next(2) == 0;
                    kept = new Raster(nw, nh, noise);
                }
            }
            else if (drawable is null && roll == 2)
            {
                focused = !focused;
                // Some window systems throw the pixels of a window away when it is covered or loses focus.
                if (rng.Next(2) == 0) Array.Fill(kept.Px, 0xff00ffffu);
                what = "focus " + focused;
            }
            else if (roll == 3)
            {
                shake = new Vector2(rng.Next(-3, 4), rng.Next(-3, 4));
                what = "shake";
            }
            else
            {
                int n = rng.Next(1, 4);
                for (int i = 0; i < n; i++) what += scene.Change() + "; ";
            }
            host.Step();
            log.Add($"frame {frame}: {what}");

            int ww = kept.W, wh = kept.H;
            var box = Letterbox.Fit(ww, wh, host.Runtime.DesignSize.X, host.Runtime.DesignSize.Y).Shifted(shake.X, shake.Y);
            bool lagging = drawable != null && drawableKnown;
            var state = new WindowState(ww, wh, lagging ? -1 : ww, lagging ? -1 : wh, fullscreen, focused, false);
            list.Build(host.Runtime);
            var moving = new HashSet<Text>();
            var textSizes = new Dictionary<Text, float>();
            for (int i = 0; i < list.Count; i++)
                if (list[i].Text is { } t)
                {
                    textSizes[t] = list[i].World.M22;
                    if (lastSizes.TryGetValue(t, out var was) && was != list[i].World.M22) moving.Add(t);
                }
            lastSizes = textSizes;
            kept.Moving = moving;
            if (areas.Plan(list, box, state, kept) > 0) areas.DrawPlanned(list, box, kept);
            if (!areas.LastWasWhole) partial++;

            var full = new Raster(ww, wh, noise) { Moving = moving };
            reference.DrawAll(list, box, ww, wh, full);
            for (int i = 0; i < full.Px.Length; i++)
                if (full.Px[i] != kept.Px[i])
                {
                    Assert.Fail($"seed {seed}, frame {frame}: pixel ({i % ww}, {i / ww}) is {kept.Px[i]:x8}, a full redraw gives {full.Px[i]:x8}\n"
                        + string.Join("\n", log.TakeLast(6)));
                }
        }
        // The run must have exercised the changed-area path, not only whole redraws.
        Assert.True(partial > 60, $"only {partial} frames were drawn in part");
    }
}
