using Hearth;

namespace Vorn2D;

public static class Vorn2DExtensions
{
    /// <summary>Press bounce for a button; decoration only, the caller acts at once.</summary>
    public static void AnimBtn_ClickScale(Node trans)
    {
        var rt = trans.Runtime ?? Vorn.World.Runtime;
        if (rt == null) return;
        // A second press mid-bounce restarts it from where it is instead of stacking two.
        trans.KillTweens();
        var seq = rt.Tweens.Sequence(trans);
        seq.Append(trans.TweenScale(1.2f, 0.05f));
        seq.Append(trans.TweenScale(1f, 0.05f));
    }
}
