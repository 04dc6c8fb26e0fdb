/*
 * Places a reward toast under a parent, fills in its icon and amount and starts the shared tween,
 * then checks on each frame whether to destroy its own node.
 */
using Hearth;

namespace Vorn;

/// <summary>A reward toast: the item's icon and "+ amount".</summary>
public sealed class PopupTipsTypeReward1 : Behaviour
{
    public Image? imgItemIcon;
    public Text? txtItemCount;
    public float scaleDuration = 1.0f;
    public float delayDuration = 0.5f;
    public float alphaDuration = 1.0f;
    public float moveDuration = 5.0f;

    public void Show(Node parent, int itemTid, string itemCount)
    {
        PopupTipsToast.Place(Node, parent);
        if (imgItemIcon != null)
            imgItemIcon.Sprite = VornResMngr.Instance?.LoadUISprite("item_" + itemTid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (txtItemCount != null) AmountText.Set(txtItemCount, "+ " + itemCount);
        PopupTipsToast.Play(Node, scaleDuration, delayDuration, alphaDuration, moveDuration, Node.GetBehaviour<Image>(), imgItemIcon, txtItemCount);
    }

    protected override void OnFrame()
    {
        // With the default durations the fade runs from 1.5 s to 2.5 s, so the text's alpha ends
        // the toast before the 5 s rise finishes.
        if (PopupTipsToast.ShouldGo(Node, txtItemCount)) Node.Destroy();
    }
}
