using Hearth;

namespace Vorn.Content;

/// <summary>Which sprite of the UI kit each kind of widget uses.</summary>
public static class UiKit
{
    public const string Panel = UiSprites.Panel;
    public const string PanelInner = UiSprites.PanelDark;
    public const string ToggleTrack = UiSprites.ToggleOff;
    public const string ToggleOn = UiSprites.ToggleOn;
    public const string Toast = UiSprites.PanelDark;

    public static string ButtonOf(UiButtonColor c) => c switch
    {
        UiButtonColor.Green => UiSprites.ButtonGreen,
        UiButtonColor.Blue => UiSprites.ButtonBlue,
        // The kit has no red button: a warm tint over the orange one reads as red.
        UiButtonColor.Red or UiButtonColor.Orange => UiSprites.ButtonOrange,
        _ => UiSprites.ButtonGrey,
    };

    /// <summary>Tint drawn over the kit sprite of a button colour.</summary>
    public static Color TintOf(UiButtonColor c) => c == UiButtonColor.Red ? new Color(1f, 0.55f, 0.5f) : Color.White;
}
