using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// The libraries the window library and the GL driver load while the window opens, loaded ahead on another
/// thread (Linux, Mesa). Linking Mesa's driver (with LLVM under it) is a long single step that needs nothing of
/// the window; done inside the window's opening, beside the workers, it waits on them and holds the window up.
/// Mesa's drivers are one file under several names, so the software one's name loads whichever the GL stack
/// picks; with another vendor's driver the load is only wasted work on a spare thread.
/// </summary>
public static partial class WindowLibraries
{
    private const int RtldLazy = 0x1, RtldNow = 0x2, RtldNoLoad = 0x4, RtldGlobal = 0x100;

    // As the window library loads them (lazily bound, kept local).
    private static readonly string[] Windowing =
    {
        "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libXxf86vm.so.1", "libX11-xcb.so.1",
        "libGL.so.1", "libGLX_mesa.so.0",
    };

    /// <summary>
    /// The environment the window library reads, set first thing: changing the process's environment while
    /// another thread reads it (a library's start-up code, SQLite) is not safe.
    /// </summary>
    public static void SetEnvironment()
    {
        RasterizerThreads.Limit();
        EmptyComposeTable();
    }

    /// <summary>
    /// The window library's input method parses the locale's whole table of compose sequences (thousands of lines,
    /// a good part of the window's opening) for typed text. The game reads keys and never text, so it is given an
    /// empty table; one the player named in XCOMPOSEFILE stays. Only the process's own environment is set (not the
    /// runtime's copy): programs the game starts get the player's.
    /// </summary>
    private static void EmptyComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        _ = setenv("XCOMPOSEFILE", "/dev/null", 0);
    }

    /// <summary>Loads them on the calling thread; a library that is not there is passed over.</summary>
    public static void Preload()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in Windowing) dlopen(name, RtldLazy);
        // Mesa's loader opens its driver bound at once and global: the same flags make its later open only a count.
        if (Driver() is string dri) dlopen(dri, RtldNow | RtldGlobal);
    }

    /// <summary>
    /// Keeps the GL driver loaded when it is (nothing is loaded otherwise): the display check makes a context, and
    /// closing its display unloaded the driver, for the window to link it all over again a moment later.
    /// </summary>
    internal static void HoldLoadedDriver()
    {
        if (OperatingSystem.IsLinux() && Driver() is string dri) dlopen(dri, RtldNow | RtldGlobal | RtldNoLoad);
    }

    private static string? Driver()
    {
        string triplet = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => "",
        };
        var dirs = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom) dirs.AddRange(custom.Split(':'));
        if (triplet.Length > 0) dirs.Add($"/usr/lib/{triplet}/dri");
        dirs.Add("/usr/lib64/dri");
        dirs.Add("/usr/lib/dri");
        foreach (var dir in dirs)
        {
            var path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
