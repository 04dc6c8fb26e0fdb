using System.Runtime.ExceptionServices;
using Hearth.Raylib;

namespace Vorn.Desktop;

/// <summary>
/// Work begun at the very start on a thread of its own, beside the command line's parsing: whether a display
/// answers and offers OpenGL 3.3 (first thing: the window waits for it), and, once the main thread says the run opens
/// a window, the window's libraries (<see cref="WindowLibraries"/>).
/// </summary>
internal sealed class EarlyStart
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _answered = new();
    private readonly ManualResetEventSlim _decided = new();
    private volatile bool _window;
    private string? _noDisplay;
    private X11Connection? _held;
    private Exception? _failed;

    public EarlyStart()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "early start" };
        _thread.Start();
    }

    private void Run()
    {
        try { _noDisplay = DisplayProbe.WhyNoDisplay(out _held); }
        catch (Exception e) { _failed = e; }
        _answered.Set();
        _decided.Wait();
        if (!_window) TakeHeldDisplay()?.Dispose();
        if (_window && _noDisplay == null && _failed == null) WindowLibraries.Preload();
    }

    /// <summary>Whether this run opens a window (its libraries are then loaded ahead); said once, after the parsing.</summary>
    public void RunOpensWindow(bool window)
    {
        _window = window;
        _decided.Set();
    }

    /// <summary>The connection the display check kept to the X display, for the window's opening to hold (once; null where there is none).</summary>
    public X11Connection? TakeHeldDisplay()
    {
        _answered.Wait();
        return Interlocked.Exchange(ref _held, null);
    }

    /// <summary>Waits until the display's probe is done, whatever it found.</summary>
    public void Settle() => _answered.Wait();

    /// <summary>Null when a display answers; otherwise one line saying what is missing (waits for the answer).</summary>
    public string? WhyNoDisplay()
    {
        _answered.Wait();
        if (_failed != null) ExceptionDispatchInfo.Throw(_failed);
        return _noDisplay;
    }
}
