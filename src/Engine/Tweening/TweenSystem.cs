namespace Hearth;

/// <summary>Runs tweens and sequences once per frame.</summary>
public sealed partial class TweenSystem
{
    private readonly Runtime _rt;

    internal TweenSystem(Runtime rt) => _rt = rt;

    public Runtime Runtime => _rt;

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
    }
}
