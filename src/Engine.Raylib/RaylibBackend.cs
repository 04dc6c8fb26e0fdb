using System.Numerics;
using Raylib_cs;

namespace Hearth.Desktop;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Vorn Heroes";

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
    /// checked against). Also on with the environment variable HEARTH_DIRECT_DRAW=1.
    /// </summary>
    public bool DirectDraw { get; set; } = Environment.GetEnvironmentVariable("HEARTH_DIRECT_DRAW") == "1";

    /// <summary>
    /// Lets the window's own back buffer keep the picture between frames where a probe shows it does (software GL),
    /// instead of an offscreen copy blitted whole every frame. Off with HEARTH_NO_WINDOW_KEEP=1.
    /// </summary>
    public bool KeepInWindow { get; set; } = Environment.GetEnvironmentVariable("HEARTH_NO_WINDOW_KEEP") != "1";

    /// <summary>Where the window opens; null lets the OS choose.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
}

/// <summary>Size and place of the window while it is not full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The desktop window: polls input and window state into the runtime, draws the tree letterboxed into whatever
/// shape the window has, and writes screenshots. Draws straight to the window (no full-size offscreen target):
/// software GL pays for every pixel twice otherwise.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend, IWindowControl, IDisposable
{
    private const float ShakeSeconds = 0.25f;
    private const float ShakeDesignPixels = 14f;

    private readonly WindowOptions _options;
    private readonly DrawList _list = new();
    private readonly List<GeoQuad> _quads = new(16);
    private readonly List<(int X, int Y, int W, int H)> _clips = new(8);
    private readonly TextureCache _textures = new();
    private readonly ShaderCache _shaders = new();
    private PixelFont _font = null!;
    private TextCache? _textCache;
    private RenderTexture2D _canvas;
    private int _canvasW, _canvasH;
    private bool _inCanvas;
    private bool _windowKeeps;
    private Letterbox _lastBox;
    private ItemRecord[] _prev = new ItemRecord[256], _cur = new ItemRecord[256];
    private int _prevCount;
    private readonly Dictionary<object, int> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _matched = new();
    private readonly DirtyRects _dirty = new();
    // HEARTH_DRAW_TRACE=FILE writes what made every 30th frame dirty (the first 200 frames skipped).
    private readonly StreamWriter? _trace = Environment.GetEnvironmentVariable("HEARTH_DRAW_TRACE") is { Length: > 0 } tp ? new StreamWriter(tp) : null;
    private bool _tracing;
    private (int X, int Y)[] _lineOrigins = new (int, int)[8];
    private TextLayout _layout = null!;
    private Runtime? _runtime;
    private Letterbox _box;
    private bool _open;
    private bool _polledByDraw;
    private bool _minimised;
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private int _fps;
    private double _shakeUntil = -1;
    private double _lastDrawAt = double.NegativeInfinity;
    private double _paceAt;
    private WindowPlacement _windowed;
    private readonly List<(string Path, Action<string, string?> Done)> _shots = new(2);

    public RaylibBackend(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    public bool IsFocused { get; private set; } = true;

    private bool DirectDraw => _options.DirectDraw;

    /// <summary>Window pixels redrawn in the last drawn frame (the whole window when it was drawn afresh).</summary>
    public long LastDirtyArea { get; private set; }

    /// <summary>What the drawing has cost since the window opened (for the bench and profiling).</summary>
    public DrawStats Stats { get; } = new();

    /// <summary>Where the picture is kept between frames and why (for diagnostics).</summary>
    public string KeptPicture { get; private set; } = "";

    /// <summary>Texts rasterised into the cache since the window opened (for diagnostics).</summary>
    public int TextCacheMisses => _textCache?.Misses ?? 0;

    /// <summary>Raised when the window gains (true) or loses (false) focus, so the game can draw less often.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Frames drawn to the window since it opened (skipped frames while unfocused do not count).</summary>
    public long DrawnFrames { get; private set; }

    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size and place when not full screen (the last ones seen before going full screen).</summary>
    public WindowPlacement WindowedPlacement
    {
        get
        {
            if (_open && !IsFullscreen) _windowed = CurrentPlacement();
            return _windowed;
        }
    }

    private static WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void ToggleFullscreen()
    {
        if (!_open) return;
        if (!IsFullscreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen && _windowed.Width > 0)
        {
            // Coming back: the window it was, not whatever size the OS hands back.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        if (_runtime != null) UpdateSize(_runtime);
    }

    public void RequestScreenshot(string path, Action<string, string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        _shots.Add((path, done));
    }

    public bool IsMinimised => _minimised;

    /// <summary>The user closed the window (or the OS asked it to close).</summary>
    public bool CloseRequested { get; private set; }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Current placement of the design screen in the window.</summary>
    public Letterbox Letterbox => _box;

    /// <summary>Measures text with the font the window draws with.</summary>
    public TextMeasurer Measurer { get; private set; } = null!;

    /// <summary>Textures currently on the GPU (for diagnostics).</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Frames wait for the frame clock (the frame rate cap). The launcher turns it off for the few frames of the
    /// start, so the menu is not held back by frames that wait for nothing.
    /// </summary>
    public bool PaceFrames { get; set; } = true;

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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        _open = true;
        // Escape belongs to the game (back / close dialog), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        if (_options.X is int x && _options.Y is int y) PlaceOnScreen(x, y);
        _windowed = CurrentPlacement();
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (_options.SimulateUnfocused) IsFocused = false;
        if (DirectDraw) KeptPicture = "none (direct drawing)";
        else if (_options.KeepInWindow)
        {
            // Before the frame cap is set, so the probe's three frames do not wait.
            _windowKeeps = KeptBackBuffer.Probe(out var why);
            KeptPicture = (_windowKeeps ? "window back buffer: " : "offscreen texture: ") + why;
        }
        else KeptPicture = "offscreen texture (asked)";
        _paceAt = Raylib.GetTime();
        SetFrameRate(_options.FrameRate);
        Rlgl.DisableBackfaceCulling();
        _font = new PixelFont();
        _layout = new TextLayout(_font);
        if (!DirectDraw) _textCache = new TextCache(_font);
        Measurer = new TextMeasurer(_font);
    }

    /// <summary>Makes the open window the runtime's: it draws the runtime's frames and feeds it input.</summary>
    public void Attach(Runtime runtime)
    {
        if (!_open) throw new InvalidOperationException("the window is not open");
        _runtime = runtime;
        runtime.Backend = this;
        runtime.Vibrated += OnVibrated;
        runtime.Services.Set(this);
        runtime.Services.Set(Measurer);
        runtime.Services.Set<IWindowControl>(this);
        UpdateSize(runtime);
    }

    /// <summary>A remembered place is used only while the window's top-left corner stays on a monitor (monitors change).</summary>
    private static void PlaceOnScreen(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var mp = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (x >= mp.X && y >= mp.Y && x < mp.X + mw - 40 && y < mp.Y + mh - 40)
            {
                Raylib.SetWindowPosition(x, y);
                return;
            }
        }
    }

    private void OnVibrated()
    {
        if (_runtime != null) _shakeUntil = _runtime.Clock.RealtimeSinceStartup + ShakeSeconds;
    }

    private void SetFrameRate(int fps)
    {
        if (fps == _fps) return;
        _fps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void UpdateSize(Runtime rt)
    {
        WindowWidth = Raylib.GetScreenWidth();
        WindowHeight = Raylib.GetScreenHeight();
        _box = Letterbox.Fit(WindowWidth, WindowHeight, rt.DesignSize.X, rt.DesignSize.Y);
        rt.Device.ScreenWidth = WindowWidth;
        rt.Device.ScreenHeight = WindowHeight;
    }

    // ---------------- polling ----------------

    public void Poll(Runtime rt)
    {
        if (!_open) return;
        // Drawing ends with the library's own event poll; a frame that did not draw (minimised) must poll here.
        if (!_polledByDraw) Raylib.PollInputEvents();
        _polledByDraw = false;

        if (Raylib.WindowShouldClose())
        {
            CloseRequested = true;
            rt.Quit();
            return;
        }

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            rt.SetPaused(minimised);
        }
        if (minimised)
        {
            // Nothing of the game runs; wait a little instead of spinning.
            Raylib.WaitTime(0.05);
            return;
        }

        bool focused = !_options.SimulateUnfocused && Raylib.IsWindowFocused();
        if (focused != IsFocused)
        {
            IsFocused = focused;
            FocusChanged?.Invoke(focused);
        }
        int fps = rt.TargetFrameRate > 0 ? rt.TargetFrameRate : _options.FrameRate;
        if (!focused && _options.UnfocusedFrameRate > 0) fps = Math.Min(fps, _options.UnfocusedFrameRate);
        SetFrameRate(PaceFrames ? fps : 0);

        UpdateSize(rt);
        PollPointer(rt);
        PollKeys(rt);
        PadPoll.Poll(rt.Input);
        rt.Audio.Output.Update();
    }

    private void PollPointer(Runtime rt)
    {
        var pos = _box.WindowToDesign(Raylib.GetMousePosition());
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var input = rt.Input;

        if (pressed && released)
        {
            // Both edges between two polls: a quick click (down, up) or a release then a new press (up, down).
            if (down) { if (_mouseDown) input.QueuePointer(PointerPhase.Up, pos); input.QueuePointer(PointerPhase.Down, pos); }
            else { input.QueuePointer(PointerPhase.Down, pos); input.QueuePointer(PointerPhase.Up, pos); }
        }
        else if (pressed) input.QueuePointer(PointerPhase.Down, pos);
        else if (released) input.QueuePointer(PointerPhase.Up, pos);
        else if (pos != _lastMouse && !float.IsNaN(_lastMouse.X)) input.QueuePointer(PointerPhase.Move, pos);
        _mouseDown = down;
        _lastMouse = pos;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueWheel(wheel);
    }

    private static void PollKeys(Runtime rt)
    {
        var input = rt.Input;
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, code) = keys[i];
            bool pressed = Raylib.IsKeyPressed(code);
            bool released = Raylib.IsKeyReleased(code);
            if (pressed) input.QueueKeyDown(key);
            if (released && (pressed || input.IsKeyHeld(key))) input.QueueKeyUp(key);
        }
    }

    // ---------------- drawing ----------------

    public void Draw(Runtime rt)
    {
        if (!_open) return;
        double now = Raylib.GetTime();
        if (!IsFocused && _options.UnfocusedDrawRate > 0 && _shots.Count == 0 && now - _lastDrawAt < 1.0 / _options.UnfocusedDrawRate)
        {
            // Not drawn: keep the frame's length by waiting as the frame cap would have.
            double wait = _fps > 0 ? _paceAt + 1.0 / _fps - now : 0;
            if (wait > 0) Raylib.WaitTime(wait);
            _paceAt = Raylib.GetTime();
            return;
        }
        _lastDrawAt = now;
        if (_shots.Count == 0)
        {
            DrawFrame(rt, null);
        }
        else
        {
            var (path, done) = _shots[0];
            _shots.RemoveAt(0);
            string? error = null;
            try { DrawFrame(rt, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
            done(path, error);
        }
        _paceAt = Raylib.GetTime();
    }

    /// <summary>Draws the current tree once more and writes it as a PNG (window size, bars included).</summary>
    public void SaveScreenshot(Runtime rt, string path)
    {
        if (!_open) throw new InvalidOperationException("the window is closed");
        DrawFrame(rt, path);
    }

    private void DrawFrame(Runtime rt, string? capturePath)
    {
        if (!_open) return;
        _polledByDraw = true;
        _textures.Sweep();

        var box = _box;
        double now = rt.Clock.RealtimeSinceStartup;
        if (now < _shakeUntil)
        {
            float left = (float)(_shakeUntil - now) / ShakeSeconds;
            float amp = ShakeDesignPixels * box.Scale * left;
            box = box.Shifted(MathF.Sin((float)now * 97f) * amp, MathF.Cos((float)now * 73f) * amp);
        }

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _list.Build(rt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.Frames++;
        Stats.Items += _list.Count;
        _tracing = _trace != null && Stats.Frames > 200 && Stats.Frames % 30 == 0;
        if (DirectDraw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            DrawItems(rt, box, (0, 0, WindowWidth, WindowHeight), useBounds: false);
        }
        else if (_windowKeeps)
        {
            Raylib.BeginDrawing();
            DrawChanged(rt, box);
            Rlgl.DrawRenderBatchActive();
            Stats.RedrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
        }
        else
        {
            DrawChanged(rt, box);
            Rlgl.DrawRenderBatchActive();
            Stats.RedrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
            Raylib.BeginDrawing();
            BlitCanvas();
        }
        Stats.BuildTicks += t1 - t0;
        _textCache?.EndFrame();

        try
        {
            if (capturePath != null)
            {
                Rlgl.DrawRenderBatchActive();
                WriteScreen(capturePath);
            }
        }
        finally
        {
            long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Stats.PresentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t3;
            DrawnFrames++;
            _trace?.Flush();
        }
    }

    /// <summary>
    /// Redraws into the kept picture only where this frame's list differs from the last one: the old and new
    /// places of every item that changed, came or went. Each such rectangle is cleared and every item touching it
    /// drawn again, in order, cut to it. A new window size or a shake (the whole picture moves) redraws it all.
    /// </summary>
    private void DrawChanged(Runtime rt, Letterbox box)
    {
        int w = Math.Max(1, WindowWidth), h = Math.Max(1, WindowHeight);
        bool full = false;
        if (_canvasW != w || _canvasH != h)
        {
            if (!_windowKeeps)
            {
                if (_canvasW > 0) Raylib.UnloadRenderTexture(_canvas);
                _canvas = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
            }
            _canvasW = w;
            _canvasH = h;
            full = true;
        }
        if (box != _lastBox) full = true;
        _lastBox = box;

        Record(rt, box);
        _dirty.Clear();
        if (!full)
        {
            _owners.Clear();
            for (int j = 0; j < _prevCount; j++)
                if (_prev[j].Owner != null) _owners[_prev[j].Owner!] = j;
            _matched.Clear();
            int lastOld = -1;
            for (int i = 0; i < _list.Count; i++)
            {
                ref var cur = ref _cur[i];
                if (cur.Owner == null) continue;
                if (!_owners.TryGetValue(cur.Owner, out int j)) { AddDirty(in cur); Trace("new", in cur); continue; }
                _matched.Add(j);
                ref var old = ref _prev[j];
                // An item that moved behind one it used to be in front of is redrawn where it lies.
                if (j < lastOld || !cur.SameLook(in old)) { AddDirty(in cur); AddDirty(in old); Trace(j < lastOld ? "reordered" : cur.Difference(in old), in cur); }
                lastOld = Math.Max(lastOld, j);
            }
            for (int j = 0; j < _prevCount; j++)
                if (_prev[j].Owner != null && !_matched.Contains(j)) { AddDirty(in _prev[j]); Trace("gone", in _prev[j]); }
            if (_dirty.Area * 10 > (long)w * h * 7) full = true;
        }
        if (full)
        {
            _dirty.Clear();
            _dirty.Add(0, 0, w, h, w, h);
        }
        (_prev, _cur) = (_cur, _prev);
        _prevCount = _list.Count;
        LastDirtyArea = _dirty.Area;
        Stats.DirtyArea += LastDirtyArea;
        Stats.DirtyRects += _dirty.Count;
        if (full) Stats.FullRedraws++;
        if (_tracing) _trace!.WriteLine($"frame {Stats.Frames}: {_dirty.Count} rects, {LastDirtyArea} px{(full ? " (full)" : "")}");
        if (_dirty.Count == 0) return;

        if (!_windowKeeps)
        {
            Raylib.BeginTextureMode(_canvas);
            // Drawn with rows in the window's own order, so edges on half pixels fall the way they do on the window.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, 0, h, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            _inCanvas = true;
        }
        for (int r = 0; r < _dirty.Count; r++)
        {
            var d = _dirty[r];
            var region = (d.X0, d.Y0, d.X1 - d.X0, d.Y1 - d.Y0);
            Scissor(region.Item1, region.Item2, region.Item3, region.Item4);
            // Under an opaque picture that fills the region nothing shows: no clearing, nothing drawn beneath it.
            int cover = CoverOf(region);
            if (cover < 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            DrawItems(rt, box, region, useBounds: true, from: Math.Max(0, cover));
        }
        Raylib.EndScissorMode();
        if (!_windowKeeps)
        {
            _inCanvas = false;
            Raylib.EndTextureMode();
        }
    }

    private void Trace(string why, in ItemRecord r)
    {
        if (!_tracing || r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
        var node = (r.Owner as Behaviour)?.Node;
        var path = "";
        for (var n = node; n != null; n = n.Parent) path = n.Name + (path.Length > 0 ? "/" + path : "");
        _trace!.WriteLine($"  {why,-10} {r.X1 - r.X0}x{r.Y1 - r.Y0} at {r.X0},{r.Y0}  {path}");
    }

    private void AddDirty(in ItemRecord r)
    {
        if (r.X1 > r.X0 && r.Y1 > r.Y0) _dirty.Add(r.X0, r.Y0, r.X1, r.Y1, _canvasW, _canvasH);
    }

    /// <summary>The kept picture onto the window, copied as is (its alpha is not a coverage).</summary>
    private void BlitCanvas()
    {
        Rlgl.SetBlendFactors(1, 0, 0x8006); // one, zero, add
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_canvas.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The kept picture was drawn with its rows top first (see DrawChanged).
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, _canvasH);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(_canvasW, _canvasH);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(_canvasW, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    /// <summary>Fills this frame's records: what each item looks like and the window pixels it may touch.</summary>
    private void Record(Runtime rt, Letterbox box)
    {
        if (_cur.Length < _list.Count)
        {
            _cur = new ItemRecord[_list.Count * 2];
            var grown = new ItemRecord[_list.Count * 2];
            Array.Copy(_prev, grown, _prevCount);
            _prev = grown;
        }
        var vp = box.Viewport;
        _clips.Clear();
        _clips.Add(ToPixels(vp.X, vp.Y, vp.X + vp.W, vp.Y + vp.H));
        for (int i = 0; i < _list.Count; i++)
        {
            ref var it = ref _list[i];
            ref var r = ref _cur[i];
            r = default;
            switch (it.Kind)
            {
                case DrawKind.PushClip: PushClip(it.ClipMin, it.ClipMax, box, apply: false); continue;
                case DrawKind.PopClip: if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1); continue;
            }
            r.Kind = it.Kind; r.World = it.World; r.Min = it.Min; r.Max = it.Max; r.Color = it.Color; r.Clip = _clips[^1];
            (float x0, float y0, float x1, float y1) b;
            if (it.Kind == DrawKind.Image)
            {
                var img = it.Image!;
                r.Owner = img;
                r.Detail = img.Sprite;
                r.Version = img.Sprite?.Image.Version ?? 0;
                r.Flags = (int)img.Kind | (int)img.FillMethod << 4 | img.FillOrigin << 8 | (img.PreserveAspect ? 1 << 16 : 0);
                r.F1 = img.FillAmount;
                r.Material = img.Material;
                if (img.Material != null) r.MaterialHash = ItemRecord.HashFloats(img.Material);
                b = WindowBounds(it.Min, it.Max, it.World, box);
            }
            else
            {
                var t = it.Text!;
                r.Owner = t;
                r.Detail = t.Value;
                r.Flags = (int)t.Alignment | (t.Wrap ? 1 << 16 : 0) | (t.ShrinkToFit ? 1 << 17 : 0) | (t.Shadow ? 1 << 18 : 0);
                r.F1 = t.FontSize; r.F2 = t.LineSpacing; r.F3 = t.OutlineWidth; r.Color2 = t.OutlineColor;
                if (!TextBounds(ref it, box, out b)) continue;
            }
            var c = r.Clip;
            r.X0 = Math.Max(c.X, (int)MathF.Floor(b.x0) - 1);
            r.Y0 = Math.Max(c.Y, (int)MathF.Floor(b.y0) - 1);
            r.X1 = Math.Min(c.X + c.W, (int)MathF.Ceiling(b.x1) + 1);
            r.Y1 = Math.Min(c.Y + c.H, (int)MathF.Ceiling(b.y1) + 1);
            r.CoverX0 = r.CoverY0 = r.CoverX1 = r.CoverY1 = 0;
            if (it.Kind == DrawKind.Image && PaintsOpaque(ref it))
            {
                // Only pixels well inside the quad: a pixel is filled when its centre is, so these always are.
                r.CoverX0 = Math.Max(c.X, (int)MathF.Ceiling(b.x0));
                r.CoverY0 = Math.Max(c.Y, (int)MathF.Ceiling(b.y0));
                r.CoverX1 = Math.Min(c.X + c.W, (int)MathF.Floor(b.x1));
                r.CoverY1 = Math.Min(c.Y + c.H, (int)MathF.Floor(b.y1));
            }
        }
    }

    /// <summary>An upright, plain, fully opaque picture: one quad over its whole rectangle that hides what is under it.</summary>
    private static bool PaintsOpaque(ref DrawItem it)
    {
        var img = it.Image!;
        if (img.Material != null || img.Kind != ImageKind.Simple || img.PreserveAspect || B(it.Color.A) != 255) return false;
        if (it.World.M12 != 0 || it.World.M21 != 0) return false;
        return img.Sprite == null || img.Sprite.Image.IsOpaque;
    }

    /// <summary>The last item that paints the whole region opaque (what lies under it need not be drawn), or -1.</summary>
    private int CoverOf((int X, int Y, int W, int H) region)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var kind = _list[i].Kind;
            if (kind is DrawKind.Image && _prev[i].Covers(region.X, region.Y, region.X + region.W, region.Y + region.H)) return i;
        }
        return -1;
    }

    /// <summary>Draws the list cut to a window region; with bounds, items whose recorded pixels miss it are skipped.</summary>
    private void DrawItems(Runtime rt, Letterbox box, (int X, int Y, int W, int H) region, bool useBounds, int from = 0)
    {
        var vp = box.Viewport;
        _clips.Clear();
        var v = ToPixels(vp.X, vp.Y, vp.X + vp.W, vp.Y + vp.H);
        int x0 = Math.Max(v.X, region.X), y0 = Math.Max(v.Y, region.Y);
        int x1 = Math.Min(v.X + v.W, region.X + region.W), y1 = Math.Min(v.Y + v.H, region.Y + region.H);
        _clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyClip();
        int rx1 = region.X + region.W, ry1 = region.Y + region.H;
        for (int i = 0; i < _list.Count; i++)
        {
            ref var it = ref _list[i];
            if (useBounds && it.Kind is DrawKind.Image or DrawKind.Text)
            {
                if (i < from) continue;
                ref var r = ref _prev[i];
                if (r.X1 <= region.X || r.X0 >= rx1 || r.Y1 <= region.Y || r.Y0 >= ry1) continue;
                Stats.ItemsDrawn++;
                Stats.ItemPixels += (long)(Math.Min(r.X1, rx1) - Math.Max(r.X0, region.X)) * (Math.Min(r.Y1, ry1) - Math.Max(r.Y0, region.Y));
                if (_tracing) Trace("drawn", in r);
            }
            switch (it.Kind)
            {
                case DrawKind.Image:
                    if (!ClipEmpty) DrawImage(ref it, box, rt);
                    break;
                case DrawKind.Text:
                    if (!ClipEmpty) DrawText(ref it, box);
                    break;
                case DrawKind.PushClip:
                    PushClip(it.ClipMin, it.ClipMax, box);
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
                    ApplyClip();
                    break;
            }
        }
        Raylib.EndScissorMode();
    }

    private bool ClipEmpty { get { var c = _clips[^1]; return c.W <= 0 || c.H <= 0; } }

    private static (int X, int Y, int W, int H) ToPixels(float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)MathF.Floor(x0 + 0.5f), iy0 = (int)MathF.Floor(y0 + 0.5f);
        int ix1 = (int)MathF.Floor(x1 + 0.5f), iy1 = (int)MathF.Floor(y1 + 0.5f);
        return (ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    private void PushClip(Vector2 min, Vector2 max, Letterbox box, bool apply = true)
    {
        var a = box.DesignToWindow(new Vector2(min.X, max.Y));
        var b = box.DesignToWindow(new Vector2(max.X, min.Y));
        var r = ToPixels(a.X, a.Y, b.X, b.Y);
        var top = _clips[^1];
        int x0 = Math.Max(r.X, top.X), y0 = Math.Max(r.Y, top.Y);
        int x1 = Math.Min(r.X + r.W, top.X + top.W), y1 = Math.Min(r.Y + r.H, top.Y + top.H);
        _clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        if (apply) ApplyClip();
    }

    private void ApplyClip()
    {
        var c = _clips[^1];
        Scissor(c.X, c.Y, c.W, c.H);
    }

    private void Scissor(int x, int y, int w, int h)
    {
        if (!_inCanvas) { Raylib.BeginScissorMode(x, y, w, h); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    private void DrawImage(ref DrawItem it, Letterbox box, Runtime rt)
    {
        var img = it.Image!;
        var c = it.Color;
        if (c.A <= 0.002f) return;
        var sprite = img.Sprite;
        uint tex;
        SpriteFrame frame;
        if (sprite != null) { tex = _textures.Get(sprite.Image); frame = SpriteFrame.Of(sprite); }
        else { tex = Rlgl.GetTextureIdDefault(); frame = SpriteFrame.Solid; }
        if (OutsideClip(it.Min, it.Max, it.World, box)) return;
        ImageGeometry.Build(_quads, it.Min, it.Max, frame, img.Kind, img.FillMethod, img.FillOrigin, img.FillAmount, img.PreserveAspect, sprite != null);
        if (_quads.Count == 0) return;

        ShaderCache.Entry? shader = img.Material != null ? _shaders.Get(img.Material.Shader, rt) : null;
        if (shader != null)
        {
            // Switching shader flushes what came before, so these uniforms only reach this image's vertices.
            Raylib.BeginShaderMode(shader.Shader);
            _shaders.SetFloats(shader, img.Material!);
        }
        EmitQuads(_quads, it.World, box, tex, B(c.R), B(c.G), B(c.B), B(c.A), Vector2.Zero);
        if (shader != null) Raylib.EndShaderMode();
    }

    private void EmitQuads(List<GeoQuad> quads, Matrix3x2 world, Letterbox box, uint tex, byte r, byte g, byte b, byte a, Vector2 windowNudge)
    {
        Stats.Quads += quads.Count;
        Rlgl.CheckRenderBatchLimit(quads.Count * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Vertex(q.A, world, box, windowNudge);
            Vertex(q.B, world, box, windowNudge);
            Vertex(q.C, world, box, windowNudge);
            Vertex(q.D, world, box, windowNudge);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in GeoVertex v, Matrix3x2 world, Letterbox box, Vector2 nudge)
    {
        var w = box.DesignToWindow(Vector2.Transform(v.Pos, world)) + nudge;
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private void DrawText(ref DrawItem it, Letterbox box)
    {
        var t = it.Text!;
        var world = it.World;
        float unitsToDesign = new Vector2(world.M21, world.M22).Length();
        float ppu = unitsToDesign * box.Scale;
        if (ppu <= 0) return;
        var size = it.Max - it.Min;
        _layout.Layout(t.Value, t.FontSize, size, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu);
        if (_layout.Lines.Count == 0) return;
        if (TextOutsideClip(ref it, box, t.OutlineWidth / unitsToDesign)) return;

        if (_textCache != null && DrawCachedText(ref it, box, unitsToDesign, ppu)) return;

        float fade = t.Color.A > 0 ? it.Color.A / t.Color.A : 0f;
        float px = 1f / ppu; // one window pixel in local units
        float fontPixel = _layout.Size / _font.BaseSize;
        if (t.Shadow)
        {
            float d = MathF.Max(px, MathF.Round(fontPixel * ppu) * px);
            EmitText(t.Value, ref it, box, new Vector2(d, -d), new Raylib_cs.Color(0, 0, 0, (int)B(0.55f * it.Color.A)));
        }
        if (t.OutlineWidth > 0)
        {
            var oc = t.OutlineColor;
            var col = new Raylib_cs.Color(B(oc.R), B(oc.G), B(oc.B), B(oc.A * fade));
            float w = MathF.Max(px, MathF.Round(t.OutlineWidth / unitsToDesign * ppu) * px);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) EmitText(t.Value, ref it, box, new Vector2(dx * w, dy * w), col);
        }
        var c = it.Color;
        EmitText(t.Value, ref it, box, Vector2.Zero, new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A)));
    }

    /// <summary>
    /// Draws an upright, evenly scaled text as one quad from the text cache (rasterising it on a miss). The whole
    /// text, outline and shadow included, fades with the item's alpha. False when the text must go glyph by glyph.
    /// </summary>
    private bool DrawCachedText(ref DrawItem it, Letterbox box, float unitsToDesign, float ppu)
    {
        var t = it.Text!;
        var world = it.World;
        if (MathF.Abs(world.M12) >= 1e-5f || MathF.Abs(world.M21) >= 1e-5f || world.M11 <= 0 || world.M22 <= 0) return false;
        if (MathF.Abs(world.M11 - world.M22) > 1e-4f * world.M22) return false;
        var lines = _layout.Lines;
        if (lines.Count > _lineOrigins.Length) _lineOrigins = new (int, int)[lines.Count * 2];
        int first = -1;
        int bx = 0, by = 0;
        long hash = 17;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Length == 0) { _lineOrigins[li] = default; continue; }
            var w = box.DesignToWindow(Vector2.Transform(new Vector2(it.Min.X + line.X, it.Max.Y - line.Y), world));
            int sx = (int)MathF.Round(w.X), sy = (int)MathF.Round(w.Y);
            if (first < 0) { first = li; bx = sx; by = sy; }
            _lineOrigins[li] = (sx - bx, sy - by);
            hash = hash * 1_000_003 + line.Start;
            hash = hash * 1_000_003 + line.Length;
            hash = hash * 1_000_003 + (sx - bx);
            hash = hash * 1_000_003 + (sy - by);
        }
        if (first < 0) return true;

        int shadowPx = t.Shadow ? Math.Max(1, (int)MathF.Round(_layout.Size / _font.BaseSize * ppu)) : 0;
        int outlinePx = t.OutlineWidth > 0 ? Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu)) : 0;
        var oc = t.OutlineColor;
        uint outline = outlinePx > 0 ? Pack(B(oc.R), B(oc.G), B(oc.B), B(oc.A)) : 0;
        if ((outline & 0xff) == 0) outlinePx = 0;
        var c = it.Color;
        uint fill = Pack(B(c.R), B(c.G), B(c.B), 255);
        var key = new TextCache.Key(t.Value, MathF.Round(_layout.Size * ppu), outlinePx, outlinePx > 0 ? outline : 0, shadowPx, fill, hash);
        if (!_textCache!.TryGet(key, out var entry))
        {
            Span<TextCache.Pass> passes = stackalloc TextCache.Pass[10];
            int n = 0;
            if (shadowPx > 0) passes[n++] = new TextCache.Pass { Dx = shadowPx, Dy = shadowPx, A = B(0.55f) / 255f };
            if (outlinePx > 0)
            {
                float r = B(oc.R) / 255f, g = B(oc.G) / 255f, b = B(oc.B) / 255f, a = B(oc.A) / 255f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) passes[n++] = new TextCache.Pass { Dx = dx * outlinePx, Dy = -dy * outlinePx, R = r, G = g, B = b, A = a };
            }
            passes[n++] = new TextCache.Pass { R = B(c.R) / 255f, G = B(c.G) / 255f, B = B(c.B) / 255f, A = 1f };
            entry = _textCache.Add(key, t.Value, lines, _lineOrigins.AsSpan(0, lines.Count), passes[..n]);
        }
        if (entry.Width == 0) return true;
        byte alpha = B(c.A);
        if (alpha == 0) return true;
        float x0 = bx + entry.OffsetX, y0 = by + entry.OffsetY, x1 = x0 + entry.Width, y1 = y0 + entry.Height;
        Stats.Quads++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r << 24 | g << 16 | b << 8 | a);

    /// <summary>
    /// True when a local rectangle lands wholly outside the current clip: the scissor would drop every pixel, but
    /// software GL still pays for the vertices, and we pay a native call per vertex. Off-screen rows of the hero
    /// list were most of the picture's cost.
    /// </summary>
    private bool OutsideClip(Vector2 min, Vector2 max, Matrix3x2 world, Letterbox box)
    {
        var (x0, y0, x1, y1) = WindowBounds(min, max, world, box);
        var clip = _clips[^1];
        // A pixel of slack for the rounding the pixel snapping does.
        return x1 < clip.X - 1 || y1 < clip.Y - 1 || x0 > clip.X + clip.W + 1 || y0 > clip.Y + clip.H + 1;
    }

    private static (float X0, float Y0, float X1, float Y1) WindowBounds(Vector2 min, Vector2 max, Matrix3x2 world, Letterbox box)
    {
        var a = box.DesignToWindow(Vector2.Transform(min, world));
        var b = box.DesignToWindow(Vector2.Transform(max, world));
        var c = box.DesignToWindow(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var d = box.DesignToWindow(Vector2.Transform(new Vector2(max.X, min.Y), world));
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>Window pixels a text may touch: its laid-out lines widened as <see cref="TextOutsideClip"/> does. False when it draws nothing.</summary>
    private bool TextBounds(ref DrawItem it, Letterbox box, out (float, float, float, float) bounds)
    {
        bounds = default;
        var t = it.Text!;
        var world = it.World;
        float unitsToDesign = new Vector2(world.M21, world.M22).Length();
        float ppu = unitsToDesign * box.Scale;
        if (ppu <= 0) return false;
        _layout.Layout(t.Value, t.FontSize, it.Max - it.Min, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, ppu);
        if (_layout.Lines.Count == 0) return false;
        if (!GlyphExtent(ref it, out var min, out var max)) return false;
        var (x0, y0, x1, y1) = WindowBounds(min, max, world, box);
        // Outline and shadow reach whole window pixels past the glyphs; the line's snap to a whole pixel one more.
        float reach = 1f;
        if (t.OutlineWidth > 0) reach += Math.Max(1, (int)MathF.Round(t.OutlineWidth / unitsToDesign * ppu));
        if (t.Shadow) reach += Math.Max(1, (int)MathF.Round(_layout.Size / _font.BaseSize * ppu));
        bounds = (x0 - reach, y0 - reach, x1 + reach, y1 + reach);
        return true;
    }

    /// <summary>The laid-out glyph boxes' extent in local units (y up). False when no glyph is drawn.</summary>
    private bool GlyphExtent(ref DrawItem it, out Vector2 min, out Vector2 max)
    {
        var text = it.Text!.Value;
        float k = _layout.Size / _font.BaseSize;
        float x0 = float.MaxValue, x1 = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var lines = _layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float ox = it.Min.X + line.X, oy = it.Max.Y - line.Y, pen = ox;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char ch = text[i];
                ref readonly var g = ref _font.Get(ch);
                if (ch != ' ' && ch != '\t')
                {
                    float gx = pen + g.OffsetX * k, gt = oy - g.OffsetY * k;
                    x0 = MathF.Min(x0, gx); x1 = MathF.Max(x1, gx + g.Width * k);
                    top = MathF.Max(top, gt); bottom = MathF.Min(bottom, gt - g.Height * k);
                }
                pen += g.Advance * k + k;
            }
        }
        min = new Vector2(x0, bottom);
        max = new Vector2(x1, top);
        return x0 <= x1;
    }

    /// <summary>The laid-out lines' extent, widened by a line height, the outline and the shadow, against the clip.</summary>
    private bool TextOutsideClip(ref DrawItem it, Letterbox box, float outline)
    {
        var (min, max) = TextExtent(ref it, outline);
        return OutsideClip(min, max, it.World, box);
    }

    private (Vector2 Min, Vector2 Max) TextExtent(ref DrawItem it, float outline)
    {
        var lines = _layout.Lines;
        float lx0 = float.MaxValue, lx1 = float.MinValue, ly0 = float.MaxValue, ly1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            lx0 = MathF.Min(lx0, l.X);
            lx1 = MathF.Max(lx1, l.X + l.Width);
            ly0 = MathF.Min(ly0, l.Y);
            ly1 = MathF.Max(ly1, l.Y);
        }
        float m = 2f * _layout.Size + 2f * MathF.Abs(outline);
        return (new Vector2(it.Min.X + lx0 - m, it.Max.Y - ly1 - m), new Vector2(it.Min.X + lx1 + m, it.Max.Y - ly0 + m));
    }

    private void EmitText(string text, ref DrawItem it, Letterbox box, Vector2 localOffset, Raylib_cs.Color color)
    {
        if (color.A == 0) return;
        var world = it.World;
        float k = _layout.Size / _font.BaseSize;
        bool axisAligned = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f;
        var lines = _layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Length == 0) continue;
            var origin = new Vector2(it.Min.X + line.X, it.Max.Y - line.Y) + localOffset;
            // Land the line's corner on a whole window pixel so every font pixel does too.
            var nudge = Vector2.Zero;
            if (axisAligned)
            {
                var w = box.DesignToWindow(Vector2.Transform(origin, world));
                nudge = new Vector2(MathF.Round(w.X), MathF.Round(w.Y)) - w;
            }
            _quads.Clear();
            float pen = origin.X;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char ch = text[i];
                ref readonly var g = ref _font.Get(ch);
                if (ch != ' ' && ch != '\t')
                {
                    float x0 = pen + g.OffsetX * k, top = origin.Y - g.OffsetY * k;
                    float x1 = x0 + g.Width * k, bottom = top - g.Height * k;
                    _quads.Add(new GeoQuad
                    {
                        A = new GeoVertex(new Vector2(x0, top), new Vector2(g.U0, g.V0)),
                        B = new GeoVertex(new Vector2(x0, bottom), new Vector2(g.U0, g.V1)),
                        C = new GeoVertex(new Vector2(x1, bottom), new Vector2(g.U1, g.V1)),
                        D = new GeoVertex(new Vector2(x1, top), new Vector2(g.U1, g.V0)),
                    });
                }
                pen += g.Advance * k + k;
            }
            if (_quads.Count > 0) EmitQuads(_quads, world, box, _font.TextureId, color.R, color.G, color.B, color.A, nudge);
        }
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

    public void Dispose()
    {
        if (!_open) return;
        if (_runtime != null) _runtime.Vibrated -= OnVibrated;
        _shaders.Dispose();
        _textCache?.Dispose();
        if (_canvasW > 0 && !_windowKeeps) Raylib.UnloadRenderTexture(_canvas);
        _textures.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
