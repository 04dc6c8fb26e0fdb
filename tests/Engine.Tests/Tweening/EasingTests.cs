/*
 * Checks the shape of the curves behind EasingCurves.Evaluate. Rules shared by all curves run over
 * the whole Easing enum, while the in, out and in-out relations run over listed families. Two
 * fixed points then catch a curve that keeps those rules but has the wrong form.
 */
using Hearth;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Easing> AllCurves()
    {
        // Read from the enum, so a newly added easing is tested without being listed here.
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_zero_and_ends_at_one_and_stays_finite(Easing easing)
    {
        // Compared without tolerance, because a finished tween is expected to land exactly on its
        // end value.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        for (int i = 1; i < 100; i++) Assert.True(float.IsFinite(EasingCurves.Evaluate(easing, i / 100f)));
        // Near the ends the curve must already be near its end value: no jump at 0 or 1.
        Assert.InRange(EasingCurves.Evaluate(easing, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(EasingCurves.Evaluate(easing, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [InlineData(Easing.InQuad, Easing.OutQuad, Easing.InOutQuad)]
    [InlineData(Easing.InCubic, Easing.OutCubic, Easing.InOutCubic)]
    [InlineData(Easing.InQuart, Easing.OutQuart, Easing.InOutQuart)]
    [InlineData(Easing.InQuint, Easing.OutQuint, Easing.InOutQuint)]
    [InlineData(Easing.InSine, Easing.OutSine, Easing.InOutSine)]
    [InlineData(Easing.InExpo, Easing.OutExpo, Easing.InOutExpo)]
    [InlineData(Easing.InCirc, Easing.OutCirc, Easing.InOutCirc)]
    [InlineData(Easing.InBack, Easing.OutBack, Easing.InOutBack)]
    [InlineData(Easing.InElastic, Easing.OutElastic, Easing.InOutElastic)]
    [InlineData(Easing.InBounce, Easing.OutBounce, Easing.InOutBounce)]
    public void Out_mirrors_in_and_in_out_passes_the_middle(Easing inCurve, Easing outCurve, Easing inOut)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // Out is in turned half round: for a square at t = 0.25, in(0.75) = 0.5625, so
            // out(0.25) = 0.4375.
            Assert.Equal(1f - EasingCurves.Evaluate(inCurve, 1f - t), EasingCurves.Evaluate(outCurve, t), 4);
        }
        Assert.Equal(0.5f, EasingCurves.Evaluate(inOut, 0.5f), 4);
        // A straight line would give 0.25 here.
        Assert.True(EasingCurves.Evaluate(inCurve, 0.25f) < 0.25f, "an in-curve starts slow");
    }

    [Fact]
    public void Out_back_overshoots_and_in_cubic_is_the_cube()
    {
        Assert.True(EasingCurves.Evaluate(Easing.OutBack, 0.7f) > 1f);
        Assert.Equal(0.125f, EasingCurves.Evaluate(Easing.InCubic, 0.5f), 6);
    }
}
