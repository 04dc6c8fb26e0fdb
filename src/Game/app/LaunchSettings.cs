namespace Vorn;

/// <summary>What the executable's command line asks of the game; the boot scene's settings start from these.</summary>
public sealed class LaunchSettings
{
    public bool DevMode { get; set; }
    public bool DeleteSave { get; set; }
    public bool AdsTestMode { get; set; }
    /// <summary>"KNOWN", "PIVO" or "GOOGLE"; null keeps the boot scene's value.</summary>
    public string? AdsChannel { get; set; }
    /// <summary>Scene to load instead of "1.menu" once the boot's ready gate passes (development).</summary>
    public string? StartScene { get; set; }
    /// <summary>Share of ad requests that fill (0..1).</summary>
    public float AdsFill { get; set; } = 1f;
    /// <summary>Seconds an ad takes to load.</summary>
    public float AdsLatency { get; set; } = 1.5f;
    /// <summary>Folder of the store, logs, analytics and backups.</summary>
    public string DataDirectory { get; set; } = ".";
}
