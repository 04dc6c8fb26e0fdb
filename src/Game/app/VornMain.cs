using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// The main controller, on the boot's long-lived object: scene loads, ad results on the main thread, the tap
/// effect, pause time and offline reward around pause, resume and quit, and vibration.
/// </summary>
public sealed class VornMain : Behaviour
{
    public static VornMain? Instance => World.Get<VornMain>();

    public bool isInited;

    public VornAdsChannel adsChannel { get; set; }

    // Written by an ad network's own thread: callback, then code, then the flag; the frame step reads the flag first.
    private volatile bool _adsIsDone;
    public bool adsIsDone { get => _adsIsDone; private set => _adsIsDone = value; }
    public Action<int>? adsCallback { get; private set; }
    public int adsCode { get; private set; }

    public SceneLoad? aoLoadScene { get; private set; }

    protected override void OnCreate() => Runtime.Services.Set(this);

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    public void Init(VornAdsChannel channel)
    {
        isInited = true;
        adsChannel = channel;
    }

    public void Ads_OnInit(VornAdsChannel channel) => adsChannel = channel;

    /// <summary>Keeps an ad result for the next frame. Any thread; one slot, a second result replaces the first.</summary>
    public void Ads_ShowDone(Action<int>? callback, int code)
    {
        adsCallback = callback;
        adsCode = code;
        adsIsDone = true;
    }

    public void Ads_OnUpdate()
    {
        if (!adsIsDone) return;
        var cb = adsCallback;
        int code = adsCode;
        try { cb?.Invoke(code); }
        finally { adsIsDone = false; }
    }

    public void LoadScene(string scene_name)
    {
        Runtime.Clock.TimeScale = 1f;
        aoLoadScene = Runtime.Scenes.LoadAsync(scene_name, allowActivation: true);
    }

    public void LoadSceneStart(string scene_name)
    {
        Runtime.Clock.TimeScale = 1f;
        aoLoadScene = Runtime.Scenes.LoadAsync(scene_name, allowActivation: false);
    }

    public float GetLoadSceneProgress() => aoLoadScene?.Progress ?? 0f;

    public void LoadSceneDone()
    {
        if (aoLoadScene != null) aoLoadScene.AllowActivation = true;
    }

    public void PlayVibrate()
    {
        if (!User.Instance.settings.IsOnVibrate()) return;
        // On the desktop a vibration shakes the whole picture, which reduced motion leaves out.
        if (DesktopPrefs.Of(Runtime).ReducedMotion) return;
        Runtime.Vibrate();
    }

    protected override void OnFrame()
    {
        if (!isInited) return;
        Ads_OnUpdate();
        if (!Runtime.Input.PointerPressedThisFrame) return;
        var screen = Runtime.Services.Get<ClickEffectScreens>()?.First();
        if (screen == null) return;
        var p = Runtime.Input.PointerPosition;
        screen.ShowClickEffect(new Vector3(p.X, p.Y, 0f));
    }

    // The pause time this minimise stored; closing the window before restoring it must not move it forward.
    private bool _pauseStored;

    protected override void OnPause(bool paused)
    {
        VornLogger.DEBUG("VornMain [pause]: ", paused);
        var user = User.Instance;
        if (paused)
        {
            // A reward still waiting keeps the pause time it was computed from.
            if (user.offlineReward != "0") return;
            if (user.heroList.highestTid == 0) return;
            if (TryNowTicks(out long now))
            {
                user.SetPauseTicks(now);
                _pauseStored = true;
            }
            return;
        }
        _pauseStored = false;
        user.ComputeOfflineReward();
        // Players restore the window on the home screen all the time: what they earned away is offered there and then.
        HomeMngr.Instance?.UI.OfflineReward_Offer();
    }

    protected override void OnQuit()
    {
        VornLogger.DEBUG("VornMain [quit]");
        var user = User.Instance;
        // Closed while minimised: the time away began at the minimise, not now.
        if (_pauseStored && user.pauseTicks != 0) return;
        if (user.offlineReward == "0" && TryNowTicks(out long now)) user.SetPauseTicks(now);
    }

    private static bool TryNowTicks(out long now)
    {
        now = 0;
        var line = VornTimeMngr.Instance?.timeLine;
        if (line == null)
        {
            VornLogger.ERROR("VornMain: no time manager, the pause time is not stored");
            return false;
        }
        now = line.NowTicks();
        return true;
    }
}
