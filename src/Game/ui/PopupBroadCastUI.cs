namespace Vorn;

/// <summary>A banner slot for server announcements; it has no text widget yet, so the text is not shown.</summary>
public sealed class PopupBroadCastUI : PopupUIBase
{
    public const string KEY = "ui_popup_broadcast";

    protected override void OnAwake()
    {
        type = UIPopupType.BROADCAST;
        Hide();
    }

    public void Show(string context)
    {
        Show();
    }
}
