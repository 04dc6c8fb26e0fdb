/*
 * Tests the game's clock, its timed tasks and its stopwatch. A tick here is one whole second of
 * UTC counted from the start of year 1. The task tests set the host's wall clock by hand and step
 * a frame, in which VornTimeMngr checks its tasks; their callbacks put id and tick into _fired for
 * the asserts. Repeating tasks report the current tick, while timeouts and finished tasks report
 * zero. xUnit makes a new instance for each case, so ids start at 1001 every time.
 */
using Hearth;
using Vorn;

namespace Game.Tests.Time;

public class TimeLineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 03:21:14 lies 1274 seconds past its hour, and that hour 10800 past midnight. A time exactly
    /// on an hour or midnight is its own start, not the one before. In the last row the 0.9 is
    /// dropped, not rounded up.
    /// </summary>
    [Theory]
    [InlineData("2026-12-20T03:21:14", 63933333674L, 63933332400L, 63933321600L)]
    [InlineData("2026-12-20T03:00:00", 63933332400L, 63933332400L, 63933321600L)]
    [InlineData("2026-12-20T00:00:00", 63933321600L, 63933321600L, 63933321600L)]
    [InlineData("1970-01-01T00:00:00.9", 62135596800L, 62135596800L, 62135596800L)]
    public void Ticks_are_whole_utc_seconds_with_utc_hour_and_day_starts(string utc, long now, long hour, long day)
    {
        // Both styles are needed to read the text as UTC and keep it so; otherwise the expected
        // numbers would depend on the machine's time zone.
        _host.SetWallClock(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal));
        var line = new VornTimeLine();
        Assert.Equal(now, line.NowTicks());
        // The start is taken when the time line is made, and the clock has not moved since.
        Assert.Equal(now, line.startTicksUTC);
        Assert.Equal(hour, line.PreHourTicks());
        Assert.Equal(hour + 3600, line.NextHourTicks());
        Assert.Equal(day, line.PreDayTicks());
        Assert.Equal(day + 86400, line.NextDayTicks());
    }
}

public class TimeMngrTests : IDisposable
{
    /// <summary>
    /// Chosen off any round boundary: 1274 seconds past the hour and 12074 past midnight.
    /// </summary>
    private const long S = 63933333674L; // 2026-12-20 03:21:14 UTC

    private readonly HeadlessHost _host = new();
    private readonly VornTimeMngr _mngr;
    private readonly List<(int Id, long Tick)> _fired = new();

    public TimeMngrTests()
    {
        // The clock is set before the manager exists, so it never sees the machine's own time.
        At(S);
        _mngr = _host.Runtime.CreateNode("time", _host.Runtime.Persistent).AddBehaviour<VornTimeMngr>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The id is copied at the moment of firing, because the same task later shows -1 once dead, or
    /// a new id once restarted.
    /// </summary>
    private void Record(VornTimedTask task, long nowTicks) => _fired.Add((task.id, nowTicks));

    /// <summary>
    /// DateTime counts units of 100 nanoseconds, hence ten million to the second.
    /// </summary>
    private void At(long tick) => _host.SetWallClock(new DateTime(tick * 10_000_000L, DateTimeKind.Utc));

    /// <summary>One frame with the wall clock at the given tick.</summary>
    private void FrameAt(long tick)
    {
        // The clock has to move before the step, since the tasks are checked during the frame.
        At(tick);
        _host.Step(1, 0f);
    }

    [Fact]
    public void Manager_registers_itself_and_numbers_tasks_from_1001()
    {
        Assert.Same(_mngr, VornTimeMngr.Instance);
        _mngr.AddTimeoutTask(Record, S, S + 100);
        _mngr.AddSecondsTask(Record, S, 5);
        _mngr.AddLoopTask(Record, S, 5, 3);
        Assert.Equal(new[] { 1001, 1002, 1003 }, _mngr.listTask.Select(t => t.id));

        var second = _mngr.GetTask(1002)!;
        Assert.Same(_mngr.listTask[1], second);
        // Cancelling marks the task with id -1 but leaves it in the list. GetTask no longer finds
        // it, yet the count at the end is 4: the first three tasks and the new one.
        _mngr.CancelTask(1002);
        Assert.Null(_mngr.GetTask(1002));
        Assert.Equal(-1, second.id);

        // Ids are never handed out again.
        _mngr.AddTimeoutTask(Record, S, S);
        Assert.Equal(1004, _mngr.listTask[^1].id);
        Assert.Equal(4, _mngr.listTask.Count);
    }

    [Fact]
    public void A_kept_timeout_is_used_again_once_run_out_but_never_while_it_fires_or_waits()
    {
        VornTimedTask? kept = null;
        void Again(VornTimedTask task, long now)
        {
            // The count guard allows one restart only; without it every later firing of Again
            // would try another.
            _fired.Add((task.id, now));
            // Restarted from inside its own firing: it is live until the firing ends, so another one is made.
            if (_fired.Count == 1) kept = _mngr.RestartTimeoutTask(kept, Again, S + 20, S + 30);
        }
        // There is nothing to reuse yet, so this makes task 1001. At S + 10 it fires and Again
        // asks for a restart of that same task, which yields 1002.
        var first = kept = _mngr.RestartTimeoutTask(null, Again, S, S + 10);
        FrameAt(S + 10);
        Assert.NotSame(first, kept);
        Assert.True(first.IsDead);
        Assert.False(kept!.IsDead);

        // Still waiting: a restart makes another rather than moving it.
        var waiting = kept;
        // This makes 1003, ending at S + 25. The frame at S + 30 then runs out both it and the
        // waiting 1002.
        Assert.NotSame(waiting, _mngr.RestartTimeoutTask(waiting, Record, S + 20, S + 25));
        FrameAt(S + 30);
        Assert.True(waiting.IsDead);

        // Run out and swept from the list: the same task again, under a new id, in the list once.
        _mngr.Compact();
        // Compact has taken the dead task out of the list, so the restart must put it back, and
        // only once.
        var again = _mngr.RestartTimeoutTask(waiting, Record, S + 30, S + 40);
        Assert.Same(waiting, again);
        Assert.Single(_mngr.listTask, t => ReferenceEquals(t, again));
        int id = again.id;
        // 1001 to 1003 are used up, so a reused object still gets a fresh id.
        Assert.True(id > 1003);
        FrameAt(S + 40);
        Assert.Equal((id, 0L), _fired[^1]);

        // Run out but not swept yet: used again where it stands.
        int count = _mngr.listTask.Count;
        // The dead task is still in the list this time, so adding it again would make the count
        // grow.
        Assert.Same(again, _mngr.RestartTimeoutTask(again, Record, S + 40, S + 50));
        Assert.Equal(count, _mngr.listTask.Count);
        int id2 = again.id;
        Assert.NotEqual(id, id2);
        FrameAt(S + 50);
        Assert.Equal((id2, 0L), _fired[^1]);
    }

    [Fact]
    public void Seconds_task_fires_each_second_through_one_past_its_length()
    {
        // A length of 3 gives four firings, S + 1 to S + 4, and none at S itself. The frames run
        // on to S + 6 to show that it stops.
        _mngr.AddSecondsTask(Record, S, 3);
        for (long t = S; t <= S + 6; t++) FrameAt(t);
        Assert.Equal(new[] { S + 1, S + 2, S + 3, S + 4 }, _fired.Select(f => f.Tick));
        Assert.All(_fired, f => Assert.Equal(1001, f.Id));
        Assert.Equal(-1, _mngr.listTask[0].id);
    }

    [Fact]
    public void Timeout_fires_once_at_its_end_with_tick_zero()
    {
        _mngr.AddTimeoutTask(Record, S, S + 10);
        FrameAt(S + 9);
        Assert.Empty(_fired);
        // No frame falls on S + 10 itself. The task fires late, at S + 12, and the frame after
        // shows it does not fire again.
        FrameAt(S + 12);
        FrameAt(S + 13);
        Assert.Equal(new[] { (1001, 0L) }, _fired);
    }

    [Fact]
    public void Task_already_due_waits_for_the_next_frame()
    {
        // The end is already 50 seconds past, yet adding must not call back from inside the add.
        _mngr.AddTimeoutTask(Record, S - 100, S - 50);
        Assert.Empty(_fired);
        FrameAt(S);
        Assert.Single(_fired);
    }

    /// <summary>
    /// Counts below one are treated as one firing.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void Loop_task_fires_its_count_then_dies(int count, int firings)
    {
        _mngr.AddLoopTask(Record, S, 5, count);
        // Forty seconds would hold eight periods of 5, so a task that ran past its count would be
        // caught.
        for (long t = S; t <= S + 40; t++) FrameAt(t);
        Assert.Equal(Enumerable.Range(1, firings).Select(k => S + 5 * k), _fired.Select(f => f.Tick));
        Assert.Null(_mngr.GetTask(1001));
    }

    [Fact]
    public void Interval_behind_after_a_suspension_catches_up_one_firing_per_frame()
    {
        // At S + 105 ten whole periods are due. The first frame fires one and the next nine frames
        // the rest; the last three stay silent. Each firing reports the clock, S + 105, and moves
        // startTicks on by one period, so it ends at S + 100 with 5 seconds carried over.
        _mngr.AddIntervalTask(Record, S, S + 1000, 10);
        FrameAt(S + 105); // ten periods and a bit behind
        for (int i = 0; i < 12; i++) _host.Step(1, 0f);
        Assert.Equal(Enumerable.Repeat(S + 105, 10), _fired.Select(f => f.Tick));
        Assert.Equal(S + 100, _mngr.listTask[0].startTicks);
    }

    [Theory]
    // kind, seconds from now to the first firing
    [InlineData("interval", 110)]   // start now+100, period 10
    [InlineData("loop", 110)]       // start now+100, period 10
    [InlineData("timeout", 50)]     // start now+100, end now+50: the start plays no part
    public void A_start_in_the_future_is_kept_as_given(string kind, long firstAt)
    {
        long frame = S;
        long? firedAt = null;
        // Notes the loop's own second rather than the tick passed in, because a timeout passes
        // zero. Only the first firing is kept.
        TimedTaskEvent cb = (_, _) => firedAt ??= frame;
        switch (kind)
        {
            case "interval": _mngr.AddIntervalTask(cb, S + 100, S + 1000, 10); break;
            case "loop": _mngr.AddLoopTask(cb, S + 100, 10, 3); break;
            default: _mngr.AddTimeoutTask(cb, S + 100, S + 50); break;
        }
        for (; frame <= S + 200 && firedAt == null; frame++) FrameAt(frame);
        Assert.Equal(S + firstAt, firedAt);
    }

    [Fact]
    public void Task_added_by_a_callback_with_its_time_come_fires_in_the_same_pass()
    {
        // The inner task ended at S, so it is due as soon as it is added. It must fire in the pass
        // already running, which means the list can grow while the manager walks it.
        _mngr.AddTimeoutTask((task, now) =>
        {
            Record(task, now);
            _mngr.AddTimeoutTask(Record, S, S);
        }, S, S + 1);
        FrameAt(S + 1);
        Assert.Equal(new[] { (1001, 0L), (1002, 0L) }, _fired);
    }

    [Fact]
    public void Finishing_calls_once_with_tick_zero_and_cancelling_calls_never()
    {
        _mngr.AddIntervalTask(Record, S, S + 1000, 10);
        _mngr.AddIntervalTask(Record, S, S + 1000, 10);
        // The second finish, and the one for the unknown id 4242, must do nothing. By S + 50 an
        // interval still alive would be five periods behind and would fire, so the frame also
        // proves both tasks dead.
        _mngr.FinishTask(1001);
        _mngr.FinishTask(1001);
        _mngr.CancelTask(1002);
        _mngr.FinishTask(4242);
        FrameAt(S + 50);
        Assert.Equal(new[] { (1001, 0L) }, _fired);
    }

    [Fact]
    public void Day_task_fires_on_each_of_the_next_eight_utc_midnights()
    {
        // Ticks start at a midnight, so the remainder by 86400 is the time of day.
        long midnight = S - S % 86400;
        _mngr.AddDayTask(Record);
        FrameAt(midnight + 86399);
        Assert.Empty(_fired);
        // Ten days are tried to show that the task ends after eight. The frame an hour after each
        // midnight shows that it does not fire twice in a day.
        for (int d = 1; d <= 10; d++)
        {
            FrameAt(midnight + d * 86400L);
            FrameAt(midnight + d * 86400L + 3600);
        }
        Assert.Equal(Enumerable.Range(1, 8).Select(d => midnight + d * 86400L), _fired.Select(f => f.Tick));
    }

    [Fact]
    public void Hour_task_starts_at_the_current_hour_and_runs_a_week()
    {
        _mngr.AddHourTask(Record);
        var task = _mngr.listTask[0];
        Assert.Equal(S - S % 3600, task.startTicks);
        // A week is 604800 seconds, measured from the start of the hour and not from now.
        Assert.Equal(task.startTicks + 604800, task.endTicks);
        Assert.Equal(3600, task.loopTicks);
        FrameAt(S - S % 3600 + 3600);
        Assert.Single(_fired);
    }

    [Fact]
    public void Task_never_started_is_reported_every_frame_and_never_fires()
    {
        // Made directly, with no start call, so it has no kind. Each Check logs one error and
        // leaves the task alive with its id.
        var task = new VornTimedTask(7, Record);
        task.Check(S);
        task.Check(S + 1);
        Assert.Empty(_fired);
        Assert.Equal(2, _host.LogLines.Count(l => l.Severity == LogSeverity.Error && l.Text.EndsWith("[VornTimedTask Check Type ERROR: ][UNKNOWN]")));
        Assert.Equal(7, task.id);
    }

    [Fact]
    public void Recorder_measures_engine_real_time()
    {
        var rec = new VornTimeRecorder();
        // Moves the start off zero so that the message has a start time to show. The second End
        // still measures from the same Begin, giving 1.250 again.
        _host.Time.Advance(2.0);
        rec.Begin();
        _host.Time.Advance(1.25);
        Assert.Equal(1.25f, rec.End(), 3);
        rec.End("boot");
        Assert.EndsWith("[VornTimeRecorder TEST 执行:boot. 起始时间:2.000, 耗时:1.250秒]", _host.LogLines[^1].Text);
    }
}
