using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Whether the window's back buffer still holds the last frame after a swap, so a frame need only redraw what
/// changed, straight into the window, with no offscreen copy. Software GL on X (Mesa's llvmpipe and softpipe)
/// presents by copying its private back buffer out, which leaves it as it was; that is checked once with two
/// probe frames. Anything else (a GPU may flip buffers, a compositor may hand back any of several) is not trusted.
/// </summary>
internal static unsafe class KeptBackBuffer
{
    private const uint GlRenderer = 0x1F01, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Probes the open window between two frames, after the first picture: it swaps twice with only the five probe
    /// pixels cleared (each a single pixel, for two frames), and leaves them so: the next frame must be drawn whole.
    /// </summary>
    public static bool Probe(out string why)
    {
        why = "not Linux";
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        why = "no GL entry points";
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString) || !NativeLibrary.TryGetExport(gl, "glReadPixels", out var readPixels))
            return false;
        var renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, nint>)getString)(GlRenderer)) ?? "";
        why = "renderer " + renderer;
        if (!renderer.Contains("llvmpipe", StringComparison.Ordinal) && !renderer.Contains("softpipe", StringComparison.Ordinal)) return false;
        var read = (delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>)readPixels;

        // Two frames of different colours; after the second swap a kept buffer shows the second, a flipped one the
        // first (or an older picture). Swapped without the library's frame end, which would also poll input.
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var points = new[] { (0, 0), (w - 1, h - 1), (w / 2, h / 2), (w - 1, 0), (0, h - 1) };
        var first = new Raylib_cs.Color(17, 0, 34, 255);
        var second = new Raylib_cs.Color(0, 17, 17, 255);
        Rlgl.DrawRenderBatchActive();
        ClearPoints(points, first);
        Raylib.SwapScreenBuffer();
        ClearPoints(points, second);
        Raylib.SwapScreenBuffer();
        bool kept = true;
        byte* px = stackalloc byte[4];
        foreach (var (x, y) in points)
        {
            read(x, y, 1, 1, GlRgba, GlUnsignedByte, px);
            if (px[0] != second.R || px[1] != second.G || px[2] != second.B) kept = false;
        }
        why = (kept ? "kept after a swap, " : "not kept after a swap, ") + renderer;
        return kept;
    }

    // Window pixels in the GL's own order (rows from the bottom), as glReadPixels reads them.
    private static void ClearPoints((int X, int Y)[] points, Raylib_cs.Color c)
    {
        Rlgl.EnableScissorTest();
        foreach (var (x, y) in points)
        {
            Rlgl.Scissor(x, y, 1, 1);
            Raylib.ClearBackground(c);
        }
        Rlgl.DisableScissorTest();
    }
}
