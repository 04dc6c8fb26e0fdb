namespace Hearth;

/// <summary>A number handed to a setter every frame (counters, material floats).</summary>
internal sealed class FloatTween(Action<float> apply) : ValueTween<float>
{
    protected override float Read() => From;
    protected override void Write(float v) => apply(v);
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}
