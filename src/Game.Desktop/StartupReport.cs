using System.Diagnostics;
using System.Globalization;

namespace Vorn.Desktop;

/// <summary>
/// --startup-report: the seconds from process start to each step of the start and to the menu's first drawn
/// picture, printed as "name: value" lines; the game then quits. The benchmarks hold this against a bare window.
/// The steps are kept as clock readings and printed once the menu's picture is up (or the run ends without it):
/// the process's start time (a look into the process table, about 6 ms) and the console's first line (a few ms
/// of setting up) are paid after the figures are taken, as the bare window pays them.
/// </summary>
internal sealed class StartupReport
{
    private readonly bool _on;
    private readonly List<(string Name, long At, string? Extra)> _steps = new();
    private readonly List<string> _tail = new();

    public StartupReport(bool on) => _on = on;

    public bool On => _on;

    /// <summary>A step reached, on whichever thread reached it (the world boots beside the window).</summary>
    public void At(string step) => At(step, Stopwatch.GetTimestamp());

    /// <summary>A step reached earlier, at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void At(string step, long timestamp)
    {
        if (!_on) return;
        var inv = CultureInfo.InvariantCulture;
        string jit = System.Runtime.JitInfo.GetCompilationTime().TotalSeconds.ToString("0.0000", inv)
            + " " + System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv);
        lock (_steps) _steps.Add((step, timestamp, jit));
    }

    public void FirstMenuFrame(long frames)
    {
        long at = Stopwatch.GetTimestamp();
        var inv = CultureInfo.InvariantCulture;
        lock (_steps)
        {
            _steps.Add(("first-frame", at, null));
            _tail.Add("frames: " + frames.ToString(inv));
            // Every thread's share of the start (each core busy beside the window's opening slows it a little).
            _tail.Add("cpu: " + Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds.ToString("0.000", inv));
            _tail.Add("collections: " + GC.CollectionCount(0).ToString(inv));
        }
        Flush();
    }

    /// <summary>Prints the steps kept so far (once each), in seconds since the process started.</summary>
    public void Flush()
    {
        if (!_on) return;
        var inv = CultureInfo.InvariantCulture;
        lock (_steps)
        {
            if (_steps.Count == 0 && _tail.Count == 0) return;
            // The clock reading first, as the bare window takes its figure before it asks for the start time.
            long now = Stopwatch.GetTimestamp();
            double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            foreach (var (name, at, jit) in _steps.OrderBy(s => s.At))
            {
                double seconds = sinceStart - Stopwatch.GetElapsedTime(at, now).TotalSeconds;
                string key = name == "first-frame" ? name : "at-" + name;
                Console.WriteLine(key + ": " + seconds.ToString("0.0000", inv));
                if (jit != null) Console.WriteLine("jit-" + name + ": " + jit);
            }
            foreach (var line in _tail) Console.WriteLine(line);
            _steps.Clear();
            _tail.Clear();
        }
    }
}
