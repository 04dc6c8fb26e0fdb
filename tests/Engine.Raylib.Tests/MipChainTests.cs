using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]          // 5x3, 2x1, 1x1
    [InlineData(1, 9, 4)]          // 1x9, 1x4, 1x2, 1x1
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
}
