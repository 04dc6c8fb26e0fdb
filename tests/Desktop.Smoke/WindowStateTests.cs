using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tests.Shared;

namespace Desktop.Smoke;

/// <summary>A test that drives a real window with X tools; skipped (with the reason) where one of them is missing.</summary>
public sealed class WindowToolsTheoryAttribute : TheoryAttribute
{
    public WindowToolsTheoryAttribute(params string[] tools)
    {
        if (!OperatingSystem.IsLinux()) { Skip = "drives an X server: Linux only"; return; }
        var missing = tools.Where(t => !OnPath(t)).ToList();
        if (missing.Count > 0) Skip = $"missing {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick openbox x11-utils, as .ci/run does)";
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// What a player sees after full screen, resizing, minimising and focus changes: the window's own pixels (read from
/// the X server, not the game's back buffer) before and after, compared. The game runs on an X server of its own,
/// and reports every drawn frame, so each step waits for the frame it needs rather than for the clock.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowStateTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    /// <summary>Frames let run after each step before looking: the new picture is on screen and settled.</summary>
    private const int Settle = 30;

    public static TheoryData<string> Changes() => new() { "F11 twice", "Alt+Enter twice", "resize and back", "focus away and back" };

    [WindowToolsTheory("Xvfb", "xdotool", "import", "compare", "identify")]
    [MemberData(nameof(Changes))]
    public void The_window_shows_the_same_picture_after_a_change_and_back(string change)
    {
        using var game = new WindowedGame(withWindowManager: false);
        var before = game.Capture("before");
        switch (change)
        {
            case "F11 twice":
                game.PressUntil("F11", r => r.Fullscreen);
                game.PressUntil("F11", r => !r.Fullscreen && r.Size == "540x960");
                break;
            case "Alt+Enter twice":
                game.PressUntil("alt+Return", r => r.Fullscreen);
                game.PressUntil("alt+Return", r => !r.Fullscreen && r.Size == "540x960");
                break;
            case "resize and back":
                game.Xdotool("windowsize", game.Window, "720", "800");
                game.WaitFrames(Settle, r => r.Size == "720x800");
                game.Xdotool("windowsize", game.Window, "540", "960");
                game.WaitFrames(Settle, r => r.Size == "540x960");
                break;
            default:
                bool focused = game.Last.Focused;
                FocusTo(game, !focused);
                game.WaitFrames(Settle, r => r.Focused != focused);
                FocusTo(game, focused);
                game.WaitFrames(Settle, r => r.Focused == focused);
                break;
        }
        game.AssertLooksLike(before, game.Capture("after"));
    }

    private static void FocusTo(WindowedGame game, bool focused) =>
        game.Xdotool("windowfocus", focused ? game.Window : game.RootWindow);

    [WindowToolsTheory("Xvfb", "xdotool", "import", "compare", "identify", "openbox", "xprop")]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_shows_the_same_picture_after_a_minimise_and_restore(bool fullscreen)
    {
        using var game = new WindowedGame(withWindowManager: true);
        if (fullscreen) game.PressUntil("F11", r => r.Fullscreen);
        var before = game.Capture("before");
        game.Xdotool("windowminimize", game.Window);
        game.WaitFor(r => r.Minimised);
        game.Xdotool("windowactivate", game.Window);
        game.WaitFrames(Settle, r => !r.Minimised);
        game.AssertLooksLike(before, game.Capture("after"));
    }

    // A start from the menu while the game runs: the running window comes forward and the second start ends.
    [WindowToolsTheory("Xvfb", "xdotool", "openbox", "xprop", "xmessage")]
    [InlineData("minimised")]
    [InlineData("behind another window")]
    public void A_second_start_brings_the_running_window_to_the_front(string state)
    {
        using var game = new WindowedGame(withWindowManager: true);
        // Desktops tie the window to its menu entry by its class, the same in every version.
        Assert.Contains("WM_CLASS(STRING) = \"VornHeroes\", \"VornHeroes\"", game.Run("xprop", "-id", game.Window, "WM_CLASS"));
        if (state == "minimised")
        {
            game.Xdotool("windowminimize", game.Window);
            game.WaitFor(r => r.Minimised);
        }
        using var other = state == "minimised" ? null : game.OpenAnotherWindow();
        if (other != null) game.WaitFor(r => !r.Focused);

        var (exit, output) = game.StartAgain();
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Contains("its window was brought to the front", output);
        game.WaitFrames(Settle, r => !r.Minimised && r.Focused);
    }

    [WindowToolsTheory("Xvfb", "xdotool")]
    [InlineData("a held press")]
    [InlineData("a tap")]
    public void F12_writes_one_picture_into_the_pictures_folder_and_none_elsewhere(string how)
    {
        using var game = new WindowedGame(withWindowManager: false);
        if (how == "a tap") game.Xdotool("key", "--window", game.Window, "F12");
        else game.Press("F12");
        // Ours is written on the frame the key comes up; the library's would have been written before it.
        var shot = game.WaitForFile(game.PicturesDir);
        game.WaitFrames(Settle, _ => true);
        Assert.Single(Directory.GetFiles(game.PicturesDir, "*", SearchOption.AllDirectories));
        Assert.EndsWith(".png", shot, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(game.WorkDir, "*.png", SearchOption.AllDirectories));
    }

    /// <summary>Hero 1's level as the save holds it (read once the game has quit: it holds the file while it runs).</summary>
    private static int HeroOneLevel(string dataDir)
    {
        using var store = new Hearth.SqliteKeyValueStore(Path.Combine(dataDir, Hearth.SaveGuard.StoreFileName),
            new Hearth.PlatformLog { WriteToConsole = false }, null, readOnly: true);
        var m = Regex.Match(store.GetString("user_hero_list_info"), @"^\{""tid"":1,""level"":(\d+)\}");
        Assert.True(m.Success, "no hero 1 in the save");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [WindowToolsTheory("Xvfb", "xdotool", "openbox", "xprop")]
    [InlineData(20)]
    public void Alt_Enter_typed_fast_with_max_on_toggles_full_screen_and_buys_nothing(int times)
    {
        // Coins for billions of levels of hero 1, who is at level 880.
        using var game = new WindowedGame(withWindowManager: true, seed: dir =>
        {
            Directory.CreateDirectory(dir);
            var late = LateSave.Records(stage: 60, hp: new string('9', 45), coins: new string('7', 48), levels: new Dictionary<int, int> { [1] = 880 });
            using var store = new Hearth.SqliteKeyValueStore(Path.Combine(dir, Hearth.SaveGuard.StoreFileName), new Hearth.PlatformLog { WriteToConsole = false });
            foreach (var key in late.Keys()) store.SetString(key, late.GetString(key));
            store.Commit();
        });
        // The highlight on hero 1, and Enter alone buys one level there: the presses below would buy if they could.
        game.Press("Down");
        game.Press("Return");
        game.Press("5");
        game.WaitFrames(Settle, _ => true);

        for (int i = 0; i < times; i++)
        {
            bool full = i % 2 == 0;
            // Down and up at once, as fast as fingers do it; a press lost on a loaded machine is made again.
            for (int attempt = 0; ; attempt++)
            {
                game.Xdotool("keydown", "--window", game.Window, "alt", "Return");
                game.Xdotool("keyup", "--window", game.Window, "alt", "Return");
                if (game.WaitFor(r => r.Fullscreen == full, attempt < 2 ? 60 : 600) != null) break;
            }
        }
        game.WaitFrames(Settle, r => !r.Fullscreen);

        // The window manager closes the window as its close button does: the game saves and quits.
        game.Xdotool("key", "--window", game.Window, "alt+F4");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(881, HeroOneLevel(game.DataDir));
    }

    /// <summary>A parsed frame report ("window frame=N scene=S size=WxH fullscreen=0 focused=1 minimised=0 whole=1").</summary>
    internal readonly record struct Report(long Frame, string Scene, string Size, bool Fullscreen, bool Focused, bool Minimised)
    {
        private static readonly Regex Line = new(@"^window frame=(\d+) scene=(\S*) size=(\d+x\d+) fullscreen=(\d) focused=(\d) minimised=(\d)", RegexOptions.Compiled);

        public static Report? Parse(string line)
        {
            var m = Line.Match(line);
            if (!m.Success) return null;
            return new Report(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, m.Groups[3].Value,
                m.Groups[4].Value == "1", m.Groups[5].Value == "1", m.Groups[6].Value == "1");
        }
    }

    /// <summary>An X server of its own (a window manager on it if asked), and the game on it at the home screen.</summary>
    private sealed class WindowedGame : IDisposable
    {
        private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);
        // Starting the X server and its window manager is the harness, not the game: a start that fails is tried
        // again a few times, each failure said on the test's error stream.
        private const int DisplayAttempts = 3;
        private ChildProcess? _x;
        private ChildProcess? _wm;
        private readonly ChildProcess _game;
        private readonly BlockingCollection<string> _lines = new();
        private readonly string _dir;

        public string Display { get; private set; } = null!;
        public string Window { get; }
        public string RootWindow { get; private set; } = null!;
        public string WorkDir { get; }
        public string PicturesDir { get; }
        public string DataDir { get; }
        public Report Last { get; private set; }

        /// <param name="seed">Writes a save into the data folder before the game starts.</param>
        public WindowedGame(bool withWindowManager, Action<string>? seed = null)
        {
            _dir = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));
            WorkDir = Path.Combine(_dir, "work");
            PicturesDir = Path.Combine(_dir, "pictures");
            Directory.CreateDirectory(WorkDir);
            Directory.CreateDirectory(PicturesDir);

            var failures = new List<string>();
            while (StartDisplay(withWindowManager) is { } failure)
            {
                failures.Add(failure);
                Console.Error.WriteLine($"window test harness: display start {failures.Count} of {DisplayAttempts} failed, {(failures.Count < DisplayAttempts ? "trying again" : "giving up")}: {failure}");
                if (failures.Count == DisplayAttempts) Assert.Fail($"the X server and window manager would not start ({DisplayAttempts} tries):\n" + string.Join("\n", failures));
            }

            var env = new Dictionary<string, string>
            {
                ["HEARTH_WINDOW_REPORT"] = "1",
                ["XDG_PICTURES_DIR"] = PicturesDir,
            };
            var data = DataDir = Path.Combine(_dir, "data");
            seed?.Invoke(data);
            _game = ChildProcess.Start(Info("dotnet", env, GameDll, "--data-dir", data, "--scene", "3.home", "--seed", "1", "--window", "540x960"), "the game", data, _lines.Add);
            // The home screen, past its first frames' entrance.
            var home = WaitFor(r => r.Scene == "3.home");
            WaitFor(r => r.Frame >= home.Frame + 60);
            Window = Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Vorn Heroes( |$)").Trim().Split('\n')[0];
        }

        /// <summary>One try at an X server (and openbox on it): null once they run, else what went wrong.</summary>
        private string? StartDisplay(bool withWindowManager)
        {
            try { return TryStartDisplay(withWindowManager); }
            catch (Xunit.Sdk.XunitException e)
            {
                StopDisplay();
                return e.Message;
            }
        }

        private string? TryStartDisplay(bool withWindowManager)
        {
            // The server picks a free display and prints its number once it accepts clients.
            _x = ChildProcess.Start(Info("Xvfb", null, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"), "Xvfb");
            var number = _x!.WaitForLine(l => l.Trim().Length > 0, StepTimeout, "its display number");
            Display = ":" + number.Trim();
            RootWindow = Run("xdotool", "search", "--maxdepth", "0", "--name", ".*").Trim().Split('\n')[0];
            if (!withWindowManager) return null;
            _wm = ChildProcess.Start(Info("openbox", null, "--sm-disable"), "openbox");
            // Openbox announces itself on the root window once it manages windows; on a loaded machine that can take
            // half a minute. Each check waits a moment on openbox itself, ending at once if it exits.
            for (int i = 0; i < 6000; i++)
            {
                if (Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal)) return null;
                if (_wm.WaitForExitWithin(TimeSpan.FromMilliseconds(50)))
                {
                    string why = _wm.Describe("exited before managing windows") + _x.Describe(_x.HasExited ? "had ended too" : "was running");
                    StopDisplay();
                    return why;
                }
            }
            string slow = _wm.Describe("never announced itself on the root window");
            StopDisplay();
            return slow;
        }

        private void StopDisplay()
        {
            _wm?.Dispose();
            _wm = null;
            _x?.Dispose();
        }

        private ProcessStartInfo Info(string file, Dictionary<string, string>? env, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { WorkingDirectory = WorkDir };
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (Display != null) psi.Environment["DISPLAY"] = Display;
            if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
            return psi;
        }

        /// <summary>Runs an X tool to its end; returns what it printed (compare prints its count on stderr).</summary>
        public string Run(string file, params string[] args)
        {
            using var p = ChildProcess.Start(Info(file, null, args), file + " " + string.Join(' ', args));
            int exit = p.WaitForExit(StepTimeout);
            if (exit != 0 && file != "compare") Assert.Fail(p.Describe("failed"));
            return file == "compare" ? p.Errors : p.Output;
        }

        public void Xdotool(params string[] args) => Run("xdotool", args);

        /// <summary>Holds the keys down until the game has drawn two frames (a press shorter than a frame can be missed).</summary>
        public void Press(string keys)
        {
            Xdotool("keydown", "--window", Window, keys);
            WaitFrames(2, _ => true);
            Xdotool("keyup", "--window", Window, keys);
        }

        /// <summary>
        /// Presses the keys, then lets <see cref="Settle"/> frames pass once the condition holds. A synthetic key event
        /// is now and then lost on a loaded machine: while the state has not changed within a second of frames, the
        /// press is lost and is made again (a few times at most, so a key the game ignores still fails).
        /// </summary>
        public void PressUntil(string keys, Func<Report, bool> condition)
        {
            for (int attempt = 0; ; attempt++)
            {
                Press(keys);
                var at = WaitFor(condition, attempt < 2 ? 60 : 600);
                if (at is { } r)
                {
                    WaitFor(x => x.Frame >= r.Frame + Settle);
                    return;
                }
            }
        }

        /// <summary>The next frame report the condition holds for (within a number of drawn frames: null after them).</summary>
        public Report? WaitFor(Func<Report, bool> condition, int withinFrames)
        {
            long until = Last.Frame + withinFrames;
            var r = WaitFor(x => condition(x) || x.Frame >= until);
            return condition(r) ? r : null;
        }

        /// <summary>The next frame report the condition holds for; fails after a minute's worth of frames without it.</summary>
        public Report WaitFor(Func<Report, bool> condition)
        {
            long giveUp = Last.Frame + 3600;
            while (true)
            {
                if (!_lines.TryTake(out var line, StepTimeout))
                    Assert.Fail(_game.Describe($"drew no frame within {StepTimeout.TotalSeconds} s"));
                if (Report.Parse(line) is not { } r) continue;
                Last = r;
                if (condition(r)) return r;
                if (r.Frame > giveUp) Assert.Fail(_game.Describe("never reached the state waited for"));
            }
        }

        /// <summary>Waits for the condition, then for that many more frames.</summary>
        public void WaitFrames(int frames, Func<Report, bool> condition)
        {
            var at = WaitFor(condition);
            WaitFor(r => r.Frame >= at.Frame + frames);
        }

        /// <summary>The game's exit code once it has quit.</summary>
        public int WaitForExit() => _game.WaitForExit(StepTimeout, "the game did not quit");

        public string WaitForFile(string dir)
        {
            string[] files = [];
            WaitUntil(() => (files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)).Length > 0, "a file in " + dir);
            return files[0];
        }

        /// <summary>Between checks the game draws a frame, so this waits on the game's frames, not on the clock.</summary>
        private void WaitUntil(Func<bool> done, string what)
        {
            for (int i = 0; i < 600; i++)
            {
                if (done()) return;
                if (_game == null) Thread.Yield();
                else _lines.TryTake(out _, StepTimeout);
            }
            Assert.Fail("gave up waiting for " + what);
        }

        /// <summary>Another program's window over the game's, with the focus.</summary>
        public IDisposable OpenAnotherWindow()
        {
            var other = ChildProcess.Start(Info("xmessage", null, "-geometry", "600x900+0+0", "another program"), "xmessage");
            var id = Run("xdotool", "search", "--sync", "--onlyvisible", "--class", "xmessage").Trim().Split('\n')[0];
            Xdotool("windowactivate", id);
            return other;
        }

        /// <summary>Another start of the game on the same display and data folder, run to its end: its exit code and what it said.</summary>
        public (int Exit, string Output) StartAgain()
        {
            using var p = ChildProcess.Start(Info("dotnet", null, GameDll, "--data-dir", DataDir), "the second start");
            int exit = p.WaitForExit(StepTimeout);
            return (exit, p.Output + p.Errors);
        }

        public string Capture(string name)
        {
            var path = Path.Combine(_dir, name + ".png");
            Run("import", "-window", Window, path);
            return path;
        }

        /// <summary>Under 4% of the pixels differ by more than a fifth (the home screen's idle motion stays in).</summary>
        public void AssertLooksLike(string before, string after)
        {
            var size = Run("identify", "-format", "%w %h", before).Split(' ');
            var sizeAfter = Run("identify", "-format", "%w %h", after).Split(' ');
            Assert.Equal(size, sizeAfter);
            long total = long.Parse(size[0], CultureInfo.InvariantCulture) * long.Parse(size[1], CultureInfo.InvariantCulture);
            var metric = Run("compare", "-metric", "AE", "-fuzz", "20%", before, after, "null:").Trim().Split(' ')[0];
            double differ = double.Parse(metric, CultureInfo.InvariantCulture);
            Assert.True(differ < total * 0.04, $"{differ} of {total} pixels differ ({before}, {after})");
        }

        public void Dispose()
        {
            foreach (var p in new[] { _game, _wm, _x }) p?.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }
}
