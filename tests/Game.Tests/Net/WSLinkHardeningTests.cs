/*
 * Checks the game server connection by playing the server's side through a RawPeer and reading
 * back client events, dispatcher state and log lines. xUnit makes a new instance for each case, so
 * InitializeAsync starts a fresh NetWorld on the peer's port and DisposeAsync takes both down.
 * Connect opens a connection and returns the peer's end of it, and Run then steps frames and the
 * manager until a condition holds. Time-outs are reached by advancing a fake clock, while Run
 * waits in real time for the socket threads.
 */
using Hearth;
using Microsoft.Extensions.Time.Testing;
using Protos;
using Tests.Shared;
using VornNet;

namespace Game.Tests.Net;

/// <summary>The game server connection against a hand-written peer: keep-alive, dead servers, closing, floods.</summary>
public sealed class WSLinkHardeningTests : IAsyncLifetime
{
    private readonly NetWorld _net = new(ws: true, http: false);
    private readonly RawPeer _peer = new();
    /// <summary>
    /// Stands still unless a test or one of its handlers advances it, so a slow machine cannot
    /// trigger a time-out and the limits can be tested to the millisecond.
    /// </summary>
    private readonly FakeTimeProvider _time = new();
    private readonly List<object> _opened = new();
    private readonly List<object> _errors = new();

    public Task InitializeAsync()
    {
        _net.Start(new NetSettings
        {
            GameServers = new() { new NetServerAddress("127.0.0.1", _peer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
            Time = _time,
        }, _peer);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _net.DisposeAsync();

    private HeadlessHost Host => _net.Host;
    private WSMngr Mngr => _net.WS;
    /// <summary>
    /// Null until the first ConnectToGameServ, and read afresh on each use because calling that
    /// again puts a new client in its place.
    /// </summary>
    private WSClient Client => Mngr.gameClient!;
    private NetSettings Settings => NetSettings.Current;

    private bool Run(Func<bool> condition, int budgetMs = 60_000) => _net.Run(condition, budgetMs);

    private RawPeer.Conn Connect()
    {
        // Counts are taken first so that the wait sees only this attempt's event, whatever earlier
        // connections left in the lists. The first call makes the client and hands it the
        // callbacks; later calls reopen the same client, which keeps its request queue and still
        // reports to those callbacks.
        int before = _opened.Count, failed = _errors.Count;
        if (Mngr.gameClient == null) Mngr.ConnectToGameServ(0, o => _opened.Add(o), e => _errors.Add(e));
        else Client.Open();
        Assert.True(Run(() => _opened.Count > before || _errors.Count > failed), "no open or error event");
        Assert.Equal(before + 1, _opened.Count);
        return _peer.Connections[^1];
    }

    /// <summary>
    /// A frame of nothing but the message id, with no body after it.
    /// </summary>
    private static byte[] Frame(MSGID id) => WSMsgBase.UInt32ToBytes((uint)id);

    [Fact]
    public void The_keep_alive_pings_again_on_a_reopened_connection()
    {
        // Set before Connect makes the client. The fake clock is never advanced in this test, so
        // the pings have to come in real time.
        Settings.WSKeepAliveInterval = TimeSpan.FromMilliseconds(50);
        var first = Connect();
        Assert.True(Run(() => first.Pings >= 2), "no keep-alive on the first connection");

        Client.Close();
        Assert.True(Run(() => first.CloseReceived));
        var second = Connect();
        Assert.NotSame(first, second);
        Assert.True(Run(() => second.Pings >= 2), "no keep-alive after the reopen");
    }

    [Fact]
    public async Task A_silent_server_is_given_up_on_at_the_keep_alive_time_out_and_the_queue_moves_on_the_next_connection()
    {
        _peer.AnswerPings = false;
        // Only the keep-alive is under test here: the reply time-out, shorter by default, is moved out of the way.
        Settings.WSReplyTimeout = TimeSpan.FromHours(1);
        // With T as the time-out, the clock goes to 0.6T, where a frame is heard, then to 1.2T,
        // which is past T since connecting but only 0.6T since that frame. Another 0.4T less 1 ms
        // leaves the silence 1 ms short of T, and the last millisecond completes it.
        var timeout = Settings.WSKeepAliveTimeout;
        var conn = Connect();
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Mngr.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        // One request is in flight at a time: the second stays queued until something arrives from
        // the server.
        Assert.True(Run(() => conn.Frames.Count == 1));

        // Anything the server sends counts as life: the silence is measured from the last byte heard.
        _time.Advance(timeout * 0.6);
        await conn.SendAsync(Frame(MSGID.BcTest));
        // The frame must be taken in before the clock moves on, or it would be heard at the later
        // time and shift the sums below.
        Assert.True(Run(() => NetPump.Logged(Host, "[ === Net WS Recv ===][BC_TEST]")));
        _time.Advance(timeout * 0.6);
        // This wait is expected to run out. A budget of 150 at 2 per round gives the client 75
        // frames in which to give up wrongly, while the fake clock stands still.
        Assert.False(Run(() => _errors.Count > 0, 150), "gave up while the server had spoken lately");
        Assert.True(Run(() => conn.Frames.Count == 2), "the answer did not release the next request");

        _time.Advance(timeout * 0.4 - TimeSpan.FromMilliseconds(1));
        Assert.False(Run(() => _errors.Count > 0, 150), "gave up before the time-out");
        // Queued behind GameSyncTime, which went out at the second frame and is still unanswered.
        Mngr.SendToGameServ(MSGID.GameUserSync, new GameUserSyncReq());
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(Run(() => _errors.Count > 0), "a silent server was never noticed");
        var error = Assert.IsType<TimeoutException>(Assert.Single(_errors));
        Assert.Contains("silent", error.Message, StringComparison.Ordinal);
        Assert.False(Client.client.IsConnected);

        // The request sent into the silence is never answered; the one queued behind it leaves on the next connection.
        _peer.AnswerPings = true;
        var next = Connect();
        Assert.True(Run(() => next.Frames.Count == 1), "the queue stayed blocked after the reconnect");
        // Single also proves that the unanswered GameSyncTime is not sent again.
        Assert.Equal(Frame(MSGID.GameUserSync), next.Frames.Single());
    }

    [Fact]
    public void A_request_without_a_reply_closes_the_connection_at_the_reply_time_out()
    {
        var conn = Connect();
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Mngr.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        Assert.True(Run(() => conn.Frames.Count == 1));

        _time.Advance(Settings.WSReplyTimeout - TimeSpan.FromMilliseconds(1));
        Assert.False(Run(() => _errors.Count > 0, 150), "gave up before the reply time-out");
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(Run(() => _errors.Count > 0), "an unanswered request was never given up on");
        var error = Assert.IsType<TimeoutException>(Assert.Single(_errors));
        Assert.Contains("GAME_HEART_BEAT", error.Message, StringComparison.Ordinal);
        // Only GameSyncTime is counted as queued; the heartbeat in flight is named as the request
        // that got no reply.
        Assert.Contains("1 request(s) still queued", error.Message, StringComparison.Ordinal);
        Assert.False(Client.client.IsConnected);
        // The peer sees the close on its own side of the socket, possibly after the client has
        // raised the error, so it is waited for separately.
        Assert.True(Run(() => conn.CloseReceived), "the connection was not closed");
        Assert.True(NetPump.Logged(Host, "[WSClient OnError End]"));

        var next = Connect();
        Assert.True(Run(() => next.Frames.Count == 1));
        Assert.Equal(Frame(MSGID.GameSyncTime), next.Frames.Single());
    }

    /// <summary>
    /// None of these is a valid reply: an id with no handler, three bytes where an id takes four,
    /// and a text frame instead of a binary one.
    /// </summary>
    public static TheoryData<string, byte[], bool> Answers => new()
    {
        { "unregistered frame", Frame((MSGID)4242), false },
        { "three bytes", new byte[] { 1, 2, 3 }, false },
        { "text frame", "hi"u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Any_answer_stops_the_reply_clock(string kind, byte[] answer, bool text)
    {
        var conn = Connect();
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Assert.True(Run(() => conn.Frames.Count == 1));
        await conn.SendAsync(answer, text: text);
        // canSendRequest is false while a reply is awaited, so its turning true shows that the
        // answer was taken.
        Assert.True(Run(() => Client.dispatcher.canSendRequest), kind + " was not taken for an answer");
        _time.Advance(Settings.WSReplyTimeout * 2);
        Assert.False(Run(() => _errors.Count > 0, 150), kind + " still timed out");
        Assert.True(Client.client.IsConnected);
    }

    public static TheoryData<string> Endings => new() { "close", "reconnect" };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_closed_or_replaced_connection_delivers_nothing_it_had_received(string ending)
    {
        var conn = Connect();
        // Kept because Client points to the replacement after a reconnect, while the checks are
        // about the connection that ended.
        var old = Client;
        int processed = 0;
        old.dispatcher.handlerTypes[MSGID.PushTest] = () => new WSMsgHandler { msgid = MSGID.PushTest, callbackLogic = (_, _) => processed++ };
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Assert.True(Run(() => conn.Frames.Count == 1));

        // The frames reach the client but no game frame runs until the connection is gone.
        await conn.SendAsync(Frame(MSGID.PushTest), 40);
        // Spins instead of calling Run, since stepping frames would let the client drain the very
        // messages that must still be pending when the connection ends.
        Assert.True(SpinWait.SpinUntil(() => old.client.PendingMessages == 40, TimeSpan.FromMinutes(1)), "the frames never arrived");
        if (ending == "close") old.Close();
        else Mngr.ConnectToGameServ(0, o => _opened.Add(o), e => _errors.Add(e));

        Assert.True(Run(() => conn.CloseReceived));
        Assert.False(Run(() => processed > 0 || old.dispatcher.queueResponse.Count > 0, 300), "a closed connection delivered frames");
        // The heartbeat was never answered before the end, so a single one of the 40 frames
        // getting through would have turned this true.
        Assert.False(old.dispatcher.canSendRequest, "a closed connection released the next request");
        Assert.Equal(0, old.client.PendingMessages);
        if (ending == "reconnect")
        {
            Assert.NotSame(old, Client);
            Assert.True(Run(() => _opened.Count == 2));
            Assert.Empty(Client.dispatcher.queueResponse);
            Assert.True(Client.dispatcher.canSendRequest);
        }
        Assert.False(NetPump.Logged(Host, "[PUSH_TEST]"));
    }

    [Fact]
    public async Task A_flood_of_unknown_frames_is_read_a_frames_share_at_a_time_and_logged_a_few_times()
    {
        const int count = 20_000;
        var conn = Connect();
        var gate = Client.logGate;
        // Not awaited yet, so that frames are stepped while the peer is still sending.
        var flood = conn.SendAsync(Frame((MSGID)4242), count);
        int most = 0, pendingMost = 0, postedMost = 0, last = 0;
        // Each check falls between two frames: what changed since the last one is what one frame did.
        Assert.True(NetPump.Pump(Host, () =>
        {
            int now = gate.HeldBack("recv");
            most = Math.Max(most, now - last);
            last = now;
            pendingMost = Math.Max(pendingMost, Client.client.PendingMessages);
            postedMost = Math.Max(postedMost, Host.Runtime.MainThread.Pending);
            // The first LogBurst lines are written and the rest held back, so the two add up to
            // count once each frame has been read.
            return gate.HeldBack("recv") + Settings.LogBurst == count;
        }), "not every frame was read");
        await flood;
        Assert.InRange(most, 1, Settings.FramesPerUpdate);
        Assert.InRange(pendingMost, 1, Settings.WSMaxPendingFrames);
        // The bound stays at 2 however many frames arrive, so received frames cannot be posted to
        // the main thread one by one.
        Assert.InRange(postedMost, 0, 2);
        Assert.Equal(Settings.LogBurst, Host.LogLines.Count(l => l.Text.Contains("[ === Net WS Recv ===]", StringComparison.Ordinal)));
        Assert.Equal(Settings.LogBurst, Host.LogLines.Count(l => l.Text.Contains("[消息类型未注册]", StringComparison.Ordinal)));

        // Once the window is over, what was held back is counted in one line per kind.
        _time.Advance(Settings.LogWindow);
        Mngr.OnUpdate();
        Assert.True(NetPump.Logged(Host, $"[NetLogGate [lines held back]][recv][{count - Settings.LogBurst}]"));
        Assert.True(NetPump.Logged(Host, $"[NetLogGate [lines held back]][unregistered][{count - Settings.LogBurst}]"));
        Assert.True(Client.client.IsConnected);
    }

    [Fact]
    public async Task Slow_handlers_stop_at_the_frame_budget_and_a_full_queue_drops_and_counts()
    {
        const int count = 600;
        var conn = Connect();
        var d = Client.dispatcher;
        int processed = 0, thrown = 0;
        // Each handler takes 3 ms of the 4 ms budget; every tenth one throws.
        d.handlerTypes[MSGID.PushTest] = () => new WSMsgHandler
        {
            msgid = MSGID.PushTest,
            callbackLogic = (_, _) =>
            {
                // Handling time is simulated on the fake clock. In one update the first handler
                // starts at 0 ms and the second at 3 ms, still under 4; at 6 ms the budget is
                // spent, hence the two per update asserted below.
                _time.Advance(TimeSpan.FromMilliseconds(3));
                // Counted before the throw, so a frame whose handler breaks still enters the total
                // that ends the loop.
                if (++processed % 10 == 0) { thrown++; throw new InvalidOperationException("handler broke"); }
            },
        };
        await conn.SendAsync(Frame(MSGID.PushTest), count);
        int most = 0, queuedMost = 0;
        Assert.True(Run(() =>
        {
            // Run calls OnUpdate as well after each failed check, so before is read right ahead of
            // this call to measure one update only.
            int before = processed;
            queuedMost = Math.Max(queuedMost, d.queueResponse.Count);
            Mngr.OnUpdate();
            most = Math.Max(most, processed - before);
            // Each frame must end up either processed or counted as dropped; one lost silently
            // would keep the sum below 600 until the wait runs out.
            return processed + d.DroppedFrames == count;
        }), "frames went missing");
        Assert.Equal(2, most);
        Assert.Equal(d.queueResLimit, queuedMost);
        Assert.True(d.DroppedFrames > 0);
        // More than one throw shows that dispatching carries on after a handler has failed.
        Assert.True(thrown > 1);
        Assert.Equal(Settings.LogBurst, Host.LogLines.Count(l => l.Text.Contains("[WSDispatcher processResponse ERROR [callback threw]][PUSH_TEST][InvalidOperationException][handler broke]", StringComparison.Ordinal)));
        Assert.True(Client.client.IsConnected);
    }
}
