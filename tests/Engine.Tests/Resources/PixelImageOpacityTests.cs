/*
 * Checks that a PixelImage counts as opaque only when no pixel has an alpha below 255, and that
 * the answer follows edits once Touch is called.
 */
using Hearth;

namespace Engine.Tests.Resources;

public sealed class PixelImageOpacityTests
{
    [Theory]
    [InlineData(255, true)]
    [InlineData(254, false)]
    [InlineData(0, false)]
    public void One_pixel_decides_whether_a_picture_hides_what_is_under_it(byte alphaOfLastPixel, bool opaque)
    {
        var img = new PixelImage(3, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++) img.SetPixel(x, y, 10, 20, 30);
        img.SetPixel(2, 1, 10, 20, 30, alphaOfLastPixel);
        Assert.Equal(opaque, img.IsOpaque);
    }

    [Fact]
    public void Edited_pixels_count_once_the_picture_is_touched()
    {
        var img = new PixelImage(2, 2);
        for (int i = 0; i < 4; i++) img.SetPixel(i % 2, i / 2, 1, 2, 3);
        Assert.True(img.IsOpaque);
        // IsOpaque has been read by now, so an answer remembered from before the edit would show
        // up here.
        img.SetPixel(0, 0, 1, 2, 3, 128);
        img.Touch();
        Assert.False(img.IsOpaque);
        img.SetPixel(0, 0, 1, 2, 3, 255);
        img.Touch();
        Assert.True(img.IsOpaque);
    }
}
