namespace Hearth;

/// <summary>
/// Makes a restore point after every <see cref="IntervalSeconds"/> of play: real seconds between frames, whatever
/// the time scale and however long a frame took (the frame clock clamps a slow frame's step, which would stretch
/// the ten minutes on a slow or loaded machine). Frames do not run while the game is paused, and the first frame
/// after a pause counts from the resume, so time in the background does not count; nor does a gap of more than
/// <see cref="LongestGapSeconds"/> (a machine asleep).
/// </summary>
public sealed class RestorePointScheduler : Behaviour
{
    /// <summary>The restore points to add to; when unset, the runtime's <see cref="RestorePoints"/> service.</summary>
    public RestorePoints? Points { get; set; }

    public double IntervalSeconds { get; set; } = 600;

    /// <summary>After a failed attempt (disk full), the next one comes this much play later instead of a full interval.</summary>
    public double RetrySeconds { get; set; } = 60;

    /// <summary>A gap between two frames longer than this is not play.</summary>
    public double LongestGapSeconds { get; set; } = 60;

    /// <summary>Play seconds counted towards the next restore point.</summary>
    public double PlaySeconds { get; private set; }

    private double? _lastFrame;

    protected internal override void OnPause(bool paused) => _lastFrame = null;

    protected internal override void OnLateFrame()
    {
        // Late, so the frame's own writes are committed into the copy.
        double now = Runtime.Clock.RealtimeSinceStartup;
        double gap = _lastFrame is double last ? now - last : 0;
        _lastFrame = now;
        if (gap > 0 && gap <= LongestGapSeconds) PlaySeconds += gap;
        if (PlaySeconds < IntervalSeconds) return;
        var points = Points ?? Runtime.Services.Get<RestorePoints>();
        if (points == null) return;
        PlaySeconds = points.Create("auto") != null ? 0 : Math.Max(0, IntervalSeconds - RetrySeconds);
    }
}
