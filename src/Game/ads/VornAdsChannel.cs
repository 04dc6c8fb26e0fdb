namespace Vorn;

/// <summary>The ad network of this build.</summary>
public enum VornAdsChannel
{
    KNOWN = 0,
    PIVO = 1,
    GOOGLE = 2,
}
