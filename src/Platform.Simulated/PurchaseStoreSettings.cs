namespace Hearth;

/// <summary>How the simulated store behaves.</summary>
public sealed class PurchaseStoreSettings
{
    /// <summary>False: opening fails as if the device had no store.</summary>
    public bool Available { get; set; } = true;

    /// <summary>Seconds the store takes to answer (unscaled frame time).</summary>
    public float ResponseSeconds { get; set; } = 0.5f;

    /// <summary>Share of purchases the payment step declines, 0..1.</summary>
    public float FailureRate { get; set; }

    /// <summary>Declared products the store does not sell.</summary>
    public HashSet<string> Unlisted { get; } = new(StringComparer.Ordinal);

    public int Seed { get; set; } = 424242;
}
