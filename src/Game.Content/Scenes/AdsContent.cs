using Hearth;

namespace Vorn.Content;

/// <summary>
/// The ads and purchase side of the content: the simulated networks and store as platform services, and the two
/// managers with their settings on the boot object.
/// </summary>
public static class AdsContent
{
    /// <summary>What the purchase test screen buys.</summary>
    public const string TestProductId = "vorn.gems.handful";

    /// <summary>
    /// Registers the simulated ad networks and store (fill and latency from the command line) and gives the
    /// boot scene's managers the network settings. Call once per runtime, before the boot scene loads.
    /// </summary>
    public static void Install(Runtime rt, LaunchSettings s)
    {
        SimulatedPlatform.Install(rt, AdSimulationSettings.FromLaunch(s.AdsFill, s.AdsLatency));
        BootOptions.For(rt).AddStoreManagers = AddManagers;
    }

    private static readonly Action<Node, LaunchSettings> AddManagers = (boot, _) =>
    {
        boot.AddBehaviour(new VornAdsMngr
        {
            ticksCheckAdTime = BootScene.ReleaseAdsCheckSeconds,
            pivoConfig = PivoConfig(),
            googleConfig = GoogleConfig(),
        });
        boot.AddBehaviour(new VornIAPMngr { productsURL = "" });
    };

    public static VornPivoAdsConfig PivoConfig() => new()
    {
        gameID_Android = VornConsts.PivoAds_gameId,
        gameID_iOS = VornConsts.PivoAds_gameId,
        placementID_Banner = VornConsts.PivoAds_bannerKey,
        placementID_RewardedVideo = VornConsts.PivoAds_rewardVideoKey,
    };

    // Our own units on the simulated network; the test units come with the record itself.
    public static VornGoogleAdsConfig GoogleConfig() => new()
    {
        adUnitID_Banner_Android = "vorn-heroes/android/banner",
        adUnitID_RewardedVideo_Android = "vorn-heroes/android/rewarded",
        adUnitID_Banner_iOS = "vorn-heroes/ios/banner",
        adUnitID_RewardedVideo_iOS = "vorn-heroes/ios/rewarded",
    };
}
