namespace Hearth;

/// <summary>Runs tweens and sequences once per frame.</summary>
public sealed partial class TweenSystem
{
    private readonly Runtime _rt;
    private readonly List<Tween> _active = new(128);
    private readonly List<Tween> _added = new(32);
    private uint _shakeCount;

    internal TweenSystem(Runtime rt) => _rt = rt;

    public Runtime Runtime => _rt;

    /// <summary>The curve of tweens that choose none.</summary>
    public Easing DefaultEasing { get; set; } = Easing.OutQuad;

    /// <summary>Tweens and sequences still playing (those inside a sequence count with it). Leak checks read this.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (IsLive(_active[i])) n++;
            for (int i = 0; i < _added.Count; i++) if (IsLive(_added[i])) n++;
            return n;
        }
    }

    private static bool IsLive(Tween t) => t.IsPlaying && t.Owner == null;

    internal T Add<T>(T tween, Node? target, float duration) where T : Tween
    {
        tween.System = this;
        tween.Target = target;
        tween.Duration = Math.Max(0f, duration);
        if (tween is ValueTween<float> or ValueTween<System.Numerics.Vector2> or ValueTween<System.Numerics.Vector3>
            or ValueTween<System.Numerics.Quaternion> or ValueTween<Color>)
            tween.Easing = DefaultEasing;
        _added.Add(tween);
        return tween;
    }

    internal uint NextShakeSeed() => unchecked(++_shakeCount * 0x9E3779B9u + 0x85EBCA6Bu);

    /// <summary>An empty sequence; <paramref name="target"/> optionally bounds its life.</summary>
    public Sequence Sequence(Node? target = null) => Add(new Sequence(), target, 0f);

    /// <summary>A number from one value to another, handed to <paramref name="apply"/> every frame.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> apply, Node? target = null)
    {
        var t = Add(new FloatTween(apply), target, duration);
        t.SetFrom(from);
        t.To = to;
        return t;
    }

    /// <summary>Runs a call after some seconds (as an end callback, so it is skipped if its node dies first).</summary>
    public Tween Call(float seconds, Action callback, Node? target = null) =>
        Add(new WaitTween(), target, seconds).OnComplete(callback);

    /// <summary>Kills every tween and sequence on the node (or containing a tween on it). Returns how many.</summary>
    public int KillTweensOf(Node node, bool complete = false)
    {
        int n = KillIn(_active, node, complete);
        return n + KillIn(_added, node, complete);
    }

    private static int KillIn(List<Tween> list, Node node, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t) || !t.Involves(node)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills everything (scene teardown in tests, quitting).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Stop();
        for (int i = 0; i < _added.Count; i++) _added[i].Stop();
        _active.Clear();
        _added.Clear();
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        var list = _active;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!IsLive(t)) continue;
            t.Elapsed += t.IgnoresTimeScale ? unscaledDelta : scaledDelta;
            try
            {
                t.StepTo(t.Elapsed);
            }
            catch (Exception e)
            {
                t.Stop();
                _rt.Log.Error("tween failed: " + e);
            }
        }
        // Drop finished ones in place, keeping the order (no delegate, no copy).
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsLive(t)) list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
