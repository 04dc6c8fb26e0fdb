namespace Hearth;

/// <summary>Settings chained onto a freshly made tween or sequence; each returns it for more chaining.</summary>
public static class TweenOptions
{
    /// <summary>Runs when it completes (not when killed, nor when its node was destroyed).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback += callback;
        return tween;
    }

    /// <summary>Runs after every frame it moved.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback += callback;
        return tween;
    }

    public static T SetEasing<T>(this T tween, Easing easing) where T : Tween
    {
        tween.Easing = easing;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.Started) throw new InvalidOperationException("the tween has already started");
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays in real time: keeps moving while the game runs slowed or stopped by the time scale.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.IgnoresTimeScale = ignore;
        return tween;
    }

    /// <summary>Plays the cycle again <paramref name="times"/> more times (-1: forever), backwards every other time with yoyo.</summary>
    public static T SetRepeat<T>(this T tween, int times, bool yoyo = false) where T : Tween
    {
        if (tween is Sequence) throw new NotSupportedException("sequences play once; repeat their tweens instead");
        tween.Repeats = Math.Max(-1, times);
        tween.Yoyo = yoyo;
        return tween;
    }

    /// <summary>
    /// Hands the tween back to the engine: once it has ended (completed, killed or its node gone) the object, and a
    /// sequence's parts with it, is reused for a later tween. For fire-and-forget effects played every hit; the
    /// maker keeps no reference to it (<see cref="Tween.Version"/> changes when it is handed out again).
    /// </summary>
    public static T Recyclable<T>(this T tween) where T : Tween
    {
        tween.Recycles = true;
        return tween;
    }

    /// <summary>Ties its life to a node: once the node is destroyed it stops without a callback.</summary>
    public static T BindTo<T>(this T tween, Node node) where T : Tween
    {
        tween.Target = node;
        return tween;
    }
}
