/*
 * Show parents the toast, fills its text and starts its animation; after that OnFrame polls
 * PopupTipsToast and destroys the node once told to, which lets callers fire a toast and forget
 * it.
 */
using Hearth;

namespace Vorn;

/// <summary>A text toast ("Coming Soon"). Its timings live on the template.</summary>
public sealed class PopupTipsTypeNormal : Behaviour
{
    public Text? tmpContext;
    public float scaleDuration;
    public float delayDuration;
    public float alphaDuration;
    public float moveDuration;

    public void Show(Node parent, string context)
    {
        PopupTipsToast.Place(Node, parent);
        if (tmpContext != null) tmpContext.Value = context;
        PopupTipsToast.Play(Node, scaleDuration, delayDuration, alphaDuration, moveDuration, Node.GetBehaviour<Image>(), tmpContext);
    }

    protected override void OnFrame()
    {
        if (PopupTipsToast.ShouldGo(Node, tmpContext)) Node.Destroy();
    }
}
