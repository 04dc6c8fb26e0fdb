using System.Numerics;

namespace Hearth;

/// <summary>Tweens started straight from nodes and graphics. Each starts playing this frame.</summary>
public static class TweenExtensions
{
    private static TweenSystem Tweens(Node node) =>
        (node.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("no running world to tween in")).Tweens;

    private static ValueTween<T> Make<T>(ValueTween<T> tween, Node node, T to, float duration) where T : struct
    {
        Tweens(node).Add(tween, node, duration);
        tween.To = to;
        return tween;
    }

    public static ValueTween<Vector3> TweenScale(this Node node, Vector3 to, float duration) =>
        Make(Tweens(node).RentScale(node), node, to, duration);

    public static ValueTween<Vector3> TweenScale(this Node node, float to, float duration) =>
        Make(Tweens(node).RentScale(node), node, new Vector3(to, to, to), duration);

    public static ValueTween<Vector3> TweenLocalMove(this Node node, Vector3 to, float duration) =>
        Make(new LocalMoveTween(node), node, to, duration);

    public static ValueTween<float> TweenLocalMoveX(this Node node, float to, float duration) =>
        Make(new LocalAxisMoveTween(node, 0), node, to, duration);

    public static ValueTween<float> TweenLocalMoveY(this Node node, float to, float duration) =>
        Make(new LocalAxisMoveTween(node, 1), node, to, duration);

    public static ValueTween<Vector2> TweenAnchoredMove(this Node node, Vector2 to, float duration) =>
        Make(new AnchoredMoveTween(node), node, to, duration);

    /// <summary>Turns about z to an angle in degrees (by angle, so 0 to 360 is a full spin).</summary>
    public static ValueTween<float> TweenRotateZ(this Node node, float degrees, float duration) =>
        Make(new RotateZTween(node), node, degrees, duration);

    public static ValueTween<Quaternion> TweenRotate(this Node node, Quaternion to, float duration) =>
        Make(new RotateTween(node), node, to, duration);

    /// <summary>Fades the node and everything under it.</summary>
    public static ValueTween<float> TweenGroupAlpha(this Node node, float to, float duration) =>
        Make(new GroupAlphaTween(node), node, to, duration);

    public static ValueTween<float> TweenFade(this AlphaGroup group, float to, float duration) =>
        Make(new GroupAlphaTween(group.Node), group.Node, to, duration);

    /// <summary>Fades an image's or a text's opacity.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float to, float duration) =>
        Make(Tweens(graphic.Node).RentAlpha(graphic), graphic.Node, to, duration);

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Make(new ColorTween(graphic), graphic.Node, to, duration);

    public static ValueTween<float> TweenFill(this Image image, float to, float duration) =>
        Make(new FillTween(image), image.Node, to, duration);

    /// <summary>Shakes the local position and puts it back where it started.</summary>
    public static Tween TweenShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var tweens = Tweens(node);
        var t = tweens.RentShake();
        t.Setup(node, duration, strength, vibrato, randomness, snapping, fadeOut, tweens.NextShakeSeed());
        return tweens.Add(t, node, duration);
    }

    /// <summary>Shakes in the screen plane with the same strength on x and y.</summary>
    public static Tween TweenShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        node.TweenShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>Kills the node's tweens (and sequences holding one). Returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) => Tweens(node).KillTweensOf(node, complete);
}
