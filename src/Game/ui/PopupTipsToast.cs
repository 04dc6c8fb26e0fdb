using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>What both toast kinds do: pop in, wait, rise and fade together, and go once faded or off the top.</summary>
internal static class PopupTipsToast
{
    public const float RISE_TO_Y = 2000f;
    public const float GONE_AT_Y = 1500f;
    public const float GONE_AT_ALPHA = 0.1f;

    public static void Place(Node toast, Node parent)
    {
        toast.SetParent(parent);
        toast.Rect.LocalScale = Vector3.Zero;
        toast.Rect.LocalPosition = Vector3.Zero;
        // Stretch-anchored toasts then span the mount's width.
        toast.Rect.SizeDelta = new Vector2(0, toast.Rect.SizeDelta.Y);
    }

    public static void Play(Node toast, float scaleDuration, float delayDuration, float alphaDuration, float moveDuration, params Graphic?[] fades)
    {
        var rt = toast.Runtime ?? World.Runtime;
        if (rt == null) return;
        var seq = rt.Tweens.Sequence(toast);
        seq.Append(toast.TweenScale(1f, scaleDuration).SetEasing(Easing.OutBack));
        seq.AppendInterval(delayDuration);
        seq.Append(toast.TweenLocalMoveY(RISE_TO_Y, moveDuration));
        foreach (var g in fades)
            if (g != null) seq.Join(g.TweenFade(0f, alphaDuration));
    }

    public static bool ShouldGo(Node toast, Graphic? watched) =>
        (watched != null && watched.Alpha <= GONE_AT_ALPHA) || toast.Rect.LocalPosition.Y >= GONE_AT_Y;
}
