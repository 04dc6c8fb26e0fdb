using Hearth;

namespace Vorn;

/// <summary>Controller of the home scene: computes the offline reward and starts the screen.</summary>
public sealed class HomeMngr : Behaviour
{
    private static HomeMngr? _instance;

    /// <summary>The live home controller; absent once the home scene is gone.</summary>
    public static HomeMngr? Instance => _instance is { IsAlive: true } ? _instance : null;

    public HomeMainUI UI = null!;

    protected override void OnCreate()
    {
        _instance = this;
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep7);
        VornAnalyticEvents.Log(VornAnalyticEvents.EventHomeEnter);
    }

    protected override void OnFirstFrame()
    {
        VornLogger.DEBUG("HomeMngr [Start] pauseTicks:", User.Instance.pauseTicks);
        User.Instance.ComputeOfflineReward();
        UI.Init();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
