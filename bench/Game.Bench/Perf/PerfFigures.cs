using System.Diagnostics;
using System.Globalization;

namespace Game.Bench.Perf;

/// <summary>
/// Every footprint figure as "name: value unit" lines: the headless late-run frame, its allocations, the simulated
/// speed, the store commit, an hour of play's memory, and (with a display or Xvfb) start time and CPU in the window
/// against the minimal Raylib-cs program. --quick keeps the whole run under a minute.
/// </summary>
public static partial class PerfFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static void Figure(string name, double value, string unit, string? note = null) =>
        Console.WriteLine($"{name}: {value.ToString(value >= 100 ? "0" : "0.###", Inv)} {unit}" + (note != null ? "   # " + note : ""));

    /// <summary>The goals of this round, checked and printed together at the end of a run.</summary>
    private static readonly List<(string Name, double Value, string Unit, string Goal, bool Met)> Goals = new();

    private static void Goal(string name, double value, string unit, double most, string? note = null)
    {
        Figure(name, value, unit, note);
        Goals.Add((name, value, unit, "<= " + most.ToString("0.###", Inv), value <= most));
    }

    private static void GoalAtLeast(string name, double value, string unit, double least, string? note = null)
    {
        Figure(name, value, unit, note);
        Goals.Add((name, value, unit, ">= " + least.ToString("0.###", Inv), value >= least));
    }

    private static void PrintGoals()
    {
        if (Goals.Count == 0) return;
        Console.WriteLine("# goals");
        foreach (var g in Goals)
            Console.WriteLine($"goal {g.Name}: {g.Value.ToString(g.Value >= 100 ? "0" : "0.###", Inv)} {g.Unit}, goal {g.Goal}: {(g.Met ? "met" : "missed")}");
        int missed = Goals.Count(g => !g.Met);
        Console.WriteLine(missed == 0 ? $"# every goal met ({Goals.Count})" : $"# {missed} of {Goals.Count} goals missed");
    }

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool noWindow = args.Contains("--no-window");
        bool onlyWindow = args.Contains("--only-window");
        var total = Stopwatch.StartNew();
        Console.WriteLine($"# Vorn Heroes footprint ({(quick ? "quick" : "full")} run, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})");
        if (!onlyWindow)
        {
            FrameFigures(quick);
            StoreFigures(quick);
            DiskFigures(quick);
            MemoryFigures(quick);
        }
        if (!noWindow) WindowFigures(quick);
        PrintGoals();
        Console.WriteLine($"# done in {total.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    // ---------------- headless ----------------

    private static void FrameFigures(bool quick)
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        var host = f.Host;
        // Let the JIT settle on every path a hit takes.
        f.Play(quick ? 1200 : 3600, forceHit: true);
        int frames = quick ? 6000 : 30000;
        var times = new List<double>(frames);
        var quietBytes = new List<long>(frames);
        var hitBytes = new List<long>(frames);
        long hits = 0, forcedHits = 0, numbersSum = 0;
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < 2 * frames; i++)
        {
            // First half: a hit every frame (frame time); second half: the heroes' own pace (quiet frames).
            bool forced = i < frames;
            f.BeforeFrame(forced);
            long writes = f.Store.Writes;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            long w = f.Store.Writes - writes;
            (w > 0 ? hitBytes : quietBytes).Add(bytes);
            // A hit writes the coins and the enemy's health: two records. The quiet half's own hits count too,
            // as their frames' bytes do.
            hits += w / 2;
            if (!forced) continue;
            forcedHits += w / 2;
            times.Add(ms);
            numbersSum += f.LiveNumbers();
        }
        int gcs0 = GC.CollectionCount(0) - gen0, gcs2 = GC.CollectionCount(2) - gen2;
        times.Sort();
        Figure("frame_time_median", Percentile(times, 0.5), "ms", $"late-run home screen, headless, draw list built, {frames} frames with a hit each");
        Figure("frame_time_p99", Percentile(times, 0.99), "ms");
        Figure("frame_time_max", times[^1], "ms");
        Figure("hits_per_frame", forcedHits / (double)frames, "hits");
        Figure("damage_numbers_alive", numbersSum / (double)frames, "numbers", "mean over the measured frames");
        Figure("frames_without_hit", quietBytes.Count, "frames");
        Figure("alloc_frame_without_hit_mean", quietBytes.Count == 0 ? 0 : quietBytes.Average(), "bytes");
        Goal("alloc_frame_without_hit_max", quietBytes.Count == 0 ? 0 : quietBytes.Max(), "bytes", 0);
        Figure("alloc_frame_with_hit_mean", hitBytes.Count == 0 ? 0 : hitBytes.Average(), "bytes", "includes the texts a hit changes");
        Goal("alloc_per_hit_mean", hits == 0 ? 0 : hitBytes.Sum() / (double)hits, "bytes", 512);
        Figure("gc_gen0_per_1000_frames", gcs0 * 1000.0 / frames, "collections");
        Figure("gc_gen2_in_run", gcs2, "collections");

        // Simulated speed: frames of 1/60 s through the real frame loop, as fast as they go. A headless
        // simulation draws nothing, so no draw list; the same run building one each frame is its own figure.
        int speedFrames = quick ? 12000 : 60000;
        host.BuildDrawList = false;
        f.Play(600, forceHit: true);
        var sw = Stopwatch.StartNew();
        f.Play(speedFrames, forceHit: true);
        double wall = sw.Elapsed.TotalSeconds;
        Figure("simulated_speed", speedFrames / 60.0 / wall, "x real time", $"{speedFrames} frames of 1/60 s in {wall:0.00} s, no draw list");
        host.BuildDrawList = true;
        f.Play(600, forceHit: true);
        sw.Restart();
        f.Play(speedFrames, forceHit: true);
        wall = sw.Elapsed.TotalSeconds;
        Figure("simulated_speed_with_draw_list", speedFrames / 60.0 / wall, "x real time", $"the same, building the draw list each frame as a window would");
    }

    private static void StoreFigures(bool quick)
    {
        using var f = LateRunFixture.Boot(sqlite: true);
        var host = f.Host;
        f.Play(600, forceHit: true);
        int frames = quick ? 3000 : 20000;
        var commitMs = new List<double>(frames);
        int most = 0;
        long writes0 = f.Store.Writes;
        for (int i = 0; i < frames; i++)
        {
            f.BeforeFrame(forceHit: true);
            long c = f.Store.CommitCount;
            host.Step();
            int n = (int)(f.Store.CommitCount - c);
            most = Math.Max(most, n);
            if (n > 0) commitMs.Add(f.Store.LastCommitMs);
        }
        commitMs.Sort();
        Figure("store_commit_median", Percentile(commitMs, 0.5), "ms", "real SQLite file, late-run fixture");
        Figure("store_commit_p99", Percentile(commitMs, 0.99), "ms");
        Figure("store_commit_max", commitMs.Count == 0 ? 0 : commitMs[^1], "ms");
        Figure("store_commits_per_frame_max", most, "commits");
        Figure("store_writes_per_frame", (f.Store.Writes - writes0) / (double)frames, "writes");
    }

    private static void MemoryFigures(bool quick)
    {
        double minutes = quick ? 8 : 60;
        using var f = LateRunFixture.Boot(sqlite: true);
        var host = f.Host;
        var me = Process.GetCurrentProcess();
        var rss = new List<double>();
        var heap = new List<double>();
        int perMinute = 60 * 60;
        var sw = Stopwatch.StartNew();
        for (int m = 0; m < minutes; m++)
        {
            f.Play(perMinute, forceHit: true);
            me.Refresh();
            rss.Add(me.WorkingSet64 / 1048576.0);
            heap.Add(GC.GetTotalMemory(false) / 1048576.0);
        }
        int half = rss.Count / 2;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        me.Refresh();
        string span = $"{minutes:0} simulated minutes in {sw.Elapsed.TotalSeconds:0.0} s";
        Figure("rss_after_play", rss[^1], "MB", span + (quick ? " (the full run plays an hour)" : ""));
        Figure("rss_max", rss.Max(), "MB");
        Figure("rss_growth_second_half", rss[^1] - rss.Skip(half).Min(), "MB", $"last sample minus the lowest of minutes {half + 1}..{rss.Count}");
        Figure("managed_heap_growth_second_half", heap[^1] - heap[half], "MB", "heap at the end minus at half time, not collected first");
        Figure("managed_heap_after_collect", GC.GetTotalMemory(true) / 1048576.0, "MB");
        Figure("nodes_alive_after_play", f.Runtime.CountNodes(), "nodes");
    }

    // ---------------- the window ----------------

    private static void WindowFigures(bool quick)
    {
        var launcher = WindowLauncher.Find(out string? why);
        if (launcher == null)
        {
            Console.WriteLine("# window figures skipped: " + why);
            return;
        }
        Console.WriteLine("# window figures " + launcher.Describe);
        string minimal = WindowLauncher.MinimalWindowDll();
        // The start is the game's own launcher as players run it (its Release build is compiled ahead).
        string game = WindowLauncher.GameDll();
        Console.WriteLine("# start measured with " + game);
        string self = typeof(PerfFigures).Assembly.Location;
        string work = Path.Combine(Path.GetTempPath(), "vorn-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Four rounds in a quick run: with two, one slow round of the shared machine moved the median by 10 ms.
            int pairs = quick ? 4 : 6;
            // Each round: the minimal window, a first start (new player: empty data folder) and a second start in
            // the same folder (a returning player: a save and the window's remembered place to read).
            var first = new List<double>();
            var again = new List<double>();
            var refr = new List<double>();
            var steps = new Dictionary<string, List<double>>();
            for (int i = 0; i < pairs; i++)
            {
                string dir = Path.Combine(work, "start" + i);
                Func<string, double> g = label =>
                {
                    // A first start that died is run again in a folder emptied again.
                    var all = launcher.RunAll(game, ["--data-dir", dir, "--startup-report"],
                        label == "first " ? () => { if (Directory.Exists(dir)) Directory.Delete(dir, true); } : null);
                    foreach (var (k, v) in all)
                        if (k.StartsWith("at-", StringComparison.Ordinal) || k == "frames")
                            (steps.TryGetValue(label + k, out var l) ? l : steps[label + k] = new List<double>()).Add(v);
                    return all["first-frame"];
                };
                Func<double> r = () => launcher.RunFor(minimal, ["first-frame"], "first-frame");
                // Alternate which goes first, so a warm disk cache favours neither.
                if (i % 2 == 0) { refr.Add(r()); first.Add(g("first ")); again.Add(g("again ")); }
                else { first.Add(g("first ")); again.Add(g("again ")); refr.Add(r()); }
            }
            first.Sort();
            again.Sort();
            refr.Sort();
            double fm = Percentile(first, 0.5), am = Percentile(again, 0.5), rm = Percentile(refr, 0.5);
            Figure("start_to_menu_frame", fm, "s", $"median of {pairs}, first start (empty data folder)");
            Figure("start_again_to_menu_frame", am, "s", "second start in the same folder (save and window place to read)");
            Figure("start_minimal_window_frame", rm, "s");
            Goal("start_ratio", fm / rm, "x", 1.5);
            Goal("start_again_ratio", am / rm, "x", 1.5);
            // The steps of the game's start, each the median seconds since process start.
            foreach (var label in new[] { "first ", "again " })
                Console.WriteLine("#   " + label + string.Join(", ", steps.Where(kv => kv.Key.StartsWith(label, StringComparison.Ordinal))
                    .Select(kv => (Name: StepName(kv.Key[label.Length..]), Median: Percentile(kv.Value.OrderBy(v => v).ToList(), 0.5)))
                    .OrderBy(x => x.Median).Select(x => $"{x.Name} {x.Median:0.000}")));

            // The tiered JIT still recompiles hot code for seconds after the start; quick runs wait 4 s for it to settle.
            double warm = quick ? 4 : 5, secs = quick ? 5 : 10;
            double scale = 10.0 / secs;
            // Rounds of the bare window, the home screen focused, unfocused and with a save at the import limit, one
            // after another in an order that turns each round: on a shared machine the load moves between runs, so
            // each ratio is taken within its round and the rounds' median is the figure.
            int rounds = quick ? 2 : 3;
            var runs = new Dictionary<string, List<Dictionary<string, double>>> { ["idle"] = [], ["home"] = [], ["away"] = [], ["long"] = [] };
            var homeLong = new List<string>();
            for (int i = 0; i < rounds; i++)
            {
                var order = new List<(string Name, string Dll, string[] Args)>
                {
                    ("idle", minimal, ["idle", F(warm), F(secs)]),
                    ("home", self, ["window-child", "home-cpu", Path.Combine(work, "home" + i), F(warm), F(secs)]),
                    ("away", self, ["window-child", "home-cpu", Path.Combine(work, "away" + i), F(warm), F(secs), "unfocused"]),
                    ("long", self, ["window-child", "home-cpu", Path.Combine(work, "long" + i), F(warm), F(secs), "long"]),
                };
                for (int k = 0; k < order.Count; k++)
                {
                    var (name, dll, a) = order[(k + i) % order.Count];
                    runs[name].Add(launcher.RunAll(dll, a));
                    if (name == "home" && i == 0) homeLong = launcher.LongFrames.ToList();
                }
            }
            // The middle value; of two, their mean (the lower one would favour the better round).
            static double Middle(List<double> v)
            {
                v.Sort();
                return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
            }
            double Med(string name, Func<Dictionary<string, double>, double> f) => Middle(runs[name].Select(f).ToList());
            double Ratio(string a, string b, string key) => Middle(Enumerable.Range(0, rounds).Select(i => runs[a][i][key] / runs[b][i][key]).ToList());
            string All(string name, string key, double k = 1) => string.Join(" / ", runs[name].Select(r => (r[key] * k).ToString("0.00", Inv)));
            var home = runs["home"][0];
            string per = secs == 10 ? "" : $" (measured over {secs:0} s, scaled to 10 s)";
            Figure("cpu_home_focused", Med("home", r => r["cpu"]) * scale, "s per 10 s",
                $"median of {rounds} rounds: {All("home", "cpu", scale)}; {home["frames"]:0} frames, {home["drawn"]:0} drawn{per}");
            Figure("cpu_minimal_window", Med("idle", r => r["cpu"]) * scale, "s per 10 s", $"{All("idle", "cpu", scale)}; {runs["idle"][0]["frames"]:0} frames");
            Goal("cpu_ratio_focused", Ratio("home", "idle", "cpu"), "x", 0.9, "each round's home over its bare window, median");
            Figure("cpu_home_unfocused", Med("away", r => r["cpu"]) * scale, "s per 10 s",
                $"{All("away", "cpu", scale)}; {runs["away"][0]["frames"]:0} frames, {runs["away"][0]["drawn"]:0} drawn");
            Goal("cpu_unfocused_share", Ratio("away", "home", "cpu"), "of focused", 0.12);
            Figure("rss_window_home", Med("home", r => r["rss"]), "MB", $"{All("home", "rss")}; at the end of the focused stretch (headless: rss_after_play)");
            Figure("rss_minimal_window", Med("idle", r => r["rss"]), "MB", All("idle", "rss"));
            Goal("rss_window_ratio", Ratio("home", "idle", "rss"), "x", 1.3);

            // Long numbers: the same home screen with every number as long as an import allows (labels of
            // thousands of digits), against the late-run save's in the same round.
            var lg = runs["long"];
            Figure("long_numbers_cpu", Med("long", r => r["cpu"]) * scale, "s per 10 s", $"{All("long", "cpu", scale)}; {lg[0]["digits"]:0}-digit coins and enemy, every reset");
            Goal("long_numbers_cpu_ratio", Ratio("long", "home", "cpu"), "x", 1.2, "of the late-run save's, same round");
            GoalAtLeast("long_numbers_frame_rate", Med("long", r => r["frames"] / secs), "frames per s", 59);
            Goal("long_numbers_interval_p99", Med("long", r => r["interval_p99"]), "ms", 20, All("long", "interval_p99"));
            Figure("long_numbers_interval_max", lg.Max(r => r["interval_max"]), "ms", "the longest of every round");

            // Frame pacing: frame-to-frame intervals of the window at the heroes' own pace (the focused run above)
            // and over 10 s with a hit landing every frame.
            Figure("frame_interval_p50", home["interval_p50"], "ms", $"window, home screen at the heroes' own pace, over {secs:0} s");
            Figure("frame_interval_p99", home["interval_p99"], "ms", "first round");
            Figure("frame_interval_max", home["interval_max"], "ms");
            foreach (var line in homeLong.Take(3)) Console.WriteLine(line);
            var hit = launcher.RunAll(self, ["window-child", "home-cpu", Path.Combine(work, "hits"), F(warm), "10", "hits"]);
            Figure("frame_interval_hits_p50", hit["interval_p50"], "ms", $"a hit every frame, over 10 s, {hit["frames"]:0} frames");
            Figure("frame_interval_hits_p99", hit["interval_p99"], "ms");
            foreach (var line in launcher.LongFrames.Take(3)) Console.WriteLine(line);
            // Two frames at the 60 a second the window runs.
            Goal("frame_interval_hits_max", hit["interval_max"], "ms", 2000.0 / 60);
            Figure("window_runs_crashed", launcher.Crashes, "runs", "died of a signal and were run again");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// package-start EXE...: each packaged executable's start to the menu's first picture against the minimal
    /// window, round by round side by side (which goes first alternates); medians of ROUNDS (default 6).
    /// </summary>
    public static int PackageStart(string[] args)
    {
        var launcher = WindowLauncher.Find(out string? why);
        if (launcher == null) { Console.WriteLine("# skipped: " + why); return 0; }
        int rounds = 6;
        var exes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], Inv);
            else exes.Add(Path.GetFullPath(args[i]));
        }
        if (exes.Count == 0) { Console.Error.WriteLine("usage: package-start [--rounds N] EXE..."); return 2; }
        string minimal = WindowLauncher.MinimalWindowDll();
        string work = Path.Combine(Path.GetTempPath(), "vorn-bench-package-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine("# package start " + launcher.Describe + $", {rounds} rounds");
        try
        {
            var refr = new List<double>();
            var first = exes.ToDictionary(e => e, _ => new List<double>());
            var again = exes.ToDictionary(e => e, _ => new List<double>());
            for (int i = 0; i < rounds; i++)
            {
                var order = new List<Action> { () => refr.Add(launcher.RunFor(minimal, ["first-frame"], "first-frame")) };
                foreach (var (exe, n) in exes.Select((e, n) => (e, n)))
                    order.Add(() =>
                    {
                        string dir = Path.Combine(work, $"{n}-{i}");
                        first[exe].Add(launcher.RunFor(exe, ["--data-dir", dir, "--startup-report"], "first-frame"));
                        again[exe].Add(launcher.RunFor(exe, ["--data-dir", dir, "--startup-report"], "first-frame"));
                    });
                // Rotate who goes first, so a warm disk cache favours none.
                for (int k = 0; k < order.Count; k++) order[(k + i) % order.Count]();
            }
            refr.Sort();
            double rm = Percentile(refr, 0.5);
            Figure("start_minimal_window_frame", rm, "s");
            foreach (var exe in exes)
            {
                first[exe].Sort();
                again[exe].Sort();
                double fm = Percentile(first[exe], 0.5), am = Percentile(again[exe], 0.5);
                Console.WriteLine("# " + exe);
                Figure("package_start_to_menu_frame", fm, "s", "first start (empty data folder)");
                Figure("package_start_again_to_menu_frame", am, "s", "second start in the same folder");
                Figure("package_start_ratio", fm / rm, "x");
                Figure("package_start_again_ratio", am / rm, "x");
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        return 0;
    }

    private static string F(double v) => v.ToString(Inv);

    private static string StepName(string k) => k.StartsWith("at-", StringComparison.Ordinal) ? k[3..] : k;
}

/// <summary>Starts window programs, straight on the display there is or through xvfb-run.</summary>
public sealed class WindowLauncher
{
    private readonly bool _xvfb;
    private WindowLauncher(bool xvfb) => _xvfb = xvfb;

    public string Describe => _xvfb ? "under Xvfb (xvfb-run, software GL)" : "on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY");

    public static WindowLauncher? Find(out string? why)
    {
        why = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new WindowLauncher(false);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return new WindowLauncher(true);
        why = "no DISPLAY and no xvfb-run on PATH";
        return null;
    }

    /// <summary>The reference program, built beside the bench (same configuration).</summary>
    public static string MinimalWindowDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        for (var d = baseDir; d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "MinimalWindow", "bin", config, tfm, "MinimalWindow.dll");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("MinimalWindow.dll not built beside the bench");
    }

    /// <summary>The game's launcher as built in its own project (same configuration as the bench).</summary>
    public static string GameDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        for (var d = baseDir; d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src", "Game.Desktop", "bin", config, tfm, "VornHeroes.dll");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("VornHeroes.dll not built in src/Game.Desktop");
    }

    public double RunFor(string dll, string[] args, string key) => RunAll(dll, args)[key];

    /// <summary>The window child's breakdown of its longest frames, from the last run.</summary>
    public List<string> LongFrames { get; } = new();

    /// <summary>Runs that died of a signal (a crash) and were run again.</summary>
    public int Crashes { get; private set; }

    /// <summary>
    /// Runs a window program and reads its "name: value" lines. One that dies of a signal is counted and run again
    /// (after <paramref name="beforeRetry"/>), twice at most, so one crash does not end the bench.
    /// </summary>
    public Dictionary<string, double> RunAll(string dll, string[] args, Action? beforeRetry = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var values = RunOnce(dll, args, out int exit, out string failure);
            if (values != null) return values;
            // 128 + the signal: the process was killed, not refused.
            if (exit <= 128 || attempt == 3) throw new InvalidOperationException(failure);
            Crashes++;
            Console.WriteLine($"# crashed (exit {exit}), run again: {Path.GetFileName(dll)} {string.Join(' ', args)}");
            beforeRetry?.Invoke();
        }
    }

    private Dictionary<string, double>? RunOnce(string dll, string[] args, out int exit, out string failure)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A packaged build is its own executable: started straight, from its folder, as a player starts it.
        bool managed = dll.EndsWith(".dll", StringComparison.Ordinal);
        string[] program = managed ? ["dotnet", dll] : [dll];
        if (!managed) psi.WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(dll))!;
        if (_xvfb)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }) psi.ArgumentList.Add(a);
            foreach (var a in program) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = program[0];
            foreach (var a in program.Skip(1)) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(Path.GetFileName(dll) + " did not finish"); }
        var values = new Dictionary<string, double>();
        LongFrames.Clear();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("#   frame ", StringComparison.Ordinal)) LongFrames.Add(line.TrimEnd());
            int c = line.IndexOf(": ", StringComparison.Ordinal);
            if (c <= 0) continue;
            string v = line[(c + 2)..].Trim();
            if (v == "True" || v == "False") values[line[..c]] = v == "True" ? 1 : 0;
            else if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) values[line[..c]] = d;
        }
        exit = p.ExitCode;
        failure = $"{Path.GetFileName(dll)} {string.Join(' ', args)} failed ({p.ExitCode}): {output} {err.Result}";
        return p.ExitCode != 0 || values.Count == 0 ? null : values;
    }
}
