using System.Numerics;

namespace Hearth.Raylib;

/// <summary>A picture's smaller copies, made on the CPU for a texture that is drawn shrunk (see TextureFilters).</summary>
public static class MipChain
{
    /// <summary>
    /// The picture and each half-size copy down to 1 x 1, one after another as GL takes them (each side halved and
    /// rounded down, at least 1). Each copy samples the one above it bilinearly at its texel centres, as the GPU's
    /// generation does: for even sides the plain mean of the 2 x 2 texels under it; an odd side blends across.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels) => Build(rgba, width, height, out levels, null);

    /// <summary>As <see cref="Build(ReadOnlySpan{byte}, int, int, out int)"/>, into the start of <paramref name="reuse"/> where it is long enough.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels, byte[]? reuse)
    {
        levels = 1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = reuse != null && reuse.LongLength >= total ? reuse : new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                Tap(y, sh, dh, out int ya, out int yb, out float fy);
                for (int x = 0; x < dw; x++)
                {
                    Tap(x, sw, dw, out int xa, out int xb, out float fx);
                    int aa = src + (ya * sw + xa) * 4, ab = src + (ya * sw + xb) * 4, ba = src + (yb * sw + xa) * 4, bb = src + (yb * sw + xb) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        float top = chain[aa + c] + (chain[ab + c] - chain[aa + c]) * fx;
                        float bottom = chain[ba + c] + (chain[bb + c] - chain[ba + c]) * fx;
                        chain[dst + (y * dw + x) * 4 + c] = (byte)(top + (bottom - top) * fy + 0.5f);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>The two source texels (clamped to the edge) a destination texel's centre falls between, and the blend.</summary>
    private static void Tap(int d, int sourceSize, int destSize, out int a, out int b, out float f)
    {
        float u = (d + 0.5f) * sourceSize / destSize - 0.5f;
        int i = (int)MathF.Floor(u);
        f = u - i;
        a = Math.Clamp(i, 0, sourceSize - 1);
        b = Math.Clamp(i + 1, 0, sourceSize - 1);
    }
}
