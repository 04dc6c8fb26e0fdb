namespace Hearth;

/// <summary>
/// A running animation of one value over time. It plays from its creation (after an optional delay) and ends by
/// completing (OnComplete runs), by <see cref="Kill"/>, or silently when its target node is destroyed.
/// </summary>
public abstract class Tween
{
    private bool _started;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal float Elapsed;
    internal Sequence? Owner;
    internal TweenSystem? System;
    internal bool Recycles;
    // On a shelf of finished tweens (until handed out again); never stepped there.
    internal bool Shelved;
    private Node? _target;
    private uint _targetLife;

    /// <summary>The node whose lifetime bounds this tween (null: lives until it ends).</summary>
    public Node? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            // A reused template copy is a new life: tweens of its last one must not wake up on it.
            _targetLife = value?.Life ?? 0;
        }
    }

    /// <summary>
    /// Goes up by one each time the engine hands this object out again as a new tween (only tweens released with
    /// <see cref="TweenOptions.Recyclable{T}"/> are). Keep it next to a reference to tell a stale one.
    /// </summary>
    public uint Version { get; private set; }

    /// <summary>Seconds of one play (one cycle when repeating).</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds before it starts moving; the start value is read when the delay is over.</summary>
    public float Delay { get; internal set; }

    public Easing Easing { get; internal set; } = Easing.OutQuad;

    /// <summary>Advances with real time, not the game's time scale.</summary>
    public bool IgnoresTimeScale { get; internal set; }

    /// <summary>Until it completes, is killed or loses its target.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Extra cycles after the first (-1: forever) and whether odd cycles run backwards.</summary>
    public int Repeats { get; internal set; }
    public bool Yoyo { get; internal set; }

    /// <summary>Delay plus every cycle (infinite when it repeats forever).</summary>
    public virtual float TotalDuration => Repeats < 0 ? float.PositiveInfinity : Delay + Duration * (Repeats + 1);

    /// <summary>Stops it where it is; with <paramref name="complete"/> it jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying || Shelved) return;
        if (complete && !float.IsPositiveInfinity(TotalDuration) && !TargetGone())
        {
            StepTo(TotalDuration);
            if (!IsPlaying) return;
        }
        IsPlaying = false;
    }

    /// <summary>Whether the target (node or graphic) is gone; such a tween stops without a word.</summary>
    internal virtual bool TargetGone() => _target != null && (!_target.IsAlive || _target.Life != _targetLife);

    internal virtual bool Involves(Node node) => Target == node;

    /// <summary>Brings the tween to its own time (delay included). Returns true when it no longer plays.</summary>
    internal bool StepTo(float time)
    {
        if (!IsPlaying) return true;
        if (TargetGone()) { IsPlaying = false; return true; }
        if (time < Delay) return false;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        bool done = Play(time - Delay);
        UpdateCallback?.Invoke();
        if (done && IsPlaying)
        {
            IsPlaying = false;
            IsComplete = true;
            CompleteCallback?.Invoke();
        }
        return !IsPlaying;
    }

    /// <summary>Reads the start value (once, when the delay is over).</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the state at a time past the delay; true once the end is reached.</summary>
    internal abstract bool Play(float local);

    internal void Stop() => IsPlaying = false;

    internal bool Started => _started;

    /// <summary>Back to a new tween's state before the object is handed out again.</summary>
    internal virtual void Clear()
    {
        _started = false;
        CompleteCallback = null;
        UpdateCallback = null;
        Elapsed = 0f;
        Owner = null;
        System = null;
        Recycles = false;
        Target = null;
        Duration = 0f;
        Delay = 0f;
        Easing = Easing.OutQuad;
        IgnoresTimeScale = false;
        IsPlaying = true;
        IsComplete = false;
        Repeats = 0;
        Yoyo = false;
        Version++;
    }
}

/// <summary>A tween that moves one value from a start to an end along its easing curve.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private bool _hasFrom;

    public T From { get; private set; }
    public T To { get; internal set; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> SetFrom(T from)
    {
        From = from;
        _hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasFrom) From = Read();
    }

    internal override void Clear()
    {
        base.Clear();
        _hasFrom = false;
        From = default;
        To = default;
    }

    internal override bool Play(float local)
    {
        float p;
        int cycle;
        bool done;
        if (Duration <= 0f)
        {
            p = 1f;
            cycle = Math.Max(0, Repeats);
            done = Repeats >= 0;
        }
        else
        {
            float cycles = local / Duration;
            if (Repeats >= 0 && cycles >= Repeats + 1)
            {
                cycle = Repeats;
                p = 1f;
                done = true;
            }
            else
            {
                cycle = (int)MathF.Floor(cycles);
                p = cycles - cycle;
                done = false;
            }
        }
        bool backwards = Yoyo && (cycle & 1) == 1;
        if (done) Write(backwards ? From : To);
        else Write(Mix(From, To, EasingCurves.Evaluate(Easing, backwards ? 1f - p : p)));
        return done;
    }

    protected abstract T Read();
    protected abstract void Write(T value);
    protected abstract T Mix(T a, T b, float t);
}
