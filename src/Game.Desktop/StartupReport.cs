using System.Diagnostics;
using System.Globalization;

namespace Vorn.Desktop;

/// <summary>
/// --startup-report: the seconds from process start to each step of the start and to the menu's first drawn
/// picture, printed as "name: value" lines; the game then quits. The benchmarks hold this against a bare window.
/// </summary>
internal sealed class StartupReport
{
    // Read only when asked for: it costs a look into the process table.
    private readonly DateTime _started;
    private readonly bool _on;

    public StartupReport(bool on)
    {
        _on = on;
        if (on) _started = Process.GetCurrentProcess().StartTime;
    }

    public bool On => _on;

    public double Seconds => (DateTime.Now - _started).TotalSeconds;

    public void At(string step)
    {
        if (!_on) return;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("at-" + step + ": " + Seconds.ToString("0.0000", inv));
        Console.WriteLine("jit-" + step + ": " + System.Runtime.JitInfo.GetCompilationTime().TotalSeconds.ToString("0.0000", inv)
            + " " + System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv));
    }

    public void FirstMenuFrame(long frames)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("first-frame: " + Seconds.ToString("0.0000", inv));
        Console.WriteLine("frames: " + frames.ToString(inv));
    }
}
