using Hearth;

namespace Vorn;

/// <summary>The game clock: whole UTC seconds since 0001-01-01, with hour and day starts.</summary>
public sealed class VornTimeLine
{
    public const long hourSeconds = 3600;
    public const long daySeconds = 86400;
    private const long ToSeconds = 10000000;

    private readonly Clock? _clock;

    /// <summary>Tick at which this clock was made.</summary>
    public readonly long startTicksUTC;

    /// <summary>Reads the given engine clock, or the current runtime's when none is given.</summary>
    public VornTimeLine(Clock? clock = null)
    {
        _clock = clock;
        startTicksUTC = NowTicks();
    }

    public long NowTicks()
    {
        var clock = _clock ?? World.Runtime?.Clock;
        if (clock == null)
        {
            VornLogger.ERROR("VornTimeLine NowTicks: no engine clock");
            return 0;
        }
        return clock.UtcNow.ToUniversalTime().Ticks / ToSeconds;
    }

    public long PreHourTicks()
    {
        long t = NowTicks();
        return t - t % hourSeconds;
    }

    public long NextHourTicks() => PreHourTicks() + hourSeconds;

    public long PreDayTicks()
    {
        long t = NowTicks();
        return t - t % daySeconds;
    }

    public long NextDayTicks() => PreDayTicks() + daySeconds;

    public void Loop()
    {
    }

    public void Sync()
    {
    }
}
