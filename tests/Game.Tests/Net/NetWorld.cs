using Hearth;
using VornNet;

namespace Game.Tests.Net;

/// <summary>
/// A headless world with the game's network managers made afresh on a test's settings, stepped as the game steps
/// them, and torn down in the game's order: managers, settings, the peer they talked to, the world.
/// Made in the test class's constructor (the world is the test's running one from there on), started once the
/// peer is up.
/// </summary>
internal sealed class NetWorld : IAsyncDisposable
{
    private readonly bool _ws, _http;
    private IAsyncDisposable? _peer;

    /// <param name="ws">the game server connection (<see cref="WSMngr"/>)</param>
    /// <param name="http">the web requests (<see cref="HTTPMngr"/> with its <see cref="NetLogicMngr"/>)</param>
    public NetWorld(bool ws, bool http)
    {
        _ws = ws;
        _http = http;
    }

    public HeadlessHost Host { get; } = new();

    public WSMngr WS => WSMngr.Instance!;
    public HTTPMngr HTTP => HTTPMngr.Instance!;

    /// <summary>Makes the managers on these settings; <paramref name="peer"/> (the server they name) goes with the world.</summary>
    public void Start(NetSettings settings, IAsyncDisposable peer)
    {
        _peer = peer;
        NetSettings.Current = settings;
        if (_ws)
        {
            WSMngr.Instance = null;
            WSMngr.CreateInstance();
        }
        if (_http)
        {
            NetLogicMngr.Instance = null;
            HTTPMngr.Instance = null;
            NetLogicMngr.CreateInstance();
            HTTPMngr.CreateInstance();
            HTTPMngr.Instance!.Init(settings.HTTPConnectTimeout, settings.HTTPRequestTimeout);
        }
    }

    /// <summary>Frames as the game runs them, the managers driven each one, until the condition holds (false after the budget).</summary>
    public bool Run(Func<bool> condition, int budgetMs = 60_000) => NetPump.Pump(Host, () =>
    {
        if (condition()) return true;
        if (_ws) WSMngr.Instance!.OnUpdate();
        if (_http) HTTPMngr.Instance!.OnUpdate();
        return false;
    }, budgetMs);

    public async ValueTask DisposeAsync()
    {
        if (_ws) WSMngr.Instance?.OnDestroy();
        if (_http)
        {
            HTTPMngr.Instance?.OnDestroy();
            NetLogicMngr.Instance?.OnDestroy();
        }
        NetSettings.Current = new NetSettings();
        if (_peer != null) await _peer.DisposeAsync();
        Host.Dispose();
    }
}
