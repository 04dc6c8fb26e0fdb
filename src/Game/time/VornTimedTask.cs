namespace Vorn;

public delegate void TimedTaskEvent(VornTimedTask task, long nowTicks);

/// <summary>One scheduled callback; id -1 or no callback means the task is dead.</summary>
public sealed class VornTimedTask
{
    public enum TaskType
    {
        UNKNOWN = 0,
        TIMEOUT = 1,
        INTERVAL = 2,
        LOOP = 3,
    }

    public VornTimedTask(int _id, TimedTaskEvent? _callback)
    {
        id = _id;
        callback = _callback;
    }

    /// <summary>A dead task made live again (its owner keeps it): a new id and callback, nothing else left of before.</summary>
    internal void Revive(int _id, TimedTaskEvent _callback)
    {
        id = _id;
        callback = _callback;
        startTicks = endTicks = loopTicks = 0;
        loopCount = loopCountTick = 0;
    }

    public int id { get; private set; }
    public TimedTaskEvent? callback { get; private set; }
    public TaskType type { get; private set; }
    public long startTicks { get; private set; }
    public long endTicks { get; private set; }
    public long loopTicks { get; private set; }
    public int loopCount { get; private set; }

    /// <summary>Firings a loop task still owes.</summary>
    public int loopCountTick { get; private set; }

    public bool IsDead => id == -1 || callback == null;

    // The latest tick this task has seen (its creation, then every check): a tick below it is a clock turned back.
    private long seenTicks = long.MinValue;

    /// <summary>Stamps the tick the task was created at, so a clock turned back before its first check is seen too.</summary>
    internal void Seen(long nowTicks)
    {
        if (nowTicks > seenTicks) seenTicks = nowTicks;
    }

    public void StartTimeout(long _startTicks, long _endTicks)
    {
        startTicks = _startTicks;
        endTicks = _endTicks;
        type = TaskType.TIMEOUT;
    }

    public void StartInterval(long _startTicks, long _endTicks, long _loopTicks)
    {
        startTicks = _startTicks;
        endTicks = _endTicks;
        loopTicks = _loopTicks;
        type = TaskType.INTERVAL;
    }

    public void StartLoop(long _startTicks, long _loopTicks, int _loopCount)
    {
        startTicks = _startTicks;
        loopTicks = _loopTicks;
        loopCount = _loopCount;
        loopCountTick = _loopCount;
        type = TaskType.LOOP;
    }

    public void Check(long nowTicks)
    {
        if (IsDead) return;
        if (nowTicks < seenTicks) Rewind(nowTicks, seenTicks - nowTicks);
        seenTicks = nowTicks;
        switch (type)
        {
            case TaskType.TIMEOUT:
                if (nowTicks < endTicks) return;
                Finish();
                return;
            case TaskType.INTERVAL:
                if (nowTicks < startTicks + loopTicks) return;
                callback!(this, nowTicks);
                startTicks += loopTicks;
                // The firing that carries the start past the end still happened above.
                if (startTicks > endTicks) Stop();
                return;
            case TaskType.LOOP:
                if (nowTicks < startTicks + loopTicks) return;
                callback!(this, nowTicks);
                startTicks += loopTicks;
                loopCountTick--;
                if (loopCountTick <= 0) Stop();
                return;
            default:
                VornLogger.ERROR("VornTimedTask Check Type ERROR: ", type);
                return;
        }
    }

    /// <summary>
    /// The wall clock was turned back by <paramref name="back"/> seconds (the player changed the system time) and
    /// now lies before the task's start. Without this the task would sit silent until the clock caught up again, a
    /// day for the day task. It moves back no further than the clock did: a start set in the future keeps the wait
    /// it was given. Periodic tasks step back by whole periods, so they stay on their grid (UTC midnights) with the
    /// same firings left; a timeout keeps the wait it had.
    /// </summary>
    private void Rewind(long nowTicks, long back)
    {
        if (nowTicks >= startTicks) return;
        if (type == TaskType.TIMEOUT)
        {
            long shift = Math.Min(startTicks - nowTicks, back);
            startTicks -= shift;
            endTicks -= shift;
            return;
        }
        if (type is not (TaskType.INTERVAL or TaskType.LOOP) || loopTicks <= 0) return;
        long periods = Math.Min(CeilDiv(startTicks - nowTicks, loopTicks), CeilDiv(back, loopTicks));
        startTicks -= periods * loopTicks;
        endTicks -= periods * loopTicks;
    }

    private static long CeilDiv(long a, long b) => (a + b - 1) / b;

    /// <summary>Fires once more, with tick 0, then dies.</summary>
    public void Finish()
    {
        if (IsDead) return;
        var cb = callback!;
        cb(this, 0);
        Stop();
    }

    public void Stop()
    {
        id = -1;
        callback = null;
    }
}
