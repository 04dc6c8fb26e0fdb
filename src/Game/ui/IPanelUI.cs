namespace Vorn;

/// <summary>What a screen needs from the panel it keeps open.</summary>
public interface IPanelUI
{
    void Init();
    void Show();
    void Hide();
}
