using System.Numerics;

namespace Hearth;

/// <summary>How a video of the video network ended.</summary>
public enum VideoShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Where a placement of the video network stands.</summary>
public enum PlacementState { Ready, NotAvailable, Disabled, Waiting, NoFill }

public enum VideoBannerAnchor { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>What the video network tells its listeners, always on the main thread.</summary>
public interface IVideoAdsListener
{
    void PlacementReady(string placementId);
    void NetworkError(string message);
    void PlaybackStarted(string placementId);
    void PlaybackEnded(string placementId, VideoShowResult result);
}

/// <summary>
/// The simulated video network: placements that load and play, and one banner. It raises its events on the
/// main thread, posted through the runtime's main-thread queue, so they arrive at the start of a later frame.
/// </summary>
public sealed class VideoAds : SimulatedAdNetwork
{
    /// <summary>Banner size of this network in design pixels (its phone banner, scaled to our screen).</summary>
    public static readonly Vector2 BannerSize = new(960, 150);

    private readonly List<IVideoAdsListener> _listeners = new();
    private readonly Dictionary<string, PlacementState> _states = new(StringComparer.Ordinal);
    private int _bannerGeneration;

    public VideoAds(Runtime runtime, AdSimulationSettings settings) : base(runtime, settings) { }

    public bool IsSetUp { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public VideoBannerAnchor BannerAnchor { get; set; } = VideoBannerAnchor.BottomCenter;
    public bool BannerLoaded { get; private set; }
    public string? BannerPlacement { get; private set; }
    public Node? BannerStrip { get; private set; }

    public void AddListener(IVideoAdsListener listener) { if (!_listeners.Contains(listener)) _listeners.Add(listener); }
    public void RemoveListener(IVideoAdsListener listener) => _listeners.Remove(listener);

    public void Setup(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsSetUp = true;
        if (string.IsNullOrWhiteSpace(GameId)) Post(l => l.NetworkError("no game id"));
    }

    public PlacementState StateOf(string placementId)
    {
        if (Settings.DisabledPlacements.Contains(placementId ?? "")) return PlacementState.Disabled;
        return _states.TryGetValue(placementId ?? "", out var s) ? s : PlacementState.NotAvailable;
    }

    public void Fetch(string placementId)
    {
        placementId ??= "";
        if (!CanLoad(placementId)) return;
        if (StateOf(placementId) is PlacementState.Waiting or PlacementState.Ready) return;
        _states[placementId] = PlacementState.Waiting;
        StartPlacementLoad(placementId);
    }

    // The load's closure lives here so that a fetch that returns early (the periodic reload check) allocates nothing.
    private void StartPlacementLoad(string placementId) =>
        StartLoad("placement " + placementId, filled =>
        {
            if (_states.GetValueOrDefault(placementId) != PlacementState.Waiting) return;
            _states[placementId] = filled ? PlacementState.Ready : PlacementState.NoFill;
            if (filled) Post(l => l.PlacementReady(placementId));
            else Post(l => l.NetworkError("no fill for placement " + placementId));
        });

    /// <summary>Plays a placement. One that is not ready ends at once with <see cref="VideoShowResult.Failed"/>.</summary>
    public void Play(string placementId)
    {
        placementId ??= "";
        var state = StateOf(placementId);
        if (state != PlacementState.Ready || IsShowing)
        {
            string why = IsShowing ? "another video is on screen" : $"placement {placementId} is {state}";
            Post(l => l.NetworkError(why));
            Post(l => l.PlaybackEnded(placementId, VideoShowResult.Failed));
            return;
        }
        // A played video is used up; the placement loads again when asked.
        _states[placementId] = PlacementState.NotAvailable;
        if (DrawShowFailure())
        {
            Post(l => l.NetworkError("the video could not be played"));
            Post(l => l.PlaybackEnded(placementId, VideoShowResult.Failed));
            return;
        }
        Post(l => l.PlaybackStarted(placementId));
        BeginShow((TestMode ? "Test video · " : "Video · ") + placementId, outcome =>
            Post(l => l.PlaybackEnded(placementId, (VideoShowResult)(int)outcome)));
    }

    public void BannerFetch(string placementId)
    {
        placementId ??= "";
        if (!CanLoad(placementId)) return;
        StartBannerLoad(placementId, ++_bannerGeneration);
    }

    private void StartBannerLoad(string placementId, int gen) =>
        StartLoad("banner " + placementId, filled =>
        {
            if (gen != _bannerGeneration) return;
            if (!filled) { Post(l => l.NetworkError("no fill for banner " + placementId)); return; }
            BannerLoaded = true;
            BannerPlacement = placementId;
            Post(l => l.PlacementReady(placementId));
        });

    /// <summary>Shows the loaded banner at <see cref="BannerAnchor"/>, replacing any strip on screen.</summary>
    public void BannerPlay(string placementId)
    {
        if (!BannerLoaded || BannerPlacement != placementId)
        {
            Post(l => l.NetworkError("banner " + placementId + " is not loaded"));
            return;
        }
        BannerStrip?.Destroy();
        BannerStrip = AdOverlays.BuildBanner(Runtime, (TestMode ? "Test banner · " : "Banner · ") + placementId,
            BannerSize, AnchorPoint(BannerAnchor), null);
    }

    public void BannerHide()
    {
        BannerStrip?.Destroy();
        BannerStrip = null;
    }

    private bool CanLoad(string placementId)
    {
        if (!IsSetUp) { Post(l => l.NetworkError("the network is not set up")); return false; }
        if (Settings.DisabledPlacements.Contains(placementId)) { Post(l => l.NetworkError("placement " + placementId + " is disabled")); return false; }
        if (placementId.Length == 0) { Post(l => l.NetworkError("no placement id")); return false; }
        return true;
    }

    private static Vector2 AnchorPoint(VideoBannerAnchor a) => a switch
    {
        VideoBannerAnchor.TopLeft => new(0f, 1f),
        VideoBannerAnchor.TopCenter => new(0.5f, 1f),
        VideoBannerAnchor.TopRight => new(1f, 1f),
        VideoBannerAnchor.BottomLeft => new(0f, 0f),
        VideoBannerAnchor.BottomRight => new(1f, 0f),
        VideoBannerAnchor.Center => new(0.5f, 0.5f),
        _ => new(0.5f, 0f),
    };

    private void Post(Action<IVideoAdsListener> call) => Runtime.MainThread.Post(() =>
    {
        foreach (var l in _listeners.ToArray()) call(l);
    });
}
