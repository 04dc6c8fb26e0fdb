using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>Screenshots: the game's own (F12, --screenshot), and keeping the window library's own F12 picture off.</summary>
public sealed unsafe partial class RaylibBackend
{
    // The window library's event type for a key held down.
    private const uint LibraryKeyDown = 2;

    private readonly List<(string Path, Action<string, string?> Done)> _shots = new(2);

    public void RequestScreenshot(string path, Action<string, string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        _shots.Add((path, done));
    }

    /// <summary>Draws the current tree once more and writes it as a PNG (window size, bars included).</summary>
    public void SaveScreenshot(Runtime rt, string path)
    {
        if (!_open) throw new InvalidOperationException("the window is closed");
        DrawFrame(rt, path);
    }

    /// <summary>
    /// The window library writes its own screenshot (into the working folder) whenever it sees F12 go down at the
    /// end of a frame, and that cannot be switched off at run time. So it is told F12 is already held before every
    /// event poll: a real press then changes nothing it can see, and only the release shows, which
    /// <see cref="TakeF12"/> turns into the game's press.
    /// </summary>
    private static void KeepLibraryScreenshotsOff()
    {
        var held = new AutomationEvent { Type = LibraryKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }

    /// <summary>F12 as the game sees it: pressed and released together, on the frame the key comes up.</summary>
    private static bool TakeF12(bool released)
    {
        KeepLibraryScreenshotsOff();
        return released;
    }

    private static void WriteScreen(string path)
    {
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            if (shot.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[shot.Width * shot.Height * 4];
            new ReadOnlySpan<byte>(shot.Data, pixels.Length).CopyTo(pixels);
            // The window has no meaningful alpha; a screenshot should be opaque.
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            var png = PngCodec.Encode(new PixelImage(shot.Width, shot.Height, pixels));
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
