using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Shows only the rectangles a frame redrew. Software GL on X presents by copying its whole back buffer to the
/// window every swap, the biggest single cost of a frame that changed a small area or nothing at all; Mesa's
/// copy of a part of the back buffer (GLX_MESA_copy_sub_buffer) sends just the changed pixels and leaves the
/// back buffer as it is. Only used where the back buffer is known to keep the picture (see <see cref="KeptBackBuffer"/>).
/// </summary>
internal sealed unsafe class PartialPresent
{
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<nint> _display;
    private readonly delegate* unmanaged<nuint> _drawable;

    private PartialPresent(nint copy, nint display, nint drawable)
    {
        _copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
        _display = (delegate* unmanaged<nint>)display;
        _drawable = (delegate* unmanaged<nuint>)drawable;
    }

    /// <summary>The current GL context's partial copy, or null (not GLX, or the extension is missing).</summary>
    public static PartialPresent? TryCreate(out string why)
    {
        why = "not Linux";
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        why = "no GLX entry points";
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            return null;
        nint dpy = ((delegate* unmanaged<nint>)display)();
        why = "no GLX context";
        if (dpy == 0 || ((delegate* unmanaged<nuint>)drawable)() == 0) return null;
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)query)(dpy, 0)) ?? "";
        why = "no GLX_MESA_copy_sub_buffer";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, nint>)getProc)(name);
        if (copy == 0) return null;
        why = "GLX_MESA_copy_sub_buffer";
        return new PartialPresent(copy, display, drawable);
    }

    /// <summary>Copies one rectangle (window pixels, rows from the top) of the back buffer to the window.</summary>
    public void Copy(PixelBox r, int windowHeight)
    {
        if (r.IsEmpty) return;
        // GLX counts rows from the bottom.
        _copy(_display(), _drawable(), r.X, windowHeight - (r.Y + r.H), r.W, r.H);
    }
}
