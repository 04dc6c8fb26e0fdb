using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Vorn;
using vornxlsx2s;

namespace Game.Bench;

/// <summary>Labels drawn every frame and the home screen's x100 price refresh of all heroes.</summary>
[MemoryDiagnoser]
public class RulesBench
{
    private BigInteger _coins;
    private string _coinsText = "";
    private HeroTable.Template[] _heroes = Array.Empty<HeroTable.Template>();

    public static void Run(string[] args) => BenchmarkRunner.Run<RulesBench>(args: args);

    [GlobalSetup]
    public void Setup()
    {
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
        _heroes = TableMngr.Instance.tblHero!.GetAll();
        _coins = BigNumber.Parse(_heroes[^1].UnlockPrice) + 12345;
        _coinsText = BigNumber.ToText(_coins);
    }

    [Benchmark]
    public string LabelOfBigNumber() => VornExtensions.ToBigNumberFormat(_coins);

    [Benchmark]
    public string LabelOfText() => VornExtensions.ToBigNumberFormat(_coinsText);

    // A number far past the tables (about 93,000 digits): the label needs its digit count and leading digits only.
    private static readonly BigInteger Huge = BigInteger.Pow(7, 110000) + 12345;

    [Benchmark]
    [Arguments(NumberNotation.Units)]
    [Arguments(NumberNotation.Scientific)]
    public string LabelOfHugeNumber(NumberNotation notation) => VornExtensions.ToBigNumberFormat(Huge, notation);

    // The library's own printer on the same number, for comparison.
    [Benchmark]
    public string HugeNumberLibraryText() => Huge.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark]
    [Arguments(1)]
    [Arguments(1000)]
    public BigInteger RefreshAllX100(int level)
    {
        BigInteger total = 0;
        foreach (var row in _heroes) total += Formulas.HeroUpgradePriceXN(row.Tid, level, 100);
        return total;
    }

    // The level-by-level sum the closed form replaces, for comparison.
    [Benchmark]
    [Arguments(1)]
    [Arguments(1000)]
    public BigInteger RefreshAllX100LevelByLevel(int level)
    {
        BigInteger total = 0;
        foreach (var row in _heroes)
        {
            var unlock = row.UnlockPriceValue;
            var upgrade = row.UpgradePriceValue;
            for (int k = level; k < level + 100; k++)
                total += Formulas.HeroUpgradePriceX1(row.Tid, k) + (unlock + upgrade * (k - 1) * k);
        }
        return total;
    }
}

/// <summary>
/// Amounts of a save up to the import limit (about 3 136 digits) and past it: what a label's box shows of them
/// (the leading digits and the unit) costs the same at any length and allocates only the label.
/// </summary>
[MemoryDiagnoser]
public class LongNumberBench
{
    private BigInteger _long;

    public static void Run(string[] args) => BenchmarkRunner.Run<LongNumberBench>(args: args);

    [Params(99, 300, 1000, 3136, 10000)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup() => _long = BigInteger.Pow(10, Digits - 1) * 7 + BigInteger.Pow(3, Digits / 2);

    [Benchmark]
    public string ShownLabel() => AmountText.Label(NumberNotation.Units, _long);

    [Benchmark]
    public string ShownLabelNamed() => AmountText.Label(NumberNotation.Named, _long);

    // The whole unit label, every digit past the last unit, for comparison.
    [Benchmark]
    public string FullLabel() => VornExtensions.ToBigNumberFormat(_long);
}

/// <summary>
/// Bytes allocated per frame of the late-run home screen with a hit every frame while the coins have 99 to 3 136
/// digits (the import limit): the labels drawn from them should not make a frame allocate more past some 300.
/// </summary>
public static class LongNumberFrames
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        Console.WriteLine($"coin digits  bytes a frame ({frames} frames, a hit each)");
        foreach (int digits in new[] { 99, 300, 1000, SaveBounds.MaxNumberDigits })
        {
            using var f = Perf.LateRunFixture.Boot(sqlite: false);
            User.Instance.SetCoins(BigInteger.Pow(10, digits - 1) * 7);
            f.Play(300, forceHit: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Play(frames, forceHit: true);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{digits,11}  {bytes / frames,13}");
        }
        return 0;
    }
}
