using Hearth;

namespace Vorn;

/// <summary>A cover with one randomly picked illustration over its mask.</summary>
public sealed class PopupLoadingUI : PopupUIBase
{
    public const string KEY = "ui_popup_loading";

    public Node[] arrGo = Array.Empty<Node>();
    public Image? imgMask;

    protected override void OnAwake()
    {
        type = UIPopupType.LOADING;
        var mask = Node.FindChild("mask");
        if (mask != null)
        {
            imgMask = mask.GetBehaviour<Image>();
            mask.SetActive(true);
        }
        Hide();
    }

    public override void Show()
    {
        int pick = arrGo.Length > 0 ? Runtime.Random.Range(0, arrGo.Length) : -1;
        for (int i = 0; i < arrGo.Length; i++) arrGo[i]?.SetActive(i == pick);
        base.Show();
    }

    public override void Hide()
    {
        for (int i = 0; i < arrGo.Length; i++) arrGo[i]?.SetActive(false);
        base.Hide();
    }

    // The screen has no bar: progress is shown by the illustration alone.
    public void SetProgress(float v) { }
}
