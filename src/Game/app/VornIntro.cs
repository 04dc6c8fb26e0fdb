/*
 * Runs the boot in two phases and then waits at a gate. OnCreate prepares the runtime, the player,
 * the main controller and the tables; OnFirstFrame loads the player data and starts the ads. Each
 * init callback sets its flag and calls initDone, which loads the start scene only when both flags
 * are set. In developer mode that gate stays shut, and two buttons lead to the developer scenes
 * instead.
 */
using Hearth;
using vornxlsx2s;

namespace Vorn;

/// <summary>
/// The boot: keeps its object alive, attaches the main controller, builds the tables, loads the player data,
/// starts the ad network and, once ads and purchases are ready, opens the menu.
/// </summary>
public sealed class VornIntro : Behaviour
{
    // Settings of the boot scene (set before the object joins the tree).
    public bool isDevMode;
    public bool isDeleteSaveFile;
    public bool isAdsTestMode;
    public bool isIAPSandboxMode;
    public VornAdsChannel adsChannel = VornAdsChannel.PIVO;

    /// <summary>
    /// The two halves of the gate in initDone; OnCreate clears both.
    /// </summary>
    public bool isAdsInited;
    public bool isIAPInited;

    public Button? btnAds;
    public Button? btnIAP;

    /// <summary>Scene the ready gate opens; the menu unless a developer asked for another.</summary>
    public string startScene = VornScenes.MENU;

    protected override void OnCreate()
    {
        // VornMain is attached to this node and performs the scene loads, so the node has to
        // outlive the boot scene.
        Runtime.KeepAcrossScenes(Node);

        Runtime.SleepTimeout = -1;
        Runtime.TargetFrameRate = -1;
        Runtime.MultiTouchEnabled = false;

        // Must come before the first LogOnce and before the player data is loaded: the erased
        // store then yields an empty save, and the once-only events are sent again.
        if (isDeleteSaveFile) Runtime.Store.DeleteAll();

        // Every boot is a fresh start of the player data, also when one process boots twice.
        User.ResetInstance();

        VornAnalyticEvents.Log(AnalyticsEvents.AppOpen);
        VornAnalyticEvents.Log(AnalyticsEvents.Login);
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep1);

        // Reuses a VornMain already on the node. Init has to be called, because VornMain's frame
        // step does nothing until it is initialised, and that step delivers the ad results.
        var main = Node.GetBehaviour<VornMain>() ?? Node.AddBehaviour<VornMain>();
        main.Init(adsChannel);

        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();

        isAdsInited = false;
        isIAPInited = false;

        DevMode_OnAwake();
    }

    protected override void OnFirstFrame()
    {
        ShowAppDebugInfo();

        // Runs a phase after OnCreate, so the tables are already built when the saved data is
        // read.
        DataCacheMngr.Instance.Init();
        DataCacheMngr.Instance.Load();

        if (btnIAP != null) btnIAP.Interactable = isDevMode;
        // Set before the ads start, so an ads callback that arrives at once already finds this
        // half of the gate open.
        isIAPInited = true;
        if (btnAds != null) btnAds.Interactable = isDevMode;

        // An AdsInit delegate in the BootOptions service takes the place of the ads manager. It
        // receives the same test flag and callback, so the gate works the same either way.
        var init = Runtime.Services.Get<BootOptions>()?.AdsInit;
        if (init != null)
        {
            init(isAdsTestMode, Callback_VornAdsMngrInit);
            return;
        }
        var ads = VornAdsMngr.Instance;
        if (ads == null)
        {
            VornLogger.ERROR("VornIntro: no ads manager on the boot object; the boot waits");
            return;
        }
        ads.Init(isAdsTestMode, Callback_VornAdsMngrInit);
    }

    public void Callback_VornAdsMngrInit()
    {
        isAdsInited = true;
        initDone();
    }

    public void Callback_VornIAPMngrInit()
    {
        isIAPInited = true;
        initDone();
    }

    public void initDone()
    {
        // Developer mode stays on the boot scene, where the buttons choose what to load.
        if (isDevMode) return;
        VornLogger.DEBUG("[initDone] ========= [isAdsInited, isIAPInited] ", isAdsInited, isIAPInited);
        // Whichever callback comes while the other flag is still false ends here; the later one
        // goes on.
        if (!isAdsInited || !isIAPInited) return;
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep2);
        VornMain.Instance?.LoadScene(string.IsNullOrEmpty(startScene) ? VornScenes.MENU : startScene);
    }

    public void ShowAppDebugInfo()
    {
        var d = Runtime.Device;
        string line = new('=', 56);
        VornLogger.DEBUG(line);
        VornLogger.DEBUG("Device Unique Identifier: ", d.UniqueIdentifier);
        VornLogger.DEBUG("Device Model: ", d.Model);
        VornLogger.DEBUG("Device Name: ", d.Name);
        VornLogger.DEBUG("Device Type: ", d.Type);
        VornLogger.DEBUG(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Device Screen: {0} * {1}", d.ScreenWidth, d.ScreenHeight));
        VornLogger.DEBUG(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Design Screen: {0} * {1}", VornConsts.screenWidth, VornConsts.screenHeight));
        VornLogger.DEBUG("Platform: ", d.Platform);
        VornLogger.DEBUG("Data Path: ", d.DataPath);
        VornLogger.DEBUG("Streaming Assets Path: ", d.StreamingAssetsPath);
        VornLogger.DEBUG("Persistent Data Path: ", d.PersistentDataPath);
        VornLogger.DEBUG("Temporary Cache Path: ", d.TemporaryCachePath);
        VornLogger.DEBUG(line);
    }

    public void DevMode_OnAwake()
    {
        if (isDevMode)
        {
            if (btnAds != null)
            {
                btnAds.Clicked.Add(OnButton_Ads);
                // Visible but not clickable until OnFirstFrame has loaded the player data and
                // enables it.
                btnAds.Interactable = false;
            }
            if (btnIAP != null)
            {
                btnIAP.Clicked.Add(OnButton_IAP);
                btnIAP.Interactable = false;
            }
        }
        // Outside developer mode both buttons are hidden and have no click handler from here.
        btnAds?.Node.SetActive(isDevMode);
        btnIAP?.Node.SetActive(isDevMode);
    }

    public void OnButton_Ads() => VornMain.Instance?.LoadScene("dev.ads");

    public void OnButton_IAP() => VornMain.Instance?.LoadScene("dev.iap");
}
