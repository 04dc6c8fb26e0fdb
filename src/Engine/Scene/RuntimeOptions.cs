using System.Numerics;

namespace Hearth;

public sealed class RuntimeOptions
{
    /// <summary>The game's design screen (a portrait phone screen unless the game says otherwise).</summary>
    public Vector2 DesignSize { get; set; } = new(1080, 1920);

    public ITimeSource? TimeSource { get; set; }
    public PlatformLog? Log { get; set; }
    public int? Seed { get; set; }
    public IKeyValueStore? Store { get; set; }
    public IAnalytics? Analytics { get; set; }
    public DeviceInfo? Device { get; set; }
    public IAudioOutput? AudioOutput { get; set; }
    public ResourceRegistry? Resources { get; set; }
}
