using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop window: polls input and window state into the runtime, draws the tree letterboxed into whatever
/// shape the window has, and writes screenshots. Draws straight to the window (no full-size offscreen target):
/// software GL pays for every pixel twice otherwise. Mesa's integer span path for textured rectangles (llvmpipe)
/// is not used either: it needs a colour-only target, blue-first textures, premultiplied blending and a shader that
/// only samples, and with all of that in place the home screen cost the same CPU (the tinted layers and the enemy's
/// fish-eye stay on the general path) while some translucent layers came out wrong. Split by concern: the window
/// and its states here and in RaylibBackend.Window.cs, input polling, frames and pacing, screenshots; the pixels in
/// <see cref="Renderer"/>, what to redraw in <see cref="ChangedAreas"/>.
/// </summary>
public sealed unsafe partial class RaylibBackend : IPlatformBackend, IWindowControl, IDisposable
{
    private readonly WindowOptions _options;
    private readonly DrawList _list = new();
    private readonly ChangedAreas _areas = new();
    private Renderer _renderer = null!;
    private Runtime? _runtime;
    private Letterbox _box;
    private bool _open;
    private readonly Task<PixelFont>? _fontMaking;

    public RaylibBackend(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        // The game's font needs no window: its atlas is packed meanwhile (the built-in one is read from the window).
        if (_options.MakeFont is { } make) _fontMaking = Task.Run(() => new PixelFont(make()));
        if (_options.DrawTrace is { Length: > 0 } tp) _areas.Trace = new StreamWriter(tp);
    }

    private bool DirectDraw => _options.DirectDraw;

    /// <summary>Window pixels redrawn in the last drawn frame (the whole window when it was drawn afresh).</summary>
    public long LastDirtyArea => _areas.LastDirtyArea;

    /// <summary>What the drawing has cost since the window opened (for the bench and profiling).</summary>
    public DrawStats Stats => _areas.Stats;

    /// <summary>Where the picture is kept between frames and why (for diagnostics).</summary>
    public string KeptPicture { get; private set; } = "";

    /// <summary>Texts rasterised into the cache since the window opened (for diagnostics).</summary>
    public int TextCacheMisses => _open ? _renderer.TextCacheMisses : 0;

    /// <summary>Frames drawn to the window since it opened (skipped frames while unfocused do not count).</summary>
    public long DrawnFrames { get; private set; }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Current placement of the design screen in the window.</summary>
    public Letterbox Letterbox => _box;

    /// <summary>Measures text with the font the window draws with.</summary>
    public TextMeasurer Measurer { get; private set; } = null!;

    /// <summary>Textures currently on the GPU (for diagnostics).</summary>
    public int TextureCount => _open ? _renderer.TextureCount : 0;

    /// <summary>What the drawing holds in memory: textures, cached texts (for diagnostics).</summary>
    public string MemoryReport => _open ? _renderer.MemoryReport() : "";

    /// <summary>Opens the window and attaches to the runtime (its backend, vibration, device size).</summary>
    public void Open(Runtime runtime)
    {
        OpenWindow();
        Attach(runtime);
    }

    /// <summary>Opens the window on its own, before the game's runtime exists, so the launcher can do other work meanwhile.</summary>
    public void OpenWindow()
    {
        if (_open) return;
        OpenNativeWindow(_options);
        TakeOpenWindow();
    }

    /// <summary>
    /// The window library's own window, with no backend yet: the launcher makes the backend on a worker meanwhile
    /// (its types and tables take a few milliseconds to load) and hands it the window with <see cref="TakeOpenWindow"/>.
    /// </summary>
    /// <param name="options">The window's size, place and title.</param>
    /// <param name="held">A connection to the display already made (the launcher's display check keeps one), held in
    /// place of a new one and closed once the window is open.</param>
    public static void OpenNativeWindow(WindowOptions options, X11Connection? held = null)
    {
        RasterizerThreads.Limit();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        // The window library names the class after the title it is created with and offers no other way to set it
        // from here: the window is made under its class name, then given its title.
        using (held ?? X11Connection.Hold())
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.WindowClass ?? options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        if (options.WindowClass != null) Raylib.SetWindowTitle(options.Title);
    }

    /// <summary>
    /// Runs the drawing's CPU side and the key poll's tables once, on the calling thread, while no window is needed
    /// yet (see <see cref="DrawWarmUp"/>, <see cref="KeyMap.WarmUp"/>): the launcher calls it on a worker while the
    /// window opens. Waits for the font (without a font of its own to make, the built-in one comes from the window:
    /// no drawing to warm then).
    /// </summary>
    public void WarmDrawing()
    {
        KeyMap.WarmUp();
        if (_fontMaking != null) DrawWarmUp.Run(_fontMaking.GetAwaiter().GetResult());
    }

    /// <summary>Closes a window <see cref="OpenNativeWindow"/> left open with no backend to take it (the start failed in between).</summary>
    public static void CloseNativeWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Takes over the window <see cref="OpenNativeWindow"/> opened with this backend's options, on the thread that opened it.</summary>
    public void TakeOpenWindow()
    {
        if (_open) return;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window is open to take over");
        _open = true;
        // Escape belongs to the game (back / close dialog), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        KeepLibraryScreenshotsOff();
        Raylib.SetWindowMinSize(135, 240);
        if (_options.X is int x && _options.Y is int y) PlaceOnScreen(x, y);
        _windowed = CurrentPlacement();
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (_options.SimulateUnfocused) IsFocused = false;
        if (DirectDraw) KeptPicture = "none (direct drawing)";
        else if (_options.KeepInWindow)
        {
            // Probed once the first picture is up (drawn whole, straight into the window): the start does not
            // wait for the probe's swaps.
            _probeDue = true;
            KeptPicture = "not probed yet (before the second picture)";
        }
        else KeptPicture = "offscreen texture (asked)";
        SetFrameRate(_options.FrameRate);
        Rlgl.DisableBackfaceCulling();
        var font = _fontMaking?.GetAwaiter().GetResult() ?? new PixelFont(null);
        _renderer = new Renderer(_areas.Stats, cacheTexts: !DirectDraw, font);
        Measurer = _renderer.Measurer;
    }

    /// <summary>Makes the open window the runtime's: it draws the runtime's frames and feeds it input.</summary>
    public void Attach(Runtime runtime)
    {
        if (!_open) throw new InvalidOperationException("the window is not open");
        _runtime = runtime;
        _renderer.Runtime = runtime;
        runtime.Backend = this;
        runtime.Vibrated += OnVibrated;
        runtime.Services.Set(this);
        runtime.Services.Set(Measurer);
        runtime.Services.Set<IWindowControl>(this);
        UpdateSize(runtime);
    }

    private void UpdateSize(Runtime rt)
    {
        WindowWidth = Raylib.GetScreenWidth();
        WindowHeight = Raylib.GetScreenHeight();
        _box = Letterbox.Fit(WindowWidth, WindowHeight, rt.DesignSize.X, rt.DesignSize.Y);
        rt.Device.ScreenWidth = WindowWidth;
        rt.Device.ScreenHeight = WindowHeight;
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_runtime != null) _runtime.Vibrated -= OnVibrated;
        _renderer.Dispose();
        if (_canvasW > 0 && !_windowKeeps) Raylib.UnloadRenderTexture(_canvas);
        Raylib.CloseWindow();
        _open = false;
        _areas.Trace?.Dispose();
    }
}
