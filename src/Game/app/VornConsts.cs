using Hearth;

namespace Vorn;

/// <summary>Design screen size, string separators and the first ad network's settings.</summary>
public static class VornConsts
{
    public static readonly int screenWidth = 1080;
    public static readonly int screenHeight = 1920;

    /// <summary>The design screen the engine lays the game out on.</summary>
    public static System.Numerics.Vector2 DesignSize => new(screenWidth, screenHeight);

    public static readonly float scaleX = screenWidth / (float)DeviceWidth();
    public static readonly float scaleY = screenHeight / (float)DeviceHeight();

    /// <summary>Separators of a server reply body.</summary>
    public static readonly string[] HTTPSplit = { "|", "\n", "\r\n" };

    /// <summary>Separators of a stored list of records.</summary>
    public static readonly string[] StringSplit = { "|", "\n", "\r\n" };

    public static readonly bool PivoAds_testMode = true;
    public const string PivoAds_gameId = "test_game_id";
    public const string PivoAds_rewardVideoKey = "rewardedVideo";
    public const string PivoAds_bannerKey = "bannerPlacement";

    // Without a runtime (tools, tests) the design screen stands in for the device.
    private static int DeviceWidth() => World.Runtime?.Device.ScreenWidth ?? screenWidth;
    private static int DeviceHeight() => World.Runtime?.Device.ScreenHeight ?? screenHeight;
}
