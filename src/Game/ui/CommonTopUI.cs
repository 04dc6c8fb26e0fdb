using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>A top band with the coin and gem amounts and an add button beside each. No screen uses it yet.</summary>
public sealed class CommonTopUI : Behaviour
{
    public const string KEY = "ui_common_top";
    public const float BAR_HEIGHT = 96f;

    public Text? txtCoins;
    public Button? btnCoinsAdd;
    public Text? txtGems;
    public Button? btnGemsAdd;

    private bool isBound;

    public void Init()
    {
        Node.Rect.LocalScale = Vector3.One;
        Node.Rect.OffsetMin = new Vector2(0, -BAR_HEIGHT);
        Node.Rect.OffsetMax = Vector2.Zero;
        if (isBound) return;
        isBound = true;
        btnCoinsAdd?.Clicked.Add(OnButton_CoinsAdd);
        btnGemsAdd?.Clicked.Add(OnButton_GemsAdd);
    }

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    public void RefreshData() { }

    public void OnButton_CoinsAdd() { }

    public void OnButton_GemsAdd() { }
}
