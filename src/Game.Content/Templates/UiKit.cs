namespace Vorn.Content;

/// <summary>Which sprite of the UI kit each kind of widget uses.</summary>
public static class UiKit
{
    public const string Panel = "Sprites/ui/panel";
    public const string PanelInner = "Sprites/ui/panel_inner";
    public const string ToggleTrack = "Sprites/ui/toggle_off";
    public const string ToggleOn = "Sprites/ui/toggle_on";
    public const string Toast = "Sprites/ui/toast";

    public static string ButtonOf(UiButtonColor c) => c switch
    {
        UiButtonColor.Green => "Sprites/ui/btn_green",
        UiButtonColor.Blue => "Sprites/ui/btn_blue",
        UiButtonColor.Red => "Sprites/ui/btn_red",
        UiButtonColor.Orange => "Sprites/ui/btn_orange",
        _ => "Sprites/ui/btn_gray",
    };
}
