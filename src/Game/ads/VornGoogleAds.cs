using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>
/// Adapter of the banner-and-rewarded-video network. Its SDK raises every event on a thread of its own, so the
/// handlers only log and record results in VornMain's slot; anything else is posted to the main thread.
/// </summary>
public sealed class VornGoogleAds : IAds
{
    public VornGoogleAdsConfig? config;
    public Action? callbackInit;
    public Action<int>? callback;
    public BannerSlot? bannerView;
    public string? bannerUnitID;
    public Action? callbackReadyBanner;
    public RewardedVideo? rewardedAd;
    public string? rewardedUnitID;

    private BannerVideoAds? _sdk;
    private readonly Runtime? _rt;

    /// <summary>An adapter for the network of <paramref name="rt"/>'s platform.</summary>
    public VornGoogleAds(Runtime? rt) => _rt = rt;

    public void Init(bool isTestMode, VornGoogleAdsConfig cfg, Action? act)
    {
        config = cfg;
        callbackInit = act;
        _sdk = _rt?.Services.Get<BannerVideoAds>();

        var device = _rt?.Device;
        if (device != null && device.IsIOS)
        {
            bannerUnitID = isTestMode ? cfg.iOSBannerTest : cfg.adUnitID_Banner_iOS;
            rewardedUnitID = isTestMode ? cfg.iOSRewardTest : cfg.adUnitID_RewardedVideo_iOS;
        }
        else if (device != null)
        {
            // Our desktop builds carry the Android ad setup; the phone builds of old picked it on Android only.
            bannerUnitID = isTestMode ? cfg.AndroidBannerTest : cfg.adUnitID_Banner_Android;
            rewardedUnitID = isTestMode ? cfg.AndroidRewardTest : cfg.adUnitID_RewardedVideo_Android;
        }

        if (_sdk == null)
        {
            VornLogger.ERROR("VornGoogleAds [Init] no banner-and-video network on this platform");
            return;
        }
        var rt = _rt!;
        // The start report comes on the SDK's thread; loading and the boot's continuation belong on the main one.
        _sdk.Start(_ => rt.MainThread.Post(() =>
        {
            LoadRewardedAd();
            callbackInit?.Invoke();
        }));
    }

    public void LoadRewardedAd()
    {
        if (_sdk == null) return;
        var ad = _sdk.NewRewarded(rewardedUnitID);
        rewardedAd = ad;
        ad.Filled += HandleRewardedAdLoaded;
        ad.FillFailed += HandleRewardedAdFailedToLoad;
        ad.Opened += HandleRewardedAdOpening;
        ad.ShowFailed += HandleRewardedAdFailedToShow;
        ad.RewardGranted += HandleUserEarnedReward;
        ad.Dismissed += HandleRewardedAdClosed;
        ad.Request(_sdk.NewAsk());
    }

    public bool IsReadyRewardedVideo() => rewardedAd != null && rewardedAd.IsReady();

    /// <summary>A rewarded video was requested and has neither filled nor failed yet.</summary>
    public bool IsLoadingRewardedVideo() => rewardedAd != null && rewardedAd.State == RewardedVideoState.Loading;

    // This network's banner is re-issued by BannerController, never by the reload check.
    public bool IsReadyBannerAd() => true;

    public void LoadBannerAd() { }

    // Whether the show on screen has earned its reward. Only the SDK's thread touches it, in event order: opening
    // clears it, so a late event of an earlier show cannot leak into this one.
    private bool _rewardEarned;

    public void ShowRewardedVideo(Action<int>? act)
    {
        callback = act;
        rewardedAd?.Present();
    }

    public void ShowBannerAd()
    {
        if (_sdk == null) return;
        bannerView?.Destroy();
        var view = _sdk.NewBanner(bannerUnitID, _sdk.FullWidthAdaptive(), BannerEdge.Bottom);
        bannerView = view;
        view.Filled += HandleAdLoaded;
        view.FillFailed += HandleAdFailedToLoad;
        view.Opened += HandleAdOpening;
        view.Dismissed += HandleAdClosed;
        view.LeftApp += HandleAdLeavingApplication;
        view.Request(_sdk.NewAsk());
    }

    // ---- banner events (SDK thread) ----

    public void HandleAdLoaded() => VornLogger.DEBUG("VornGoogleAds [OnBannerAdLoaded] event received");

    public void HandleAdFailedToLoad(string message) =>
        VornLogger.ERROR("VornGoogleAds [OnBannerAdFailedToLoad] event received with message: ", message);

    public void HandleAdOpening() => VornLogger.DEBUG("VornGoogleAds [OnBannerAdOpening] event received");

    public void HandleAdClosed() => VornLogger.DEBUG("VornGoogleAds [OnBannerAdClosed] event received");

    public void HandleAdLeavingApplication() => VornLogger.DEBUG("VornGoogleAds [OnBannerAdLeavingApplication] event received");

    // ---- rewarded events (SDK thread) ----

    public void HandleRewardedAdLoaded() => VornLogger.DEBUG("VornGoogleAds [OnRewardedAdLoaded] event received");

    public void HandleRewardedAdFailedToLoad(string message)
    {
        VornLogger.ERROR("VornGoogleAds [OnRewardedAdFailedToLoad] event received with message: ", message);
        // The analytics service is not thread-safe; its event waits for the main thread.
        _rt?.MainThread.Post(() => VornAnalyticEvents.Log(VornAnalyticEvents.EventAdsLoadFailed));
    }

    public void HandleRewardedAdOpening()
    {
        VornLogger.DEBUG("VornGoogleAds [OnRewardedAdOpening] event received");
        _rewardEarned = false;
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        VornLogger.DEBUG("VornGoogleAds [OnRewardedAdFailedToShow] event received with message: ", message);
        VornMain.Instance?.Ads_ShowDone(callback, 1);
    }

    public void HandleUserEarnedReward(GrantedReward reward)
    {
        VornLogger.DEBUG("VornGoogleAds [OnRewardedUserEarnedReward] event received for ",
            reward.Amount.ToString(CultureInfo.InvariantCulture), reward.Kind);
        _rewardEarned = true;
        VornMain.Instance?.Ads_ShowDone(callback, 2);
        _rt?.MainThread.Post(() => VornAdsMngr.Instance?.ResetCheckInterval());
    }

    public void HandleRewardedAdClosed()
    {
        VornLogger.DEBUG("VornGoogleAds [OnRewardedAdClosed] event received");
        // Closed before the reward: the caller hears "not completed", as from the other network, instead of nothing.
        if (!_rewardEarned) VornMain.Instance?.Ads_ShowDone(callback, 1);
    }
}
