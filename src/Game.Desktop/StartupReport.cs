using System.Diagnostics;
using System.Globalization;

namespace Vorn.Desktop;

/// <summary>
/// --startup-report: the seconds from process start to each step of the start and to the menu's first drawn
/// picture, printed as "name: value" lines; the game then quits. The benchmarks hold this against a bare window.
/// The steps are kept as clock readings and printed once the menu's picture is up (or the run ends without it):
/// the process's start time (a look into the process table) and the console's first line (its setting up) are
/// paid after the figures are taken, as the bare window pays them. A step is a class of our
/// own, formatted only when printed: a list of tuples is generic code the JIT compiles on the start's main thread.
/// </summary>
internal sealed class StartupReport
{
    private sealed class Step(string name, long at, bool jit)
    {
        public readonly string Name = name;
        public readonly long At = at;
        public readonly bool HasJit = jit;
        public readonly long JitTicks = jit ? System.Runtime.JitInfo.GetCompilationTime().Ticks : 0;
        public readonly long JitMethods = jit ? System.Runtime.JitInfo.GetCompiledMethodCount() : 0;
    }

    private readonly bool _on;
    private readonly List<Step> _steps = new();
    private readonly List<string> _tail = new();

    public StartupReport(bool on) => _on = on;

    public bool On => _on;

    /// <summary>A step reached, on whichever thread reached it (the world boots beside the window).</summary>
    public void At(string step) => At(step, Stopwatch.GetTimestamp());

    /// <summary>A step reached earlier, at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void At(string step, long timestamp)
    {
        if (!_on) return;
        var s = new Step(step, timestamp, jit: true);
        lock (_steps) _steps.Add(s);
    }

    public void FirstMenuFrame(long frames)
    {
        long at = Stopwatch.GetTimestamp();
        var inv = CultureInfo.InvariantCulture;
        lock (_steps)
        {
            _steps.Add(new Step("first-frame", at, jit: false));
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
            foreach (var s in _steps.OrderBy(s => s.At))
            {
                double seconds = sinceStart - Stopwatch.GetElapsedTime(s.At, now).TotalSeconds;
                string key = s.Name == "first-frame" ? s.Name : "at-" + s.Name;
                Console.WriteLine(key + ": " + seconds.ToString("0.0000", inv));
                if (s.HasJit)
                    Console.WriteLine("jit-" + s.Name + ": " + TimeSpan.FromTicks(s.JitTicks).TotalSeconds.ToString("0.0000", inv) + " " + s.JitMethods.ToString(inv));
            }
            foreach (var line in _tail) Console.WriteLine(line);
            _steps.Clear();
            _tail.Clear();
        }
    }
}
