using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>How pixel art is sampled: crisp nearest pixels when drawn larger, filtered (mipmapped) when drawn smaller.</summary>
internal static unsafe class TextureFilters
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800;
    private const int Nearest = 0x2600, LinearMipmapLinear = 0x2703;
    private const int KeptChainLength = 1 << 18;

    /// <summary>
    /// Picking one texel per pixel drops whole rows and columns once a picture is drawn smaller than its pixels
    /// (letters break up in a small window); averaging them keeps every line. Drawn larger, pixels stay sharp.
    /// A texture without its smaller copies is uploaded again with them, from <paramref name="rgba"/>.
    /// </summary>
    public static void FilterWhenShrunk(ref Texture2D texture, ReadOnlySpan<byte> rgba, DrawStats stats, ref byte[]? scratch)
    {
        if (texture.Mipmaps <= 1)
        {
            Raylib.UnloadTexture(texture);
            texture = LoadWithMipmaps(rgba, texture.Width, texture.Height, stats, ref scratch);
        }
        SampleShrunk(texture);
    }

    /// <summary>Trilinear when drawn smaller (where there are smaller copies), nearest when drawn larger.</summary>
    public static void SampleShrunk(Texture2D texture)
    {
        Rlgl.TextureParameters(texture.Id, MinFilter, texture.Mipmaps > 1 ? LinearMipmapLinear : Nearest);
        Rlgl.TextureParameters(texture.Id, MagFilter, Nearest);
    }

    /// <summary>
    /// Uploads RGBA pixels with every smaller copy made here. The GPU's own mipmap generation is a blit through
    /// shaders that the software rasteriser compiles at first use, on the menu's first frame; averaging a few small
    /// pictures on the CPU needs no shader at all. <paramref name="scratch"/> is the caller's buffer for the chain:
    /// uploading copies the pixels, so a small chain's buffer serves the next one.
    /// </summary>
    public static Texture2D LoadWithMipmaps(ReadOnlySpan<byte> rgba, int width, int height, DrawStats stats, ref byte[]? scratch)
    {
        var chain = MipChain.Build(rgba, width, height, out int levels, scratch);
        if (chain.Length <= KeptChainLength) scratch = chain;
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        stats.Uploads++;
        stats.Mipmaps++;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
