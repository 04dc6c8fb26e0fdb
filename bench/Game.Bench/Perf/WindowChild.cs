using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hearth;
using Hearth.Raylib;
using Vorn;
using Vorn.Content;

namespace Game.Bench.Perf;

/// <summary>
/// The late-run home screen in its real window, started as its own process by <see cref="PerfFigures"/>, set up
/// the way the launcher does (file log, SQLite save, audio, analytics file, window, content, boot scene):
///   home-cpu DIR WARM SECONDS [unfocused | hits | long]  CPU seconds over SECONDS of the late-run home screen after
///     WARM seconds, the spread of frame-to-frame intervals and the resident memory at the end; with hits one hero's
///     clock is run out before every frame so a hit lands in each; with unfocused the window loses its focus at WARM
///     and is measured from a second later; with long the save's numbers are as long as an import allows
/// (The start figure runs the launcher itself with --startup-report.)
/// </summary>
public static class WindowChild
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The launcher's window settings as a first start has them.</summary>
    private static readonly Vorn.Desktop.WindowSettings Defaults = new();

    public static int Run(string[] args)
    {
        string what = args[0];
        string dataDir = args[1];
        Directory.CreateDirectory(dataDir);
        if (what != "home-cpu") throw new ArgumentException("unknown window child '" + what + "'");
        double warm = double.Parse(args[2], Inv), seconds = double.Parse(args[3], Inv);
        bool unfocused = args.Length > 4 && args[4] == "unfocused";
        bool hits = args.Length > 4 && args[4] == "hits";
        bool atLimit = args.Length > 4 && args[4] == "long";
        string fullHp = atLimit ? LateRunFixture.LongStageHp : LateRunFixture.StageHp;
        var me = Process.GetCurrentProcess();

        using var log = new PlatformLog { WriteToConsole = false };
        log.OpenFile(Path.Combine(dataDir, "logs", "game.log"));
        var time = new SystemTimeSource();
        // Timed, so a long frame shows whether the save's commit held it up.
        var sqlite = new SqliteKeyValueStore(Path.Combine(dataDir, "save.db"), log, time);
        var store = new TimedStore(sqlite);
        LateRunFixture.WriteSave(store, atLimit);
        store.Commit();
        // As the launcher has it (HEARTH_WRITE_BEHIND=0 commits on the frame's thread, for comparison).
        sqlite.WriteBehind = Environment.GetEnvironmentVariable("HEARTH_WRITE_BEHIND") != "0";
        var audio = new RaylibAudioOutput(time, log);
        var device = new DeviceInfo
        {
            UniqueIdentifier = "bench",
            Model = RuntimeInformation.OSDescription,
            Name = "bench",
            Type = "Desktop",
            Platform = "Linux",
            ScreenWidth = 540,
            ScreenHeight = 960,
            DataPath = AppContext.BaseDirectory,
            StreamingAssetsPath = AppContext.BaseDirectory,
            PersistentDataPath = dataDir,
            TemporaryCachePath = Path.GetTempPath(),
        };
        var options = new WindowOptions
        {
            Title = "Vorn Heroes",
            Width = 540,
            Height = 960,
            // What the launcher asks for by default while another window has the keyboard (each frame gets the
            // real time that passed).
            UnfocusedDrawRate = Defaults.unfocusedDrawRate,
            UnfocusedFrameRate = Defaults.unfocusedFrameRate,
            MakeFont = () => GameFont.Font,
            // The bench's own switches, as the launcher reads them: a full redraw each frame or the offscreen copy, for comparison.
            DirectDraw = Environment.GetEnvironmentVariable("HEARTH_DIRECT_DRAW") == "1",
            KeepInWindow = Environment.GetEnvironmentVariable("HEARTH_NO_WINDOW_KEEP") != "1",
            PartialPresent = Environment.GetEnvironmentVariable("HEARTH_WHOLE_PRESENT") != "1",
            DrawTrace = Environment.GetEnvironmentVariable("HEARTH_DRAW_TRACE") is { Length: > 0 } trace ? trace : null,
        };
        using var window = new RaylibBackend(options);
        // Unfocused: played focused through the warm-up, as a player has before switching away, then a second for
        // the switch's whole redraws and the lower frame rate to settle. Started unfocused, the runtime's tiered
        // compiler was still at work in the measured stretch (twelve frames a second reach hot code later).
        double measureFrom = unfocused ? warm + 1 : warm;
        JsonLinesAnalytics? analytics = null;
        // The game's one start, with the window opened on the world before its content is installed, as the launcher's is.
        using var session = GameSession.Start(new GameStartOptions
        {
            Time = time, Log = log, Store = store, Device = device, Audio = audio,
            Launch = new LaunchSettings { DataDirectory = dataDir, StartScene = VornScenes.HOME },
            BeforeInstall = rt =>
            {
                rt.Analytics = analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), rt.Clock, log);
                window.Open(rt);
            },
        });
        using var analyticsFile = analytics;
        var runtime = session.Runtime!;
        double homeAt = -1;
        bool instrumentWarm = false;
        TimeSpan cpu0 = TimeSpan.Zero;
        var threads0 = new Dictionary<string, double>();
        int misses0 = 0;
        long jit0 = 0;
        double jitMs0 = 0;
        long drawn0 = 0, frames0 = 0, frames = 0;
        var intervals = new List<double>(4096);
        var steps = new List<FrameSteps>(4096);
        var before = FrameSteps.Take(window, store);
        long last = 0;
        UIHeroItem[]? items = null;
        int next = 0;
        var sw = Stopwatch.StartNew();
        while (!runtime.HasQuit)
        {
            if (homeAt >= 0)
            {
                // As the headless fixture does: the enemy never falls, and with hits an attack lands in the coming frame.
                var stage = User.Instance.stage;
                if (stage.HpDigits.Length < fullHp.Length - 1) stage.info.hp = fullHp;
                if (hits)
                {
                    items ??= HomeMngr.Instance!.UI.listHero!.Select(n => n.GetBehaviour<UIHeroItem>()!).ToArray();
                    items[next++ % items.Length].timeCDTicks = 0;
                }
            }
            runtime.RunFrame();
            frames++;
            long now = Stopwatch.GetTimestamp();
            var after = FrameSteps.Take(window, store);
            if (drawn0 > 0)
            {
                intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                steps.Add(after - before);
            }
            before = after;
            last = now;
            string? scene = runtime.Scenes.ActiveScene;
            if (homeAt < 0)
            {
                if (scene == VornScenes.HOME && HomeMngr.Instance != null) homeAt = sw.Elapsed.TotalSeconds;
                else if (sw.Elapsed.TotalSeconds > 60) { Console.WriteLine("error: no home screen within a minute"); return 1; }
                continue;
            }
            double t = sw.Elapsed.TotalSeconds - homeAt;
            if (!instrumentWarm && t >= measureFrom - 1)
            {
                // The per-thread figures read /proc once a thread: read them a few times a second before the stretch
                // measured, so the tiered compiler has compiled their code for good by then (else about a fifth of
                // its work inside the unfocused stretch was this bench's own file reading).
                instrumentWarm = true;
                for (int i = 0; i < 4; i++) ThreadTimes();
            }
            if (unfocused && !options.SimulateUnfocused && t >= warm) options.SimulateUnfocused = true;
            if (drawn0 == 0 && t >= measureFrom)
            {
                me.Refresh();
                cpu0 = me.TotalProcessorTime;
                drawn0 = Math.Max(1, window.DrawnFrames);
                frames0 = frames;
                window.Stats.Reset();
                misses0 = window.TextCacheMisses;
                threads0 = ThreadTimes();
                jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
                jitMs0 = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            }
            else if (drawn0 > 0 && t >= measureFrom + seconds)
            {
                me.Refresh();
                Console.WriteLine("cpu: " + (me.TotalProcessorTime - cpu0).TotalSeconds.ToString("0.000", Inv));
                Console.WriteLine("frames: " + (frames - frames0).ToString(Inv));
                Console.WriteLine("drawn: " + (window.DrawnFrames - drawn0).ToString(Inv));
                Console.WriteLine("focused: " + window.IsFocused);
                Console.WriteLine("rss: " + (me.WorkingSet64 / 1048576.0).ToString("0.0", Inv));
                if (atLimit) Console.WriteLine("digits: " + SaveBounds.MaxNumberDigits.ToString(Inv));
                Console.WriteLine("# longest intervals (frame: ms): " + string.Join(", ", intervals.Select((v, i) => (v, i))
                    .OrderByDescending(x => x.v).Take(5).Select(x => $"{x.i}: {x.v:0.0}")));
                foreach (var (v, i) in intervals.Select((v, i) => (v, i)).OrderByDescending(x => x.v).Take(5))
                    Console.WriteLine($"#   frame {i}, {v:0.0} ms: {steps[i]}");
                intervals.Sort();
                Console.WriteLine("interval_p50: " + Pct(intervals, 0.5).ToString("0.000", Inv));
                Console.WriteLine("interval_p99: " + Pct(intervals, 0.99).ToString("0.000", Inv));
                Console.WriteLine("interval_max: " + (intervals.Count == 0 ? 0 : intervals[^1]).ToString("0.000", Inv));
                Console.WriteLine("# draw: " + window.Stats);
                Console.WriteLine("# kept picture: " + window.KeptPicture);
                Console.WriteLine("# texts rasterised: " + (window.TextCacheMisses - misses0).ToString(Inv));
                // Methods compiled inside the stretch (the tiered compiler's late work shows here), with the count
                // before it, to find them in a JIT summary (DOTNET_JitStdOutFile with DOTNET_JitDisasmSummary=1).
                Console.WriteLine($"# jit in the stretch: {System.Runtime.JitInfo.GetCompiledMethodCount() - jit0} methods, "
                    + $"{System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds - jitMs0:0.0} ms (after {jit0} before it)");
                var threads = ThreadTimes();
                Console.WriteLine("# threads (cpu s): " + string.Join(", ", threads.Select(kv => (kv.Key, kv.Value - threads0.GetValueOrDefault(kv.Key)))
                    .Where(kv => kv.Item2 > 0.005).OrderByDescending(kv => kv.Item2).Select(kv => $"{kv.Key} {kv.Item2:0.00}")));
                Console.WriteLine("# memory: " + window.MemoryReport + $"; given back {window.MemoryReleases} times");
                Console.WriteLine("# " + MemoryFigures());
                Console.WriteLine("numbers: " + (HomeMngr.Instance?.UI.attackVFXMount.Children.Count ?? 0).ToString(Inv));
                break;
            }
        }
        return 0;
    }

    /// <summary>
    /// What one frame spent, by step, from the window's running totals, the runtime's GC and JIT counters and the
    /// main thread's own CPU time and context switches (a long frame with little CPU was waiting or descheduled).
    /// </summary>
    private readonly record struct FrameSteps(double CommitMs, long Build, long Redraw, long Present, long Wait, long Uploads, long Mipmaps, int Texts,
        int Gc0, int Gc1, int Gc2, double GcPauseMs, long JitMethods, double JitMs, double CpuMs, long Involuntary, long Voluntary)
    {
        public static FrameSteps Take(RaylibBackend w, TimedStore store)
        {
            var s = w.Stats;
            ThreadUsage(out double cpu, out long inv, out long vol);
            return new FrameSteps(store.TotalCommitMs, s.BuildTicks, s.RedrawTicks, s.PresentTicks, s.WaitTicks, s.Uploads, s.Mipmaps, w.TextCacheMisses,
                GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds,
                System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, cpu, inv, vol);
        }

        public static FrameSteps operator -(FrameSteps a, FrameSteps b) => new(a.CommitMs - b.CommitMs, a.Build - b.Build, a.Redraw - b.Redraw, a.Present - b.Present,
            a.Wait - b.Wait, a.Uploads - b.Uploads, a.Mipmaps - b.Mipmaps, a.Texts - b.Texts, a.Gc0 - b.Gc0, a.Gc1 - b.Gc1, a.Gc2 - b.Gc2,
            a.GcPauseMs - b.GcPauseMs, a.JitMethods - b.JitMethods, a.JitMs - b.JitMs, a.CpuMs - b.CpuMs, a.Involuntary - b.Involuntary, a.Voluntary - b.Voluntary);

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public override string ToString() =>
            $"save commit {CommitMs:0.0}, build {Ms(Build):0.0}, redraw {Ms(Redraw):0.0}, present {Ms(Present):0.0}, wait {Ms(Wait):0.0} ms; "
            + $"uploads {Uploads}, mipmaps {Mipmaps}, texts {Texts}; gc {Gc0}/{Gc1}/{Gc2} pause {GcPauseMs:0.0} ms; jit {JitMethods} methods {JitMs:0.0} ms; "
            + $"main thread cpu {CpuMs:0.0} ms, switches {Voluntary} waited / {Involuntary} preempted";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    private static void ThreadUsage(out double cpuMs, out long involuntary, out long voluntary)
    {
        cpuMs = 0; involuntary = voluntary = 0;
        if (!OperatingSystem.IsLinux()) return;
        // RUSAGE_THREAD: this thread only.
        if (GetRUsage(1, out var u) != 0) return;
        cpuMs = (u.UtimeSec + u.StimeSec) * 1000.0 + (u.UtimeUsec + u.StimeUsec) / 1000.0;
        involuntary = u.Nivcsw;
        voluntary = u.Nvcsw;
    }

    /// <summary>What the managed side holds: the collector's heap (live and committed), its work so far, and the JIT's.</summary>
    private static string MemoryFigures()
    {
        var gc = GC.GetGCMemoryInfo();
        return $"gc heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0.0}), "
            + $"{GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated since the start, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; "
            + $"jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods; assemblies {AppDomain.CurrentDomain.GetAssemblies().Length}";
    }

    private static double Pct(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>CPU seconds per thread group (threads named alike summed), from /proc; empty where there is none.</summary>
    private static Dictionary<string, double> ThreadTimes()
    {
        var sums = new Dictionary<string, double>();
        if (!Directory.Exists("/proc/self/task")) return sums;
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close].TrimEnd('-', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
                if (Path.GetFileName(dir) == Environment.ProcessId.ToString(Inv)) name = "main";
                var f = stat[(close + 2)..].Split(' ');
                double ticks = double.Parse(f[11], Inv) + double.Parse(f[12], Inv);
                sums[name] = sums.GetValueOrDefault(name) + ticks / 100.0;
            }
            catch (IOException) { }
        }
        return sums;
    }
}
