using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>The X display could not be reached when the window was about to open.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// A connection to the X server held while the window library makes its own. An X server whose last client leaves
/// resets itself, and a client connecting meanwhile is turned away: the start's display check is such a client,
/// and the window library, turned away, crashes the process. Held from before the window library connects until
/// it has, the server cannot reset in between; the launcher's display check makes it before its own connection
/// closes (<see cref="TryHold"/>), so the server has a client all along. A try that is turned away (a reset under
/// way) is logged with the reason and made again for a short while, then refused in words rather than by a crash.
/// </summary>
public sealed partial class X11Connection : IDisposable
{
    private nint _connection;

    private X11Connection(nint connection) => _connection = connection;

    public void Dispose()
    {
        if (_connection != 0) xcb_disconnect(_connection);
        _connection = 0;
    }

    private const int Attempts = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    /// <summary>A connection to <c>DISPLAY</c>, to dispose once the window is open (null where X is not what the window will use).</summary>
    public static X11Connection? Hold()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? null : Hold(display);
    }

    /// <summary>A connection to <paramref name="display"/> in one try; null when it is turned away (or there is no libxcb).</summary>
    public static X11Connection? TryHold(string display)
    {
        var (c, why) = TryConnect(display);
        return why == null && c != 0 ? new X11Connection(c) : null;
    }

    /// <summary>A connection to <paramref name="display"/>, tried again while the server turns it away.</summary>
    public static X11Connection? Hold(string display)
    {
        string? why = null;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            (var held, why) = TryConnect(display);
            if (why == null)
            {
                if (attempt > 1) Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, $"X11: display {display} answered at try {attempt}");
                return held == 0 ? null : new X11Connection(held);
            }
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, $"X11: try {attempt} of {Attempts} to reach display {display} failed: {why}");
            if (attempt < Attempts) Thread.Sleep(Pause);
        }
        throw new DisplayUnavailableException($"The X display '{display}' stopped answering as the window was opening ({why}).");
    }

    /// <summary>The open connection and null, or no connection and what went wrong.</summary>
    public static (nint Connection, string? Why) TryConnect(string display)
    {
        nint c;
        try { c = xcb_connect(display, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, null); } // no libxcb: the window library asks itself
        int errno = Marshal.GetLastSystemError();
        int error = xcb_connection_has_error(c);
        if (error == 0) return (c, null);
        xcb_disconnect(c);
        return (0, error switch
        {
            1 => $"the connection failed ({Marshal.GetPInvokeErrorMessage(errno)})",
            3 => "out of memory",
            5 => "the server refused the connection, or the display name is wrong",
            6 => "the display has no such screen",
            _ => $"connection error {error}",
        });
    }

    [LibraryImport("libxcb.so.1", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint xcb_connect(string display, nint screen);

    [LibraryImport("libxcb.so.1")]
    private static partial int xcb_connection_has_error(nint connection);

    [LibraryImport("libxcb.so.1")]
    private static partial void xcb_disconnect(nint connection);

    /// <summary>Closes a connection <see cref="TryConnect"/> made.</summary>
    public static void Close(nint connection) => xcb_disconnect(connection);
}
