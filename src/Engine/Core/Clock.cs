using System.Diagnostics;

namespace Hearth;

/// <summary>Where real time comes from. The game never reads the system clock directly.</summary>
public interface ITimeSource
{
    /// <summary>Monotonic seconds since some fixed origin.</summary>
    double MonotonicSeconds { get; }
    DateTime UtcNow { get; }
}

/// <summary>The real clocks of the machine; the only place that reads them.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    private readonly long _origin = Stopwatch.GetTimestamp();
    public double MonotonicSeconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to: tests and simulations drive it.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double MonotonicSeconds { get; private set; }
    public DateTime UtcNow { get; private set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        MonotonicSeconds += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }

    /// <summary>Moves the wall clock alone, as when the user changes the system time.</summary>
    public void SetUtc(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>The one clock object of a runtime: frame durations, time scale, time since start-up, wall clock.</summary>
public sealed class Clock
{
    private readonly ITimeSource _source;
    private readonly double _startup;
    private double _lastFrame;
    private bool _started;

    public Clock(ITimeSource source)
    {
        _source = source;
        _startup = source.MonotonicSeconds;
        _lastFrame = _startup;
    }

    public ITimeSource Source => _source;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames longer than this are clamped, so a stall (sleep, debugger) does not flood the game with one giant step.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealtimeSinceStartup => _source.MonotonicSeconds - _startup;

    /// <summary>Game seconds accumulated (scaled).</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    public DateTime UtcNow => _source.UtcNow;

    internal void BeginFrame()
    {
        double now = _source.MonotonicSeconds;
        double raw = _started ? now - _lastFrame : 0;
        _started = true;
        _lastFrame = now;
        float unscaled = (float)Math.Min(raw, MaxDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
