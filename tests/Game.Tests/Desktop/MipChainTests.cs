using Hearth.Desktop;

namespace Vorn.Tests.Desktop;

public class MipChainTests
{
    /// <summary>One channel's values, spread to RGBA texels (the same value in each channel but alpha, which is 255 - v).</summary>
    private static byte[] Picture(params int[] values) =>
        values.SelectMany(v => new[] { (byte)v, (byte)v, (byte)v, (byte)(255 - v) }).ToArray();

    private static int[] Red(byte[] chain, int offset, int texels) =>
        Enumerable.Range(0, texels).Select(i => (int)chain[offset + i * 4]).ToArray();

    public static TheoryData<string, int, int, int[], int, int[]> Cases => new()
    {
        // Even sides: each smaller texel is the plain mean of the four under it (rounded), then the 1 x 1 of those.
        // After the name and size: the picture, how many levels there are, and every smaller level one after another.
        { "4 x 2", 4, 2, new[] { 0, 10, 100, 200, 20, 30, 50, 250 }, 3, new[] { 15, 150, 83 } },
        // An odd side blends across: 3 texels to 1 samples the middle one.
        { "3 x 1", 3, 1, new[] { 0, 90, 255 }, 2, new[] { 90 } },
        // A one-texel row halves along its length only.
        { "1 x 4", 1, 4, new[] { 0, 40, 80, 120 }, 3, new[] { 20, 100, 60 } },
        { "1 x 1", 1, 1, new[] { 77 }, 1, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_copy_averages_the_one_above_it(string name, int width, int height, int[] top, int levelCount, int[] smaller)
    {
        var chain = MipChain.Build(Picture(top), width, height, out int levels);
        Assert.True(levels == levelCount, name);
        Assert.Equal(top, Red(chain, 0, top.Length));
        Assert.Equal(smaller, Red(chain, top.Length * 4, smaller.Length));
        // Alpha is averaged like the colours (straight, not weighted by coverage), as the GPU's generation does.
        Assert.All(Enumerable.Range(0, chain.Length / 4), i => Assert.InRange(chain[i * 4] + chain[i * 4 + 3], 254, 256));
    }

    [Fact]
    public void The_menu_picture_gets_every_level_down_to_one_texel()
    {
        // 72 x 42: 36 x 21, 18 x 10, 9 x 5, 4 x 2, 2 x 1, 1 x 1, each side halved and rounded down as GL sizes them.
        var chain = MipChain.Build(new byte[72 * 42 * 4], 72, 42, out int levels);
        Assert.Equal(7, levels);
        Assert.Equal((72 * 42 + 36 * 21 + 18 * 10 + 9 * 5 + 4 * 2 + 2 * 1 + 1) * 4, chain.Length);
    }
}
