/*
 * Drives a screen of ad test buttons. On creation each button that is present gets wired and
 * locked, and a press asks VornAdsMngr for a show and locks that button again. The late-frame poll
 * unlocks buttons once the manager reports that kind of ad ready. Log lines take a separate path:
 * they come from AdsLogRelay, and DrainLog moves the matching ones to the text on each late frame,
 * whether or not a poll is due.
 */
using Hearth;

namespace Vorn;

/// <summary>
/// The ads test screen: a banner and a rewarded button per network (both go through the manager, which picks
/// the network of the build), enabled on a 3-second poll once an ad is ready, and a log of ad events.
/// </summary>
public sealed class VornAdsTestUI : Behaviour
{
    public const float PollSeconds = 3f;
    public const int LogLines = 14;

    public static VornAdsTestUI? Instance => World.Get<VornAdsTestUI>();

    public Button? btnPivoAdsBannerView;
    public Button? btnPivoAdsRewardedVideo;
    public Button? btnGoogleAdsBannerView;
    public Button? btnGoogleAdsRewardedVideo;
    public float ticks;

    /// <summary>Shows the recent ad events; optional.</summary>
    public Text? logText;
    /// <summary>Channel and readiness at a glance; optional.</summary>
    public Text? statusText;

    private readonly List<string> _log = new();
    private AdsLogRelay? _relay;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        Wire(btnPivoAdsBannerView, OnButton_ShowPivoAdsBannerAd);
        Wire(btnPivoAdsRewardedVideo, OnButton_ShowPivoAdsRewardAd);
        Wire(btnGoogleAdsBannerView, OnButton_ShowGoogleAdsBannerAd);
        Wire(btnGoogleAdsRewardedVideo, OnButton_ShowGoogleAdsRewardAd);
        _relay = AdsLogRelay.For(Runtime);
        _relay.Clear();
        RefreshStatus();
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    /// <summary>
    /// A button left unset is skipped, so a screen may carry only some of them. The others start
    /// locked and stay so until a poll finds an ad ready, about 3 seconds in at the earliest.
    /// </summary>
    private static void Wire(Button? b, Action handler)
    {
        if (b == null) return;
        b.Clicked.Add(handler);
        b.Interactable = false;
    }

    public void OnButton_ShowPivoAdsBannerAd() => ShowBanner(btnPivoAdsBannerView);
    public void OnButton_ShowPivoAdsRewardAd() => ShowRewarded(btnPivoAdsRewardedVideo);
    public void OnButton_ShowGoogleAdsBannerAd() => ShowBanner(btnGoogleAdsBannerView);
    public void OnButton_ShowGoogleAdsRewardAd() => ShowRewarded(btnGoogleAdsRewardedVideo);

    private static void ShowBanner(Button? pressed)
    {
        VornAdsMngr.Instance?.ShowBannerAd();
        if (pressed != null) pressed.Interactable = false;
    }

    private void ShowRewarded(Button? pressed)
    {
        // The manager keeps one waiting caller, so this press replaces an earlier one that has had
        // no result yet.
        VornAdsMngr.Instance?.ShowRewardedVideo(AdEvent_RewardedVideo);
        if (pressed != null) pressed.Interactable = false;
    }

    /// <summary>
    /// The "AdEvent_" in the text is what lets this line through IsAdLine and onto the screen's own
    /// log.
    /// </summary>
    public void AdEvent_RewardedVideo(int code) =>
        VornLogger.ERROR("debug ============= [AdEvent_RewardedVideo] ", code);

    protected override void OnLateFrame()
    {
        DrainLog();
        ticks += Runtime.Clock.DeltaTime;
        if (ticks < PollSeconds) return;
        var mngr = VornAdsMngr.Instance;
        if (mngr != null)
        {
            // The manager answers for the current channel only, so both networks' buttons follow
            // the same two answers.
            bool banner = mngr.IsReadyBannerAd();
            bool rewarded = mngr.IsReadyRewardedVideo();
            Enable(btnPivoAdsBannerView, banner);
            Enable(btnGoogleAdsBannerView, banner);
            Enable(btnPivoAdsRewardedVideo, rewarded);
            Enable(btnGoogleAdsRewardedVideo, rewarded);
        }
        RefreshStatus();
        ticks = 0f;
    }

    /// <summary>
    /// Only unlocks: a button whose ad stops being ready stays pressable until it is pressed.
    /// </summary>
    private static void Enable(Button? b, bool ready)
    {
        if (b != null && !b.Interactable && ready) b.Interactable = true;
    }

    private void RefreshStatus()
    {
        if (statusText == null) return;
        var mngr = VornAdsMngr.Instance;
        string channel = (VornMain.Instance?.adsChannel ?? VornAdsChannel.KNOWN).ToString();
        statusText.Value = mngr == null
            ? $"Channel {channel} · no ads manager"
            : $"Channel {channel} · banner {(mngr.IsReadyBannerAd() ? "ready" : "not ready")} · video {(mngr.IsReadyRewardedVideo() ? "ready" : "not ready")}";
    }

    private void DrainLog()
    {
        // Without a log text the relay is not drained from here at all.
        if (_relay == null || logText == null) return;
        if (_relay.DrainInto(_log, IsAdLine, LogLines)) logText.Value = string.Join("\n", _log);
    }

    private static bool IsAdLine(string line) =>
        line.Contains("VornGoogleAds", StringComparison.Ordinal) || line.Contains("Pivo", StringComparison.Ordinal)
        || line.Contains("AdEvent_", StringComparison.Ordinal);
}
