using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Without a GPU, Mesa's software rasteriser splits every frame over one thread per core. The game redraws only
/// what changed, a few small areas a frame, and waking a thread per core for them costs more than the filling,
/// while a full redraw of the window still fits a frame with four. A count the player set in LP_NUM_THREADS
/// stays as it is.
/// </summary>
internal static partial class RasterizerThreads
{
    public const int Count = 4;

    /// <summary>
    /// Before the window (and its GL context) is made; the rasteriser reads it once, then. Sets it once: the launcher
    /// calls it before any other thread runs, and the window's opening calls it again for other hosts.
    /// </summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        // The runtime keeps its own copy of the environment; the native library reads the process's.
        string value = Math.Min(Count, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (setenv("LP_NUM_THREADS", value, 0) == 0) Environment.SetEnvironmentVariable("LP_NUM_THREADS", value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
