using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before anything else starts: without a display, or with a graphics
/// driver that offers no OpenGL 3.3 (an old GPU, a virtual machine, a remote desktop), the window library crashes
/// the process inside its start, past any handler, and leaves the save's lock behind.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The OpenGL version the window's drawing asks for, as a core profile.</summary>
    public const int GlMajor = 3, GlMinor = 3;

    /// <summary>
    /// Null when a display answers and offers OpenGL 3.3 (or the OS always has a display); otherwise one line saying
    /// what is missing. When an X display answers, <paramref name="held"/> is a connection to it made before the
    /// check's own closed, for the window's opening to hold (see <see cref="X11Connection"/>).
    /// </summary>
    public static string? WhyNoDisplay(out X11Connection? held)
    {
        X11Connection? kept = null;
        string? why = WhyNoDisplay(Environment.GetEnvironmentVariable, display => TryOpenX11(display, out kept));
        if (why != null) kept?.Dispose();
        held = why == null ? kept : null;
        return why;
    }

    private static string? WhyNoDisplay(Func<string, string?> env, Func<string, X11Answer> openX11)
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
            X11Answer.CannotOpen => $"No display to open the window on: the X display '{x}' cannot be opened (is it running, and may this user use it?).",
            X11Answer.NoGl33 => NoGl33,
            _ => null,
        };
    }

    /// <summary>The refusal when the driver offers no OpenGL 3.3.</summary>
    public static readonly string NoGl33 =
        $"The graphics driver offers no OpenGL {GlMajor}.{GlMinor}, which Vorn Heroes needs to draw: update the graphics driver, or play on a machine whose graphics support it.";

    private enum X11Answer { Opened, CannotOpen, NoGl33, NotAsked }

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

    /// <summary>What the X server said, or NotAsked when libX11 is not there to ask (the window library then tries itself).</summary>
    private static X11Answer TryOpenX11(string display, out X11Connection? held)
    {
        held = null;
        // Left loaded: the window library uses the same one a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return X11Answer.NotAsked;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return X11Answer.NotAsked;
        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            nint d = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (d == 0) return X11Answer.CannotOpen;
            var answer = X11Answer.NotAsked;
            try { return answer = OffersGl33(lib, d) == false ? X11Answer.NoGl33 : X11Answer.Opened; }
            finally
            {
                WindowLibraries.HoldLoadedDriver();
                // The server is never without a client from here until the window library has connected: one whose
                // last client leaves resets itself, and the window's connection then waited for the reset.
                if (answer == X11Answer.Opened) held = X11Connection.TryHold(display);
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(d);
            }
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    // GLX's numbers for what is asked.
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5,
        GlxXRenderable = 0x8012, ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;

    private static int s_xErrors;

    // Xlib's default handler ends the process on an error; a refused context is an answer here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(nint display, nint error)
    {
        Interlocked.Increment(ref s_xErrors);
        return 0;
    }

    /// <summary>
    /// Whether a core OpenGL 3.3 context can be made on the display, as the window library will ask for it: the
    /// context is made and thrown away (no window). Null when GLX is not there to ask.
    /// </summary>
    private static bool? OffersGl33(nint x11, nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler) || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return null;
        nint createName = Marshal.StringToCoTaskMemUTF8("glXCreateContextAttribsARB");
        nint create;
        try { create = ((delegate* unmanaged[Cdecl]<nint, nint>)getProc)(createName); }
        finally { Marshal.FreeCoTaskMem(createName); }
        // Without the extension no 3.3 core context can be asked for at all.
        if (create == 0) return false;

        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        int* want = stackalloc int[] { GlxXRenderable, 1, GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint* configs = ((delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)choose)(display, screen, want, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) ((delegate* unmanaged[Cdecl]<nint, int>)free)((nint)configs);
            return false;
        }
        int* version = stackalloc int[] { ContextMajor, GlMajor, ContextMinor, GlMinor, ContextProfileMask, ContextCoreProfileBit, 0 };
        var setter = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setHandler;
        // The handler is the process's own for a moment: the window library installs its own later, on another thread
        // that waits for this answer.
        nint previous = setter(&OnXError);
        int errorsBefore = Volatile.Read(ref s_xErrors);
        nint context = 0;
        try
        {
            context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(display, configs[0], 0, 1, version);
            ((delegate* unmanaged[Cdecl]<nint, int, int>)sync)(display, 0);
            return context != 0 && Volatile.Read(ref s_xErrors) == errorsBefore;
        }
        finally
        {
            if (context != 0) ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroy)(display, context);
            ((delegate* unmanaged[Cdecl]<nint, int, int>)sync)(display, 0);
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setHandler)((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
            ((delegate* unmanaged[Cdecl]<nint, int>)free)((nint)configs);
        }
    }
}
