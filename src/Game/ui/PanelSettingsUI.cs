using Hearth;

namespace Vorn;

/// <summary>The home screen's settings: music, sounds and vibration switches, the number notation and reduced motion; the rest is still to come.</summary>
public sealed class PanelSettingsUI : PanelUIBase
{
    public const string KEY = "ui_panel_settings";
    public const string COMING_SOON = "Coming Soon";

    public Button? btnX;
    public Toggle? togBGM;
    public Toggle? togSND;
    public Toggle? togVibrate;
    public Button? btnLang;
    public Image? imgLang;
    public Text? txtLang;
    public Button? btnRate;
    public Image? imgRateReward;
    public Text? txtRateReward;
    public Button? btnUserId;
    public Button? btnAbout;

    /// <summary>The look choices: a press moves each one on (the world's <see cref="DesktopPrefs"/>).</summary>
    public Button? btnNumbers, btnMotion;
    public Text? txtNumbers, txtMotion;
    private int _shownNotation = -1;
    private bool? _shownMotion;

    protected override void OnAwake()
    {
        // Read before binding, so showing the stored state writes nothing back.
        var settings = User.Instance.settings;
        togBGM?.SetIsOn(settings.IsOnBGM(), notify: false);
        togSND?.SetIsOn(settings.IsOnSND(), notify: false);
        togVibrate?.SetIsOn(settings.IsOnVibrate(), notify: false);

        btnX?.Clicked.Add(OnButton_Close);
        togBGM?.ValueChanged.Add(OnToggle_BGM);
        togSND?.ValueChanged.Add(OnToggle_SND);
        togVibrate?.ValueChanged.Add(OnToggle_Vibrate);
        btnLang?.Clicked.Add(OnButton_ComingSoon);
        btnRate?.Clicked.Add(OnButton_ComingSoon);
        btnUserId?.Clicked.Add(OnButton_ComingSoon);
        btnAbout?.Clicked.Add(OnButton_ComingSoon);
        btnNumbers?.Clicked.Add(OnButton_Numbers);
        btnMotion?.Clicked.Add(OnButton_Motion);
        ShowLook();
    }

    public void OnButton_Numbers() { DesktopPrefs.Of(Runtime).NextNotation(); ShowLook(); }

    public void OnButton_Motion()
    {
        var prefs = DesktopPrefs.Of(Runtime);
        prefs.ReducedMotion = !prefs.ReducedMotion;
        ShowLook();
    }

    // The statistics' footer changes the same choices: the rows follow it while the panel is up.
    protected override void OnFrame() => ShowLook();

    private void ShowLook()
    {
        var prefs = DesktopPrefs.Of(Runtime);
        if (prefs.NotationVersion == _shownNotation && prefs.ReducedMotion == _shownMotion) return;
        _shownNotation = prefs.NotationVersion;
        _shownMotion = prefs.ReducedMotion;
        if (txtNumbers != null) AmountText.Set(txtNumbers, "Numbers: " + DesktopPrefs.NotationExample(prefs.Notation));
        if (txtMotion != null) txtMotion.Value = prefs.ReducedMotion ? "Reduced motion: on" : "Reduced motion: off";
    }

    private void OnToggle_BGM(bool on) => User.Instance.settings.SetBGMState(on);

    private void OnToggle_SND(bool on) => User.Instance.settings.SetSNDState(on);

    private void OnToggle_Vibrate(bool on) => User.Instance.settings.SetVibrateState(on);

    private void OnButton_ComingSoon()
    {
        // The panel lives on its screen, so the screen that owns it is the one whose tips layer shows the toast.
        var screen = Node.GetBehaviourInParent<MainUIBase>();
        if (screen?.popupTips == null)
        {
            VornLogger.ERROR("PanelSettingsUI: no tips layer for", COMING_SOON);
            return;
        }
        screen.popupTips.Show(COMING_SOON);
    }
}
