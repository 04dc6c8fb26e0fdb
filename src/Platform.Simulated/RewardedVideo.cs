/*
 * Tracks one rewarded video from request to show: State goes from Loading to Ready or Failed, and
 * then to Shown. State changes directly in the call or load callback, while every event is posted
 * to the network's worker and arrives later, so a handler may find that State has already moved
 * on. Request must fill before Present can show anything, and a shown video needs a new Request.
 */
namespace Hearth;

/// <summary>One rewarded video of the banner-and-video network: request it, then show it once.</summary>
public sealed class RewardedVideo
{
    private readonly BannerVideoAds _network;
    /// <summary>
    /// Number of the latest Request. A load that completes with an older number is ignored, so of
    /// two overlapping requests only the second sets State.
    /// </summary>
    private int _generation;

    internal RewardedVideo(BannerVideoAds network, string? unitId)
    {
        _network = network;
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }
    public RewardedVideoState State { get; private set; } = RewardedVideoState.Idle;

    public event Action? Filled;
    public event Action<string>? FillFailed;
    public event Action? Opened;
    public event Action<string>? ShowFailed;
    public event Action<GrantedReward>? RewardGranted;
    public event Action? Dismissed;

    public bool IsReady() => State == RewardedVideoState.Ready;

    public void Request(AdAsk ask)
    {
        int gen = ++_generation;
        if (!_network.IsStarted) { Fail("the network has not started"); return; }
        if (string.IsNullOrWhiteSpace(UnitId)) { Fail("no ad unit id"); return; }
        State = RewardedVideoState.Loading;
        _network.Load("rewarded " + UnitId, filled =>
        {
            if (gen != _generation) return;
            if (filled)
            {
                State = RewardedVideoState.Ready;
                _network.Raise(() => Filled?.Invoke());
            }
            else Fail("no fill");
        });
    }

    private void Fail(string message)
    {
        State = RewardedVideoState.Failed;
        _network.Raise(() => FillFailed?.Invoke(message));
    }

    /// <summary>Shows the video; a video that is not ready, or another one on screen, fails to show.</summary>
    public void Present()
    {
        if (State != RewardedVideoState.Ready) { RaiseShowFailed("the ad is not ready"); return; }
        if (_network.IsShowing) { RaiseShowFailed("another ad is on screen"); return; }
        // Set before the failure draw, so a video that fails to start is used up too; the refusals
        // above leave State as it was.
        State = RewardedVideoState.Shown;
        if (_network.TryShowFailure()) { RaiseShowFailed("the video could not be played"); return; }
        _network.Raise(() => Opened?.Invoke());
        _network.Show(this, outcome =>
        {
            // A completed show ends with RewardGranted and then Dismissed, in posting order
            // because the worker is serial. A skipped one ends with Dismissed alone, a failed one
            // with ShowFailed alone.
            if (outcome == AdShowOutcome.Completed)
            {
                var reward = new GrantedReward(_network.Settings.RewardAmount, _network.Settings.RewardType);
                _network.Raise(() => RewardGranted?.Invoke(reward));
            }
            else if (outcome == AdShowOutcome.Failed)
            {
                RaiseShowFailed("playback stopped");
                return;
            }
            _network.Raise(() => Dismissed?.Invoke());
        });
    }

    private void RaiseShowFailed(string message) => _network.Raise(() => ShowFailed?.Invoke(message));
}
