using System.Runtime.InteropServices;

namespace Vorn.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) become a request the
/// frame loop reads: the quit then runs the normal way on the game's own thread, never inside the handler.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signal;

    public StopSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(s, c =>
                {
                    // Cancelled: the runtime's default would end the process before the quit hooks ran.
                    c.Cancel = true;
                    Interlocked.CompareExchange(ref _signal, (int)c.Signal, 0);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others are mapped to console events there.
            }
        }
    }

    public bool Asked => Volatile.Read(ref _signal) != 0;

    public string Signal => (PosixSignal)Volatile.Read(ref _signal) switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        var other => other.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
