namespace Hearth;

/// <summary>Runs tweens and sequences once per frame.</summary>
public sealed partial class TweenSystem
{
    private readonly Runtime _rt;
    private readonly List<Tween> _active = new(128);
    private readonly List<Tween> _added = new(32);
    private uint _shakeCount;
    // Finished tweens their makers released, by kind, waiting to be handed out again.
    private readonly Stack<Sequence> _freeSequences = new();
    private readonly Stack<ScaleTween> _freeScales = new();
    private readonly Stack<AlphaTween> _freeAlphas = new();
    private readonly Stack<WaitTween> _freeWaits = new();
    private readonly Stack<ShakeTween> _freeShakes = new();
    private const int KeepAtMost = 1024;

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

    private static bool IsLive(Tween t) => t.IsPlaying && t.Owner == null && !t.Shelved;

    internal T Add<T>(T tween, Node? target, float duration) where T : Tween
    {
        tween.Shelved = false;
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
    public Sequence Sequence(Node? target = null) => Add(Rent(_freeSequences, ref _madeSequences), target, 0f);

    internal ScaleTween RentScale(Node node)
    {
        var t = Rent(_freeScales, ref _madeScales);
        t.Node = node;
        return t;
    }

    internal AlphaTween RentAlpha(Graphic graphic)
    {
        var t = Rent(_freeAlphas, ref _madeAlphas);
        t.Graphic = graphic;
        return t;
    }

    internal ShakeTween RentShake() => Rent(_freeShakes, ref _madeShakes);

    // How many of each kept kind were ever made: a shelf never holds more, so it is sized when one is made
    // and putting a finished tween back never grows it (that may happen in a frame that makes nothing).
    private int _madeSequences, _madeScales, _madeAlphas, _madeWaits, _madeShakes;

    private static T Rent<T>(Stack<T> shelf, ref int made) where T : Tween, new()
    {
        if (shelf.Count > 0) return shelf.Pop();
        Make(shelf, ref made);
        return new T();
    }

    private static void Make<T>(Stack<T> shelf, ref int made)
    {
        made++;
        shelf.EnsureCapacity(Math.Min(made, KeepAtMost));
    }

    private static void Stock<T>(Stack<T> shelf, ref int made, int spare) where T : Tween, new()
    {
        spare = Math.Min(spare, KeepAtMost);
        while (shelf.Count < spare)
        {
            Make(shelf, ref made);
            shelf.Push(new T { Shelved = true });
        }
    }

    /// <summary>
    /// Makes sure at least this many fades and delayed calls wait on their shelves, so a later frame can hand them
    /// out without making any: effects that start a fade some time after they appear stock up when they appear.
    /// </summary>
    public void Reserve(int fades = 0, int calls = 0)
    {
        Stock(_freeAlphas, ref _madeAlphas, fades);
        Stock(_freeWaits, ref _madeWaits, calls);
    }

    /// <summary>Tweens waiting to be reused (those released by their makers once they ended).</summary>
    public int FreeCount => _freeSequences.Count + _freeScales.Count + _freeAlphas.Count + _freeWaits.Count + _freeShakes.Count;

    /// <summary>Puts an ended tween (and a sequence's parts) back to its kind's shelf; kinds not kept are left to the collector.</summary>
    internal void Release(Tween t)
    {
        if (t.Shelved) return;
        if (t is Sequence seq) seq.ReleaseParts(this);
        switch (t)
        {
            case Sequence q when _freeSequences.Count < KeepAtMost: q.Clear(); _freeSequences.Push(q); break;
            case ScaleTween sc when _freeScales.Count < KeepAtMost: sc.Clear(); sc.Node = null!; _freeScales.Push(sc); break;
            case AlphaTween a when _freeAlphas.Count < KeepAtMost: a.Clear(); a.Graphic = null!; _freeAlphas.Push(a); break;
            case WaitTween w when _freeWaits.Count < KeepAtMost: w.Clear(); _freeWaits.Push(w); break;
            case ShakeTween sh when _freeShakes.Count < KeepAtMost: sh.Clear(); _freeShakes.Push(sh); break;
            default: t.Clear(); break;
        }
        t.Shelved = true;
    }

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
        Add(Rent(_freeWaits, ref _madeWaits), target, seconds).OnComplete(callback);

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
            else if (t.Recycles && t.Owner == null) Release(t);
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
