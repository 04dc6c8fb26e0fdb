/*
 * Runs coroutines written as C# iterators, stepping each from the frame loop until its body ends,
 * fails or is stopped. Starting one runs its body at once up to the first yield that has to wait,
 * then queues it for the next advance. What the body yields is stored on the routine as a time, a
 * condition or another routine, and each later step clears that wait before moving the iterator
 * on.
 */
using System.Collections;

namespace Hearth;

/// <summary>Yield this from a routine to wait a number of seconds (scaled unless asked otherwise).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool unscaled = false) { Seconds = seconds; Unscaled = unscaled; }
    public float Seconds { get; }
    public bool Unscaled { get; }
}

/// <summary>Yield this to wait until a condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running routine; it stops with its owner.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; the routine ends when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal uint OwnerLife;
    internal float Wait;
    internal bool WaitUnscaled;
    internal Func<bool>? Until;
    internal Routine? Inner;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only sets a flag: a body that stops itself still runs on to its next wait, and the entry
    /// leaves the list in the next advance.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Advances routines once per frame, after tweens.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineRunner(Runtime rt) => _rt = rt;

    public int Count => _routines.Count + _added.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, OwnerLife = owner?.Node?.Life ?? 0 };
        r.Stack.Push(body);
        // The first step runs at once, as game code expects.
        Step(r, 0, 0);
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    internal void Advance()
    {
        // New routines join here, not in Start, so one started by a running body cannot grow the
        // list during the loop.
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
        float dt = _rt.Clock.DeltaTime, udt = _rt.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // A reused template copy starts a new life: its last life's routines end with it.
            if (r.IsRunning && r.Owner != null && (!r.Owner.IsAlive || r.Owner.Node.Life != r.OwnerLife)) r.IsRunning = false;
            if (!r.IsRunning) continue;
            // An inactive or disabled owner freezes its routines: their waits do not count down.
            if (r.Owner != null && !r.Owner.IsActiveAndEnabled) continue;
            Step(r, dt, udt);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine r, float dt, float udt)
    {
        if (r.Wait > 0)
        {
            // Overshoot is dropped: a 0.05 s wait at 0.02 s a frame resumes on the third frame,
            // 0.01 s late.
            r.Wait -= r.WaitUnscaled ? udt : dt;
            if (r.Wait > 0) return;
        }
        if (r.Until != null)
        {
            if (!r.Until()) return;
            r.Until = null;
        }
        if (r.Inner != null)
        {
            if (r.Inner.IsRunning) return;
            r.Inner = null;
        }
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Error("routine failed: " + e);
                // A failure in a nested iterator ends the whole routine, outer bodies included.
                r.IsRunning = false;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // A wait of zero or less continues within the same step, whereas yielding null
                // gives up the frame.
                case WaitSeconds w: r.Wait = w.Seconds; r.WaitUnscaled = w.Unscaled; if (r.Wait > 0) return; continue;
                case WaitUntil u: if (!u.Condition()) { r.Until = u.Condition; return; } continue;
                case IEnumerator inner: r.Stack.Push(inner); continue;
                case Routine other: if (other.IsRunning) { r.Inner = other; return; } continue;
                default: return;
            }
        }
        r.IsRunning = false;
    }
}
