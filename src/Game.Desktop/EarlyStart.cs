using System.Runtime.ExceptionServices;
using Hearth.Raylib;

namespace Vorn.Desktop;

/// <summary>
/// Work begun at the very start on a thread of its own, beside the command line's parsing: whether a display
/// answers, and the thread pool the start's workers run on (its first work item costs the thread that queues it
/// about 5 ms, which the main thread then need not pay).
/// </summary>
internal sealed class EarlyStart
{
    private readonly Thread _thread;
    private string? _noDisplay;
    private Exception? _failed;

    public EarlyStart()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "early start" };
        _thread.Start();
    }

    private void Run()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        try { _noDisplay = DisplayProbe.WhyNoDisplay(); }
        catch (Exception e) { _failed = e; }
    }

    /// <summary>Null when a display answers; otherwise one line saying what is missing (waits for the answer).</summary>
    public string? WhyNoDisplay()
    {
        _thread.Join();
        if (_failed != null) ExceptionDispatchInfo.Throw(_failed);
        return _noDisplay;
    }
}
