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
///   home-cpu DIR WARM SECONDS [unfocused | hits]  CPU seconds over SECONDS of the late-run home screen after WARM
///     seconds, and the spread of frame-to-frame intervals; with hits one hero's clock is run out before every frame
///     so a hit lands in each
/// (The start figure runs the launcher itself with --startup-report.)
/// </summary>
public static class WindowChild
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        string what = args[0];
        string dataDir = args[1];
        Directory.CreateDirectory(dataDir);
        if (what != "home-cpu") throw new ArgumentException("unknown window child '" + what + "'");
        double warm = double.Parse(args[2], Inv), seconds = double.Parse(args[3], Inv);
        bool unfocused = args.Length > 4 && args[4] == "unfocused";
        bool hits = args.Length > 4 && args[4] == "hits";
        var me = Process.GetCurrentProcess();

        using var log = new PlatformLog { WriteToConsole = false };
        log.OpenFile(Path.Combine(dataDir, "logs", "game.log"));
        var time = new SystemTimeSource();
        var store = new SqliteKeyValueStore(Path.Combine(dataDir, "save.db"), log, time);
        LateRunFixture.WriteSave(store);
        store.Commit();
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
        var start = new GameStartOptions
        {
            Time = time, Log = log, Store = store, Device = device, Audio = audio,
            Launch = new LaunchSettings { DataDirectory = dataDir, StartScene = VornScenes.HOME },
        };
        using var runtime = GameStart.CreateRuntime(start);
        using var analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), runtime.Clock, log);
        runtime.Analytics = analytics;
        using var window = new RaylibBackend(new WindowOptions
        {
            Title = "Vorn Heroes",
            Width = 540,
            Height = 960,
            // What the launcher asks for by default while another window has the keyboard: ten pictures and
            // twelve game frames a second (each frame gets the real time that passed).
            UnfocusedDrawRate = 10,
            UnfocusedFrameRate = 12,
            SimulateUnfocused = unfocused,
            Font = GameFont.Font,
        });
        window.Open(runtime);
        GameStart.Install(runtime, start);
        GameStart.Boot(runtime, start);
        double homeAt = -1;
        TimeSpan cpu0 = TimeSpan.Zero;
        var threads0 = new Dictionary<string, double>();
        int misses0 = 0;
        long drawn0 = 0, frames0 = 0, frames = 0;
        var intervals = new List<double>(4096);
        long last = 0;
        UIHeroItem[]? items = null;
        int next = 0;
        var sw = Stopwatch.StartNew();
        while (!runtime.HasQuit)
        {
            if (hits && homeAt >= 0)
            {
                // As the headless fixture does: an attack lands in the coming frame, and the enemy never falls.
                items ??= HomeMngr.Instance!.UI.listHero!.Select(n => n.GetBehaviour<UIHeroItem>()!).ToArray();
                items[next++ % items.Length].timeCDTicks = 0;
                var stage = User.Instance.stage;
                if (stage.info.hp!.Length < LateRunFixture.StageHp.Length - 1) stage.info.hp = LateRunFixture.StageHp;
            }
            runtime.RunFrame();
            frames++;
            long now = Stopwatch.GetTimestamp();
            if (drawn0 > 0) intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            string? scene = runtime.Scenes.ActiveScene;
            if (homeAt < 0)
            {
                if (scene == VornScenes.HOME && HomeMngr.Instance != null) homeAt = sw.Elapsed.TotalSeconds;
                else if (sw.Elapsed.TotalSeconds > 60) { Console.WriteLine("error: no home screen within a minute"); return 1; }
                continue;
            }
            double t = sw.Elapsed.TotalSeconds - homeAt;
            if (drawn0 == 0 && t >= warm)
            {
                me.Refresh();
                cpu0 = me.TotalProcessorTime;
                drawn0 = Math.Max(1, window.DrawnFrames);
                frames0 = frames;
                window.Stats.Reset();
                misses0 = window.TextCacheMisses;
                threads0 = ThreadTimes();
            }
            else if (drawn0 > 0 && t >= warm + seconds)
            {
                me.Refresh();
                Console.WriteLine("cpu: " + (me.TotalProcessorTime - cpu0).TotalSeconds.ToString("0.000", Inv));
                Console.WriteLine("frames: " + (frames - frames0).ToString(Inv));
                Console.WriteLine("drawn: " + (window.DrawnFrames - drawn0).ToString(Inv));
                Console.WriteLine("focused: " + window.IsFocused);
                Console.WriteLine("# longest intervals (frame: ms): " + string.Join(", ", intervals.Select((v, i) => (v, i))
                    .OrderByDescending(x => x.v).Take(5).Select(x => $"{x.i}: {x.v:0.0}")));
                intervals.Sort();
                Console.WriteLine("interval_p50: " + Pct(intervals, 0.5).ToString("0.000", Inv));
                Console.WriteLine("interval_p99: " + Pct(intervals, 0.99).ToString("0.000", Inv));
                Console.WriteLine("interval_max: " + (intervals.Count == 0 ? 0 : intervals[^1]).ToString("0.000", Inv));
                Console.WriteLine("# draw: " + window.Stats);
                Console.WriteLine("# kept picture: " + window.KeptPicture);
                Console.WriteLine("# texts rasterised: " + (window.TextCacheMisses - misses0).ToString(Inv));
                var threads = ThreadTimes();
                Console.WriteLine("# threads (cpu s): " + string.Join(", ", threads.Select(kv => (kv.Key, kv.Value - threads0.GetValueOrDefault(kv.Key)))
                    .Where(kv => kv.Item2 > 0.005).OrderByDescending(kv => kv.Item2).Select(kv => $"{kv.Key} {kv.Item2:0.00}")));
                Console.WriteLine("numbers: " + (HomeMngr.Instance?.UI.attackVFXMount.Children.Count ?? 0).ToString(Inv));
                break;
            }
        }
        return 0;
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
