/*
 * Tests PngCheck on pixels in memory through ShowsPicture and on files through CheckFile. The
 * pictures are either painted here and encoded with PngCodec, or read from a screenshot in the
 * source tree that Repo finds. A file that cannot be read as a picture must come back as a failed
 * result, not as an exception. Each case writes a temp file under a fresh GUID name and deletes it
 * in a finally block.
 */
using Hearth;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public class PngCheckTests
{
    [Theory]
    [InlineData(0, false)] // one flat colour: the window drew nothing
    [InlineData(1, false)] // a background and bars
    [InlineData(2, true)]  // something drawn on top
    public void Only_a_picture_with_variety_passes(int extraColours, bool expected)
    {
        var img = new PixelImage(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                // With 2, columns 0-19 get red 100, columns 81-99 red 200 and the 61 between red
                // 0: three colours, which pass. With 1 the right band stays background, and two
                // colours fail.
                int band = x < 20 && extraColours >= 1 ? 1 : x > 80 && extraColours >= 2 ? 2 : 0;
                img.SetPixel(x, y, (byte)(band * 100), 30, 60);
            }
        Assert.Equal(expected, PngCheck.ShowsPicture(img));
        var path = Path.Combine(Path.GetTempPath(), $"vorn-pngcheck-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, PngCodec.Encode(img));
            Assert.Equal(expected, PngCheck.CheckFile(path).Ok);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_file_that_is_no_PNG_fails_with_its_reason()
    {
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

    private static string Repo()
    {
        // Climbs from the test binaries' folder, not the working directory, which depends on how
        // the tests are started. Parent is null above the root, which ends the loop and leads to
        // the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "VornHeroes.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the source tree");
    }

    [Theory]
    [InlineData("the signature only", false)]
    [InlineData("cut in the middle", false)]
    [InlineData("a 4-bit palette screenshot", true)]
    public void Screenshots_of_any_kind_pass_and_cut_files_fail_without_crashing(string what, bool ok)
    {
        // The README's ads screenshot is a 4-bit palette PNG, as optimisers write them.
        var shot = File.ReadAllBytes(Path.Combine(Repo(), "docs", "screenshots", "dev-ads.png"));
        // The PNG signature is 8 bytes long, so the first case looks like a PNG but holds no
        // chunks, while the half file breaks off after a valid start.
        var bytes = what switch
        {
            "the signature only" => shot[..8],
            "cut in the middle" => shot[..(shot.Length / 2)],
            _ => shot,
        };
        var path = Path.Combine(Path.GetTempPath(), $"vorn-pngcheck-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        try
        {
            var (passed, message) = PngCheck.CheckFile(path);
            Assert.True(ok == passed, message);
        }
        finally { File.Delete(path); }
    }
}
