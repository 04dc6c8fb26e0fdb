using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The native libraries' own chatter goes into the game's log, not onto the player's console: the window library
/// from warnings up, and the sound library's complaints on a machine without a sound card.
/// </summary>
public static unsafe class NativeLogs
{
    /// <summary>At most this many of the sound library's lines reach the log: without a card it writes dozens per start.</summary>
    private const int SoundLinesKept = 3;

    private static PlatformLog? s_log;
    private static int s_soundLines;
    private static bool s_installed;

    /// <summary>Routes both into <paramref name="log"/>. Call before the window or the sound device opens.</summary>
    public static void Install(PlatformLog log)
    {
        Volatile.Write(ref s_log, log);
        if (s_installed) return;
        s_installed = true;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnTrace);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No window library: nothing of it will talk either.
        }
        QuietSoundLibrary();
    }

    // Called from whichever thread raylib logs on (the sound device has its own); nothing may unwind into native code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = Volatile.Read(ref s_log);
            if (log == null) return;
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            log.Write(level >= (int)TraceLogLevel.Error ? LogSeverity.Error : LogSeverity.Warning, "raylib: " + message);
        }
        catch
        {
            // A lost line is better than a process torn down inside a native frame.
        }
    }

    private static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The sound library is opened by name later on; loading it here gives the same instance its handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C. On the 64-bit Linux calling conventions a variadic call passes its whole-number
        // and pointer arguments as a fixed one would (registers first, then the stack), so the template's first
        // arguments are read as extra fixed ones; only as many as the template names are used.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>, int>)setHandler)(&OnSoundLibraryError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnSoundLibraryError(sbyte* file, int line, sbyte* function, int err, sbyte* format,
        nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            int n = Interlocked.Increment(ref s_soundLines);
            var log = Volatile.Read(ref s_log);
            if (log == null || n > SoundLinesKept) return;
            string where = function != null ? new string(function) : "?";
            ReadOnlySpan<nint> args = stackalloc nint[] { a0, a1, a2, a3, a4, a5 };
            string what = format != null ? CFormat.Format(new string(format), args, p => Marshal.PtrToStringUTF8(p)) : "";
            log.Warning($"sound library: {where}: {what} (error {err}){(n == SoundLinesKept ? "; further lines of it are left out" : "")}");
        }
        catch
        {
            // As above: never unwind into native code.
        }
    }
}
