/*
 * Turns linear progress into eased progress. ValueTween and ShakeTween pass elapsed time divided
 * by duration to Evaluate, which pins both ends, picks a formula by enum value and returns the
 * fraction to blend with. The formulas share two private helpers, one for whole-number powers and
 * one for the bounce. Nothing is stored between calls, so the same input gives the same result.
 */
namespace Hearth;

/// <summary>The easing curves a tween can follow. Every curve starts at 0 and ends at 1 exactly.</summary>
public enum Easing
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class EasingCurves
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack lands on BackC3 - BackC1 = 1 at t = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of a progress t in 0..1 (clamped; the ends are exact).</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // The formulas alone would miss the ends: InExpo at 0 gives 2^-10, about 0.001, and
        // OutExpo at 1 gives about 0.999.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.InQuad: return t * t;
            case Easing.OutQuad: return 1f - (1f - t) * (1f - t);
            // Two mirrored halves meeting at 0.5. For t = 0.75, -2t + 2 is 0.5, its square halved
            // is 0.125, and the result is 0.875.
            case Easing.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Easing.InCubic: return t * t * t;
            case Easing.OutCubic: return 1f - Pow(1f - t, 3);
            case Easing.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Easing.InQuart: return Pow(t, 4);
            case Easing.OutQuart: return 1f - Pow(1f - t, 4);
            case Easing.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Easing.InQuint: return Pow(t, 5);
            case Easing.OutQuint: return 1f - Pow(1f - t, 5);
            case Easing.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Easing.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Easing.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Easing.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Easing.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Easing.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Easing.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Easing.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Easing.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Easing.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            // Back and elastic curves leave 0..1 on the way: InBack at t = 0.5 is about -0.088, so
            // callers must accept values outside the range.
            case Easing.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Easing.OutBack: return 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
            case Easing.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Easing.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Easing.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Easing.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Easing.InBounce: return 1f - OutBounce(1f - t);
            case Easing.OutBounce: return OutBounce(t);
            // Each half rescales t to 0..1 for OutBounce. At t = 0.25, OutBounce(0.5) is 0.765625,
            // giving (1 - 0.765625) / 2, about 0.117.
            case Easing.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Linear lands here, as does any undefined enum value.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; zero would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point. They join at 1: at t =
    /// 1/d1 the first gives 7.5625 / 2.75² = 1, and the second gives 0.25 + 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
