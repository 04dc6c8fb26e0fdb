using System.Numerics;

namespace Hearth;

/// <summary>Where a banner of the banner-and-video network sits.</summary>
public enum BannerEdge { Top, Bottom }

/// <summary>A banner's size in design pixels.</summary>
public readonly record struct BannerDimensions(float Width, float Height);

/// <summary>What a request asks for; the simulation needs nothing in it, the shape is what callers build.</summary>
public sealed class AdAsk
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>What a watched rewarded video grants.</summary>
public readonly record struct GrantedReward(double Amount, string Kind);

/// <summary>Reported once the network has started.</summary>
public sealed record NetworkStartReport(bool Ready, string Description);

public enum RewardedVideoState { Idle, Loading, Ready, Failed, Shown }

/// <summary>
/// The simulated banner-and-rewarded-video network. Like its phone SDK it raises every event on a background
/// thread (<see cref="Worker"/>), so handlers must not touch the game directly.
/// </summary>
public sealed class BannerVideoAds : SimulatedAdNetwork
{
    private readonly List<BannerSlot> _banners = new();
    private Action<NetworkStartReport>? _startDone;
    private bool _startRequested;

    public BannerVideoAds(Runtime runtime, AdSimulationSettings settings) : base(runtime, settings)
    {
        Worker = new AdWorker(runtime.Log);
    }

    /// <summary>The background lane every event of this network is raised on.</summary>
    public AdWorker Worker { get; }

    public bool IsStarted { get; private set; }

    /// <summary>Banners created and not destroyed.</summary>
    public IReadOnlyList<BannerSlot> LiveBanners => _banners;

    /// <summary>Starts the network; the report arrives on the worker thread on the next frame.</summary>
    public void Start(Action<NetworkStartReport>? done)
    {
        _startDone = done;
        _startRequested = true;
    }

    protected override void OnTick()
    {
        if (!_startRequested) return;
        _startRequested = false;
        IsStarted = true;
        var done = _startDone;
        _startDone = null;
        if (done != null) RaiseStarted(done);
    }

    // Its own method: a lambda in OnTick made the compiler allocate the captured variable's holder on every frame.
    private void RaiseStarted(Action<NetworkStartReport> done) =>
        Raise(() => done(new NetworkStartReport(true, "simulated network ready")));

    public RewardedVideo NewRewarded(string? unitId) => new(this, unitId);

    public BannerSlot NewBanner(string? unitId, BannerDimensions size, BannerEdge edge)
    {
        var b = new BannerSlot(this, unitId, size, edge);
        _banners.Add(b);
        return b;
    }

    public AdAsk NewAsk() => new();

    /// <summary>
    /// A banner as wide as the screen whose height follows the orientation: about an eighth of the width when
    /// upright, less when lying down, within the heights a phone banner uses.
    /// </summary>
    public BannerDimensions FullWidthAdaptive()
    {
        float width = Runtime.DesignSize.X;
        bool portrait = Runtime.Device.ScreenHeight >= Runtime.Device.ScreenWidth;
        float height = portrait ? Math.Clamp(width / 8f, 100f, 180f) : Math.Clamp(width / 14f, 64f, 120f);
        return new BannerDimensions(width, MathF.Round(height));
    }

    internal void Raise(Action a) => Worker.Post(a);

    internal void Forget(BannerSlot b) => _banners.Remove(b);

    internal void Load(string what, Action<bool> done) => StartLoad(what, done);

    internal void Show(RewardedVideo ad, Action<AdShowOutcome> done) =>
        BeginShow("Rewarded video · " + ad.UnitId, done);

    internal bool TryShowFailure() => DrawShowFailure();
}

/// <summary>One rewarded video of the banner-and-video network: request it, then show it once.</summary>
public sealed class RewardedVideo
{
    private readonly BannerVideoAds _network;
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
        State = RewardedVideoState.Shown;
        if (_network.TryShowFailure()) { RaiseShowFailed("the video could not be played"); return; }
        _network.Raise(() => Opened?.Invoke());
        _network.Show(this, outcome =>
        {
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

/// <summary>A banner of the banner-and-video network: a strip in the window once its request fills.</summary>
public sealed class BannerSlot
{
    private readonly BannerVideoAds _network;
    private int _generation;

    internal BannerSlot(BannerVideoAds network, string? unitId, BannerDimensions size, BannerEdge edge)
    {
        _network = network;
        UnitId = unitId ?? "";
        Size = size;
        Edge = edge;
    }

    public string UnitId { get; }
    public BannerDimensions Size { get; }
    public BannerEdge Edge { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoaded { get; private set; }

    /// <summary>The strip on screen while loaded.</summary>
    public Node? Strip { get; private set; }

    public event Action? Filled;
    public event Action<string>? FillFailed;
    public event Action? Opened;
    public event Action? Dismissed;
    public event Action? LeftApp;

    public void Request(AdAsk ask)
    {
        if (IsDestroyed) return;
        int gen = ++_generation;
        if (!_network.IsStarted) { RaiseFailed("the network has not started"); return; }
        if (string.IsNullOrWhiteSpace(UnitId)) { RaiseFailed("no ad unit id"); return; }
        _network.Load("banner " + UnitId, filled =>
        {
            if (IsDestroyed || gen != _generation) return;
            if (!filled) { RaiseFailed("no fill"); return; }
            IsLoaded = true;
            Strip?.Destroy();
            var anchor = new Vector2(0.5f, Edge == BannerEdge.Top ? 1f : 0f);
            Strip = AdOverlays.BuildBanner(_network.Runtime, "Sample banner · " + UnitId,
                new Vector2(Size.Width, Size.Height), anchor, Tapped);
            _network.Raise(() => Filled?.Invoke());
        });
    }

    // A tap on a real banner opens the advertiser's page and leaves the app; here it comes straight back.
    private void Tapped()
    {
        _network.Raise(() => Opened?.Invoke());
        _network.Raise(() => LeftApp?.Invoke());
        _network.Raise(() => Dismissed?.Invoke());
    }

    private void RaiseFailed(string message) => _network.Raise(() => FillFailed?.Invoke(message));

    /// <summary>Takes the banner off screen for good; a request still in flight is dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        Strip?.Destroy();
        Strip = null;
        _network.Forget(this);
    }
}
