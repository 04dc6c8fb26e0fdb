using System.Numerics;

namespace Hearth;

public sealed class RuntimeOptions
{
    /// <summary>The screen the game's layout is made for; the window scales it to fit. A game sets its own.</summary>
    public Vector2 DesignSize { get; set; } = new(1280, 720);

    public ITimeSource? TimeSource { get; set; }
    public PlatformLog? Log { get; set; }
    public int? Seed { get; set; }
    public IKeyValueStore? Store { get; set; }
    public IAnalytics? Analytics { get; set; }
    public DeviceInfo? Device { get; set; }
    public IAudioOutput? AudioOutput { get; set; }
    public ResourceRegistry? Resources { get; set; }
}
