using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>One face of the window's font: glyph boxes in the shared atlas and advances, for the Latin-1 range.</summary>
internal sealed class PixelFace : IGlyphMetrics
{
    internal readonly PixelFont.Glyph[] Glyphs = new PixelFont.Glyph[256];

    public PixelFace(float baseSize) => BaseSize = baseSize;

    public float BaseSize { get; }

    public ref readonly PixelFont.Glyph Get(char c) => ref Glyphs[c < 256 ? c : '?'];

    public float Advance(char c) => Get(c).Advance;
}

/// <summary>
/// The window's font: every face of a bitmap font packed into one atlas (white ink, alpha coverage), kept both on
/// the GPU (for glyph-by-glyph drawing) and in memory (the text cache rasterises from it). Without a font from the
/// game, the window library's built-in one is used.
/// </summary>
internal sealed class PixelFont
{
    internal struct Glyph
    {
        public float U0, V0, U1, V1;
        public float OffsetX, OffsetY, Width, Height, Advance;
    }

    // A transparent pixel around every glyph keeps neighbours out of a glyph's box however it is sampled.
    private const int Pad = 1;

    public PixelFont(BitmapFont? font)
    {
        font ??= BuiltIn();
        var faces = font.Faces;
        // Shelf packing, one row per face, wrapped at a fixed width.
        const int atlasW = 512;
        var places = new List<(BitmapGlyph G, int Face, int X, int Y)>();
        int x = 0, y = 0, rowH = 0;
        for (int f = 0; f < faces.Count; f++)
        {
            foreach (var g in faces[f].Glyphs.OrderBy(g => g.Char))
            {
                int w = g.Width + 2 * Pad, h = g.Height + 2 * Pad;
                if (x + w > atlasW) { x = 0; y += rowH; rowH = 0; }
                places.Add((g, f, x, y));
                x += w;
                rowH = Math.Max(rowH, h);
            }
        }
        int atlasH = 1;
        while (atlasH < y + rowH) atlasH *= 2;
        AtlasWidth = atlasW;
        AtlasHeight = atlasH;
        Atlas = new byte[atlasW * atlasH * 4];
        for (int i = 0; i < Atlas.Length; i += 4) Atlas[i] = Atlas[i + 1] = Atlas[i + 2] = 255;

        Faces = new PixelFace[faces.Count];
        for (int f = 0; f < faces.Count; f++) Faces[f] = new PixelFace(faces[f].LineHeight);
        foreach (var (g, f, px, py) in places)
        {
            for (int gy = 0; gy < g.Height; gy++)
                for (int gx = 0; gx < g.Width; gx++)
                    if (g[gx, gy]) Atlas[((py + Pad + gy) * atlasW + px + Pad + gx) * 4 + 3] = 255;
            Faces[f].Glyphs[g.Char] = new Glyph
            {
                U0 = (float)px / atlasW, V0 = (float)py / atlasH,
                U1 = (float)(px + g.Width + 2 * Pad) / atlasW, V1 = (float)(py + g.Height + 2 * Pad) / atlasH,
                OffsetX = -Pad, OffsetY = g.Top - Pad, Width = g.Width + 2 * Pad, Height = g.Height + 2 * Pad, Advance = g.Advance,
            };
        }
        // Characters a face lacks draw as its fallback.
        for (int f = 0; f < faces.Count; f++)
        {
            var fb = faces[f].Get(faces[f].Fallback);
            if (fb == null) continue;
            var glyphs = Faces[f].Glyphs;
            var fallback = glyphs[fb.Char];
            for (int c = 0; c < 256; c++)
                if (!faces[f].Has((char)c)) glyphs[c] = fallback;
        }
    }

    public PixelFace[] Faces { get; }

    /// <summary>The atlas as RGBA8, top row first.</summary>
    public byte[] Atlas { get; }
    public int AtlasWidth { get; }
    public int AtlasHeight { get; }

    public uint TextureId { get; private set; }

    /// <summary>Puts the atlas on the GPU (needs the window).</summary>
    public unsafe void Upload()
    {
        fixed (byte* ptr = Atlas)
        {
            var img = new Raylib_cs.Image { Data = ptr, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            TextureId = tex.Id;
        }
    }

    /// <summary>The window library's built-in font as one bitmap face (needs the window).</summary>
    private static unsafe BitmapFont BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            var face = new BitmapFace("built-in", font.BaseSize);
            for (int c = 32; c < 256; c++)
            {
                int i = Raylib.GetGlyphIndex(font, c);
                if (i < 0 || (c > 32 && i == Raylib.GetGlyphIndex(font, '?') && c != '?')) continue;
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                int w = (int)r.Width, h = (int)r.Height;
                var ink = new bool[w * h];
                for (int yy = 0; yy < h; yy++)
                    for (int xx = 0; xx < w; xx++)
                        ink[yy * w + xx] = px[(((int)r.Y + yy) * img.Width + (int)r.X + xx) * 4 + 3] > 127;
                int adv = g.AdvanceX != 0 ? g.AdvanceX : w + g.OffsetX;
                int top = Math.Clamp(g.OffsetY, 0, Math.Max(0, font.BaseSize - h));
                face.Add(new BitmapGlyph((char)c, w, Math.Min(h, font.BaseSize), top, adv, ink.AsSpan(0, w * Math.Min(h, font.BaseSize)).ToArray()));
            }
            return new BitmapFont(face);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

/// <summary>Measures text exactly as the window draws it, in design pixels (for layout code that needs widths).</summary>
public sealed class TextMeasurer
{
    private readonly TextLayout _layout;

    internal TextMeasurer(IReadOnlyList<IGlyphMetrics> faces) => _layout = new TextLayout(faces);

    /// <summary>Width and height of one line at a font size, in design pixels, with the face a window at design size would use.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        _layout.Layout(text, fontSize, new Vector2(float.MaxValue, float.MaxValue), TextAlign.TopLeft, false, false, 1f, 1f);
        return new(_layout.Lines.Count > 0 ? _layout.Lines[0].Width : 0, fontSize);
    }
}
