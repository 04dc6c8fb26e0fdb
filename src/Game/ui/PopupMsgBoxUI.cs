/*
 * Drives one popup node that carries three box layouts: a request fills one, switches its node on
 * and then shows the popup. The first request also hooks up the buttons. A button that ends the
 * box calls the stored callback and then Hide, which switches the layouts off and lets the next
 * request in. The reward layout can end through its close button or through a rewarded video, and
 * hands its callback a multiple of 1 or 3.
 */
using Hearth;

namespace Vorn;

/// <summary>
/// The message box: a notice (style 1), a question (style 2) or the offline-reward box (style 3).
/// While one showing is on screen, further requests are dropped; every button acts once per click.
/// </summary>
public sealed partial class PopupMsgBoxUI : PopupUIBase
{
    public const string KEY = "ui_popup_msgbox";
    public const string TITLE_ERROR = "ERROR";
    public const string TITLE_WARN = "WARNING";
    public const string TITLE_MSG = "MESSAGE";

    public const int REWARD_MULTIPLE_CLOSE = 1;
    public const int REWARD_MULTIPLE_VIDEO = 3;
    private const int AD_RESULT_REWARDED = 2;

    public sealed class Style1
    {
        public Node? go;
        public Text? tmpTitle;
        public Text? tmpContext;
        public Button? btnClose;
        public Action? actClose;
    }

    public sealed class Style2
    {
        public Node? go;
        public Text? tmpTitle;
        public Text? tmpContext;
        public Text? tmpYES;
        public Text? tmpNO;
        public Button? btnYES;
        public Button? btnNO;
        public Action? actYES;
        public Action? actNO;
    }

    public sealed class Style3
    {
        public Node? go;
        public Text? txtOfflineTimes;
        public Text? txtRewardCoins;
        public Button? btnAds;
        public Button? btnClose;
        /// <summary>
        /// Gets the reward multiple, not an amount: the box holds the coins just as text, so the
        /// receiver has to work out the payment.
        /// </summary>
        public Action<int>? actClose;
    }

    public Style1 style1 = new();
    public Style2 style2 = new();
    public Style3 style3 = new();

    private bool isBound;

    // Set when the style 3 video starts; a result that comes back after the box was closed must not pay again.
    private bool isWaitingVideo;

    protected override void OnAwake()
    {
        type = UIPopupType.MSG_BOX;
        Hide();
    }

    public void ShowStyle1(string title, string context, Action? actClose)
    {
        if (isShowing) return;
        SetText(style1.tmpTitle, title);
        SetText(style1.tmpContext, context);
        style1.actClose = actClose;
        BindButtons();
        style1.go?.SetActive(true);
        Show();
    }

    public void ShowStyle2(string title, string context, string strYES, string strNO, Action? actYES, Action? actNO)
    {
        if (isShowing) return;
        SetText(style2.tmpTitle, title);
        SetText(style2.tmpContext, context);
        SetText(style2.tmpYES, strYES);
        SetText(style2.tmpNO, strNO);
        style2.actYES = actYES;
        style2.actNO = actNO;
        BindButtons();
        style2.go?.SetActive(true);
        Show();
    }

    public void ShowStyle3(string times, string coins, Action<int>? actClose)
    {
        if (isShowing) return;
        SetText(style3.txtOfflineTimes, times);
        SetText(style3.txtRewardCoins, coins);
        style3.actClose = actClose;
        BindButtons();
        style3.go?.SetActive(true);
        Show();
        // Needs the layout switched on above, since UpdateStyle3 returns while it is inactive.
        // Calling it here sets the video button without waiting for the next frame.
        UpdateStyle3();
    }

    public override void Hide()
    {
        base.Hide();
        style1.go?.SetActive(false);
        style2.go?.SetActive(false);
        style3.go?.SetActive(false);
        isWaitingVideo = false;
    }

    /// <summary>Ties the video button to whether a rewarded video can be shown right now.</summary>
    public void UpdateStyle3()
    {
        if (style3.go == null || !style3.go.ActiveSelf || style3.btnAds == null) return;
        style3.btnAds.Interactable = IsRewardedVideoReady();
    }

    protected override void OnFrame()
    {
        // The player should see the moment a video becomes available (or stops being).
        UpdateStyle3();
    }

    private void BindButtons()
    {
        // A second pass would add the same handlers again, and one click would then run a callback
        // twice. A button field still null at the first showing gets no handler later.
        if (isBound) return;
        isBound = true;
        style1.btnClose?.Clicked.Add(OnButton_Style1Close);
        style2.btnYES?.Clicked.Add(OnButton_Style2YES);
        style2.btnNO?.Clicked.Add(OnButton_Style2NO);
        style3.btnClose?.Clicked.Add(OnButton_Style3Close);
        style3.btnAds?.Clicked.Add(OnButton_Style3Ads);
    }

    private void OnButton_Style1Close()
    {
        // Runs while isShowing is still true, so a box requested from inside the callback is
        // dropped.
        style1.actClose?.Invoke();
        style1.go?.SetActive(false);
        Hide();
    }

    private void OnButton_Style2YES()
    {
        style2.actYES?.Invoke();
        Hide();
    }

    private void OnButton_Style2NO()
    {
        style2.actNO?.Invoke();
        Hide();
    }

    private void OnButton_Style3Close()
    {
        style3.actClose?.Invoke(REWARD_MULTIPLE_CLOSE);
        style3.go?.SetActive(false);
        Hide();
    }

    private void OnButton_Style3Ads()
    {
        // Set before the call, so a result reported from inside ShowRewardedVideo is still
        // accepted.
        isWaitingVideo = true;
        ShowRewardedVideo(AdEvent_Style3Video);
    }

    private void AdEvent_Style3Video(int code)
    {
        // Another code leaves the box open with the flag set: the player can try the video again
        // or close for the single reward.
        if (code != AD_RESULT_REWARDED) return;
        // The flag matters when a new box is already up: isShowing is true again, but Hide cleared
        // the flag, so the old video's result does not pay the new box.
        if (!isWaitingVideo || !isShowing) return;
        style3.actClose?.Invoke(REWARD_MULTIPLE_VIDEO);
        style3.go?.SetActive(false);
        Hide();
    }

    private static void SetText(Text? t, string v)
    {
        // Marks units as well as writing the text: in "10000zz" the two letters from index 5 get
        // the unit colour.
        if (t != null) AmountText.Set(t, v);
    }
}
