namespace Hearth;

/// <summary>
/// What both simulated ad networks share: requests that fill or fail after a frame-driven delay (or when a test
/// says so), and a rewarded show that is a real overlay in the window (or, scripted, waits for the test).
/// </summary>
public abstract class SimulatedAdNetwork
{
    private readonly Random _rng;
    private readonly List<PendingLoad> _loads = new();
    private readonly List<PendingLoad> _due = new();
    private Action<AdShowOutcome>? _pendingShow;

    protected SimulatedAdNetwork(Runtime runtime, AdSimulationSettings settings)
    {
        Runtime = runtime;
        Settings = settings;
        _rng = new Random(settings.Seed);
    }

    public Runtime Runtime { get; }
    public AdSimulationSettings Settings { get; }

    /// <summary>Requests still waiting to fill or fail.</summary>
    public int PendingLoadCount => _loads.Count;

    /// <summary>A rewarded show has started and not ended.</summary>
    public bool IsShowing => _pendingShow != null;

    /// <summary>The video overlay now on screen, if any.</summary>
    public Node? VideoOverlay { get; private set; }

    /// <summary>How many shows were started (tests and the log of the test scenes).</summary>
    public int ShowCount { get; private set; }

    private sealed class PendingLoad
    {
        public required string What;
        public float Remaining;
        public required Action<bool> Done;
    }

    /// <summary>Queues a request; <paramref name="done"/> runs on the main thread with whether it filled.</summary>
    protected void StartLoad(string what, Action<bool> done) =>
        _loads.Add(new PendingLoad { What = what, Remaining = Settings.LoadSeconds, Done = done });

    /// <summary>Advances the requests by one frame (unscaled seconds). Run by the platform pump.</summary>
    internal void Tick(float unscaledSeconds)
    {
        OnTick();
        if (Settings.ScriptedLoads || _loads.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _loads.Count; i++)
        {
            _loads[i].Remaining -= unscaledSeconds;
            if (_loads[i].Remaining <= 0) _due.Add(_loads[i]);
        }
        if (_due.Count == 0) return;
        _loads.RemoveAll(l => l.Remaining <= 0);
        // Completions may start new requests; those go to _loads and wait for the next frame.
        for (int i = 0; i < _due.Count; i++) _due[i].Done(DrawFill());
        _due.Clear();
    }

    /// <summary>Once per frame, before the requests advance.</summary>
    protected virtual void OnTick() { }

    /// <summary>Ends every waiting request at once, filled or not (scripted tests). Returns how many ended.</summary>
    public int CompletePendingLoads(bool fill)
    {
        var now = _loads.ToArray();
        _loads.Clear();
        foreach (var l in now) l.Done(fill);
        return now.Length;
    }

    /// <summary>Names of the waiting requests, oldest first.</summary>
    public IReadOnlyList<string> PendingLoads => _loads.ConvertAll(l => l.What);

    protected bool DrawFill() => Settings.FillRate >= 1f || _rng.NextDouble() < Settings.FillRate;

    protected bool DrawShowFailure() => Settings.ShowFailureRate > 0f && _rng.NextDouble() < Settings.ShowFailureRate;

    /// <summary>Starts a rewarded show; <paramref name="done"/> hears how it ended, once.</summary>
    protected void BeginShow(string caption, Action<AdShowOutcome> done)
    {
        _pendingShow = done;
        ShowCount++;
        if (!Settings.ScriptedShows)
            VideoOverlay = AdOverlays.BuildVideo(Runtime, caption, Settings.VideoSeconds, o => FinishShow(o));
    }

    /// <summary>Ends the show in progress (the overlay's buttons, or a scripted test). False when none runs.</summary>
    public bool FinishShow(AdShowOutcome outcome)
    {
        var done = _pendingShow;
        if (done == null) return false;
        _pendingShow = null;
        VideoOverlay?.Destroy();
        VideoOverlay = null;
        done(outcome);
        return true;
    }
}

/// <summary>Drives the simulated platform services from the frame loop (unscaled time: a video plays on in slow motion).</summary>
public sealed class PlatformSimPump : Behaviour
{
    private readonly List<SimulatedAdNetwork> _networks = new();
    private readonly List<SimPurchaseStore> _stores = new();

    public void Add(SimulatedAdNetwork network) { if (!_networks.Contains(network)) _networks.Add(network); }
    public void Add(SimPurchaseStore store) { if (!_stores.Contains(store)) _stores.Add(store); }

    protected override void OnFrame()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _networks.Count; i++) _networks[i].Tick(dt);
        for (int i = 0; i < _stores.Count; i++) _stores[i].Tick(dt);
    }
}

/// <summary>Puts the simulated ad networks and the purchase store into a runtime's services.</summary>
public static class SimulatedPlatform
{
    /// <summary>Creates both ad networks and the store, registers them as services and starts their pump.</summary>
    public static (BannerVideoAds BannerVideo, VideoAds Video, SimPurchaseStore Store) Install(
        Runtime rt, AdSimulationSettings ads, PurchaseStoreSettings? store = null)
    {
        var pump = Pump(rt);
        var bannerVideo = new BannerVideoAds(rt, ads);
        var video = new VideoAds(rt, ads);
        var purchases = new SimPurchaseStore(rt, store ?? new PurchaseStoreSettings());
        pump.Add(bannerVideo);
        pump.Add(video);
        pump.Add(purchases);
        rt.Services.Set(ads);
        rt.Services.Set(bannerVideo);
        rt.Services.Set(video);
        rt.Services.Set(purchases);
        return (bannerVideo, video, purchases);
    }

    /// <summary>The one pump of a runtime, on a node of the overlay root so no scene load removes it.</summary>
    public static PlatformSimPump Pump(Runtime rt) => rt.Services.GetOrAdd(() =>
    {
        var node = new Node("platform-sim");
        var pump = node.AddBehaviour<PlatformSimPump>();
        node.SetParent(rt.Overlay);
        return pump;
    });
}
