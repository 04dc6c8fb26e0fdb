using System.Diagnostics;
using Hearth;
using Vorn;
using Vorn.Desktop;
using Tests.Shared;

namespace Desktop.Smoke;

/// <summary>Starts the built game in a real window, runs it for a while and looks at what it drew.</summary>
[Trait("Category", "Slow")]
public class WindowSmokeTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    /// <summary>Runs the built game with these flags; it must exit 0 (a hang guard gives up after 5 minutes). Returns what it printed.</summary>
    private static string RunGame(string tooSlow, params string[] args) => RunGame(null, tooSlow, args);

    private static string RunGame(Dictionary<string, string>? env, string tooSlow, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        int i = Array.IndexOf(args, "--data-dir");
        using var p = ChildProcess.Start(psi, "the game", i >= 0 ? args[i + 1] : null);
        // A hang guard only.
        p.AssertExit(0, TimeSpan.FromMinutes(5), tooSlow);
        return p.Output;
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Game_runs_quits_cleanly_and_draws_a_letterboxed_picture(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            RunGame("the game did not quit within 5 minutes",
                "--data-dir", dataDir, "--frames", "120", "--screenshot", shot, "--window", $"{width}x{height}");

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

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Startup_report_quits_at_the_menus_first_picture_with_the_steps_in_order(bool secondStart)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The second start opens the save the first one left (the save opens on a worker beside the window).
            string output = "";
            for (int run = 0; run < (secondStart ? 2 : 1); run++)
            {
                output = RunGame("the game did not reach the menu within 5 minutes", "--data-dir", dir, "--startup-report");
            }
            var seconds = new List<(string Step, double At)>();
            foreach (var line in output.Split('\n'))
            {
                int c = line.IndexOf(": ", StringComparison.Ordinal);
                if (c > 0 && (line.StartsWith("at-", StringComparison.Ordinal) || line.StartsWith("first-frame", StringComparison.Ordinal)))
                    seconds.Add((line[..c], double.Parse(line[(c + 2)..], System.Globalization.CultureInfo.InvariantCulture)));
            }
            var steps = seconds.Select(s => s.Step).ToList();
            foreach (var step in new[] { "at-main", "at-window", "at-runtime", "at-content", "at-boot-scene", "first-frame" })
                Assert.Contains(step, steps);
            Assert.True(seconds.Zip(seconds.Skip(1)).All(pair => pair.First.At <= pair.Second.At), output);
            Assert.Equal("first-frame", steps[^1]);
            // It quit the normal way once the menu was drawn: the save holds the player record, the log says so.
            Assert.Contains("quit after", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
            using var store = new SqliteKeyValueStore(Path.Combine(dir, "save.db"), new PlatformLog { WriteToConsole = false }, new SystemTimeSource());
            Assert.True(store.HasKey(User.INFO_KEY));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boot_screen_is_drawn_only_when_the_boot_stays(bool devMode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = new List<string> { "--data-dir", dir, "--frames", "40" };
            if (devMode) args.Add("--dev-mode");
            var output = RunGame(new() { ["HEARTH_WINDOW_REPORT"] = "1" }, "the game did not run 40 frames within 5 minutes", args.ToArray());
            var scenes = output.Split('\n').Where(l => l.StartsWith("window frame=", StringComparison.Ordinal))
                .Select(l => l.Split(' ')[2]).ToList();
            Assert.NotEmpty(scenes);
            // A normal start goes on to the menu at once: its first picture is the menu's. Developer mode stays on
            // the boot screen, which is then drawn after the few frames held.
            Assert.Equal(devMode ? "scene=0.intro" : "scene=1.menu", scenes[0]);
            if (devMode) Assert.True(scenes.Count >= 40 - DesktopApp.UnpacedStartFrames, string.Join(", ", scenes));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
