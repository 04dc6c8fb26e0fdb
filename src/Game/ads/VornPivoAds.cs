/*
 * Turns the ad calls of VornAdsMngr into VideoAds calls for one banner placement and one rewarded
 * placement, and logs the events that come back. Init has to run first, since it stores the config
 * and looks up the service; while there is no service, loads and shows do nothing and both
 * readiness checks answer false. A rewarded show keeps its caller in callback, and PlaybackEnded
 * leads through OnPivoAdsDidFinish to that caller.
 */
using Hearth;

namespace Vorn;

/// <summary>Adapter of the video network. Its events arrive on the main thread, so a result goes straight to the manager.</summary>
public sealed class VornPivoAds : IAds, IVideoAdsListener
{
    public VornPivoAdsConfig? config;
    public Action<int>? callback;

    private VideoAds? _sdk;
    private readonly Runtime? _rt;

    /// <summary>An adapter for the network of <paramref name="rt"/>'s platform.</summary>
    public VornPivoAds(Runtime? rt) => _rt = rt;

    public void Init(bool isTestMode, VornPivoAdsConfig cfg, Action? act)
    {
        config = cfg;
        var rt = _rt;
        _sdk = rt?.Services.Get<VideoAds>();
        // Whatever is not iOS takes the Android id, desktop included.
        string gameId = rt != null && rt.Device.IsIOS ? cfg.gameID_iOS : cfg.gameID_Android;
        if (_sdk == null)
        {
            // No return here: act below is still invoked, so whoever waits for the start goes on
            // without ads.
            VornLogger.ERROR("VornPivoAds [Init] no video network on this platform");
        }
        else
        {
            _sdk.AddListener(this);
            _sdk.Setup(gameId, isTestMode);
            _sdk.BannerAnchor = VideoBannerAnchor.BottomCenter;
            LoadBannerAd();
            LoadRewardedAd();
        }
        // This network counts as ready at once; its placements fill in the background.
        act?.Invoke();
    }

    public void LoadBannerAd() => _sdk?.BannerFetch(config?.placementID_Banner ?? "");

    public void LoadRewardedAd() => _sdk?.Fetch(config?.placementID_RewardedVideo ?? "");

    public bool IsReadyBannerAd() => _sdk != null && _sdk.BannerLoaded;

    /// <summary>
    /// Any state but Ready counts as not ready, loading included, so the manager's reload check
    /// calls Fetch again at each interval until the placement is ready.
    /// </summary>
    public bool IsReadyRewardedVideo() =>
        _sdk != null && _sdk.StateOf(config?.placementID_RewardedVideo ?? "") == PlacementState.Ready;

    public void ShowBannerAd() => _sdk?.BannerPlay(config?.placementID_Banner ?? "");

    public void ShowRewardedVideo(Action<int>? act)
    {
        callback = act;
        _sdk?.Play(config?.placementID_RewardedVideo ?? "");
    }

    public void OnPivoAdsReady(string placementId) =>
        VornLogger.ERROR("Pivo reward debug ========= [OnPivoAdsReady]", placementId, config?.placementID_RewardedVideo);

    public void OnPivoAdsDidError(string message) =>
        VornLogger.ERROR("Pivo reward debug ========= [OnPivoAdsDidError]", message);

    public void OnPivoAdsDidStart(string placementId) =>
        VornLogger.ERROR("Pivo reward debug ========= [OnPivoAdsDidStart]", placementId, config?.placementID_RewardedVideo);

    /// <summary>
    /// The enum's number is the result code the caller receives, so renumbering VideoShowResult
    /// would change its meaning there. The callback stays set after the call; it is
    /// VornAdsMngr.DoReward that limits a show to one delivery.
    /// </summary>
    public void OnPivoAdsDidFinish(string placementId, VideoShowResult showResult)
    {
        VornLogger.ERROR("Pivo reward debug ========= [OnPivoAdsDidFinish]", placementId, config?.placementID_RewardedVideo, showResult.ToString());
        // The banner placement reports too; only the rewarded placement carries a result.
        if (placementId == config?.placementID_RewardedVideo && callback != null) callback((int)showResult);
    }

    void IVideoAdsListener.PlacementReady(string placementId) => OnPivoAdsReady(placementId);
    void IVideoAdsListener.NetworkError(string message) => OnPivoAdsDidError(message);
    void IVideoAdsListener.PlaybackStarted(string placementId) => OnPivoAdsDidStart(placementId);
    void IVideoAdsListener.PlaybackEnded(string placementId, VideoShowResult result) => OnPivoAdsDidFinish(placementId, result);
}
