using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Gives back what building a screen left behind. Loading a scene and drawing its first pictures allocate far more
/// than the settled screen ever holds (trees, generated art, text layouts, the GL driver's shader compiling), and
/// both the collector and the C heap keep the freed pages for reuse: a settled screen allocates next to nothing,
/// so they sat resident for good. Once a scene has been up for a while: one compacting collection that returns
/// its free pages, and on Linux the C heap's trim.
/// </summary>
public sealed partial class MemoryRelease
{
    /// <summary>Long enough for a new screen's art, texts and shaders to be made.</summary>
    public const double SettleSeconds = 2.0;

    private string? _scene;
    private bool _started;
    private double _due = double.PositiveInfinity;

    /// <summary>Releases done so far (for diagnostics).</summary>
    public int Count { get; private set; }

    /// <summary>Once a drawn frame, after it is on screen (the frame's wait absorbs the few milliseconds).</summary>
    /// <returns>Whether it released now.</returns>
    public bool AfterFrame(string? scene, double now)
    {
        if (!_started || scene != _scene)
        {
            _started = true;
            _scene = scene;
            _due = now + SettleSeconds;
            return false;
        }
        if (now < _due) return false;
        _due = double.PositiveInfinity;
        Release();
        return true;
    }

    private void Release()
    {
        Count++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (EntryPointNotFoundException) { } // a C library without it (not glibc): nothing to give back this way
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
