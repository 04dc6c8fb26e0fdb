using System.Diagnostics;
using Hearth;

namespace Vorn.Desktop.Smoke;

/// <summary>
/// The window's cached drawing (text textures, redrawing only what changed, kept in the window's back buffer or in
/// an offscreen texture) against drawing everything every frame.
/// </summary>
public class CachedDrawingTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    [DisplayTheory]
    [InlineData("1.menu", 540, 960, true)]
    [InlineData("dev.ui", 1280, 720, true)]
    [InlineData("3.home", 540, 960, true)]
    [InlineData("dev.ui", 1280, 720, false)]
    public void CachedPictureMatchesAFullRedraw(string scene, int width, int height, bool keepInWindow)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cached = Shot(dir, "cached", scene, width, height, direct: false, keepInWindow);
            var direct = Shot(dir, "direct", scene, width, height, direct: true, keepInWindow);
            Assert.Equal((direct.Width, direct.Height), (cached.Width, cached.Height));
            int off = 0;
            for (int y = 0; y < direct.Height; y++)
                for (int x = 0; x < direct.Width; x++)
                {
                    var a = direct.GetPixel(x, y);
                    var b = cached.GetPixel(x, y);
                    if (Math.Abs(a.Item1 - b.Item1) > 8 || Math.Abs(a.Item2 - b.Item2) > 8 || Math.Abs(a.Item3 - b.Item3) > 8) off++;
                }
            // Animated bits (a spinner, a drifting cloud) and outlines on half pixels may differ; a broken cache differs everywhere.
            Assert.True(off < direct.Width * direct.Height / 100, $"{off} pixels differ");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static PixelImage Shot(string dir, string tag, string scene, int width, int height, bool direct, bool keepInWindow)
    {
        var shot = Path.Combine(dir, tag + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--data-dir", Path.Combine(dir, tag), "--frames", "90", "--screenshot", shot, "--window", $"{width}x{height}", "--scene", scene, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["HEARTH_DIRECT_DRAW"] = direct ? "1" : "0";
        // Without it the picture is kept in an offscreen texture even where the window's back buffer would keep it.
        psi.Environment["HEARTH_NO_WINDOW_KEEP"] = keepInWindow ? "0" : "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not quit within 90 s"); }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return PngCodec.Decode(File.ReadAllBytes(shot));
    }
}
