using System.Diagnostics;
using System.Globalization;

namespace Vorn.Desktop;

/// <summary>
/// --startup-report: the seconds from process start to each step of the start and to the menu's first drawn
/// picture, printed as "name: value" lines; the game then quits. The benchmarks hold this against a bare window.
/// The lines are kept until the menu's picture is up (or the run ends without it): the console's first line costs
/// about 10 ms of setting up, which the start itself never pays.
/// </summary>
internal sealed class StartupReport
{
    // Read only when asked for: it costs a look into the process table.
    private readonly DateTime _started;
    private readonly bool _on;
    private readonly List<string> _lines = new();

    public StartupReport(bool on)
    {
        _on = on;
        if (on) _started = Process.GetCurrentProcess().StartTime;
    }

    public bool On => _on;

    public double Seconds => (DateTime.Now - _started).TotalSeconds;

    /// <summary>A step reached, on whichever thread reached it (the world boots beside the window).</summary>
    public void At(string step)
    {
        if (!_on) return;
        var inv = CultureInfo.InvariantCulture;
        lock (_lines)
        {
            _lines.Add("at-" + step + ": " + Seconds.ToString("0.0000", inv));
        _lines.Add("jit-" + step + ": " + System.Runtime.JitInfo.GetCompilationTime().TotalSeconds.ToString("0.0000", inv)
            + " " + System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv));
        }
    }

    public void FirstMenuFrame(long frames)
    {
        var inv = CultureInfo.InvariantCulture;
        lock (_lines)
        {
            _lines.Add("first-frame: " + Seconds.ToString("0.0000", inv));
            _lines.Add("frames: " + frames.ToString(inv));
            // Every thread's share of the start (each core busy beside the window's opening slows it a little).
            _lines.Add("cpu: " + Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds.ToString("0.000", inv));
            _lines.Add("collections: " + GC.CollectionCount(0).ToString(inv));
        }
        Flush();
    }

    /// <summary>Prints the lines kept so far (once each).</summary>
    public void Flush()
    {
        lock (_lines)
        {
            foreach (var line in _lines) Console.WriteLine(line);
            _lines.Clear();
        }
    }
}
