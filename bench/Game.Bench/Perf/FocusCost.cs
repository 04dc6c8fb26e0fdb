using System.Diagnostics;
using Hearth;
using Vorn;

namespace Game.Bench.Perf;

/// <summary>
/// What key and pad focus add to each frame of the window in the late-run world: the pointer test at the middle of
/// the hero list that tells whether the home screen is free, the test that the ringed button is still reachable,
/// and whole frames with the focus on and off, in alternating blocks so the drift of the machine falls on both.
/// </summary>
public static class FocusCost
{
    public static int Run(int frames)
    {
        using var f = LateRunFixture.Boot(sqlite: false, shell: true);
        var rt = f.Runtime;
        var focus = rt.Services.Get<KeyFocus>() ?? throw new InvalidOperationException("no key focus in the shell");
        var home = f.Home;
        var (min, max) = home.goListHero.Rect.WorldBounds;
        var middle = (min + max) / 2;

        // What the free-screen check leaves out: a pointer test through the whole tree, rows and all.
        Measure("whole-tree pointer test at the list's middle", 200_000, () => rt.Pointer.HitTest(middle));
        Measure("ringed button still reachable", 200_000, () => focus.Reachable(home.btnSettings));

        Compare(f, focus, frames, "home screen");
        // The key list covers the screen and holds no button: every frame looks for one.
        var keys = rt.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!;
        keys.Do(HomeAction.Help);
        Compare(f, focus, frames, "key list open");
        return 0;
    }

    private static void Compare(LateRunFixture f, KeyFocus focus, int frames, string what)
    {
        const int block = 500;
        double on = 0, off = 0;
        long onBytes = 0, offBytes = 0;
        for (int done = 0; done < frames; done += 2 * block)
        {
            focus.Enabled = true;
            (double t, long b) = Frames(f, block);
            on += t; onBytes += b;
            focus.Enabled = false;
            (t, b) = Frames(f, block);
            off += t; offBytes += b;
        }
        focus.Enabled = true;
        int blocks = Math.Max(1, frames / (2 * block));
        Console.WriteLine($"{what}, frame with focus: {on / blocks / block * 1000:F1} us, {onBytes / (double)(blocks * block):F1} B");
        Console.WriteLine($"{what}, frame without:    {off / blocks / block * 1000:F1} us, {offBytes / (double)(blocks * block):F1} B");
    }

    private static (double Ms, long Bytes) Frames(LateRunFixture f, int n)
    {
        f.Play(50, forceHit: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        f.Play(n, forceHit: true);
        return (Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static void Measure(string what, int rounds, Action step)
    {
        for (int i = 0; i < 2000; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++) step();
        double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / rounds;
        Console.WriteLine($"{what}: {us:F2} us, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)rounds:F1} B per call");
    }
}
