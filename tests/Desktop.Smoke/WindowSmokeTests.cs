using System.Diagnostics;
using Hearth;

namespace Vorn.Desktop.Smoke;

/// <summary>Starts the built game in a real window, runs it for a while and looks at what it drew.</summary>
public class WindowSmokeTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void GameRunsQuitsCleanlyAndDrawsALetterboxedPicture(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { GameDll, "--data-dir", dataDir, "--frames", "120", "--screenshot", shot, "--window", $"{width}x{height}" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not quit within 90 s");
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");

            var img = PngCodec.Decode(File.ReadAllBytes(shot));
            Assert.Equal((width, height), (img.Width, img.Height));
            Assert.True(PngCheck.ShowsPicture(img), $"the screenshot is blank: {PngCheck.CountSignificantColours(img)} colours");

            // Wider than the design: black bars left and right, the design screen in the middle.
            if (width * 16 > height * 9)
            {
                Assert.Equal((0, 0, 0, 255), img.GetPixel(2, height / 2));
                Assert.Equal((0, 0, 0, 255), img.GetPixel(width - 3, height / 2));
                Assert.NotEqual((0, 0, 0, 255), img.GetPixel(width / 2, 5));
            }

            // The normal quit path ran: the log and analytics live in the data folder.
            Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
            Assert.Contains("quit after 120 frames", File.ReadAllText(Path.Combine(dataDir, "logs", "game.log")));
            Assert.True(File.Exists(Path.Combine(dataDir, "analytics.jsonl")));
            Assert.True(File.Exists(Path.Combine(dataDir, "save.db")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
