namespace Hearth.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>The window's title; the game gives its own name.</summary>
    public string Title { get; set; } = "Hearth";

    /// <summary>
    /// The window's class (X11's WM_CLASS, Wayland's app id): desktops tie the window to its menu entry by it, so it
    /// stays the same from version to version. Null takes the title.
    /// </summary>
    public string? WindowClass { get; set; }

    /// <summary>Frame cap used unless the game asks for its own (<see cref="Runtime.TargetFrameRate"/>).</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>Frame cap while the window has no focus; 0 keeps the normal cap.</summary>
    public int UnfocusedFrameRate { get; set; }

    /// <summary>
    /// Pictures drawn per second while the window has no focus; 0 draws every frame. The game's frames keep their
    /// normal rate, so timers and cooldowns see the same frame lengths as with focus.
    /// </summary>
    public int UnfocusedDrawRate { get; set; }

    /// <summary>Acts as if the window never had focus (measuring the unfocused cost where no other window can take it).</summary>
    public bool SimulateUnfocused { get; set; }

    /// <summary>
    /// Draws every item glyph by glyph, every frame, with no caching (the reference picture the cached drawing is
    /// checked against).
    /// </summary>
    public bool DirectDraw { get; set; }

    /// <summary>
    /// Lets the window's own back buffer keep the picture between frames where a probe shows it does (software GL),
    /// instead of an offscreen copy blitted whole every frame.
    /// </summary>
    public bool KeepInWindow { get; set; } = true;

    /// <summary>
    /// With the picture kept in the window's back buffer, shows only the parts a frame redrew (nothing when nothing
    /// changed) instead of the whole window every frame.
    /// </summary>
    public bool PartialPresent { get; set; } = true;

    /// <summary>
    /// Prints a line per drawn frame and per minimise or restore on stdout, so a test driving the real window can
    /// wait for what it asked for instead of guessing a time.
    /// </summary>
    public bool Report { get; set; }

    /// <summary>A file that gets what made every 30th frame dirty (the first 200 frames skipped); null for none.</summary>
    public string? DrawTrace { get; set; }

    /// <summary>
    /// Makes the font texts are drawn with; null uses the window library's built-in one. Called on a worker as the
    /// backend is made, so the font and its atlas are ready by the time the window has opened.
    /// </summary>
    public Func<BitmapFont>? MakeFont { get; set; }

    /// <summary>Where the window opens; null lets the OS choose.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
}

/// <summary>Size and place of the window while it is not full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
