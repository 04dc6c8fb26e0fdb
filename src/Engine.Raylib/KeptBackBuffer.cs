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
    /// Probes the open window; call before the game draws anything (it draws and swaps two frames, and leaves the
    /// back buffer as the second left it: the game's first frame is drawn whole).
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

        // Two frames of different colours (both near black: they show until the first picture); after the second
        // swap a kept buffer shows the second, a flipped one the first. Read straight after it: a third frame to
        // read in would cost the start another whole-window copy.
        var first = new Raylib_cs.Color(17, 0, 34, 255);
        var second = new Raylib_cs.Color(0, 17, 17, 255);
        Raylib.BeginDrawing(); Raylib.ClearBackground(first); Raylib.EndDrawing();
        Raylib.BeginDrawing(); Raylib.ClearBackground(second); Raylib.EndDrawing();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        bool kept = true;
        byte* px = stackalloc byte[4];
        foreach (var (x, y) in new[] { (0, 0), (w - 1, h - 1), (w / 2, h / 2), (w - 1, 0), (0, h - 1) })
        {
            read(x, y, 1, 1, GlRgba, GlUnsignedByte, px);
            if (px[0] != second.R || px[1] != second.G || px[2] != second.B) kept = false;
        }
        why = (kept ? "kept after a swap, " : "not kept after a swap, ") + renderer;
        return kept;
    }
}
