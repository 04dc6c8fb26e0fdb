namespace Hearth;

/// <summary>Facts about the device and the app's folders.</summary>
public sealed record DeviceInfo
{
    public string UniqueIdentifier { get; init; } = "headless";
    public string Model { get; init; } = "headless";
    public string Name { get; init; } = "headless";
    public string Type { get; init; } = "Desktop";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public string Platform { get; init; } = "Headless";
    public string DataPath { get; init; } = ".";
    public string StreamingAssetsPath { get; init; } = ".";
    public string PersistentDataPath { get; init; } = ".";
    public string TemporaryCachePath { get; init; } = Path.GetTempPath();

    /// <summary>True on the phone platform whose store needs an explicit restore.</summary>
    public bool IsIOS { get; init; }

    public static DeviceInfo Headless() => new();
}
