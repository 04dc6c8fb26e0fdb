using System.Numerics;
using Raylib_cs;

namespace Hearth.Desktop;

/// <summary>The window library's built-in bitmap font: glyph boxes and advances cached for the Latin-1 range.</summary>
internal sealed unsafe class PixelFont : IGlyphMetrics
{
    internal struct Glyph
    {
        public float U0, V0, U1, V1;
        public float OffsetX, OffsetY, Width, Height, Advance;
    }

    private readonly Glyph[] _glyphs = new Glyph[256];

    public PixelFont()
    {
        var font = Raylib.GetFontDefault();
        TextureId = font.Texture.Id;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        BaseSize = font.BaseSize;
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        for (int c = 0; c < 256; c++)
        {
            int i = Raylib.GetGlyphIndex(font, c < 32 ? '?' : c);
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX;
            _glyphs[c] = new Glyph
            {
                U0 = (r.X - pad) / tw, V0 = (r.Y - pad) / th, U1 = (r.X + r.Width + pad) / tw, V1 = (r.Y + r.Height + pad) / th,
                OffsetX = g.OffsetX - pad, OffsetY = g.OffsetY - pad, Width = r.Width + 2 * pad, Height = r.Height + 2 * pad, Advance = adv,
            };
        }
    }

    public uint TextureId { get; }
    public float BaseSize { get; }

    public ref readonly Glyph Get(char c) => ref _glyphs[c < 256 ? c : '?'];

    public float Advance(char c) => Get(c).Advance;
}

/// <summary>Measures text exactly as the window draws it, in design pixels (for layout code that needs widths).</summary>
public sealed class TextMeasurer
{
    private readonly TextLayout _layout;

    internal TextMeasurer(IGlyphMetrics font) => _layout = new TextLayout(font);

    /// <summary>Width and height of one line at a font size, in design pixels.</summary>
    public Vector2 Measure(string text, float fontSize) => new(_layout.Measure(text, fontSize), fontSize);
}
