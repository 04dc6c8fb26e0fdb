using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>A panel that its owner sets up explicitly (Init) and that stretches over its parent.</summary>
public abstract class CommonPanelUIBase : Behaviour
{
    public bool isShowing { get; protected set; }
    protected Image? imgMask;
    private ImageMaskEventTrigger? trigger;
    private bool isSetUp;

    public void Init()
    {
        var rect = Node.Rect;
        rect.LocalScale = Vector3.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;

        // A second Init would stack a second trigger on the mask and bind twice.
        if (!isSetUp)
        {
            isSetUp = true;
            trigger = PanelMask.Setup(this, () => OnClick_Mask(), out imgMask);
        }

        OnInit();
    }

    protected void SetImageMaskState(bool isEnable)
    {
        if (trigger != null) trigger.Enabled = isEnable;
    }

    public virtual void Show()
    {
        RefreshData();
        Node.SetActive(true);
        isShowing = true;
    }

    public virtual void Hide()
    {
        Node.SetActive(false);
        isShowing = false;
    }

    public virtual void OnClick_Mask()
    {
        Hide();
    }

    public virtual void RefreshData() { }

    protected virtual void OnInit() { }
}
