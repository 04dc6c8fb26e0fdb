using System.Numerics;

namespace Hearth;

/// <summary>
/// Drives a runtime without a window: step frames of a given length, move the clocks, tap points or nodes,
/// send pause, resume and quit. Scenes and templates build exactly as in the real game.
/// </summary>
public sealed class HeadlessHost : IPlatformBackend, IDisposable
{
    private bool? _pendingPause;
    private bool _pendingQuit;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Time = options.TimeSource as ManualTimeSource ?? new ManualTimeSource();
        options.TimeSource = Time;
        options.Log ??= new PlatformLog { WriteToConsole = false, Memory = new() };
        options.Seed ??= 1234;
        Runtime = new Runtime(options) { Backend = this };
    }

    public Runtime Runtime { get; }
    public ManualTimeSource Time { get; }

    /// <summary>Length of a frame when <see cref="Step"/> is given none.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Draw lists are built each frame when set (what the window would draw), to exercise that path.</summary>
    public bool BuildDrawList { get; set; }

    public DrawList DrawList { get; } = new();

    public IReadOnlyList<(LogSeverity Severity, string Text)> LogLines => Runtime.Log.Memory ?? new();

    /// <summary>Runs frames; each first advances the clocks by the frame length.</summary>
    public void Step(int frames = 1, float? seconds = null)
    {
        float dt = seconds ?? FrameSeconds;
        for (int i = 0; i < frames; i++)
        {
            Time.Advance(dt);
            Runtime.RunFrame();
        }
    }

    /// <summary>Runs frames until the simulated time has passed.</summary>
    public void StepSeconds(float seconds, float? frameSeconds = null)
    {
        float dt = frameSeconds ?? FrameSeconds;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the wall clock without running frames (the player changed the system time, or time passed while away).</summary>
    public void SetWallClock(DateTime utc) => Time.SetUtc(utc);

    /// <summary>Press in one frame, release in the next, at a design screen point.</summary>
    public void Tap(Vector2 point)
    {
        Runtime.Input.QueuePointer(PointerPhase.Down, point);
        Step();
        Runtime.Input.QueuePointer(PointerPhase.Up, point);
        Step();
    }

    /// <summary>Taps the centre of a node's rectangle.</summary>
    public void Tap(Node node)
    {
        var (min, max) = node.Rect.LocalRect;
        var centre = Vector2.Transform((min + max) / 2, node.Rect.WorldMatrix);
        Tap(centre);
    }

    /// <summary>Press, move in steps, release (drags and scrolls).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Runtime.Input.QueuePointer(PointerPhase.Down, from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Runtime.Input.QueuePointer(PointerPhase.Move, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Runtime.Input.QueuePointer(PointerPhase.Up, to);
        Step();
    }

    public void PressKey(Key key)
    {
        Runtime.Input.QueueKeyDown(key);
        Step();
        Runtime.Input.QueueKeyUp(key);
    }

    public void Wheel(Vector2 at, float delta)
    {
        Runtime.Input.QueuePointer(PointerPhase.Move, at);
        Runtime.Input.QueueWheel(delta);
        Step();
    }

    /// <summary>The next frame's poll reports going to the background (true) or coming back (false).</summary>
    public void Pause(bool paused)
    {
        _pendingPause = paused;
        Step();
    }

    /// <summary>Quits through the normal path (quit hooks, store flush).</summary>
    public void Quit()
    {
        _pendingQuit = true;
        Step();
    }

    void IPlatformBackend.Poll(Runtime runtime)
    {
        if (_pendingPause is bool p) { _pendingPause = null; runtime.SetPaused(p); }
        if (_pendingQuit) { _pendingQuit = false; runtime.Quit(); }
    }

    void IPlatformBackend.Draw(Runtime runtime)
    {
        if (BuildDrawList) DrawList.Build(runtime);
    }

    public void Dispose() => Runtime.Dispose();
}
