using System.Diagnostics;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A frame of drawing: pacing (the frame cap, fewer pictures while unfocused), the vibration shake, and keeping
/// the picture, in the window's back buffer where it survives a swap, else in an offscreen copy.
/// </summary>
public sealed partial class RaylibBackend
{
    private const float ShakeSeconds = 0.25f;
    private const float ShakeDesignPixels = 14f;
    // A window system without compositing may lose what the window showed (another window over it) and only a
    // whole present restores it; a frame that changed nothing shows nothing new, so a whole one goes out this often.
    private const double WholePresentSeconds = 1.0;

    private RenderTexture2D _canvas;
    private int _canvasW, _canvasH;
    private bool _windowKeeps, _probeDue;
    private PartialPresent? _partial;
    private double _lastWholePresent = double.NegativeInfinity;
    private int _fps;
    private double _shakeUntil = -1;
    private double _lastDrawAt = double.NegativeInfinity;
    private readonly FramePacer _pacer = new();
    private readonly MemoryRelease _release = new();

    /// <summary>Times the memory a new screen left behind was given back (see <see cref="MemoryRelease"/>).</summary>
    public int MemoryReleases => _release.Count;

    /// <summary>
    /// Frames wait for the frame clock (the frame rate cap). The launcher turns it off for the few frames of the
    /// start, so the menu is not held back by frames that wait for nothing.
    /// </summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>
    /// Asked as each frame is about to be drawn: while it says so the frame runs but is not drawn (the window keeps
    /// what it showed). The launcher holds the boot screen's first frames, which the menu replaces at once.
    /// </summary>
    public Func<bool>? HoldPicture { get; set; }

    private void OnVibrated()
    {
        if (_runtime != null) _shakeUntil = _runtime.Clock.RealtimeSinceStartup + ShakeSeconds;
    }

    private void SetFrameRate(int fps)
    {
        if (fps == _fps) return;
        // The frame cap is ours (FramePacer): the library's spins.
        _fps = fps;
    }

    public void Draw(Runtime rt)
    {
        if (!_open) return;
        if (_shots.Count == 0 && HoldPicture?.Invoke() == true)
        {
            Wait();
            return;
        }
        double now = Raylib.GetTime();
        if (!IsFocused && _options.UnfocusedDrawRate > 0 && _shots.Count == 0 && now - _lastDrawAt < 1.0 / _options.UnfocusedDrawRate)
        {
            // Not drawn: keep the frame's length by waiting as a drawn frame would.
            Wait();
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
        _release.AfterFrame(rt.Scenes.ActiveScene, now);
        Wait();
    }

    private void Wait()
    {
        long t = Stopwatch.GetTimestamp();
        _pacer.Wait(_fps);
        _areas.Stats.WaitTicks += Stopwatch.GetTimestamp() - t;
    }

    private void DrawFrame(Runtime rt, string? capturePath)
    {
        if (!_open) return;
        if (_probeDue && DrawnFrames > 0) ProbeKeptBuffer();
        _polledByDraw = true;
        _renderer.BeginFrame();

        var box = _box;
        double now = rt.Clock.RealtimeSinceStartup;
        if (now < _shakeUntil)
        {
            float left = (float)(_shakeUntil - now) / ShakeSeconds;
            float amp = ShakeDesignPixels * box.Scale * left;
            box = box.Shifted(MathF.Sin((float)now * 97f) * amp, MathF.Cos((float)now * 73f) * amp);
        }

        var stats = _areas.Stats;
        bool partial = false;
        long t0 = Stopwatch.GetTimestamp();
        _list.Build(rt);
        long t1 = Stopwatch.GetTimestamp();
        if (DirectDraw || _probeDue)
        {
            Raylib.BeginDrawing();
            MatchViewport();
            _areas.DrawAll(_list, box, WindowWidth, WindowHeight, _renderer);
        }
        else if (_windowKeeps)
        {
            Raylib.BeginDrawing();
            MatchViewport();
            if (_areas.Plan(_list, box, CurrentState(), _renderer) > 0) _areas.DrawPlanned(_list, box, _renderer);
            Rlgl.DrawRenderBatchActive();
            stats.RedrawTicks += Stopwatch.GetTimestamp() - t1;
            // The back buffer keeps the whole picture: only what was redrawn need reach the window.
            partial = _partial != null && !_areas.LastWasWhole && capturePath == null && Raylib.GetTime() - _lastWholePresent < WholePresentSeconds;
        }
        else
        {
            MatchCanvas();
            if (_areas.Plan(_list, box, CurrentState(), _renderer) > 0)
            {
                BeginCanvas();
                _areas.DrawPlanned(_list, box, _renderer);
                EndCanvas();
            }
            Rlgl.DrawRenderBatchActive();
            stats.RedrawTicks += Stopwatch.GetTimestamp() - t1;
            Raylib.BeginDrawing();
            MatchViewport();
            BlitCanvas();
        }
        stats.BuildTicks += t1 - t0;
        _renderer.EndFrame();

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
            long t3 = Stopwatch.GetTimestamp();
            if (partial)
            {
                for (int i = 0; i < _areas.RegionCount; i++) _partial!.Copy(_areas.Region(i), WindowHeight);
                // The library's frame end would have polled the window's events: the next Poll does.
                _polledByDraw = false;
            }
            else
            {
                Raylib.EndDrawing();
                _lastWholePresent = Raylib.GetTime();
            }
            stats.PresentTicks += Stopwatch.GetTimestamp() - t3;
            DrawnFrames++;
            _areas.Trace?.Flush();
            if (_options.Report) Report(rt);
        }
    }


    private void Report(Runtime rt) =>
        Console.WriteLine($"window frame={DrawnFrames} scene={rt.Scenes.ActiveScene} size={WindowWidth}x{WindowHeight} "
            + $"fullscreen={(IsFullscreen ? 1 : 0)} focused={(IsFocused ? 1 : 0)} minimised={(_minimised ? 1 : 0)} whole={(_areas.LastWasWhole ? 1 : 0)}");

    private void ProbeKeptBuffer()
    {
        _probeDue = false;
        _windowKeeps = KeptBackBuffer.Probe(out var why);
        KeptPicture = (_windowKeeps ? "window back buffer: " : "offscreen texture: ") + why;
        if (_windowKeeps && _options.PartialPresent)
        {
            _partial = PartialPresent.TryCreate(out var how);
            KeptPicture += "; presents " + (_partial != null ? "the redrawn parts (" + how + ")" : "whole frames (" + how + ")");
        }
        // The probe left its pixels in the buffer: the next picture is drawn afresh wherever it goes.
        _areas.Invalidate();
    }

    /// <summary>
    /// Draws in window pixels of the size the picture is laid out for. The library resets its viewport only when
    /// the window system reports the new size, a frame after it reports the size asked for; drawing the frame in
    /// between with the old viewport left the picture shifted by the difference (leaving full screen: 64 px).
    /// </summary>
    private void MatchViewport()
    {
        int w = Math.Max(1, WindowWidth), h = Math.Max(1, WindowHeight);
        if (Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The offscreen copy has the window's size (a new one is drawn whole: the window state changed).</summary>
    private void MatchCanvas()
    {
        int w = Math.Max(1, WindowWidth), h = Math.Max(1, WindowHeight);
        if (_canvasW == w && _canvasH == h) return;
        if (_canvasW > 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
        _canvasW = w;
        _canvasH = h;
        _areas.Invalidate();
    }

    private void BeginCanvas()
    {
        Raylib.BeginTextureMode(_canvas);
        // Drawn with rows in the window's own order, so edges on half pixels fall the way they do on the window.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _canvasW, 0, _canvasH, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _renderer.InCanvas = true;
    }

    private void EndCanvas()
    {
        _renderer.InCanvas = false;
        Raylib.EndTextureMode();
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
        // The kept picture was drawn with its rows top first (see BeginCanvas).
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, _canvasH);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(_canvasW, _canvasH);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(_canvasW, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }
}
