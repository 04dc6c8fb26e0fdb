/*
 * Drives a headless host through one frame by calling the runtime's private steps one at a time,
 * and reads the thread's allocation counter between them. The constructor looks the steps and
 * lists up once by reflection and turns them into delegates, so that Step itself needs no lookups.
 * Step fills Bytes by phase, Steps by behaviour and EndedTweens with notes on what probably caused
 * the bytes; Total and Describe read them. These results hold one frame only, so read them before
 * the next Step clears them.
 */
using System.Linq.Expressions;
using System.Reflection;
using Hearth;

namespace Game.Bench.Perf;

/// <summary>
/// The runtime's frame, step for step as <see cref="Runtime.RunFrame"/> runs it, with the bytes each step
/// allocates counted: for finding which step of a rare quiet frame allocates. Keep it in line with RunFrame.
/// </summary>
public sealed class FramePhases
{
    /// <summary>
    /// The position of a name is the phase number that Step hands to Mark and RunSteps, and the
    /// length sizes Bytes. Adding or moving a phase means changing the names and those numbers
    /// together.
    /// </summary>
    public static readonly string[] Names =
        { "clock+input", "poll", "main-thread", "scenes", "first-frame", "pointer", "frame steps", "tweens", "routines", "late steps", "destroys", "store", "draw" };

    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly HeadlessHost _host;
    private readonly Runtime _rt;
    private readonly Action _clockBegin, _inputBegin, _settle, _scenes, _firstFrame, _route, _routines, _destroys;
    private readonly Action<bool> _commit;
    private readonly Action<PlatformLog> _drain;
    private readonly Action<float, float> _tweens;
    private readonly Action<Behaviour, int> _guard;
    private readonly Func<Behaviour, bool> _firstDone;
    private readonly List<Behaviour> _frameSteps, _lateSteps, _pending;
    /// <summary>
    /// Copied from the pending list before the first-frame steps run, so the behaviours can still
    /// be named if that pass changes the list.
    /// </summary>
    private readonly List<Behaviour> _pendingBefore = new(1024);

    public readonly long[] Bytes = new long[Names.Length];
    /// <summary>The behaviour types whose frame or late step allocated this frame, with the bytes.</summary>
    public readonly List<(Behaviour What, int Which, long Bytes)> Steps = new(256);

    /// <summary>
    /// Needs a host whose runtime already exists. An engine method that no longer matches by name
    /// and parameters fails here, before a frame is measured, with an exception that names it.
    /// </summary>
    public FramePhases(HeadlessHost host)
    {
        _host = host;
        _rt = host.Runtime;
        _clockBegin = Bind<Action>(_rt.Clock, "BeginFrame");
        _inputBegin = Bind<Action>(_rt.Input, "BeginFrame");
        _settle = Bind<Action>(_rt.Input, "Settle");
        _drain = Bind<Action<PlatformLog>>(_rt.MainThread, "Drain");
        _scenes = Bind<Action>(_rt.Scenes, "Update");
        _firstFrame = Bind<Action>(_rt, "RunFirstFrameSteps");
        _route = Bind<Action>(_rt.Pointer, "Route");
        _tweens = Bind<Action<float, float>>(_rt.Tweens, "Advance");
        _routines = Bind<Action>(_rt.Routines, "Advance");
        _destroys = Bind<Action>(_rt, "FlushDestroys");
        _commit = Bind<Action<bool>>(_rt, "CommitStore");
        _guard = StepCaller(_rt);
        // A compiled field read returns the bool unboxed. FieldInfo.GetValue would box it on each
        // call, and RunSteps makes that call inside the span it measures.
        var p = Expression.Parameter(typeof(Behaviour));
        _firstDone = Expression.Lambda<Func<Behaviour, bool>>(
            Expression.Field(p, typeof(Behaviour).GetField("FirstFrameDone", Any)!), p).Compile();
        // These are the runtime's own list objects, not copies, so they show its changes as they
        // happen and must only be read here.
        _frameSteps = (List<Behaviour>)typeof(Runtime).GetField("_frameSteps", Any)!.GetValue(_rt)!;
        _lateSteps = (List<Behaviour>)typeof(Runtime).GetField("_lateSteps", Any)!.GetValue(_rt)!;
        _pending = (List<Behaviour>)typeof(Runtime).GetField("_pendingFirstFrame", Any)!.GetValue(_rt)!;
        // Its own first look at the tweens finds their lists by name: not the frame's bytes.
        SnapshotTweens();
    }

    private static T Bind<T>(object target, string name) where T : Delegate
    {
        // The parameter types come from the delegate's Invoke, so the right overload is picked:
        // Action<bool> finds only a method taking one bool.
        var m = target.GetType().GetMethod(name, Any, typeof(T).GetMethod("Invoke")!.GetParameters().Select(q => q.ParameterType).ToArray())
            ?? throw new MissingMethodException(target.GetType().Name, name);
        return (T)Delegate.CreateDelegate(typeof(T), target, m);
    }

    /// <summary>The runtime's guarded call of one behaviour step: 0 its frame step, 1 its late frame step.</summary>
    private static Action<Behaviour, int> StepCaller(Runtime rt)
    {
        var step = typeof(Runtime).GetNestedType("Step", Any) ?? throw new MissingMemberException(nameof(Runtime), "Step");
        var call = typeof(Runtime).GetMethod("Call", Any, [typeof(Behaviour), step, typeof(bool)])
            ?? throw new MissingMethodException(nameof(Runtime), "Call");
        var b = Expression.Parameter(typeof(Behaviour));
        var which = Expression.Parameter(typeof(int));
        // The step enum is reached by reflection, so callers pass an int and the expression maps
        // it: 0 gives Frame, any other number LateFrame.
        var chosen = Expression.Condition(Expression.Equal(which, Expression.Constant(0)),
            Expression.Constant(Enum.Parse(step, "Frame"), step), Expression.Constant(Enum.Parse(step, "LateFrame"), step));
        return Expression.Lambda<Action<Behaviour, int>>(
            Expression.Call(Expression.Constant(rt), call, b, chosen, Expression.Constant(false)), b, which).Compile();
    }

    /// <summary>
    /// Counts the current thread only: what other threads allocate during a frame does not show up.
    /// </summary>
    private static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>One frame of the host's length, as <see cref="HeadlessHost.Step"/> would run it.</summary>
    public void Step()
    {
        Array.Clear(Bytes);
        Steps.Clear();
        EndedTweens.Clear();
        _host.Time.Advance(_host.FrameSeconds);
        IPlatformBackend backend = _host;
        long t = Now;
        _clockBegin();
        _inputBegin();
        t = Mark(0, t);
        backend.Poll(_rt);
        _settle();
        t = Mark(1, t);
        // On a paused or quit runtime the frame ends here, so phases 2 to 12 stay at zero and a
        // quit request is not looked at.
        if (_rt.IsPaused || _rt.HasQuit) return;
        _drain(_rt.Log);
        t = Mark(2, t);
        _scenes();
        t = Mark(3, t);
        _pendingBefore.Clear();
        _pendingBefore.AddRange(_pending);
        // Read afresh so that bytes from copying the pending list are not charged to the
        // first-frame phase. The other bare reads of Now in this method likewise drop the cost of
        // the bookkeeping before them.
        t = Now;
        _firstFrame();
        t = Mark(4, t);
        // Notes are built only when the phase allocated. A behaviour that was pending and is now
        // marked done had its first frame in this pass.
        if (Bytes[4] > 0)
            foreach (var b in _pendingBefore)
                if (_firstDone(b)) EndedTweens.Add($"first frame of {b.GetType().Name} on '{b.Node.Name}'");
        t = Now;
        _route();
        t = Mark(5, t);
        t = RunSteps(_frameSteps, 0, 6, t);
        SnapshotTweens();
        t = Now;
        _tweens(_rt.Clock.DeltaTime, _rt.Clock.UnscaledDeltaTime);
        t = Mark(7, t);
        if (Bytes[7] > 0) NoteEndedTweens();
        t = Now;
        _routines();
        t = Mark(8, t);
        t = RunSteps(_lateSteps, 1, 9, t);
        _destroys();
        t = Mark(10, t);
        _commit(false);
        t = Mark(11, t);
        backend.Draw(_rt);
        Mark(12, t);
        if (_rt.QuitRequested && !_rt.HasQuit) _rt.Quit();
    }

    /// <summary>
    /// Version and end call are kept from before the tween step, because a tween recycled during it
    /// may no longer carry them.
    /// </summary>
    private readonly List<(Tween Tween, uint Version, Delegate? Call)> _activeTweens = new(1024);
    private List<Tween>? _sysActive, _sysAdded;
    /// <summary>
    /// Set by an initializer, which runs before the constructor body; the constructor's
    /// SnapshotTweens call already needs it.
    /// </summary>
    private readonly Func<Tween, Delegate?> _completeOf = CompleteOf();
    /// <summary>Tweens (with their end calls) that stopped playing in an allocating tween step.</summary>
    public readonly List<string> EndedTweens = new();

    private static Func<Tween, Delegate?> CompleteOf()
    {
        var p = Expression.Parameter(typeof(Tween));
        return Expression.Lambda<Func<Tween, Delegate?>>(
            Expression.Field(p, typeof(Tween).GetField("CompleteCallback", Any)!), p).Compile();
    }

    /// <summary>
    /// Held in the order sequences, scales, alphas, waits, which is also the order of the counts in
    /// the "shelves" note.
    /// </summary>
    private readonly System.Collections.ICollection[] _shelves = new System.Collections.ICollection[4];
    private readonly int[] _shelfCounts = new int[4];

    private void SnapshotTweens()
    {
        if (_shelves[0] == null)
        {
            int k = 0;
            foreach (var name in new[] { "_freeSequences", "_freeScales", "_freeAlphas", "_freeWaits" })
                _shelves[k++] = (System.Collections.ICollection)typeof(TweenSystem).GetField(name, Any)!.GetValue(_rt.Tweens)!;
        }
        for (int k = 0; k < 4; k++) _shelfCounts[k] = _shelves[k].Count;
        _sysActive ??= (List<Tween>)typeof(TweenSystem).GetField("_active", Any)!.GetValue(_rt.Tweens)!;
        _sysAdded ??= (List<Tween>)typeof(TweenSystem).GetField("_added", Any)!.GetValue(_rt.Tweens)!;
        _activeTweens.Clear();
        foreach (var tw in _sysActive) if (tw.IsPlaying) _activeTweens.Add((tw, tw.Version, _completeOf(tw)));
        foreach (var tw in _sysAdded) if (tw.IsPlaying) _activeTweens.Add((tw, tw.Version, _completeOf(tw)));
    }

    private void NoteEndedTweens()
    {
        // Counts of 5/2/0/1 before and 5/3/0/1 after mean a net gain of one on the _freeScales
        // shelf.
        EndedTweens.Add("shelves before " + string.Join("/", _shelfCounts) + " after " + string.Join("/", _shelves.Select(q => q.Count)));
        foreach (var (tw, version, cb) in _activeTweens)
        {
            // A recycled one is back on its shelf (playing again as far as its flag goes), with a new version.
            if (tw.IsPlaying && tw.Version == version) continue;
            EndedTweens.Add($"{tw.GetType().Name} of '{tw.Target?.Name}' -> " + (cb == null ? "no call"
                : string.Join("+", cb.GetInvocationList().Select(d => d.Method.DeclaringType?.Name + "." + d.Method.Name))));
        }
    }

    private long RunSteps(List<Behaviour> list, int which, int phase, long t)
    {
        // The count is fixed up front, so behaviours appended during the pass wait for a later
        // one; the list must not get shorter meanwhile.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!_firstDone(b) || !b.IsActiveAndEnabled) continue;
            // Only the guarded call lies between the two readings. Adding to Steps comes after
            // them but still inside the phase's span, which is why that list starts with room for
            // 256 entries.
            long s = Now;
            _guard(b, which);
            long d = Now - s;
            if (d > 0) Steps.Add((b, which, d));
        }
        return Mark(phase, t);
    }

    /// <summary>
    /// Adds the bytes since the given reading and returns the new one, so the next phase starts
    /// exactly where this one ended: since 1000 and now 1240 adds 240 and returns 1240.
    /// </summary>
    private long Mark(int phase, long since)
    {
        long now = Now;
        Bytes[phase] += now - since;
        return now;
    }

    /// <summary>
    /// The bytes in Steps are already part of phases 6 and 9, so adding them to this would count
    /// them twice.
    /// </summary>
    public long Total => Bytes.Sum();

    /// <summary>
    /// Phases without bytes are left out, so a frame that allocated nothing gives an empty string.
    /// The part after "ended:" can also hold first-frame notes, since they share the list. Building
    /// the text allocates, but outside Step, so it is not counted.
    /// </summary>
    public string Describe() =>
        string.Join(", ", Names.Select((n, i) => (n, Bytes[i])).Where(x => x.Item2 > 0).Select(x => $"{x.n} {x.Item2}"))
        + (Steps.Count > 0 ? " [" + string.Join(", ", Steps.Select(s => $"{s.What.GetType().Name}.{(s.Which == 0 ? "OnFrame" : "OnLateFrame")} {s.Bytes}")) + "]" : "")
        + (EndedTweens.Count > 0 ? " ended: " + string.Join("; ", EndedTweens) : "");
}
