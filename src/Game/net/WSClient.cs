/*
 * Ties a WebSocketLink to a WSDispatcher for one game server address. Outgoing messages are queued
 * by Send and leave through DoSend when the per-frame OnUpdate lets the dispatcher release the
 * next one. Incoming binary frames go straight to the dispatcher, which queues them for handling
 * on a later update. Socket errors and reply time-outs both end in OnError, which closes the link
 * and tells the owner. The constructor only wires things up; Open starts the connection.
 */
using Google.Protobuf;
using Hearth;
using Protos;
using Vorn;

namespace VornNet;

/// <summary>One connection to a game server, carrying framed protobuf messages.</summary>
public class WSClient
{
    public WebSocketLink client;
    public string url;
    public WSDispatcher dispatcher;
    public Action<object>? actOpenOK;
    public Action<object>? actOpenErr;
    /// <summary>Holds back repeated lines a peer could provoke by the thousand.</summary>
    public NetLogGate logGate;

    public WSClient(string host, string port, Action<object>? actOK, Action<object>? actErr)
    {
        url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "ws://{0}:{1}/ws", host, port);
        actOpenOK = actOK;
        actOpenErr = actErr;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var endpoint))
            throw new ArgumentException("not a usable game server address: " + url);
        var mainThread = World.Runtime?.MainThread ?? throw new InvalidOperationException("the game server connection needs the main thread's runtime");
        var settings = NetSettings.Current;
        client = new WebSocketLink(endpoint, mainThread)
        {
            ConnectTimeout = settings.WSConnectTimeout,
            Time = settings.Time,
            KeepAliveInterval = settings.WSKeepAliveInterval,
            KeepAliveTimeout = settings.WSKeepAliveTimeout,
            MaxMessageBytes = settings.WSMaxFrameBytes,
            MaxPendingMessages = settings.WSMaxPendingFrames,
            MaxMessagesPerFrame = settings.FramesPerUpdate,
        };
        // Needed before any frame arrives, since the dispatcher logs through this gate.
        logGate = NetLogGate.FromSettings(settings);
        client.Connected += OnOpen;
        client.Closed += OnClosed;
        client.Failed += OnError;
        client.BinaryReceived += OnBinary;
        client.TextReceived += OnText;
        dispatcher = new WSDispatcher(this);
        dispatcher.Init();
    }

    public void Open()
    {
        if (client.IsConnected)
        {
            VornLogger.ERROR("WSClient Open [client.IsOpen]", client.IsConnected);
            return;
        }
        // Close switched the ping off, and the socket takes its keep-alive when it connects: switch it back on first.
        client.KeepAlive = true;
        client.Open();
    }

    public void Close()
    {
        // Requests still queued survive this: the dispatcher drops received frames and stops
        // sending, but keeps its request queue for the next connection.
        client.KeepAlive = false;
        client.Close();
        dispatcher.OnConnectionClosed();
    }

    public void Send(MSGID id, IMessage m)
    {
        if (!client.IsConnected)
        {
            VornLogger.ERROR("WSClient Send [client.IsOpen]", client.IsConnected);
            return;
        }
        // Only queues the message. It goes out in a later OnUpdate, once the request before it has
        // been answered.
        dispatcher.OnSend(id, m);
    }

    public void OnUpdate()
    {
        // Runs even while disconnected, so held-back line counts are still written after the link
        // drops.
        logGate.Tick();
        // The reply time-out is checked in there too, so it is not evaluated while the link is
        // down.
        if (client.IsConnected) dispatcher.OnUpdate();
    }

    /// <summary>The request sent last got no answer in time: the server is taken for gone, as after a socket error.</summary>
    public void OnReplyTimeout(uint id, TimeSpan timeout, int waiting)
    {
        // Passing through OnError closes the link and hands this exception to actOpenErr.
        OnError(new TimeoutException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "no reply from {0} to {1} within {2:0.###} s ({3} request(s) still queued)", url, WSMsgBase.IdName(id), timeout.TotalSeconds, waiting)));
    }

    public void DoSend(uint id, byte[] data)
    {
        // SendBinary is tried only when connected, and its false result lands in the same debug
        // line as a missing connection.
        if (client.IsConnected && client.SendBinary(data))
            VornLogger.WARN("=== Net WS Send ===", url, WSMsgBase.IdName(id), data.Length);
        else
            VornLogger.DEBUG("WSClient DoSend [client.IsOpen]", client.IsConnected);
    }

    private void OnOpen()
    {
        client.KeepAlive = true;
        // Clears what the previous connection left in flight before the owner's callback runs, so
        // requests queued there start from a fresh state.
        dispatcher.OnConnectionOpened();
        // The argument is a boxed 0 and carries no information.
        actOpenOK?.Invoke(0);
    }

    private void OnClosed(ushort code, string message)
    {
        // Request state is left alone here; OnConnectionOpened resets it on the next connection.
        VornLogger.WARN("WSClient OnClosed", url, client.Endpoint, client.IsConnected, client.KeepAliveInterval, client.KeepAlive, code, message);
    }

    private void OnError(Exception? ex)
    {
        // Closing comes first, so the lines below show the state after the close, and an owner
        // that reopens from actOpenErr does not have its new connection closed again.
        Close();
        // Without an exception the link is closed, but actOpenErr is not told.
        if (ex == null) return;
        VornLogger.ERROR("WSClient OnError Start", url, client?.Endpoint, client?.IsConnected, client?.KeepAliveInterval, client?.KeepAlive);
        VornLogger.ERROR("[url, ws.InternalRequest, ws.IsOpen, ws.PingFrequency, ws.StartPingThread]", url, client?.Endpoint, client?.IsConnected, client?.KeepAliveInterval, client?.KeepAlive);
        VornLogger.ERROR("ex.HelpLink", ex.HelpLink);
        VornLogger.ERROR("ex.HResult", ex.HResult);
        VornLogger.ERROR("ex.InnerException", ex.InnerException);
        VornLogger.ERROR("ex.Message", ex.Message);
        VornLogger.ERROR("ex.Source", ex.Source);
        VornLogger.ERROR("ex.StackTrace", ex.StackTrace);
        VornLogger.ERROR("ex.TargetSite", ex.TargetSite);
        VornLogger.DEBUG("WSClient OnError End");
        // Despite its name it also hears of failures long after opening, such as a reply time-out.
        actOpenErr?.Invoke(ex);
    }

    private void OnBinary(byte[] data)
    {
        if (client.IsConnected) dispatcher.OnRecv(data);
    }

    private void OnText(string text)
    {
        if (!client.IsConnected) return;
        // The protocol is binary only; a text frame carries nothing we can route, but it is still the server answering.
        if (logGate.Allow("text frame")) VornLogger.ERROR("WSClient OnText ERROR [text frame dropped]", url, text.Length);
        // Frees the next queued request and stops the reply timer, just as a binary frame would.
        dispatcher.OnAnswered();
    }
}
