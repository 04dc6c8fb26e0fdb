using Hearth;

namespace Vorn;

/// <summary>Controller of the home scene: computes the offline reward and starts the screen.</summary>
public sealed class HomeMngr : Behaviour
{

    /// <summary>The live home controller; absent once the home scene is gone.</summary>
    public static HomeMngr? Instance => World.Get<HomeMngr>() is { IsAlive: true } m ? m : null;

    public HomeMainUI UI = null!;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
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
        World.Clear(Node.Runtime, this);
    }
}
