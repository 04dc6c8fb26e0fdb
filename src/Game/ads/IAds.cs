namespace Vorn;

/// <summary>What each ad network adapter offers the ads manager.</summary>
public interface IAds
{
    bool IsReadyBannerAd();
    bool IsReadyRewardedVideo();
    void ShowBannerAd();
    void ShowRewardedVideo(Action<int>? act);
}
