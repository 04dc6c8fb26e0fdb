using System.Globalization;
using System.Numerics;
using System.Text;
using Hearth;
using Vorn;
using vornxlsx2s;

namespace Game.Bench.Balance;

/// <summary>
/// When does a simple player reach each stage? Time is advanced analytically with the game's own tables and formulas:
/// coins arrive at the damage rate while an enemy fights, nothing arrives during the 7 s death and entry, and the player
/// always saves for the purchase with the best damage gained per coin.
/// </summary>
public static class BalanceReport
{
    private sealed class Progress : IPlayerProgress
    {
        public int totalResetCount { get; set; }
        public long pauseTicks => 0;
    }

    public sealed record Scenario(string Name, int Run, double TapsPerSecond, bool TapsOnlyForFirstHero);

    public static readonly Scenario[] Scenarios =
    {
        new("run 1 idle", 1, 5, true), new("run 1 taps 5/s", 1, 5, false),
        new("run 2 idle", 2, 5, true), new("run 2 taps 5/s", 2, 5, false),
        new("run 6 idle", 6, 5, true), new("run 6 taps 5/s", 6, 5, false),
    };

    /// <summary>Seconds of play until a stage is first fought; NaN when not reached within the horizon.</summary>
    public static double[] Simulate(Scenario s, double horizonSeconds)
    {
        var tables = TableMngr.Instance ?? CreateTables();
        var heroes = tables.tblHero!.GetAll();
        var stages = tables.tblStage!.GetAll();
        var progress = new Progress { totalResetCount = s.Run - 1 };
        var savedPlayer = Formulas.Player;
        Formulas.Player = progress;
        try
        {
            double mult = Math.Pow(2, progress.totalResetCount);
            int n = heroes.Length;
            var level = new int[n];
            var reach = new double[stages.Length + 1];
            Array.Fill(reach, double.NaN);
            double t = 0, coins = 0;
            int stage = 1;
            reach[1] = 0;
            double hp = (double)Formulas.StageEnemyHP(1);
            int highest = 0;
            while (t < horizonSeconds)
            {
                double taps = s.TapsOnlyForFirstHero && highest > 0 ? 0 : s.TapsPerSecond;
                double rate = taps * (double)Formulas.ClickDamage(level[0]);
                for (int i = 0; i < n; i++)
                    if (level[i] > 0) rate += Attack(heroes[i], level[i], mult) / heroes[i].AttackCD;

                // The purchase with the best damage per coin: the next unlock, or a level step of an unlocked hero.
                double bestRatio = -1, bestPrice = 0;
                int bestHero = -1, bestCount = 0;
                if (highest < n)
                {
                    var row = heroes[highest];
                    double price = (double)row.UnlockPriceValue;
                    double gain = (double)row.AttackValue * mult / row.AttackCD;
                    bestRatio = gain / price; bestPrice = price; bestHero = highest; bestCount = 0;
                }
                for (int i = 0; i < highest; i++)
                {
                    foreach (int c in StepCounts(level[i]))
                    {
                        double price = Price(heroes[i], level[i], c);
                        double gain = (Attack(heroes[i], level[i] + c, mult) - Attack(heroes[i], level[i], mult)) / heroes[i].AttackCD;
                        if (i == 0) gain += taps * ((double)Formulas.ClickDamage(level[0] + c) - (double)Formulas.ClickDamage(level[0]));
                        double ratio = gain / price;
                        if (ratio > bestRatio) { bestRatio = ratio; bestPrice = price; bestHero = i; bestCount = c; }
                    }
                }
                if (rate <= 0) break;
                double need = Math.Max(0, bestPrice - coins);
                double toBuy = need / rate, toKill = hp / rate;
                if (bestHero >= 0 && toBuy <= toKill)
                {
                    t += toBuy; coins += need; hp -= need;
                    coins -= bestPrice;
                    if (bestCount == 0) { level[bestHero] = 1; highest = bestHero + 1; }
                    else level[bestHero] += bestCount;
                    continue;
                }
                t += toKill; coins += hp;
                if (stage == stages.Length) { reach[0] = t + 5; break; } // 0 holds the time the run is cleared
                t += 7; // 3 s shake + 2 s fade of the dead enemy, 2 s entry of the next
                stage++;
                reach[stage] = t;
                hp = (double)Formulas.StageEnemyHP(stage);
            }
            return reach;
        }
        finally { Formulas.Player = savedPlayer; }
    }

    private static IEnumerable<int> StepCounts(int level)
    {
        yield return 1;
        int toHundred = 100 - level % 100;
        if (toHundred > 1) yield return toHundred;
        yield return 10;
        yield return 100;
    }

    private static double Attack(HeroTable.Template row, int level, double mult) =>
        ((double)row.AttackValue + (double)row.AttackGrowValue * (level - 1)) * (level / 100 + 1) * mult;

    /// <summary>The price of count levels from level: each level costs twice its single-level price.</summary>
    internal static double Price(HeroTable.Template row, int level, int count)
    {
        // sum over k of k(k-1) from level to level+count-1, via G(m) = (m-1)m(m+1)/3 summing 1..m
        static double G(double m) => (m - 1) * m * (m + 1) / 3.0;
        double s = G(level + count - 1) - G(level - 1);
        return 2 * (count * (double)row.UnlockPriceValue + (double)row.UpgradePriceValue * s);
    }

    private static TableMngr CreateTables()
    {
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
        return TableMngr.Instance;
    }

    public static int Run(string outDir)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Log = new PlatformLog { WriteToConsole = false } });
        var tables = CreateTables();
        // The closed-form price must agree with the game's own loop before any figure is trusted.
        foreach (var (tid, lv, c) in new[] { (1, 1, 1), (1, 1, 10), (2, 1, 1), (7, 250, 100), (65, 3, 50) })
        {
            var row = tables.tblHero!.GetTemplate(tid)!;
            double mine = Price(row, lv, c), game = (double)Formulas.HeroUpgradePriceXN(tid, lv, c);
            if (Math.Abs(mine - game) > 1e-9 * Math.Max(1, game)) { Console.Error.WriteLine($"price mismatch {tid} {lv} {c}: {mine} vs {game}"); return 1; }
        }
        const double horizon = 5 * 365 * 24 * 3600.0;
        var results = Scenarios.Select(s => Simulate(s, horizon)).ToArray();
        var sb = new StringBuilder();
        sb.Append("stage");
        foreach (var s in Scenarios) sb.Append(" | ").Append(s.Name);
        sb.AppendLine();
        int stageCount = tables.tblStage!.GetAll().Length;
        for (int st = 1; st <= stageCount; st++)
        {
            if (st > 10 && st % 5 != 0 && st != stageCount) continue;
            sb.Append(st.ToString(CultureInfo.InvariantCulture).PadLeft(5));
            foreach (var r in results) sb.Append(" | ").Append(Hours(r[st]).PadLeft(14));
            sb.AppendLine();
        }
        sb.Append("clear");
        foreach (var r in results) sb.Append(" | ").Append(Hours(r[0]).PadLeft(14));
        sb.AppendLine();
        Directory.CreateDirectory(outDir);
        var table = sb.ToString();
        Console.WriteLine("hours of play until each stage is first fought (idle: taps only until hero 1 is bought)");
        Console.Write(table);
        File.WriteAllText(Path.Combine(outDir, "balance.txt"), table);
        var png = Path.Combine(outDir, "balance.png");
        File.WriteAllBytes(png, PngCodec.Encode(Chart.Draw(results, stageCount)));
        Console.WriteLine("chart: " + png);
        return 0;
    }

    private static string Hours(double seconds) =>
        double.IsNaN(seconds) ? "not reached" : (seconds / 3600).ToString(seconds < 360 ? "0.000" : seconds < 36000 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " h";
}
