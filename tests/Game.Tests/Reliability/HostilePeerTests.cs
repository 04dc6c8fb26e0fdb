using Game.Tests.Net;
using Hearth;
using Microsoft.Extensions.Time.Testing;
using Protos;
using VornNet;

namespace Game.Tests.Reliability;

/// <summary>
/// Servers that misbehave in ways the network tests do not already cover: a 10 MB frame, a socket torn down
/// without a close, an HTTP connection reset. The game keeps stepping frames and says so once, not every frame.
/// </summary>
public sealed class HostilePeerTests : IAsyncLifetime
{
    private readonly NetWorld _net = new(ws: true, http: true);
    private LoopbackServer _server = null!;
    private readonly List<object> _opened = new();
    private readonly List<object> _errors = new();

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        // The shipped frame limit and time-outs, not test-sized ones; their clock never moves here, so no
        // time-out can fire under a busy machine and pass for one of the faults below.
        _net.Start(new NetSettings
        {
            GameServers = new() { new NetServerAddress("127.0.0.1", _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
            VersionUrl = _server.VersionUrl,
            Time = new FakeTimeProvider(),
        }, _server);
    }

    public async Task DisposeAsync() => await _net.DisposeAsync();

    private HeadlessHost Host => _net.Host;

    private bool Run(Func<bool> condition, int budgetMs = 60_000) => _net.Run(condition, budgetMs);

    private List<string> Problems() => Host.LogLines.Where(l => l.Severity >= LogSeverity.Warning).Select(l => l.Text).ToList();

    /// <summary>Runs on for a while after the trouble: frames still step and no new complaint turns up.</summary>
    private void AssertQuietAfterwards(List<string> problems)
    {
        long before = Host.Runtime.Clock.FrameCount;
        Assert.False(Run(() => false, 400));
        Assert.True(Host.Runtime.Clock.FrameCount - before > 50, "frames stopped stepping");
        Assert.Equal(problems, Problems());
    }

    private void Connect()
    {
        WSMngr.Instance!.ConnectToGameServ(0, o => _opened.Add(o), e => _errors.Add(e));
        Assert.True(Run(() => _opened.Count > 0 || _errors.Count > 0), "no open or error event");
        Assert.Single(_opened);
    }

    [Fact]
    public async Task A_ten_megabyte_frame_fails_the_connection_once_and_the_game_runs_on()
    {
        Connect();
        WSMngr.Instance!.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Assert.True(Run(() => _server.Frames.Count == 1));

        // The client hangs up part-way through the frame, so the server's send may fail: that is the point.
        var send = _server.SendAsync(new byte[10 * 1024 * 1024]);
        Assert.True(Run(() => _errors.Count > 0));
        try { await send; }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or System.Net.WebSockets.WebSocketException or IOException) { }
        Assert.IsType<InvalidDataException>(Assert.Single(_errors));
        Assert.Empty(WSMngr.Instance.gameClient!.dispatcher.queueResponse);
        var problems = Problems();
        Assert.Single(problems, p => p.Contains("refused", StringComparison.Ordinal));
        AssertQuietAfterwards(problems);
        Assert.Single(_errors);
    }

    [Fact]
    public async Task An_empty_frame_is_reported_once_and_releases_the_next_request()
    {
        Connect();
        WSMngr.Instance!.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        WSMngr.Instance.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        Assert.True(Run(() => _server.Frames.Count == 1));
        await _server.SendAsync(Array.Empty<byte>());
        Assert.True(Run(() => _server.Frames.Count == 2), "an empty frame held the queue");
        Assert.True(Run(() => Problems().Count > 0), "the empty frame went unreported");
        AssertQuietAfterwards(Problems());
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task A_socket_torn_down_without_a_close_is_told_once()
    {
        Connect();
        (await _server.PeerAsync()).Abort();
        Assert.True(Run(() => _errors.Count > 0 || !WSMngr.Instance!.gameClient!.client.IsConnected));
        Assert.True(Run(() => Problems().Count > 0), "the dropped connection was not logged");
        var problems = Problems();
        AssertQuietAfterwards(problems);
        Assert.True(_errors.Count <= 1);

        // A send after the drop is refused in words, and the game still runs.
        WSMngr.Instance!.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        AssertQuietAfterwards(Problems());
    }

    [Fact]
    public void An_http_connection_reset_fails_that_request_once_and_the_next_one_still_goes()
    {
        int hits = 0;
        _server.Version = async ctx =>
        {
            if (Interlocked.Increment(ref hits) == 1) { ctx.Abort(); return; }
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(ctx.Response, "0|1.0");
        };
        var calls = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            string tag = i == 0 ? "a" : "b";
            HTTPMngr.Instance!.SendRequest(HTTPKey.VERSION, Array.Empty<object>());
            var msg = HTTPMngr.Instance.dispatcher!.queueRequest.Last();
            var logic = msg.callbackLogic!;
            msg.callbackLogic = (code, text) => { calls.Add($"{tag} {code}"); logic(code, text); };
        }
        Assert.True(Run(() => calls.Count == 2));
        Assert.Equal("b 0", calls[1]);
        Assert.StartsWith("a -", calls[0]);
        var problems = Problems();
        Assert.NotEmpty(problems);
        AssertQuietAfterwards(problems);
        Assert.Equal(2, calls.Count);
    }
}
