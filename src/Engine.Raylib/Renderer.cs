using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws draw-list items into the window (or the offscreen copy of the kept picture) through the window library's
/// batch: images as textured quads, texts from the text cache or glyph by glyph, everything cut to a scissor.
/// What to redraw is decided by <see cref="ChangedAreas"/>; this only draws.
/// </summary>
internal sealed unsafe partial class Renderer : IDrawTarget, IDisposable
{
    private readonly List<GeoQuad> _quads = new(16);
    private readonly TextureCache _textures;
    private readonly ShaderCache _shaders = new();
    private readonly DrawStats _stats;
    private PixelBox _clip;

    public Renderer(DrawStats stats, bool cacheTexts, PixelFont font)
    {
        _stats = stats;
        _textures = new TextureCache(stats);
        _font = font;
        _font.Upload();
        _layout = new TextLayout(_font.Faces);
        if (cacheTexts) _textCache = new TextCache(_font, stats);
        Measurer = new TextMeasurer(_font.Faces);
    }

    /// <summary>The runtime whose materials' shaders are looked up.</summary>
    public Runtime? Runtime { get; set; }

    /// <summary>Drawing into the offscreen copy: scissors go straight to the batch (the window's helpers assume the window).</summary>
    public bool InCanvas { get; set; }

    public int TextureCount => _textures.Count;

    /// <summary>What the drawing holds in memory, in one line (for diagnostics).</summary>
    public string MemoryReport()
    {
        var (texels, pictures) = _textures.Bytes();
        string texts = _textCache == null ? "none" : $"{_textCache.Count} ({_textCache.Bytes / 1024} KB, scratch {_textCache.ScratchBytes / 1024} KB)";
        return $"textures {_textures.Count} ({texels / 1024} KB on the GPU side, their pictures {pictures / 1024} KB), cached texts {texts}, layouts {_laid.Count}";
    }

    /// <summary>Once per drawn frame, before drawing: frees textures of dropped pictures.</summary>
    public void BeginFrame() => _textures.Sweep();

    /// <summary>Once per drawn frame, after drawing: lets the text cache and the kept layouts drop what went unused.</summary>
    public void EndFrame()
    {
        _textCache?.EndFrame();
        EndTextFrame();
    }

    public void Scissor(PixelBox r)
    {
        _clip = r;
        if (!InCanvas) { Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, r.Y, r.W, r.H);
    }

    public void EndScissor() => Raylib.EndScissorMode();

    public void Clear() => Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));

    private static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    public void DrawImage(ref DrawItem it, Letterbox box, PixelBox clip)
    {
        _clip = clip;
        var img = it.Image!;
        var c = it.Color;
        if (c.A <= 0.002f) return;
        var sprite = img.Sprite;
        uint tex;
        SpriteFrame frame;
        if (sprite != null) { frame = SpriteFrame.Of(sprite); tex = _textures.Get(sprite.Image, DrawnShrunk(ref it, box, frame)); }
        else { tex = Rlgl.GetTextureIdDefault(); frame = SpriteFrame.Solid; }
        if (OutsideClip(it.Min, it.Max, it.World, box)) return;
        ImageGeometry.Build(_quads, it.Min, it.Max, frame, img.Kind, img.FillMethod, img.FillOrigin, img.FillAmount, img.PreserveAspect, sprite != null);
        if (_quads.Count == 0) return;

        ShaderCache.Entry? shader = img.Material != null && Runtime != null ? _shaders.Get(img.Material.Shader, Runtime) : null;
        if (shader != null)
        {
            // Switching shader flushes what came before, so these uniforms only reach this image's vertices.
            Raylib.BeginShaderMode(shader.Shader);
            _shaders.SetFloats(shader, img.Material!);
        }
        EmitQuads(_quads, it.World, box, tex, B(c.R), B(c.G), B(c.B), B(c.A), Vector2.Zero);
        if (shader != null) Raylib.EndShaderMode();
    }

    /// <summary>
    /// Fewer window pixels than sprite pixels across or up: a simple image spreads the sprite over its rectangle,
    /// a sliced one draws its borders at one sprite pixel per local unit.
    /// </summary>
    private static bool DrawnShrunk(ref DrawItem it, Letterbox box, SpriteFrame frame)
    {
        var w = it.World;
        float sx = new Vector2(w.M11, w.M12).Length() * box.Scale, sy = new Vector2(w.M21, w.M22).Length() * box.Scale;
        var size = it.Max - it.Min;
        if (it.Image!.Kind == ImageKind.Sliced && frame.Border != default && (sx < 0.999f || sy < 0.999f)) return true;
        return size.X * sx < frame.Width * 0.999f || size.Y * sy < frame.Height * 0.999f;
    }

    private void EmitQuads(List<GeoQuad> quads, Matrix3x2 world, Letterbox box, uint tex, byte r, byte g, byte b, byte a, Vector2 windowNudge)
    {
        _stats.Quads += quads.Count;
        Rlgl.CheckRenderBatchLimit(quads.Count * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Vertex(q.A, world, box, windowNudge);
            Vertex(q.B, world, box, windowNudge);
            Vertex(q.C, world, box, windowNudge);
            Vertex(q.D, world, box, windowNudge);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in GeoVertex v, Matrix3x2 world, Letterbox box, Vector2 nudge)
    {
        var w = box.DesignToWindow(Vector2.Transform(v.Pos, world)) + nudge;
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    /// <summary>
    /// True when a local rectangle lands wholly outside the current clip: the scissor would drop every pixel, but
    /// software GL still pays for the vertices, and we pay a native call per vertex. Off-screen rows of the hero
    /// list were most of the picture's cost.
    /// </summary>
    private bool OutsideClip(Vector2 min, Vector2 max, Matrix3x2 world, Letterbox box)
    {
        var (x0, y0, x1, y1) = ChangedAreas.WindowBounds(min, max, world, box);
        var clip = _clip;
        // A pixel of slack for the rounding the pixel snapping does.
        return x1 < clip.X - 1 || y1 < clip.Y - 1 || x0 > clip.X + clip.W + 1 || y0 > clip.Y + clip.H + 1;
    }

    public void Dispose()
    {
        _shaders.Dispose();
        _textCache?.Dispose();
        _textures.Dispose();
    }
}
