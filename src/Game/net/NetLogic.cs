/*
 * Turns the result codes of network exchanges into success hooks on per-exchange logic objects.
 * NetLogicMngr creates those objects and is reached through the World; HTTPMsgVersion, for one,
 * takes its logic callback from there. The base classes hold the shared code check, and subclasses
 * override the hooks.
 */
using Vorn;

namespace VornNet;

/// <summary>Holds one logic object per network exchange.</summary>
public class NetLogicMngr
{
    public static NetLogicMngr? Instance { get => World.Get<NetLogicMngr>(); set => World.Set(value); }

    public HTTPVersionLogic logicVersion { get; private set; }
    public WSGameLoginLogic logicGameLogin { get; private set; }

    public NetLogicMngr()
    {
        // Made in the constructor, so both properties are set as soon as an Instance is visible.
        logicVersion = new HTTPVersionLogic();
        logicGameLogin = new WSGameLoginLogic();
    }

    public static void CreateInstance()
    {
        if (Instance != null) VornLogger.ERROR("NetLogicMngr.CreateInstance ERROR!!!");
        // An existing instance is logged but still replaced; requests already built keep calling
        // the old logic object they were bound to.
        Instance = new NetLogicMngr();
    }

    public void Init()
    {
    }

    public void Start()
    {
    }

    /// <summary>
    /// Empties the World slot, so a version request built afterwards gets no logic callback.
    /// </summary>
    public void OnDestroy() => Instance = null;
}

/// <summary>Outcome of a web request as game behaviour.</summary>
public abstract class NetHTTPLogicBase
{
    protected NetHTTPLogicBase()
    {
    }

    public void Callback(int code, string msg)
    {
        // Only 0 counts as success; with code 3 the hook is skipped and 3 is logged with its
        // message.
        if (code == 0) OnSuccess();
        else VornLogger.ERROR("NetHTTPLogicBase.Callback [code, msg]", code, msg);
    }

    protected virtual void OnSuccess() => VornLogger.DEBUG("NetHTTPLogicBase.OnSuccess Enter");

    protected virtual void OnFailed() => VornLogger.ERROR("NetHTTPLogicBase.OnFailed Enter");
}

/// <summary>Outcome of a game server exchange as game behaviour.</summary>
public abstract class NetWSLogicBase
{
    protected NetWSLogicBase()
    {
    }

    public void Callback(int code, string msg)
    {
        if (code == 0) OnSuccess();
        else VornLogger.ERROR("NetWSLogicBase.Callback [code, msg]", code, msg);
    }

    protected virtual void OnSuccess() => VornLogger.DEBUG("NetWSLogicBase.OnSuccess Enter");

    protected virtual void OnFailed() => VornLogger.ERROR("NetWSLogicBase.OnFailed Enter");
}

public class HTTPVersionLogic : NetHTTPLogicBase
{
    /// <summary>
    /// Being empty, this also silences the debug line the base would write.
    /// </summary>
    protected override void OnSuccess()
    {
    }

    protected override void OnFailed()
    {
    }
}

public class WSGameLoginLogic : NetWSLogicBase
{
    protected override void OnSuccess()
    {
    }

    protected override void OnFailed()
    {
    }
}
