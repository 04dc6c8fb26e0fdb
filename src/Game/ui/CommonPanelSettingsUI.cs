/*
 * Wires the controls of a settings panel and drives the language picker nested inside it. The base
 * class's Init calls OnInit each time, so OnInit separates the binding done once from the state
 * reset on each call. The picker opens and closes on its own node, while the close button hides
 * the whole panel.
 */
using Hearth;

namespace Vorn;

/// <summary>The fuller settings layout with a language picker; most controls are placeholders for now.</summary>
public sealed class CommonPanelSettingsUI : CommonPanelUIBase
{
    public Button? btnClose;
    public Toggle? togPushAlarm;
    public Toggle? togSound;
    public Toggle? togMusic;
    public Toggle? togVibration;
    public Button? btnLanguage;
    public Button? btnUserID;
    public Button? btnLike;
    public Button? btnRate;
    public Button? btnAbout;
    public Button? btnDeleteAccount;
    public Node? goGroupLanguage;
    public Button? btnGroupLanguageClose;
    public Button? btnGroupLanguageOK;

    private bool isBound;

    protected override void OnInit()
    {
        // PanelMask.Setup leaves the mask's trigger disabled, so clicks outside close the panel
        // only once this has run.
        SetImageMaskState(true);
        if (!isBound)
        {
            // Handlers add up on an event; binding again on a second Init would run each of them
            // twice per click.
            isBound = true;
            btnClose?.Clicked.Add(() => Hide());
            togPushAlarm?.ValueChanged.Add(OnToggle_PushAlarm);
            btnLanguage?.Clicked.Add(OnButton_Language);
            btnGroupLanguageClose?.Clicked.Add(OnButton_GroupLanguageClose);
            btnGroupLanguageOK?.Clicked.Add(OnButton_GroupLanguageOK);
            btnUserID?.Clicked.Add(OnButton_UserID);
            btnLike?.Clicked.Add(OnButton_Like);
            btnRate?.Clicked.Add(OnButton_Rate);
            btnAbout?.Clicked.Add(OnButton_About);
            btnDeleteAccount?.Clicked.Add(OnButton_DeleteAccount);
        }
        // Hide does not touch the picker, so one left open is closed here, at the next Init.
        goGroupLanguage?.SetActive(false);
    }

    public void OnToggle_PushAlarm(bool isOn) { }
    public void OnToggle_Sound(bool isOn) { }
    public void OnToggle_Music(bool isOn) { }
    public void OnToggle_Vibration(bool isOn) { }

    public void OnButton_Language() => goGroupLanguage?.SetActive(true);
    public void OnButton_GroupLanguageClose() => goGroupLanguage?.SetActive(false);
    public void OnButton_GroupLanguageOK() => goGroupLanguage?.SetActive(false);
    public void OnButton_UserID() { }
    public void OnButton_Like() { }
    public void OnButton_Rate() { }
    public void OnButton_About() { }
    public void OnButton_DeleteAccount() { }
}
