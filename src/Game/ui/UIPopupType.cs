namespace Vorn;

/// <summary>Which of the four shared popups a popup is. There is deliberately no value 0.</summary>
public enum UIPopupType
{
    MSG_BOX = 1,
    LOADING = 2,
    TIPS = 3,
    BROADCAST = 4,
}
