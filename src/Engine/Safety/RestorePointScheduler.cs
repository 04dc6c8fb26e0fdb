namespace Hearth;

/// <summary>
/// Makes a restore point after every <see cref="IntervalSeconds"/> of play. Counts real (unscaled) frame time,
/// and frames do not run while the game is paused, so time in the background does not count.
/// </summary>
public sealed class RestorePointScheduler : Behaviour
{
    /// <summary>The restore points to add to; when unset, the runtime's <see cref="RestorePoints"/> service.</summary>
    public RestorePoints? Points { get; set; }

    public double IntervalSeconds { get; set; } = 600;

    /// <summary>After a failed attempt (disk full), the next one comes this much play later instead of a full interval.</summary>
    public double RetrySeconds { get; set; } = 60;

    /// <summary>Play seconds counted towards the next restore point.</summary>
    public double PlaySeconds { get; private set; }

    protected internal override void OnLateFrame()
    {
        // Late, so the frame's own writes are committed into the copy.
        PlaySeconds += Runtime.Clock.UnscaledDeltaTime;
        if (PlaySeconds < IntervalSeconds) return;
        var points = Points ?? Runtime.Services.Get<RestorePoints>();
        if (points == null) return;
        PlaySeconds = points.Create("auto") != null ? 0 : Math.Max(0, IntervalSeconds - RetrySeconds);
    }
}
