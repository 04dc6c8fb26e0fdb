namespace Hearth;

/// <summary>Nothing moves; it just waits out its duration (delayed calls).</summary>
internal sealed class WaitTween : Tween
{
    internal override bool Play(float local) => local >= Duration;
}
