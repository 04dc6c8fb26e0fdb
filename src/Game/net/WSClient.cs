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

    public WSClient(string host, string port, Action<object>? actOK, Action<object>? actErr)
    {
        url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "ws://{0}:{1}/ws", host, port);
        actOpenOK = actOK;
        actOpenErr = actErr;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var endpoint))
            throw new ArgumentException("not a usable game server address: " + url);
        var mainThread = Runtime.Current?.MainThread ?? throw new InvalidOperationException("the game server connection needs the main thread's runtime");
        var settings = NetSettings.Current;
        client = new WebSocketLink(endpoint, mainThread)
        {
            ConnectTimeout = settings.WSConnectTimeout,
            Time = settings.Time,
            KeepAliveInterval = settings.WSKeepAliveInterval,
            MaxMessageBytes = settings.WSMaxFrameBytes,
        };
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
        client.Open();
    }

    public void Close()
    {
        client.KeepAlive = false;
        client.Close();
    }

    public void Send(MSGID id, IMessage m)
    {
        if (!client.IsConnected)
        {
            VornLogger.ERROR("WSClient Send [client.IsOpen]", client.IsConnected);
            return;
        }
        dispatcher.OnSend(id, m);
    }

    public void OnUpdate()
    {
        if (client.IsConnected) dispatcher.OnUpdate();
    }

    public void DoSend(uint id, byte[] data)
    {
        if (client.IsConnected && client.SendBinary(data))
            VornLogger.WARN("=== Net WS Send ===", url, WSMsgBase.IdName(id), data.Length);
        else
            VornLogger.DEBUG("WSClient DoSend [client.IsOpen]", client.IsConnected);
    }

    private void OnOpen()
    {
        client.KeepAlive = true;
        actOpenOK?.Invoke(0);
    }

    private void OnClosed(ushort code, string message)
    {
        VornLogger.WARN("WSClient OnClosed", url, client.Endpoint, client.IsConnected, client.KeepAliveInterval, client.KeepAlive, code, message);
    }

    private void OnError(Exception? ex)
    {
        client?.Close();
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
        actOpenErr?.Invoke(ex);
    }

    private void OnBinary(byte[] data) => dispatcher.OnRecv(data);

    private void OnText(string text)
    {
        // The protocol is binary only; a text frame carries nothing we can route, but it is still the server answering.
        VornLogger.ERROR("WSClient OnText ERROR [text frame dropped]", url, text.Length);
        dispatcher.canSendRequest = true;
    }
}
