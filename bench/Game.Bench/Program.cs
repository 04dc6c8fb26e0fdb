/*
 * Routes the command line to one benchmark and turns its result into the process exit code. Main
 * peels off the window-child mode first, and everything else goes through RunMode, which handles
 * help, then the footprint run (no arguments, or a first one starting with two dashes), then the
 * named modes. A named mode gets the arguments after its name, either whole or already parsed into
 * a count and flags. Input that fits no route ends in Refuse, with exit code 2.
 */
namespace Game.Bench;

/// <summary>Picks a benchmark family by its first argument; the rest go to that family.</summary>
public static class Program
{
    /// <summary>The footprint run's options; anything else there is refused, not taken for a full run.</summary>
    private static readonly string[] FootprintOptions = { "--quick", "--no-window", "--only-window" };

    /// <summary>
    /// The blank line before the closing quotes gives the text its final newline, so it is printed
    /// with Write and not WriteLine.
    /// </summary>
    public const string Usage = """
        usage: Game.Bench [--quick] [--no-window | --only-window]   every footprint figure (--quick: about a minute)
               Game.Bench <mode> [arguments]
        modes:
          engine [BenchmarkDotNet options]      headless frame cost and allocations
          engine-alloc                          quick count of bytes allocated per frame
          rules [BenchmarkDotNet options]       number formatting and hero pricing
          long-numbers [BenchmarkDotNet options]  labels of amounts from 99 to 10 000 digits
          long-number-frames [N]                bytes a late-run frame allocates with coins of 99 to 3 136 digits
          art [quick]                           sprite generation cost of one screen
          frame-costs [N]                       cost of each frame step over N late-run frames (default 12000)
          achievements [N]                      the per-frame achievement check, N rounds (default 200000)
          alloc-types [N] [phases] [after-hits M]  bytes per quiet frame, allocation samples by type
          alloc-hits [N] [draw] [sqlite]        bytes per hit by frame step and by behaviour step
          late-run-play [N] [sqlite]            the late-run home screen with a hit every frame, for a profiler
          draw-report                           what one late-run home frame asks the window to fill
          net-flood [N] [fps]                   a loopback peer floods the game with N frames
          disk [--quick]                        the save's disk writes per hour, idle and autoplayed
          package-start [--rounds N] EXE...     start-up of packaged builds
          balance [DIR]                         hours until each stage for simple players (default bench/results)
          window-child ...                      a measured window of its own (the footprint run starts it)

        """;

    public static int Main(string[] args) =>
        // The window child is measured for its memory as the launcher is: it runs before any other mode's code is
        // bound, so the benchmark library is never loaded into it.
        args.Length > 0 && args[0] == "window-child" ? Perf.WindowChild.Run(args[1..]) : RunMode(args);

    /// <summary>
    /// The runtime loads the assemblies a method needs when it compiles that method. Inlined into
    /// Main, this body would be compiled along with it, and the window child could then load the
    /// benchmark library; kept apart, it is compiled only when called.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunMode(string[] args)
    {
        // Help counts only as the first argument: "--quick --help" goes on to the option check
        // below and is refused there.
        if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
        {
            Console.Write(Usage);
            return 0;
        }
        // No mode, or only options: every footprint figure.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            // The match is exact and case-sensitive, and a repeated option passes. A mode name
            // after an option is refused too: "--quick engine" stops at 'engine'.
            foreach (var a in args)
            {
                if (Array.IndexOf(FootprintOptions, a) < 0) return Refuse($"unknown option '{a}'");
            }
            if (args.Contains("--no-window") && args.Contains("--only-window")) return Refuse("--no-window and --only-window exclude each other");
            return Perf.PerfFigures.Run(args);
        }
        string mode = args[0];
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (mode)
        {
            case "engine": return EngineBenchmarks.Run(rest);
            case "engine-alloc": return EngineBenchmarks.ReportAllocations();
            // This Run returns nothing, so the mode reports 0 whenever it comes back without an
            // exception.
            case "rules": RulesBench.Run(rest); return 0;
            case "long-numbers": LongNumberBench.Run(rest); return 0;
            case "long-number-frames": return LongNumberFrames.Run(rest);
            case "art": return ArtBench.Run(rest);
            case "package-start": return Perf.PerfFigures.PackageStart(rest);
            case "draw-report": return Perf.DrawReport.Run();
            // The count is read only from the first word after the mode. A missing or unreadable
            // one gives the default, while zero and negative numbers are passed on as they are.
            case "achievements": return Perf.AchievementCost.Run(rest.Length > 0 && int.TryParse(rest[0], out int ar) ? ar : 200_000);
            case "focus": return Perf.FocusCost.Run(rest.Length > 0 && int.TryParse(rest[0], out int fr) ? fr : 10_000);
            case "frame-costs": return Perf.FrameCosts.Run(rest.Length > 0 && int.TryParse(rest[0], out int fc) ? fc : 12000);
            // The flags are found at any position, so "alloc-hits draw" keeps the default of 20000
            // and still sets the draw flag.
            case "alloc-hits": return Perf.AllocTypes.Hits(rest.Length > 0 && int.TryParse(rest[0], out int ah) ? ah : 20000, rest.Contains("draw"), rest.Contains("sqlite"));
            case "alloc-types":
                // With "alloc-types 5000 phases after-hits 300" the word sits at index 2 of rest,
                // so index 3 gives 300. Without the word, or with nothing after it, the value is
                // 0; text that is no number throws instead of falling back.
                int hitsAt = Array.IndexOf(rest, "after-hits");
                return Perf.AllocTypes.Run(rest.Length > 0 && int.TryParse(rest[0], out int af) ? af : 100000, rest.Contains("phases"),
                    hitsAt >= 0 && hitsAt + 1 < rest.Length ? int.Parse(rest[hitsAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 0);
            case "late-run-play":
                // For a profiler: the late-run home screen, a hit every frame, for the given number of frames.
                using (var f = Perf.LateRunFixture.Boot(sqlite: rest.Contains("sqlite")))
                    f.Play(rest.Length > 0 && int.TryParse(rest[0], out int n) ? n : 20000, forceHit: true);
                // The using statement ends with the play call, so the fixture is disposed before
                // this return.
                return 0;
            case "net-flood": return NetFloodBench.Run(rest);
            case "disk": return Perf.PerfFigures.DiskOnly(rest.Contains("--quick"));
            case "balance": return Balance.BalanceReport.Run(rest.Length > 0 ? rest[0] : "bench/results");
            default: return Refuse($"unknown mode '{mode}'");
        }
    }

    /// <summary>
    /// Writes to the error stream, which keeps redirected results free of the message, and returns
    /// the exit code so that callers can refuse and leave in one statement.
    /// </summary>
    private static int Refuse(string why)
    {
        Console.Error.WriteLine("Game.Bench: " + why);
        Console.Error.WriteLine("Try --help for the modes.");
        return 2;
    }
}
