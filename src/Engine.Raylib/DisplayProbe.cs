using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before anything else starts: without a display the window library
/// crashes the process inside its start, past any handler, and leaves the save's lock behind.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a display answers (or the OS always has one); otherwise one line saying what is missing.</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable, TryOpenX11);

    private static string? WhyNoDisplay(Func<string, string?> env, Func<string, bool?> openX11)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland) && WaylandAnswers(wayland, env("XDG_RUNTIME_DIR"))) return null;
        string? x = env("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "No display to open the window on: DISPLAY and WAYLAND_DISPLAY are not set. Start the game from a desktop session (or under xvfb-run), or use --headless."
                : $"No display to open the window on: the Wayland display '{wayland}' does not answer and DISPLAY is not set.";
        }
        return openX11(x) switch
        {
            false => $"No display to open the window on: the X display '{x}' cannot be opened (is it running, and may this user use it?).",
            _ => null,
        };
    }

    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        string path = Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "", name);
        if (!Path.IsPathRooted(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>True or false when libX11 could ask the server; null when libX11 is not there to ask (the window library then tries itself).</summary>
    private static bool? TryOpenX11(string display)
    {
        // Left loaded: the window library uses the same one a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            nint d = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (d == 0) return false;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(d);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
