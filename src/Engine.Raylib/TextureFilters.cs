using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>How pixel art is sampled: crisp nearest pixels when drawn larger, filtered (mipmapped) when drawn smaller.</summary>
internal static class TextureFilters
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800;
    private const int Nearest = 0x2600, LinearMipmapLinear = 0x2703;

    /// <summary>
    /// Picking one texel per pixel drops whole rows and columns once a picture is drawn smaller than its pixels
    /// (letters break up in a small window); averaging them keeps every line. Drawn larger, pixels stay sharp.
    /// </summary>
    public static void FilterWhenShrunk(ref Texture2D texture)
    {
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Rlgl.TextureParameters(texture.Id, MinFilter, texture.Mipmaps > 1 ? LinearMipmapLinear : Nearest);
        Rlgl.TextureParameters(texture.Id, MagFilter, Nearest);
    }
}
