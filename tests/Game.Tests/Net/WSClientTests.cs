/*
 * Runs the game's WebSocket client against a real loopback server and checks frame layout, request
 * pacing, dispatch to callbacks and the reporting of failures; a second class checks the byte
 * format and the message handler without a socket. InitializeAsync starts the server and then the
 * managers, and most connection tests go on through Connect. Waits for the connection to open or
 * time out step frames only, while Run also calls the manager's OnUpdate each round. The open and
 * error callbacks fill _opened and _errors, which the tests then inspect.
 */
using System.Net.WebSockets;
using Google.Protobuf;
using Hearth;
using Microsoft.Extensions.Time.Testing;
using Protos;
using VornNet;

namespace Game.Tests.Net;

/// <summary>
/// xUnit makes a new instance for each test case, so the world, server, clock and event lists start
/// fresh each time.
/// </summary>
public sealed class WSClientTests : IAsyncLifetime
{
    private readonly NetWorld _net = new(ws: true, http: false);
    private LoopbackServer _server = null!;
    private readonly List<object> _opened = new();
    private readonly List<object> _errors = new();
    /// <summary>
    /// Moves only when a test advances it, so the connect time-out is reached exactly and without
    /// real waiting.
    /// </summary>
    private readonly FakeTimeProvider _time = new();

    /// <summary>
    /// The server has to be up first, because its port goes into the settings. Start also takes
    /// ownership of it: disposing _net disposes the server, so DisposeAsync below does not do it
    /// again.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        _net.Start(new NetSettings
        {
            GameServers = new() { new NetServerAddress("127.0.0.1", _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
            WSMaxFrameBytes = 256,
            Time = _time,
        }, _server);
    }

    public async Task DisposeAsync() => await _net.DisposeAsync();

    private HeadlessHost Host => _net.Host;
    private WSMngr Mngr => _net.WS;

    /// <summary>
    /// Waits for either event, so a failed connect ends the wait at once instead of using up the
    /// budget. It then requires a single open event, with argument 0.
    /// </summary>
    private WSClient Connect()
    {
        Mngr.ConnectToGameServ(0, o => _opened.Add(o), e => _errors.Add(e));
        Assert.True(NetPump.Pump(Host, () => _opened.Count > 0 || _errors.Count > 0), "no open or error event");
        Assert.Equal(new object[] { 0 }, _opened);
        return Mngr.gameClient!;
    }

    private bool Run(Func<bool> condition, int budgetMs = 60_000) => _net.Run(condition, budgetMs);

    /// <summary>
    /// GameLogin is 10003, or 0x2713, hence the bytes 13 27 00 00. Protobuf writes nothing for
    /// fields at their defaults, so the first request is the identifier alone.
    /// </summary>
    [Fact]
    public void Frames_carry_the_identifier_little_endian_and_an_all_default_message_is_four_bytes()
    {
        Connect();
        var login = new GameLoginReq { Aid = ulong.MaxValue, LoginToken = "tok" };
        Mngr.SendToGameServ(MSGID.GameLogin, new GameLoginReq());
        Mngr.SendToGameServ(MSGID.GameLogin, login);

        Assert.True(Run(() => _server.Frames.Count == 1));
        Assert.Equal(new byte[] { 0x13, 0x27, 0x00, 0x00 }, _server.Frames.Single());

        // The second login is held back until something comes from the server; this bare
        // identifier frame serves to release it.
        _ = _server.SendAsync(WSMsgBase.UInt32ToBytes((uint)MSGID.BcTest));
        Assert.True(Run(() => _server.Frames.Count == 2));
        var second = _server.Frames.ToArray()[1];
        Assert.Equal(new byte[] { 0x13, 0x27, 0x00, 0x00 }, second[..4]);
        Assert.Equal(login, GameLoginReq.Parser.ParseFrom(second[4..]));
        Assert.True(NetPump.Logged(Host, "[=== Net WS Send ===]"));
        Assert.True(NetPump.Logged(Host, "[GAME_LOGIN]"));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the reply bytes and the log line expected.
    /// The replies differ in how they are handled: a push without a body, an identifier with no
    /// handler registered, and a frame too short to hold the four-byte identifier.
    /// </summary>
    public static TheoryData<string, byte[], string> ReleasingFrames => new()
    {
        { "push", WSMsgBase.UInt32ToBytes((uint)MSGID.PushTest), "[=== WSMsgHandler Process [msgid, code, buf.Length] ===][PUSH_TEST][-1][0]" },
        { "unregistered", new WSMsgBase(MSGID.GameLogin, new GameLoginRes { Uid = 7 }).GetBinaryData(), "[WSDispatcher OnRecv ERROR [消息类型未注册]][10003][GAME_LOGIN]" },
        { "three bytes", new byte[] { 0x13, 0x27, 0x00 }, "[WSDispatcher OnRecv ERROR [frame shorter than 4 bytes]][3]" },
    };

    [Theory]
    [MemberData(nameof(ReleasingFrames))]
    public async Task One_request_is_in_flight_until_any_frame_comes_back(string kind, byte[] reply, string logged)
    {
        Connect();
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Mngr.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        Assert.True(Run(() => _server.Frames.Count == 1));
        // Here running out of budget is the wanted result: 150 ms at 2 ms a round gives a second
        // request 75 frames in which to leave wrongly.
        Assert.False(Run(() => _server.Frames.Count > 1, 150), "a second request left before any reply");

        await _server.SendAsync(reply);
        Assert.True(Run(() => _server.Frames.Count == 2), kind + " did not release the next request");
        // An empty GameSyncTimeReq is just its identifier, so this also proves that the queued
        // request went out and not the heartbeat again.
        Assert.Equal(WSMsgBase.UInt32ToBytes((uint)MSGID.GameSyncTime), _server.Frames.ToArray()[1]);
        Assert.True(Run(() => NetPump.Logged(Host, logged)), "missing log: " + logged);
    }

    /// <summary>
    /// Two frames yield three entries. The successful one reaches the model callback, which itself
    /// calls the logic callback with 0 and 'ok'; the one with error code 10001 goes straight to the
    /// logic callback with an empty text.
    /// </summary>
    [Fact]
    public async Task A_registered_response_reaches_the_model_callback_and_a_failed_one_the_logic_callback()
    {
        var client = Connect();
        var got = new List<string>();
        client.dispatcher.handlerTypes[MSGID.GameLogin] = () => new WSMsgHandler
        {
            msgid = MSGID.GameLogin,
            callbackModel = (m, logic) => { got.Add("model " + ((GameLoginRes)m!).Uid); logic?.Invoke(0, "ok"); },
            callbackLogic = (code, text) => got.Add($"logic {code} '{text}'"),
        };
        await _server.SendAsync(new WSMsgBase(MSGID.GameLogin, new GameLoginRes { Uid = 42 }).GetBinaryData());
        await _server.SendAsync(new WSMsgBase(MSGID.GameLogin, new GameLoginRes { Code = (int)ErrorCode.GameLoginToken }).GetBinaryData());
        Assert.True(Run(() => got.Count == 3));
        Assert.Equal(new[] { "model 42", "logic 0 'ok'", "logic 10001 ''" }, got);
    }

    [Fact]
    public async Task Server_closing_is_logged_and_later_sends_are_refused_while_queued_requests_wait()
    {
        var client = Connect();
        // With no reply coming, the heartbeat stays in flight and the time sync stays queued; that
        // is the one entry still expected in queueRequest at the end.
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Mngr.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        Assert.True(Run(() => _server.Frames.Count == 1));

        await _server.CloseAsync("maintenance");
        Assert.True(Run(() => NetPump.Logged(Host, "[WSClient OnClosed]")));
        var line = Host.LogLines.Last(l => l.Text.Contains("[WSClient OnClosed]", StringComparison.Ordinal));
        Assert.Contains("[1000][maintenance]", line.Text, StringComparison.Ordinal);
        Assert.False(client.client.IsConnected);
        // A normal closure, status 1000, goes to the log and not to the error callback.
        Assert.Empty(_errors);

        // The refused heartbeat is logged within the call, so no frames are run before the check,
        // and it must not join the queue.
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Assert.True(NetPump.Logged(Host, "[WSClient Send [client.IsOpen]][False]"));
        Assert.Single(client.dispatcher.queueRequest);
    }

    [Fact]
    public async Task An_oversized_frame_fails_the_connection_instead_of_being_buffered()
    {
        var client = Connect();
        // 300 bytes exceed the WSMaxFrameBytes of 256 set in InitializeAsync.
        await _server.SendAsync(new byte[300]);
        Assert.True(Run(() => _errors.Count > 0));
        Assert.IsType<InvalidDataException>(_errors.Single());
        Assert.False(client.client.IsConnected);
        Assert.True(NetPump.Logged(Host, "[WSClient OnError Start]"));
        Assert.True(NetPump.Logged(Host, "refused"));
        Assert.Empty(client.dispatcher.queueResponse);
    }

    [Fact]
    public async Task A_text_frame_is_dropped_but_still_releases_the_next_request()
    {
        var client = Connect();
        Mngr.SendToGameServ(MSGID.GameHeartBeat, new GameHeartBeatReq());
        Mngr.SendToGameServ(MSGID.GameSyncTime, new GameSyncTimeReq());
        Assert.True(Run(() => _server.Frames.Count == 1));
        // The text frame never enters queueResponse, yet it counts as the reply that lets the time
        // sync leave.
        await _server.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text);
        Assert.True(Run(() => _server.Frames.Count == 2));
        Assert.True(NetPump.Logged(Host, "[WSClient OnText ERROR [text frame dropped]]"));
        Assert.Empty(client.dispatcher.queueResponse);
    }

    [Fact]
    public void A_server_that_never_answers_the_upgrade_is_given_up_on_and_reported()
    {
        // Must be set before connecting, since the server reads it when the upgrade request
        // arrives. Connect is not used because it insists on an open event.
        _server.HangUpgrade = true;
        Mngr.ConnectToGameServ(0, o => _opened.Add(o), e => _errors.Add(e));
        // Makes sure the attempt has reached the server before the clock is moved.
        Assert.True(NetPump.Pump(Host, () => _server.HeldUpgrades == 1));
        // Stops one millisecond short, where no error may appear; the last millisecond must then
        // bring it. Together they pin the time-out to its exact value.
        _time.Advance(NetSettings.Current.WSConnectTimeout - TimeSpan.FromMilliseconds(1));
        Assert.False(NetPump.Pump(Host, () => _errors.Count > 0, 150), "gave up before the time-out");
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(NetPump.Pump(Host, () => _errors.Count > 0), "no error at the time-out");
        Assert.Empty(_opened);
        Assert.IsType<TimeoutException>(_errors.Single());
        Assert.True(NetPump.Logged(Host, "[ex.Message][WebSocket connect to ws://127.0.0.1:"));
        Assert.True(NetPump.Logged(Host, "[WSClient OnError End]"));
    }

    [Fact]
    public void Opening_an_open_connection_is_refused_and_an_unknown_server_index_is_reported()
    {
        var client = Connect();
        client.Open();
        Assert.True(NetPump.Logged(Host, "[WSClient Open [client.IsOpen]][True]"));

        // Only index 0 is configured. The error is checked without running a frame, so the
        // callback has to come within the call, and the earlier client must be disconnected
        // afterwards.
        Mngr.ConnectToGameServ(5, o => _opened.Add(o), e => _errors.Add(e));
        Assert.IsType<ArgumentOutOfRangeException>(_errors.Single());
        Assert.False(client.client.IsConnected);
    }
}

public class WSFramingTests
{
    /// <summary>
    /// The second identifier has four different bytes, so a swap of any two would show.
    /// </summary>
    [Theory]
    [InlineData(10003u, new byte[] { 0x13, 0x27, 0x00, 0x00 })]
    [InlineData(0xA1B2C3D4u, new byte[] { 0xD4, 0xC3, 0xB2, 0xA1 })]
    public void Identifier_bytes_are_little_endian_both_ways(uint id, byte[] bytes)
    {
        Assert.Equal(bytes, WSMsgBase.UInt32ToBytes(id));
        Assert.Equal(id, WSMsgBase.BytesToUInt32(bytes));
        // The first four bytes become the ID and the remainder the MetaData.
        var frame = new WSMsgBase(bytes.Concat(new byte[] { 8, 1 }).ToArray());
        Assert.Equal(id, frame.ID);
        Assert.Equal(new byte[] { 8, 1 }, frame.MetaData);
    }

    /// <summary>
    /// An empty payload is a valid message with all defaults, so its code is 0 and it counts as
    /// success. The bytes 0A 05 01 announce five bytes for field 1 but supply one, so parsing fails
    /// and the logic callback gets -1. A null payload calls neither callback and only leaves a log
    /// line.
    /// </summary>
    public static TheoryData<MSGID, byte[]?, string> Payloads => new()
    {
        { MSGID.GameLogin, Array.Empty<byte>(), "model code 0" },
        { MSGID.GameUserSetHead, new GameUserSetHeadRes { Code = 10101 }.ToByteArray(), "logic 10101 ''" },
        { MSGID.MsgTest, new ResTest().ToByteArray(), "logic -1 ''" },
        { MSGID.GameLogin, new byte[] { 0x0A, 0x05, 0x01 }, "logic -1 ''" },
        { MSGID.GameLogin, null, "" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Process_sends_success_to_the_model_and_everything_else_to_the_logic(MSGID id, byte[]? payload, string expected)
    {
        using var host = new HeadlessHost();
        var got = new List<string>();
        // Both callbacks write to the same list, and the entries are joined with semicolons, so a
        // handler that called both or called one twice would fail the comparison. The model
        // callback reads field 1 through the descriptor, which works for whatever message type
        // arrives.
        var handler = new WSMsgHandler
        {
            msgid = id,
            buf = payload,
            callbackModel = (m, _) => got.Add("model code " + m!.Descriptor.FindFieldByNumber(1).Accessor.GetValue(m)),
            callbackLogic = (code, text) => got.Add($"logic {code} '{text}'"),
        };
        handler.Process();
        Assert.Equal(expected, string.Join(";", got));
        if (payload == null) Assert.True(NetPump.Logged(host, "[WSMsgHandler Process ERROR]"));
    }
}
