namespace Hearth.Raylib;

/// <summary>
/// The smaller copies of a picture that filtered sampling reads when it is drawn shrunk, made on the CPU. Mesa's
/// software rasteriser makes them far more slowly (about 100 ms for the menu's 1080 x 1920 backdrop, all of it in
/// the menu's first frame); a 2 x 2 average here takes a few milliseconds. No native calls, so it is checked headless.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1 x 1, halving each side (rounded down, never below 1) as the window library does.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>
    /// RGBA8 pixels of every level one after the other, the picture itself first (the layout the window library
    /// uploads). Each pixel of a level is the plain average of the 2 x 2 block above it, the last row or column
    /// repeated where a side is odd.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int src = 0, sw = width, sh = height;
        int dst = width * height * 4;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
