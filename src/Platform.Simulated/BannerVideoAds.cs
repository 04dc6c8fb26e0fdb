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
