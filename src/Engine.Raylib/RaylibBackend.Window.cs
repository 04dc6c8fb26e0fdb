using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>The window's states: full screen and back, its place on the monitors, focus, minimise and close.</summary>
public sealed partial class RaylibBackend
{
    private bool _minimised;
    private WindowPlacement _windowed;

    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) focus, so the game can draw less often.</summary>
    public event Action<bool>? FocusChanged;

    public bool IsMinimised => _minimised;

    /// <summary>The user closed the window (or the OS asked it to close).</summary>
    public bool CloseRequested { get; private set; }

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

    private TaskCompletionSource? _frontAsked;

    /// <summary>
    /// From any thread: the window is restored when minimised and the desktop is asked to give it the focus, at the
    /// next poll (the window library is the main thread's; it polls while minimised too, when no frame runs).
    /// The task ends once it is done.
    /// </summary>
    public Task AskToFront()
    {
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return (Interlocked.CompareExchange(ref _frontAsked, asked, null) ?? asked).Task;
    }

    private void BringToFrontIfAsked()
    {
        if (Interlocked.Exchange(ref _frontAsked, null) is not { } asked) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        asked.TrySetResult();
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
        _areas.Invalidate();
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

    /// <summary>
    /// The window as it is now. The size the library reports for the screen changes as soon as it is asked for;
    /// the drawable's (render) size only once the window system has resized it, a frame or more later.
    /// </summary>
    private WindowState CurrentState() => new(WindowWidth, WindowHeight, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(),
        IsFullscreen, IsFocused, _minimised);

    /// <summary>Minimise and restore pause and resume the game; focus changes are announced. False while minimised.</summary>
    private bool PollWindowState(Runtime rt)
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            rt.SetPaused(minimised);
            // Nothing is drawn while minimised, so the frame after a restore would see the same state as the last
            // one drawn; the window system may have dropped the pixels meanwhile.
            _areas.Invalidate();
            if (_options.Report) Report(rt);
        }
        if (minimised) return false;

        bool focused = !_options.SimulateUnfocused && Raylib.IsWindowFocused();
        if (focused != IsFocused)
        {
            IsFocused = focused;
            FocusChanged?.Invoke(focused);
        }
        return true;
    }
}
