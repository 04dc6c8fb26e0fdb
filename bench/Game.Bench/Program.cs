namespace Game.Bench;

/// <summary>Picks a benchmark family by its first argument; the rest go to that family.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (mode)
        {
            case "engine": return EngineBenchmarks.Run(rest);
            case "engine-alloc": return EngineBenchmarks.ReportAllocations();
            case "art": return ArtBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Game.Bench <mode> [benchmark options]");
                Console.Error.WriteLine("  engine        headless frame cost and allocations (BenchmarkDotNet)");
                Console.Error.WriteLine("  engine-alloc  quick count of bytes allocated per frame");
                return 2;
        }
    }
}
