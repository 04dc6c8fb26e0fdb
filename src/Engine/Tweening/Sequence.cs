namespace Hearth;

/// <summary>
/// Tweens and calls laid out on one timeline: appended ones play one after another, joined ones alongside the
/// previous appended one, inserted ones at a fixed time. If any of its tweens' nodes is destroyed the whole
/// sequence stops without running anything more.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    private readonly List<Entry> _entries = new(4);
    private float _lastStart;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        Add(_lastStart, tween, null);
        return this;
    }

    /// <summary>Adds a tween that starts together with the previously appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween, null);
        return this;
    }

    /// <summary>Adds a tween at a fixed time of the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(Math.Max(0f, time), tween, null);
        return this;
    }

    /// <summary>Waits before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs a call once everything appended so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Add(Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Add(Math.Max(0f, time), null, callback);
        return this;
    }

    private void Add(float start, Tween? tween, Action? callback)
    {
        if (tween != null)
        {
            if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
            if (tween.Owner != null) throw new InvalidOperationException("the tween already belongs to a sequence");
            if (tween.Started) throw new InvalidOperationException("the tween has already started playing");
            tween.Owner = this;
        }
        var entry = new Entry { Start = start, Tween = tween, Callback = callback };
        // Keep the timeline in start order; same-time entries keep the order they were added in.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > start) i--;
        _entries.Insert(i, entry);
        float end = start + (tween?.TotalDuration ?? 0f);
        if (end > Duration) Duration = end;
    }

    internal override bool TargetGone()
    {
        if (base.TargetGone()) return true;
        var entries = global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (!e.Done && e.Tween != null && e.Tween.TargetGone()) return true;
        }
        return false;
    }

    internal override bool Involves(Node node)
    {
        if (Target == node) return true;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t && t.Involves(node)) return true;
        return false;
    }

    internal override bool Play(float local)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            // By index, not by ref: a callback may add to this sequence and move the list.
            var e = _entries[i];
            if (e.Done) continue;
            if (local < e.Start) break;
            if (e.Tween != null)
            {
                if (!e.Tween.StepTo(local - e.Start)) continue;
                MarkDone(i);
                if (!e.Tween.IsComplete) { Stop(); return false; }
            }
            else
            {
                MarkDone(i);
                e.Callback?.Invoke();
            }
            if (!IsPlaying) return false;
        }
        return local >= Duration && AllDone();
    }

    private void MarkDone(int i)
    {
        var e = _entries[i];
        e.Done = true;
        _entries[i] = e;
    }

    /// <summary>Hands the tweens of a finished recyclable sequence back with it.</summary>
    internal void ReleaseParts(TweenSystem system)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t) system.Release(t);
    }

    internal override void Clear()
    {
        base.Clear();
        _entries.Clear();
        _lastStart = 0f;
    }

    private bool AllDone()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].Done) return false;
        return true;
    }
}
