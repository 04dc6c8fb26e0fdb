using System.Diagnostics;
using System.Reflection;
using Hearth;

namespace Game.Bench.Perf;

/// <summary>
/// Where a late-run headless frame (a hit every frame, no draw list) spends its time. The frame itself is timed
/// whole; then each behaviour type's frame and late-frame steps are run a second time by hand, timed with a
/// stopwatch per type, and the rest of the frame is what the engine does around them (tweens, routines, destroys,
/// the store). Running a step twice runs the heroes' clocks double, so only the costs are read, not the play.
/// </summary>
public static class FrameCosts
{
    public static int Run(int frames)
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        f.Host.BuildDrawList = false;
        f.Play(1200, forceHit: true);

        var sw = Stopwatch.StartNew();
        f.Play(frames, forceHit: true);
        double frameUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;

        var all = (List<Behaviour>)typeof(Runtime).GetField("_all", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(f.Runtime)!;
        var flags = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;
        var steps = new List<(string Name, Action Run)>();
        int live = 0;
        foreach (var b in all.ToArray())
        {
            if (!b.IsAlive || !b.IsActiveAndEnabled) continue;
            live++;
            foreach (var name in new[] { "OnFrame", "OnLateFrame" })
            {
                var m = b.GetType().GetMethod(name, flags)!;
                if (m.DeclaringType == typeof(Behaviour)) continue;
                steps.Add((b.GetType().Name + "." + name, (Action)Delegate.CreateDelegate(typeof(Action), b, m)));
            }
        }
        var ticks = new Dictionary<string, long>();
        var calls = new Dictionary<string, int>();
        foreach (var (n, _) in steps) calls[n] = calls.GetValueOrDefault(n) + 1;
        int handFrames = Math.Max(1, frames / 4);
        for (int i = 0; i < handFrames; i++)
        {
            f.BeforeFrame(true);
            f.Host.Step();
            foreach (var (n, a) in steps)
            {
                if (!((Behaviour)a.Target!).IsAlive) continue;
                long t = Stopwatch.GetTimestamp();
                a();
                ticks[n] = ticks.GetValueOrDefault(n) + Stopwatch.GetTimestamp() - t;
            }
        }
        // The engine's own passes, by hand: the two walks over the behaviour list, tweens (no time passes) and routines.
        var tweens = f.Runtime.Tweens;
        var advance = (Action<float, float>)Delegate.CreateDelegate(typeof(Action<float, float>), tweens,
            typeof(TweenSystem).GetMethod("Advance", flags)!);
        var routines = (Action)Delegate.CreateDelegate(typeof(Action), f.Runtime.Routines,
            typeof(RoutineRunner).GetMethod("Advance", flags)!);
        var lists = new[] { "_frameSteps", "_lateSteps" }.Select(n =>
            (List<Behaviour>)typeof(Runtime).GetField(n, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(f.Runtime)!).ToArray();
        long walk = 0, tw = 0, ro = 0;
        int seen = 0;
        for (int i = 0; i < handFrames; i++)
        {
            f.BeforeFrame(true);
            f.Host.Step();
            long t = Stopwatch.GetTimestamp();
            foreach (var list in lists)
                for (int j = 0; j < list.Count; j++)
                    if (list[j].IsActiveAndEnabled) seen++;
            long t1 = Stopwatch.GetTimestamp();
            advance(0f, 0f);
            long t2 = Stopwatch.GetTimestamp();
            routines();
            long t3 = Stopwatch.GetTimestamp();
            walk += t1 - t; tw += t2 - t1; ro += t3 - t2;
        }
        ticks["(walks of the frame and late-frame lists)"] = walk;
        ticks["(tweens, no time)"] = tw;
        ticks["(routines)"] = ro;
        calls["(walks of the frame and late-frame lists)"] = seen / handFrames;
        calls["(tweens, no time)"] = 1;
        calls["(routines)"] = 1;
        double perUs = 1e6 / Stopwatch.Frequency / handFrames;
        double stepsUs = ticks.Values.Sum() * perUs;
        sw.Restart();
        f.Play(frames, forceHit: true);
        double frameUs2 = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        frameUs = Math.Min(frameUs, frameUs2);
        Console.WriteLine($"frame {frameUs:0.0} us ({1e6 / 60 / frameUs:0} x real time); {live} live behaviours, {all.Count} in the list, {f.Runtime.Tweens.GetType().Name}");
        Console.WriteLine($"steps and passes timed {stepsUs:0.0} us, the rest of the frame {frameUs - stepsUs:0.0} us");
        foreach (var kv in ticks.OrderByDescending(k => k.Value).Take(25))
            Console.WriteLine($"  {kv.Value * perUs,8:0.00} us  {calls[kv.Key],4} x  {kv.Key}");
        return 0;
    }
}
