using Hearth;

namespace Vorn;

/// <summary>The mask wiring both panel bases share: find the "mask" child, show it, park a disabled trigger on it.</summary>
internal static class PanelMask
{
    public const string MASK_NAME = "mask";

    public static ImageMaskEventTrigger? Setup(Behaviour owner, Action onClick, out Image? imgMask)
    {
        imgMask = null;
        Node? mask = null;
        var children = owner.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive && children[i].Name == MASK_NAME) { mask = children[i]; break; }
        }
        if (mask == null)
        {
            // Without a mask the panel still opens and closes; it just cannot be dismissed by a click outside.
            VornLogger.ERROR(owner.GetType().Name, "no mask child", owner.Node.Name);
            return null;
        }
        imgMask = mask.GetBehaviour<Image>();
        if (imgMask == null) VornLogger.ERROR(owner.GetType().Name, "mask has no image", owner.Node.Name);
        mask.SetActive(true);
        var trigger = mask.AddBehaviour<ImageMaskEventTrigger>();
        trigger.actClick = onClick;
        trigger.Enabled = false;
        return trigger;
    }
}
