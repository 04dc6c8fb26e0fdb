using System.Numerics;

namespace Hearth;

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
