using System.Diagnostics;

namespace Hearth.Raylib;

/// <summary>
/// Holds frames to the frame rate by sleeping. The window library's own frame cap spins through the last
/// twentieth of every frame: a twentieth of a core spent waiting, and at a low unfocused rate most of what the
/// game costs then.
/// </summary>
internal sealed class FramePacer
{
    // The start of the frame that was let go last, on a fixed grid of frame lengths, so sleeping a little long
    // one frame does not slow the rate.
    private long _last;
    private int _fps;

    /// <summary>Waits until the next frame may start at <paramref name="fps"/> a second; 0 waits for nothing.</summary>
    public void Wait(int fps)
    {
        long now = Stopwatch.GetTimestamp();
        if (fps <= 0)
        {
            _fps = 0;
            return;
        }
        long period = Stopwatch.Frequency / fps;
        long target = _last + period;
        // A first frame, a new rate, or a frame that ran late by more than a frame: the grid starts from now.
        if (fps != _fps || now - target > period)
        {
            _fps = fps;
            _last = now;
            return;
        }
        _last = target;
        while (true)
        {
            double ms = (target - now) * 1000.0 / Stopwatch.Frequency;
            // Within half a millisecond is on time. A sleep is never shorter than it asks, only longer, and the
            // grid takes up a late one; a sleep of 0 would only spin.
            if (ms <= 0.5) return;
            Thread.Sleep(Math.Max(1, (int)ms));
            now = Stopwatch.GetTimestamp();
        }
    }
}
