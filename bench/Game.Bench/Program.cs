/*
 * Turns the command line into a single call on one benchmark family, whose result becomes the
 * process exit code. Without a mode the arguments go whole to the footprint figures; otherwise the
 * first one selects a case and the remainder is passed on or parsed in place.
 */
namespace Game.Bench;

/// <summary>Picks a benchmark family by its first argument; the rest go to that family.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // No mode, or only options: every footprint figure.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return Perf.PerfFigures.Run(args);
        string mode = args[0];
        // Dropping the mode lets a family count its own arguments from 0: "art quick" hands over
        // just "quick".
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (mode)
        {
            case "engine": return EngineBenchmarks.Run(rest);
            case "engine-alloc": return EngineBenchmarks.ReportAllocations();
            case "rules": RulesBench.Run(rest); return 0;
            case "art": return ArtBench.Run(rest);
            // WindowChild reads these by position, so "home-cpu DIR 5 10" means a warm-up of 5 and
            // a stretch of 10 seconds.
            case "window-child": return Perf.WindowChild.Run(rest);
            case "package-start": return Perf.PerfFigures.PackageStart(rest);
            case "draw-report": return Perf.DrawReport.Run();
            case "frame-costs": return Perf.FrameCosts.Run(rest.Length > 0 && int.TryParse(rest[0], out int fc) ? fc : 12000);
            // The count is read only from first place, while the words may stand anywhere: "draw"
            // alone fails to parse, giving 20000 hits with drawing on.
            case "alloc-hits": return Perf.AllocTypes.Hits(rest.Length > 0 && int.TryParse(rest[0], out int ah) ? ah : 20000, rest.Contains("draw"), rest.Contains("sqlite"));
            case "alloc-types":
                // Absent (-1) or last in the list, after-hits yields 0; a number following it is
                // parsed strictly, so a malformed one throws instead of falling back.
                int hitsAt = Array.IndexOf(rest, "after-hits");
                return Perf.AllocTypes.Run(rest.Length > 0 && int.TryParse(rest[0], out int af) ? af : 100000, rest.Contains("phases"),
                    hitsAt >= 0 && hitsAt + 1 < rest.Length ? int.Parse(rest[hitsAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 0);
            case "late-run-play":
                // For a profiler: the late-run home screen, a hit every frame, for the given number of frames.
                using (var f = Perf.LateRunFixture.Boot(sqlite: rest.Contains("sqlite")))
                    f.Play(rest.Length > 0 && int.TryParse(rest[0], out int n) ? n : 20000, forceHit: true);
                return 0;
            case "net-flood": return NetFloodBench.Run(rest);
            case "balance": return Balance.BalanceReport.Run(rest.Length > 0 ? rest[0] : "bench/results");
            default:
                Console.Error.WriteLine("usage: Game.Bench [--quick] [--no-window | --only-window]   every footprint figure");
                Console.Error.WriteLine("       Game.Bench <mode> [benchmark options]");
                Console.Error.WriteLine("  engine        headless frame cost and allocations (BenchmarkDotNet)");
                Console.Error.WriteLine("  engine-alloc  quick count of bytes allocated per frame");
                Console.Error.WriteLine("  rules         number formatting and hero pricing (BenchmarkDotNet)");
                Console.Error.WriteLine("  art [quick]   sprite generation cost of one screen");
                Console.Error.WriteLine("  balance [dir] hours until each stage for simple players (table and chart)");
                // Distinguishes an unknown mode from a finished run's 0.
                return 2;
        }
    }
}
