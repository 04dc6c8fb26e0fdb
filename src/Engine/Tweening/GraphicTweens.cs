/*
 * Animates a graphic's alpha or colour, or an image's fill amount. ValueTween drives each one:
 * Read supplies the start value unless SetFrom gave one, then Mix and Write run on each step.
 * StepTo asks TargetGone first, so a destroyed graphic is not read or written.
 */
namespace Hearth;

/// <summary>Tweens of a graphic also stop when just the graphic is destroyed.</summary>
internal sealed class AlphaTween : ValueTween<float>
{
    /// <summary>
    /// Must be set before the first step, because TargetGone reads it; Clear does not reset it.
    /// </summary>
    internal Graphic Graphic = null!;
    internal override bool TargetGone() => base.TargetGone() || !Graphic.IsAlive;
    protected override float Read() => Graphic.Alpha;
    protected override void Write(float v) => Graphic.Alpha = v;
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class ColorTween(Graphic graphic) : ValueTween<Color>
{
    internal override bool TargetGone() => base.TargetGone() || !graphic.IsAlive;
    protected override Color Read() => graphic.Color;
    protected override void Write(Color v) => graphic.Color = v;
    protected override Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

internal sealed class FillTween(Image image) : ValueTween<float>
{
    internal override bool TargetGone() => base.TargetGone() || !image.IsAlive;
    protected override float Read() => image.FillAmount;
    protected override void Write(float v) => image.FillAmount = v;
    /// <summary>
    /// Not clamped, so an overshooting curve such as OutBack writes values past b.
    /// </summary>
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}
