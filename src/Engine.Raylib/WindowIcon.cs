using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>The picture the window system shows for the open window (title bar, task bar, window switcher).</summary>
public static class WindowIcon
{
    /// <summary>
    /// Sets it from an RGBA picture; call on the main thread once the window is open. The window system keeps its
    /// own copy. macOS ignores it: there the app bundle's icon is shown.
    /// </summary>
    public static unsafe void Set(PixelImage picture)
    {
        if (!Raylib.IsWindowReady()) return;
        fixed (byte* ptr = picture.Rgba)
        {
            var img = new Raylib_cs.Image { Data = ptr, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
