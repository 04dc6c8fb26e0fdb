using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>The X display could not be reached when the window was about to open.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Asks the X server for a connection the moment before the window library does. The window library crashes the
/// process when its own connection fails, and on a loaded machine a connection was seen to fail now and then
/// moments after the start's display check had one: a failed try is logged with the reason, tried again for a
/// short while, and then refused in words rather than by a crash.
/// </summary>
internal static partial class X11Connection
{
    private const int Attempts = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    /// <summary>Returns once a connection to <c>DISPLAY</c> is made (or X is not what the window will use).</summary>
    public static void WaitUntilItAnswers()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return;
        string? why = null;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            why = TryConnect(display);
            if (why == null)
            {
                if (attempt > 1) Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, $"X11: display {display} answered at try {attempt}");
                return;
            }
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, $"X11: try {attempt} of {Attempts} to reach display {display} failed: {why}");
            if (attempt < Attempts) Thread.Sleep(Pause);
        }
        throw new DisplayUnavailableException($"The X display '{display}' stopped answering as the window was opening ({why}).");
    }

    /// <summary>Null when a connection was made (and closed again); otherwise what went wrong.</summary>
    private static string? TryConnect(string display)
    {
        nint c;
        try { c = xcb_connect(display, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; } // no libxcb: the window library asks itself
        int errno = Marshal.GetLastSystemError();
        try
        {
            int error = xcb_connection_has_error(c);
            return error switch
            {
                0 => null,
                1 => $"the connection failed ({Marshal.GetPInvokeErrorMessage(errno)})",
                3 => "out of memory",
                5 => "the server refused the connection, or the display name is wrong",
                6 => "the display has no such screen",
                _ => $"connection error {error}",
            };
        }
        finally { xcb_disconnect(c); }
    }

    [LibraryImport("libxcb.so.1", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint xcb_connect(string display, nint screen);

    [LibraryImport("libxcb.so.1")]
    private static partial int xcb_connection_has_error(nint connection);

    [LibraryImport("libxcb.so.1")]
    private static partial void xcb_disconnect(nint connection);
}
