using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]          // 5x3, 2x1, 1x1
    [InlineData(1, 9, 4)]          // 1x9, 1x4, 1x2, 1x1
    [InlineData(72, 42, 7)]        // the menu's first shrunk picture: 36x21, 18x10, 9x5, 4x2, 2x1, 1x1
    [InlineData(1080, 1920, 11)]   // the menu's backdrop
    public void Levels_halve_each_side_down_to_one_pixel_and_follow_each_other(int w, int h, int levels)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int n);
        Assert.Equal(levels, n);
        long expected = 0;
        for (int i = 0, lw = w, lh = h; i < n; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += (long)lw * lh * 4;
        Assert.Equal(expected, chain.LongLength);
    }

    [Fact]
    public void Each_pixel_is_the_average_of_the_block_above_it()
    {
        // 4x2: a white and a black column pair on the left, then a flat red pair on the right.
        byte[] W = { 255, 255, 255, 255 }, K = { 0, 0, 0, 255 }, R = { 200, 10, 10, 0 };
        var rows = new[] { W, K, R, R, K, W, R, R };
        var chain = MipChain.Build(rows.SelectMany(p => p).ToArray(), 4, 2, out int levels);
        Assert.Equal(3, levels);
        var level1 = chain.Skip(4 * 2 * 4).Take(2 * 4).ToArray();
        Assert.Equal(new byte[] { 128, 128, 128, 255, 200, 10, 10, 0 }, level1);
        var level2 = chain.Skip(4 * 2 * 4 + 2 * 4).ToArray();
        Assert.Equal(new byte[] { 164, 69, 69, 128 }, level2);
        // The picture itself comes first, untouched.
        Assert.Equal(rows.SelectMany(p => p), chain.Take(4 * 2 * 4));
    }

    /// <summary>One channel's values, spread to RGBA texels (the same value in each colour, alpha 255 - v).</summary>
    private static byte[] Picture(params int[] values) =>
        values.SelectMany(v => new[] { (byte)v, (byte)v, (byte)v, (byte)(255 - v) }).ToArray();

    // After the name and size: the picture, and every smaller level's values one after another.
    public static TheoryData<string, int, int, int[], int[]> OddSides => new()
    {
        // 3 texels to 1: the middle one, where the smaller texel's centre falls (as the GPU samples it), not an
        // average that drops or repeats the last.
        { "3 x 1", 3, 1, new[] { 0, 90, 255 }, new[] { 90 } },
        // 5 to 2: centres at 0.75 and 3.25 of the row above blend its neighbours, then 2 to 1.
        { "5 x 1", 5, 1, new[] { 0, 40, 80, 120, 160 }, new[] { 30, 130, 80 } },
        // A one-texel column halves along its length only.
        { "1 x 4", 1, 4, new[] { 0, 40, 80, 120 }, new[] { 20, 100, 60 } },
    };

    [Theory]
    [MemberData(nameof(OddSides))]
    public void A_smaller_texel_samples_the_level_above_at_its_centre(string name, int width, int height, int[] top, int[] smaller)
    {
        var chain = MipChain.Build(Picture(top), width, height, out _);
        var red = Enumerable.Range(top.Length, smaller.Length).Select(i => (int)chain[i * 4]).ToArray();
        Assert.True(smaller.SequenceEqual(red), $"{name}: {string.Join(", ", red)}");
        // Alpha is sampled like the colours (straight, not weighted by coverage), as the GPU's generation does.
        Assert.All(Enumerable.Range(0, chain.Length / 4), i => Assert.InRange(chain[i * 4] + chain[i * 4 + 3], 254, 256));
    }
}
