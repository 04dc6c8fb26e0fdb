using System.Diagnostics;
using Vorn;

namespace Game.Bench.Perf;

/// <summary>
/// What the achievements add to each frame of the window: reading the figures in the late-run world, and the
/// check against every achievement, once with all of them still to earn (nothing passes, all 44 compared) and once
/// with the late run's figures (what a long save checks each frame).
/// </summary>
public static class AchievementCost
{
    public static int Run(int rounds)
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        var rt = f.Runtime;
        var late = AchievementFigures.Read(rt) ?? throw new InvalidOperationException("the player is not loaded");
        var none = default(AchievementFigures);
        var mine = new Achievements();
        mine.Check(late, 0);
        var fresh = new Achievements();

        Measure("read the figures", rounds, () => AchievementFigures.Read(rt));
        Measure("check, nothing earned yet", rounds, () => fresh.Check(none, 1));
        Measure($"check, late run ({mine.EarnedCount} earned)", rounds, () => mine.Check(late, 1));
        return 0;
    }

    private static void Measure(string what, int rounds, Action step)
    {
        for (int i = 0; i < 2000; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++) step();
        double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / rounds;
        double perCall = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)rounds;
        Console.WriteLine($"{what}: {us:F2} us, {perCall:F1} B per call");
    }
}
