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

    public static int Run(int frames)
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        f.Host.BuildDrawList = false;
        f.Play(2400, forceHit: false);
        using var l = new Listener();
        long quiet = 0, quietFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            f.BeforeFrame(false);
            long w = f.Store.Writes;
            long a = GC.GetAllocatedBytesForCurrentThread();
            l.On = true;
            f.Host.Step();
            l.On = false;
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            if (f.Store.Writes == w) { quiet += b; quietFrames++; }
        }
        Console.WriteLine($"quiet frames {quietFrames}, {quiet / (double)Math.Max(1, quietFrames):0.0} bytes each; samples (any frame) by type:");
        foreach (var kv in l.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
        return 0;
    }
}
