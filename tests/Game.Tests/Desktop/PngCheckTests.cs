/*
 * Checks that PngCheck tells a picture with enough variety from a nearly blank one, both on pixels
 * in memory and on a PNG file, and that a file of another kind fails with a reason.
 */
using Hearth;
using Vorn.Desktop;

namespace Vorn.Tests.Desktop;

public class PngCheckTests
{
    [Theory]
    [InlineData(0, false)] // one flat colour: the window drew nothing
    [InlineData(1, false)] // a background and bars
    [InlineData(2, true)]  // something drawn on top
    public void OnlyAPictureWithVarietyPasses(int extraColours, bool expected)
    {
        var img = new PixelImage(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                // With 2 extra colours, columns 0 to 19 get red 100, columns 81 to 99 get red 200
                // and the rest stay at 0, three colours in all.
                int band = x < 20 && extraColours >= 1 ? 1 : x > 80 && extraColours >= 2 ? 2 : 0;
                img.SetPixel(x, y, (byte)(band * 100), 30, 60);
            }
        Assert.Equal(expected, PngCheck.ShowsPicture(img));
        var path = Path.Combine(Path.GetTempPath(), $"vorn-pngcheck-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, PngCodec.Encode(img));
            // The verdict must survive being encoded to PNG and read back.
            Assert.Equal(expected, PngCheck.CheckFile(path).Ok);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void AFileThatIsNoPngFailsWithItsReason()
    {
        // A new Guid in the name keeps runs that share the temp folder apart.
        var path = Path.Combine(Path.GetTempPath(), $"vorn-pngcheck-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, "not a picture");
        try
        {
            var (ok, message) = PngCheck.CheckFile(path);
            Assert.False(ok);
            Assert.Contains("not a PNG", message);
        }
        finally { File.Delete(path); }
    }
}
