using Hearth;

namespace Vorn;

/// <summary>
/// The one door to advertising: starts the network of the build, answers readiness, shows ads, keeps them
/// loaded by a periodic check, and hands a rewarded video's result to whoever asked for it.
/// </summary>
public sealed class VornAdsMngr : Behaviour
{
    public static VornAdsMngr? Instance => World.Get<VornAdsMngr>();

    /// <summary>Seconds between reload checks (a setting of the boot object).</summary>
    public float ticksCheckAdTime;
    public float ticksCheckAdTimeInit { get; private set; }

    public VornPivoAdsConfig pivoConfig = new();
    public VornPivoAds? pivoAds;
    public VornGoogleAdsConfig googleConfig = new();
    public VornGoogleAds? googleAds;

    /// <summary>The caller waiting for the rewarded video now on screen.</summary>
    public Action<int>? callback;
    public float ticks;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        ticksCheckAdTimeInit = ticksCheckAdTime;
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    // Read on every call: the channel may be changed at run time through VornMain.
    private static VornAdsChannel Channel => VornMain.Instance?.adsChannel ?? VornAdsChannel.KNOWN;

    public void Init(bool isTestMode, Action? act)
    {
        switch (Channel)
        {
            case VornAdsChannel.GOOGLE:
                googleAds = new VornGoogleAds(Runtime);
                googleAds.Init(isTestMode, googleConfig, act);
                break;
            case VornAdsChannel.PIVO:
                pivoAds = new VornPivoAds(Runtime);
                pivoAds.Init(isTestMode, pivoConfig, act);
                break;
            default:
                // No network to wait for: ready at once, and every query answers "not ready", so the game plays without ads.
                act?.Invoke();
                break;
        }
    }

    private IAds? Live => Channel switch
    {
        VornAdsChannel.GOOGLE => googleAds,
        VornAdsChannel.PIVO => pivoAds,
        _ => null,
    };

    public bool IsReadyRewardedVideo() => Live?.IsReadyRewardedVideo() ?? false;

    public bool IsReadyBannerAd() => Live?.IsReadyBannerAd() ?? false;

    public void ShowBannerAd() => Live?.ShowBannerAd();

    public void ShowRewardedVideo(Action<int>? act)
    {
        callback = act;
        switch (Channel)
        {
            case VornAdsChannel.GOOGLE: googleAds?.ShowRewardedVideo(DoReward); break;
            case VornAdsChannel.PIVO: pivoAds?.ShowRewardedVideo(DoReward); break;
        }
    }

    // Each show delivers at most once: whatever arrives after the first result finds no caller.
    private void DoReward(int code)
    {
        var cb = callback;
        callback = null;
        if (code == 2) Achievements.Of(Runtime).CountVideo();
        cb?.Invoke(code);
    }

    /// <summary>Restores the reload interval (after a watched video).</summary>
    internal void ResetCheckInterval() => ticksCheckAdTime = ticksCheckAdTimeInit;

    // Late phase: VornMain has delivered this frame's result by now, so a used-up video is seen as such.
    protected override void OnLateFrame()
    {
        ticks += Runtime.Clock.DeltaTime;
        if (ticks < ticksCheckAdTime) return;
        switch (Channel)
        {
            case VornAdsChannel.GOOGLE: Reload(googleAds); break;
            case VornAdsChannel.PIVO: Reload(pivoAds); break;
        }
        ticks -= ticksCheckAdTime;
    }

    private static void Reload(VornGoogleAds? ads)
    {
        if (ads == null) return;
        if (!ads.IsReadyBannerAd()) ads.LoadBannerAd();
        // A video still loading is left to finish: a fresh request would drop it, and a slow network would never fill.
        if (!ads.IsReadyRewardedVideo() && !ads.IsLoadingRewardedVideo()) ads.LoadRewardedAd();
    }

    private static void Reload(VornPivoAds? ads)
    {
        if (ads == null) return;
        if (!ads.IsReadyBannerAd()) ads.LoadBannerAd();
        if (!ads.IsReadyRewardedVideo()) ads.LoadRewardedAd();
    }
}
