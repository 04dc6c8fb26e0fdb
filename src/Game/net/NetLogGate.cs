using System.Globalization;
using Vorn;

namespace VornNet;

/// <summary>
/// Keeps a misbehaving peer from filling the log: each kind of line is written a few times per window, the rest
/// are counted and the count is written once the window is over.
/// </summary>
public sealed class NetLogGate
{
    private sealed class Entry
    {
        public long WindowStart;
        public int Written;
        public int HeldBack;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly int _burst;
    private readonly TimeSpan _window;

    public NetLogGate(TimeProvider time, int burst, TimeSpan window)
    {
        _time = time;
        _burst = Math.Max(1, burst);
        _window = window;
    }

    public static NetLogGate FromSettings(NetSettings s) => new(s.Time, s.LogBurst, s.LogWindow);

    /// <summary>Lines of this kind held back so far in the current window.</summary>
    public int HeldBack(string kind) => _entries.TryGetValue(kind, out var e) ? e.HeldBack : 0;

    /// <summary>True when a line of this kind may be written now.</summary>
    public bool Allow(string kind)
    {
        if (!_entries.TryGetValue(kind, out var e))
        {
            e = new Entry { WindowStart = _time.GetTimestamp() };
            _entries[kind] = e;
        }
        else if (_time.GetElapsedTime(e.WindowStart) >= _window)
        {
            Report(kind, e);
            e.WindowStart = _time.GetTimestamp();
            e.Written = 0;
        }
        if (e.Written < _burst)
        {
            e.Written++;
            return true;
        }
        e.HeldBack++;
        return false;
    }

    /// <summary>Writes the counts of windows that are over; run once a frame so a flood that stopped is still told.</summary>
    public void Tick()
    {
        if (_entries.Count == 0) return;
        foreach (var (kind, e) in _entries)
        {
            if (e.HeldBack == 0 || _time.GetElapsedTime(e.WindowStart) < _window) continue;
            Report(kind, e);
            e.WindowStart = _time.GetTimestamp();
            e.Written = 0;
        }
    }

    private static void Report(string kind, Entry e)
    {
        if (e.HeldBack == 0) return;
        VornLogger.WARN("NetLogGate [lines held back]", kind, e.HeldBack.ToString(CultureInfo.InvariantCulture));
        e.HeldBack = 0;
    }
}
