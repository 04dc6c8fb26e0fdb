namespace Vorn;

/// <summary>Ad units of the banner-and-video network; the production ones are settings of the boot object.</summary>
[Serializable]
public sealed class VornGoogleAdsConfig
{
    public string adUnitID_Banner_Android = "";
    public string adUnitID_RewardedVideo_Android = "";
    public string adUnitID_Banner_iOS = "";
    public string adUnitID_RewardedVideo_iOS = "";

    // The network's published test units, used whenever the build runs in test mode.
    public string AndroidBannerTest;
    public string AndroidRewardTest;
    public string iOSBannerTest;
    public string iOSRewardTest;

    public VornGoogleAdsConfig()
    {
        AndroidBannerTest = "ca-app-pub-3940256099942544/6300978111";
        AndroidRewardTest = "ca-app-pub-3940256099942544/5224354917";
        iOSBannerTest = "ca-app-pub-3940256099942544/2934735716";
        iOSRewardTest = "ca-app-pub-3940256099942544/1712485313";
    }
}

/// <summary>Game ids and placements of the video network; settings of the boot object.</summary>
[Serializable]
public sealed class VornPivoAdsConfig
{
    public string gameID_Android = "";
    public string gameID_iOS = "";
    public string placementID_Banner = "";
    public string placementID_RewardedVideo = "";
}
