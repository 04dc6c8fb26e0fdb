using System.Diagnostics.Tracing;

namespace Game.Bench.Perf;

/// <summary>
/// What the quiet late-run frames allocate: the runtime's allocation samples (one per ~100 KB) by type, over
/// frames at the heroes' own pace that wrote nothing to the store.
/// </summary>
public static class AllocTypes
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }

    // Bytes of each behaviour type's own frame and late-frame steps, run a second time by hand over quiet frames.
    private static void ByBehaviour(LateRunFixture f)
    {
        var all = (List<Hearth.Behaviour>)typeof(Hearth.Runtime).GetField("_all",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(f.Runtime)!;
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        var steps = new List<(string, Action)>();
        foreach (var b in all.ToArray())
        {
            if (!b.IsAlive || !b.IsActiveAndEnabled) continue;
            foreach (var name in new[] { "OnFrame", "OnLateFrame" })
            {
                var m = b.GetType().GetMethod(name, flags)!;
                if (m.DeclaringType == typeof(Hearth.Behaviour)) continue;
                steps.Add((b.GetType().Name + "." + name, (Action)Delegate.CreateDelegate(typeof(Action), b, m)));
            }
        }
        var bytes = new Dictionary<string, long>();
        for (int i = 0; i < 600; i++)
        {
            f.BeforeFrame(false);
            f.Host.Step();
            foreach (var (n, a) in steps)
            {
                long x = GC.GetAllocatedBytesForCurrentThread();
                a();
                bytes[n] = bytes.GetValueOrDefault(n) + GC.GetAllocatedBytesForCurrentThread() - x;
            }
        }
        foreach (var kv in bytes.Where(k => k.Value > 0).OrderByDescending(k => k.Value))
            Console.WriteLine($"  {kv.Value / 600.0,8:0.0} bytes a frame  {kv.Key}");
    }

    /// <summary>
    /// What frames with a hit allocate, per hit: bytes by frame step and by behaviour step, and the runtime's
    /// allocation samples by type.
    /// </summary>
    /// <param name="sqlite">The save on a real SQLite file, committed in the frame as headless runs do.</param>
    public static int Hits(int frames, bool drawList, bool sqlite = false)
    {
        using var f = LateRunFixture.Boot(sqlite);
        f.Host.BuildDrawList = drawList;
        f.Play(2400, forceHit: true);
        using var l = new Listener();
        var steps = new FramePhases(f.Host);
        var byPhase = new long[FramePhases.Names.Length];
        var byStep = new Dictionary<string, long>();
        long hits = 0, total = 0;
        for (int i = 0; i < frames; i++)
        {
            f.BeforeFrame(true);
            long w = f.Store.Writes;
            l.On = true;
            steps.Step();
            l.On = false;
            hits += (f.Store.Writes - w) / 2;
            total += steps.Total;
            for (int k = 0; k < byPhase.Length; k++) byPhase[k] += steps.Bytes[k];
            foreach (var (b, which, bytes) in steps.Steps)
            {
                string n = b.GetType().Name + (which == 0 ? ".OnFrame" : ".OnLateFrame");
                byStep[n] = byStep.GetValueOrDefault(n) + bytes;
            }
        }
        double per = Math.Max(1, hits);
        Console.WriteLine($"{frames} frames, {hits} hits, {total / per:0.0} bytes per hit; by frame step:");
        for (int k = 0; k < byPhase.Length; k++)
            if (byPhase[k] > 0) Console.WriteLine($"  {byPhase[k] / per,8:0.0} B per hit  {FramePhases.Names[k]}");
        Console.WriteLine("by behaviour step:");
        foreach (var kv in byStep.OrderByDescending(k => k.Value)) Console.WriteLine($"  {kv.Value / per,8:0.0} B per hit  {kv.Key}");
        Console.WriteLine("samples by type:");
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(30)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
        return 0;
    }

    /// <param name="phases">Runs each frame step by step and names the steps of every allocating quiet frame.</param>
    /// <param name="hitsFirst">Frames with a hit each played before (the footprint run's quiet stretch comes after such a stretch).</param>
    public static int Run(int frames, bool phases = false, int hitsFirst = 0)
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        f.Host.BuildDrawList = hitsFirst > 0;
        f.Play(hitsFirst, forceHit: true);
        f.Play(2400, forceHit: false);
        using var l = new Listener();
        int collected = 0;
        long quiet = 0, quietFrames = 0, loadFrames = 0, noLoad = 0;
        var sizes = new Dictionary<long, int>();
        var video = f.Runtime.Services.Get<Hearth.VideoAds>();
        var banner = f.Runtime.Services.Get<Hearth.BannerVideoAds>();
        int Pending() => (video?.PendingLoadCount ?? 0) * 1000 + (banner?.PendingLoadCount ?? 0);
        var steps = phases ? new FramePhases(f.Host) : null;
        var traced = new Dictionary<string, (int Count, int First, double Time)>();
        for (int i = 0; i < frames; i++)
        {
            f.BeforeFrame(false);
            long w = f.Store.Writes;
            int p0 = Pending();
            int gc0 = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            l.On = true;
            if (steps != null) steps.Step(); else f.Host.Step();
            l.On = false;
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            if (f.Store.Writes == w)
            {
                quiet += b;
                quietFrames++;
                // A frame where a request started or ended carries that request's cost.
                if (Pending() != p0) loadFrames++;
                else { noLoad += b; sizes[b] = sizes.GetValueOrDefault(b) + 1; }
                if (b > 0 && GC.CollectionCount(0) != gc0) collected++;
                if (steps != null && b > 0)
                {
                    string what = $"{b} B{(GC.CollectionCount(0) != gc0 ? " (a collection ran)" : "")}: " + steps.Describe();
                    if (!traced.TryGetValue(what, out var seen)) seen = (0, i, f.Runtime.Clock.RealtimeSinceStartup);
                    traced[what] = (seen.Count + 1, seen.First, seen.Time);
                }
            }
        }
        Console.WriteLine($"quiet frames {quietFrames}, {quiet / (double)Math.Max(1, quietFrames):0.0} bytes each; samples (any frame) by type:");
        Console.WriteLine($"frames with a request starting or ending {loadFrames}; the others {noLoad / (double)Math.Max(1, quietFrames - loadFrames):0.0} bytes each");
        foreach (var kv in sizes.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"  {kv.Value,6} frames of {kv.Key} bytes");
        // Another thread's collection may land inside a frame; the frame's own count can then be off.
        Console.WriteLine($"  {collected} of the allocating quiet frames had a collection run during them");
        foreach (var kv in traced.OrderByDescending(k => k.Value.Count))
            Console.WriteLine($"  {kv.Value.Count,6}x (first at frame {kv.Value.First}, {kv.Value.Time:0.0} s) {kv.Key}");
        ByBehaviour(f);
        foreach (var kv in l.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
        return 0;
    }
}
