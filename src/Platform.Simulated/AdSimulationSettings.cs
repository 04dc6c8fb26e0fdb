namespace Hearth;

/// <summary>
/// How the simulated ad networks behave. Players set fill and latency from the command line; tests script the
/// networks instead so they decide when a load completes and how a show ends.
/// </summary>
public sealed class AdSimulationSettings
{
    /// <summary>Share of ad requests that fill, 0..1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds a request takes before it fills or fails (unscaled frame time).</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of shows of a ready ad that still fail to start, 0..1.</summary>
    public float ShowFailureRate { get; set; }

    /// <summary>Length of a rewarded video's countdown in seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>What a watched rewarded video grants (the banner-and-video network reports it).</summary>
    public double RewardAmount { get; set; } = 1;
    public string RewardType { get; set; } = "reward";

    /// <summary>Seed of the fill and failure draws.</summary>
    public int Seed { get; set; } = 20240611;

    /// <summary>Loads wait for <see cref="SimulatedAdNetwork.CompletePendingLoads"/> instead of the clock.</summary>
    public bool ScriptedLoads { get; set; }

    /// <summary>Shows put up no overlay and wait for <see cref="SimulatedAdNetwork.FinishShow"/>.</summary>
    public bool ScriptedShows { get; set; }

    /// <summary>Placements of the video network that report themselves disabled.</summary>
    public HashSet<string> DisabledPlacements { get; } = new(StringComparer.Ordinal);

    /// <summary>Both ways of scripting at once: nothing happens until the test says so.</summary>
    public static AdSimulationSettings Scripted() => new() { ScriptedLoads = true, ScriptedShows = true };

    /// <summary>From the player's command line: fill share and load seconds, clamped to sane ranges.</summary>
    public static AdSimulationSettings FromLaunch(float fill, float latency) => new()
    {
        FillRate = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 1f,
        LoadSeconds = float.IsFinite(latency) ? Math.Clamp(latency, 0f, 600f) : 1.5f,
    };
}

/// <summary>How a shown video ended, as the overlay saw it.</summary>
public enum AdShowOutcome
{
    /// <summary>The video never played.</summary>
    Failed = 0,
    /// <summary>The viewer left before the end.</summary>
    Skipped = 1,
    /// <summary>Watched to the end and closed.</summary>
    Completed = 2,
}
