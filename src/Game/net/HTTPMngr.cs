using Hearth;
using Vorn;

namespace VornNet;

/// <summary>Entry point of the web requests; its owner initialises it and drives it once per frame.</summary>
public class HTTPMngr
{
    public static HTTPMngr? Instance { get => World.Get<HTTPMngr>(); set => World.Set(value); }

    public HTTPDispatcher? dispatcher;

    /// <summary>The HTTP client with the time-outs given to <see cref="Init"/>.</summary>
    public HttpService? http;

    public static void CreateInstance()
    {
        if (Instance != null) VornLogger.ERROR("HTTPMngr.CreateInstance ERROR!!!");
        Instance = new HTTPMngr();
    }

    /// <summary>Without a runtime to deliver replies on, says so and stays uninitialised: requests are then refused in the log.</summary>
    public void Init(TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        var mainThread = World.Runtime?.MainThread;
        if (mainThread == null)
        {
            VornLogger.ERROR("HTTPMngr Init ERROR [web requests need the main thread's runtime]");
            return;
        }
        http?.Dispose();
        http = new HttpService(mainThread, connectTimeout, requestTimeout, NetSettings.Current.HTTPMaxBodyBytes, NetSettings.Current.Time);
        dispatcher = new HTTPDispatcher();
        dispatcher.Init();
    }

    public void OnUpdate()
    {
        dispatcher?.Tick();
        dispatcher?.OnUpdate();
    }

    public void OnDestroy()
    {
        dispatcher?.Clear();
        dispatcher = null;
        http?.Dispose();
        http = null;
        Instance = null;
    }

    public void SendRequest(HTTPKey key, object?[]? values)
    {
        if (key != HTTPKey.VERSION)
        {
            // Values may hold credentials; only their count goes to the log.
            VornLogger.ERROR("HTTPMngr SendRequest ERROR: ", key.ToString(), (values?.Length ?? 0) + " values");
            return;
        }
        if (dispatcher == null)
        {
            VornLogger.ERROR("HTTPMngr SendRequest ERROR [not initialised]", key.ToString());
            return;
        }
        dispatcher.AddRequest(new HTTPMsgVersion(values));
    }

    public void Action_RequestEnd(HTTPMsgBase h) => dispatcher?.AddResponse(h);
}
