using Google.Protobuf;
using Protos;
using Vorn;

namespace VornNet;

/// <summary>Entry point of the game server channel; its owner drives it once per frame.</summary>
public class WSMngr
{
    public static WSMngr? Instance { get => World.Get<WSMngr>(); set => World.Set(value); }

    public WSClient? gameClient;

    public static void CreateInstance()
    {
        if (Instance != null) VornLogger.ERROR("WSMngr.CreateInstance ERROR!!!");
        Instance = new WSMngr();
    }

    public void Init()
    {
    }

    public void OnUpdate() => gameClient?.OnUpdate();

    public void OnDestroy()
    {
        if (gameClient != null)
        {
            gameClient.Close();
            gameClient = null;
        }
        Instance = null;
    }

    /// <summary>Connects to the game server at <paramref name="index"/> of the configured list, replacing any current connection.</summary>
    public void ConnectToGameServ(int index, Action<object>? actOK, Action<object>? actErr)
    {
        VornLogger.DEBUG("WSMngr ConnectToGameServ Start", index);
        gameClient?.Close();
        var servers = NetSettings.Current.GameServers;
        if (index < 0 || index >= servers.Count)
        {
            VornLogger.ERROR("WSMngr ConnectToGameServ ERROR [no such server]", index, servers.Count);
            actErr?.Invoke(new ArgumentOutOfRangeException(nameof(index), index, "no game server with this index"));
            return;
        }
        var server = servers[index];
        try
        {
            gameClient = new WSClient(server.Host, server.Port, actOK, actErr);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A bad address, or no runtime to deliver the connection's events on.
            VornLogger.ERROR("WSMngr ConnectToGameServ ERROR [cannot connect]", index, server.Host, server.Port, e.Message);
            actErr?.Invoke(e);
            return;
        }
        gameClient.Open();
    }

    public void SendToGameServ(MSGID id, IMessage m) => gameClient?.Send(id, m);
}
