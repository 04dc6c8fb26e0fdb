using System.Collections.Concurrent;
using Hearth;

namespace Vorn;

/// <summary>
/// Collects the platform log's lines for the developer test screens. Lines may be written on an ad network's own
/// thread, so they queue here and the screen takes them on its frame.
/// </summary>
public sealed class AdsLogRelay
{
    private readonly ConcurrentQueue<string> _lines = new();

    private AdsLogRelay() { }

    /// <summary>The relay of a runtime, listening to its log from the first call on.</summary>
    public static AdsLogRelay For(Runtime rt) => rt.Services.GetOrAdd(() =>
    {
        var relay = new AdsLogRelay();
        rt.Log.AddListener((severity, text) =>
        {
            relay._lines.Enqueue(text);
            // A screen that is not open should not let the queue grow without end.
            while (relay._lines.Count > 200 && relay._lines.TryDequeue(out _)) { }
        });
        return relay;
    });

    public void Clear() => _lines.Clear();

    /// <summary>Moves waiting lines that pass the filter into the list, keeping its last <paramref name="keep"/>.</summary>
    public bool DrainInto(List<string> into, Func<string, bool> filter, int keep)
    {
        bool any = false;
        while (_lines.TryDequeue(out var line))
        {
            if (!filter(line)) continue;
            into.Add(line);
            any = true;
        }
        if (into.Count > keep) into.RemoveRange(0, into.Count - keep);
        return any;
    }
}
