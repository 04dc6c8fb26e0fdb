using Hearth;

namespace Vorn;

/// <summary>A window a screen opens from a button. Wires its mask and close button when the object is created.</summary>
public abstract class PanelUIBase : Behaviour, IPanelUI
{
    public const string CLOSE_BUTTON_NAME = "ui_btn_close";

    public bool isShowing { get; protected set; }
    protected Image? imgMask;
    protected Button? btnClose;
    private ImageMaskEventTrigger? trigger;

    protected sealed override void OnCreate()
    {
        trigger = PanelMask.Setup(this, () => OnClick_Mask(), out imgMask);

        var buttons = Node.GetBehavioursInChildren<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Node.Name != CLOSE_BUTTON_NAME) continue;
            btnClose = buttons[i];
            btnClose.Clicked.Add(OnButton_Close);
            break;
        }

        OnAwake();
    }

    protected virtual void OnAwake() { }

    /// <summary>Screens call this once so the panel starts hidden whatever the template says.</summary>
    public virtual void Init()
    {
        Hide();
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

    protected void SetImageMaskState(bool isEnable)
    {
        if (trigger != null) trigger.Enabled = isEnable;
    }

    protected void OnButton_Close()
    {
        Hide();
    }
}
