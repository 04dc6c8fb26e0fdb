using Hearth;

namespace Vorn;

/// <summary>The scheduler: once per frame every live task checks the game clock and fires when due.</summary>
public sealed class VornTimeMngr : Behaviour
{
    public static VornTimeMngr? Instance => World.Get<VornTimeMngr>();

    public int seed = 1001;

    public VornTimeLine timeLine { get; private set; } = null!;

    /// <summary>Appended to in order; dead tasks stay through a pass, so indices held during it stay valid.</summary>
    public readonly List<VornTimedTask> listTask = new();

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        timeLine ??= new VornTimeLine(Runtime.Clock);
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    protected override void OnFrame()
    {
        long n = timeLine.NowTicks();
        // Length re-read each step: tasks added by a callback run in this same pass.
        for (int i = 0; i < listTask.Count; i++) listTask[i].Check(n);
        // Dead tasks stay during the pass (indices must hold); afterwards, once there are many, they go.
        // The home screen's ads checks leave a few dozen an hour, for as long as the game runs.
        if (listTask.Count >= CompactAt) Compact();
    }

    /// <summary>List length at which dead tasks are swept out after a frame pass.</summary>
    public const int CompactAt = 16;

    private static readonly Predicate<VornTimedTask> Dead = t => t.IsDead;

    /// <summary>Removes dead tasks, keeping the live ones in their order. Only between passes.</summary>
    public void Compact() => listTask.RemoveAll(Dead);

    public void AddTimeoutTask(TimedTaskEvent callback, long startTicks, long endTicks) =>
        NewTask(callback).StartTimeout(startTicks, endTicks);

    /// <summary>
    /// A timeout on a task the caller keeps and hands back each time: once that one has run out (and is not the
    /// one firing now) it is used again under a new id, so a check that comes back all game long makes nothing.
    /// </summary>
    public VornTimedTask RestartTimeoutTask(VornTimedTask? kept, TimedTaskEvent callback, long startTicks, long endTicks)
    {
        if (kept == null || !kept.IsDead)
        {
            var task = NewTask(callback);
            task.StartTimeout(startTicks, endTicks);
            return task;
        }
        timeLine ??= new VornTimeLine();
        kept.Revive(seed++, callback);
        // Swept out since it died, or still waiting in the list for the sweep.
        if (!listTask.Contains(kept)) listTask.Add(kept);
        kept.StartTimeout(startTicks, endTicks);
        return kept;
    }

    public void AddIntervalTask(TimedTaskEvent callback, long startTicks, long endTicks, long loopTicks) =>
        NewTask(callback).StartInterval(startTicks, endTicks, loopTicks);

    public void AddLoopTask(TimedTaskEvent callback, long startTicks, long loopTicks, int loopCount) =>
        NewTask(callback).StartLoop(startTicks, loopTicks, loopCount);

    public void AddSecondsTask(TimedTaskEvent callback, long startTicks, long ticks) =>
        AddIntervalTask(callback, startTicks, startTicks + ticks, 1);

    public void AddHourTask(TimedTaskEvent callback)
    {
        long start = timeLine.PreHourTicks();
        AddIntervalTask(callback, start, start + 168 * VornTimeLine.hourSeconds, VornTimeLine.hourSeconds);
    }

    public void AddDayTask(TimedTaskEvent callback)
    {
        long start = timeLine.PreDayTicks();
        AddIntervalTask(callback, start, start + 7 * VornTimeLine.daySeconds, VornTimeLine.daySeconds);
    }

    public VornTimedTask? GetTask(int id)
    {
        foreach (var task in listTask)
            if (task.id == id) return task;
        return null;
    }

    public void FinishTask(int id) => GetTask(id)?.Finish();

    public void CancelTask(int id) => GetTask(id)?.Stop();

    private VornTimedTask NewTask(TimedTaskEvent callback)
    {
        // A task added before the manager's object went live still needs a clock.
        timeLine ??= new VornTimeLine();
        var task = new VornTimedTask(seed++, callback);
        task.Seen(timeLine.NowTicks());
        listTask.Add(task);
        return task;
    }
}
