using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn;

/// <summary>The home screen: the idle battle, the hero list, the ads box loop and the way back to the menu.</summary>
public sealed class HomeMainUI : MainUIBase
{
    public PanelUIBase? panelSkill, panelRune, panelHonor;
    public PanelSettingsUI panelSettings = null!;
    public Button btnSkill = null!, btnRune = null!, btnHonor = null!, btnSettings = null!;
    public IPanelUI? panelCurrent;
    public Node? goAdsGroup;
    public Node adsMount = null!;
    public Node? goAdsButton;
    public int adsButtonStayTimes = 3;
    public int adsButtonStayTimesTicks;
    public Image imgBalanceMask = null!;
    public float balanceMaskTimes = 1.5f;
    public bool isBalance;
    public bool isChangeStart;
    public bool isChangeDone;
    public float balanceMaskTicks;
    public Text txtGold = null!;
    public Toggle togLevelUpX1 = null!, togLevelUpX10 = null!, togLevelUpX50 = null!, togLevelUpX100 = null!;

    /// <summary>The fifth buy toggle: each press buys all the levels the coins allow (absent from screens built without it).</summary>
    public Toggle? togLevelUpMax;
    public int levelUpCount;
    public Node goEnemyArea = null!;
    public Slider sliderEnemyHP = null!;
    public Text txtEnemyHP = null!;
    public Image imgBG = null!;
    public Image imgEnemy = null!;
    public Node attackVFXMount = null!;
    public ClickAreaListener enemyClickListener = null!;
    public Text txtStageTid = null!;
    public const int minLen = 5;
    public Node goListHero = null!;
    public Node transListHeroContent = null!;
    public List<Node>? listHero;
    public Node goOfflineReward = null!;
    public Button btnOfflineReward = null!;

    private string _lastGold = "";
    private bool isInited;

    public void Init()
    {
        togLevelUpX1.ValueChanged.Add(OnToggle_LevelUp_X1);
        togLevelUpX10.ValueChanged.Add(OnToggle_LevelUp_X10);
        togLevelUpX50.ValueChanged.Add(OnToggle_LevelUp_X50);
        togLevelUpX100.ValueChanged.Add(OnToggle_LevelUp_X100);
        togLevelUpMax?.ValueChanged.Add(OnToggle_LevelUp_Max);
        SetLevelUpCount(1);
        RequestRewardAds();
        imgBalanceMask.Node.SetActive(false);
        panelSettings.Init();
        // Held by the screen and opened by nothing yet: they start hidden whatever their template shows.
        panelSkill?.Init();
        panelRune?.Init();
        panelHonor?.Init();
        panelCurrent = null;
        btnSkill.Clicked.Add(OnButton_Skill);
        btnRune.Clicked.Add(OnButton_Rune);
        btnHonor.Clicked.Add(OnButton_Honor);
        btnSettings.Clicked.Add(OnButton_Settings);
        enemyClickListener.SetListener(SetClickAttack);
        Show_EnemyInfo();
        Show_ListHero();
        btnOfflineReward.Clicked.Add(OnButton_OfflineReward);
        OfflineReward_SetButtonState();
        Refresh();
        isInited = true;
    }

    public void Refresh()
    {
        var prefs = DesktopPrefs.Of(Runtime);
        _refreshedNotation = prefs.NotationVersion;
        var coins = User.Instance.GetCoins();
        // Every hit pays coins; the label's text is made only when it reads differently.
        Span<char> label = stackalloc char[AmountText.ShownChars];
        int n = VornExtensions.WriteShownLabel(coins, prefs.Notation, label);
        if (!label[..n].SequenceEqual(_lastGold)) { _lastGold = new string(label[..n]); AmountText.Set(txtGold, _lastGold); }
        Refresh_EnemyInfo();
        Refresh_ListHero();
    }

    protected override void OnUpdate()
    {
        // The top bar and the list are written on taps; a new number format must not wait for the next one.
        if (isInited && _refreshedNotation != DesktopPrefs.Of(Runtime).NotationVersion)
        {
            Refresh();
            RelabelOfflineBox();
        }
        OnUpdate_Balance();
    }

    private int _refreshedNotation;

    // ---- side buttons ----

    public void OnButton_Skill() { Vorn2DExtensions.AnimBtn_ClickScale(btnSkill.Node); popupTips?.Show("Coming Soon"); }
    public void OnButton_Rune() { Vorn2DExtensions.AnimBtn_ClickScale(btnRune.Node); popupTips?.Show("Coming Soon"); }
    public void OnButton_Honor() { Vorn2DExtensions.AnimBtn_ClickScale(btnHonor.Node); popupTips?.Show("Coming Soon"); }

    public void OnButton_Settings()
    {
        Vorn2DExtensions.AnimBtn_ClickScale(btnSettings.Node);
        panelCurrent?.Hide();
        panelCurrent = panelSettings;
        panelCurrent.Show();
    }

    /// <summary>Opens nothing and closes what is open (the desktop's Escape key).</summary>
    public bool CloseTopmost()
    {
        if (popupMsgBox != null && popupMsgBox.isShowing)
        {
            // Closing the offline-reward box claims it once and gives up the triple: Escape never decides that,
            // the box stays open for the player's own choice (and nothing beneath it closes either).
            if (popupMsgBox.style3.go is { ActiveSelf: true }) return true;
            // As the player would: press the box's own close (or "no") button.
            foreach (var b in new[] { popupMsgBox.style2.btnNO, popupMsgBox.style1.btnClose })
                if (b != null && b.IsActiveAndEnabled && b.Click()) return true;
        }
        if (panelCurrent is PanelUIBase p && p.isShowing) { p.Hide(); return true; }
        return false;
    }

    // ---- ads loop ----

    private TimedTaskEvent? _refreshAdsButton;
    private VornTimedTask? _adsCheck;
    private Action? _adsBoxEnded;

    public void RequestRewardAds()
    {
        adsButtonStayTimesTicks = 0;
        var time = VornTimeMngr.Instance!;
        long t = time.timeLine.NowTicks();
        _adsCheck = time.RestartTimeoutTask(_adsCheck, _refreshAdsButton ??= RefreshAdsButton, t, t + 10);
    }

    public void RefreshAdsButton(VornTimedTask task, long nowTicks)
    {
        // The check may fire after the home scene is gone; a dead screen does nothing.
        if (!IsAlive) return;
        if (goAdsButton != null && goAdsButton.IsAlive)
        {
            VornLogger.ERROR("debug [RefreshAdsButton] 1------------ ", adsButtonStayTimesTicks);
            return;
        }
        if (VornAdsMngr.Instance != null && VornAdsMngr.Instance.IsReadyRewardedVideo())
        {
            if (User.Instance.heroList.highestTid == 0)
            {
                RequestRewardAds();
                return;
            }
            goAdsButton = VornResMngr.Instance!.CreateFromTemplate("ui_ads_coins");
            var box = goAdsButton?.GetBehaviour<UIAdsBoxItem>();
            if (box == null)
            {
                goAdsButton?.Destroy();
                goAdsButton = null;
                RequestRewardAds();
                return;
            }
            box.Init(adsMount, _adsBoxEnded ??= OnEvent_DestroyAdsButton);
        }
        else
        {
            VornLogger.ERROR("debug [RefreshAdsButton] 2------------ ", adsButtonStayTimesTicks);
            RequestRewardAds();
        }
    }

    public void OnEvent_DestroyAdsButton()
    {
        goAdsButton = null;
        if (IsAlive) RequestRewardAds();
    }

    // ---- leaving for the menu ----

    public void ChangeToStoryStart()
    {
        VornMain.Instance!.LoadSceneStart(VornScenes.MENU);
        imgBalanceMask.Alpha = 0.01f;
        imgBalanceMask.Node.SetActive(true);
        imgBalanceMask.Node.SetAsLastSibling();
        balanceMaskTicks = 0;
        isChangeStart = true;
        isChangeDone = false;
    }

    public void ChangeToStoryDone() => VornMain.Instance!.LoadSceneDone();

    public void OnUpdate_Balance()
    {
        if (!isChangeStart || isChangeDone) return;
        balanceMaskTicks += Runtime.Clock.DeltaTime;
        float p = Math.Min(VornMain.Instance!.GetLoadSceneProgress(), balanceMaskTicks / balanceMaskTimes);
        imgBalanceMask.Alpha = p + 0.1f;
        if (p >= 0.9f)
        {
            isChangeDone = true;
            ChangeToStoryDone();
        }
    }

    // ---- multiplier ----

    public void OnToggle_LevelUp_X1(bool isOn) { if (isOn) SetLevelUpCount(1); }
    public void OnToggle_LevelUp_X10(bool isOn) { if (isOn) SetLevelUpCount(10); }
    public void OnToggle_LevelUp_X50(bool isOn) { if (isOn) SetLevelUpCount(50); }
    public void OnToggle_LevelUp_X100(bool isOn) { if (isOn) SetLevelUpCount(100); }

    /// <summary>MAX on: prices per level underneath, and each press buys what the coins allow.</summary>
    public void OnToggle_LevelUp_Max(bool isOn)
    {
        if (!isOn) return;
        DesktopPrefs.Of(Runtime).BuyMax = true;
        SetLevelUpCount(1);
        Refresh_ListHero();
    }

    /// <summary>Whether the MAX toggle is the one lit.</summary>
    public bool BuyMaxOn => DesktopPrefs.Of(Runtime).BuyMax;

    public void SetLevelUpCount(int count)
    {
        var prefs = DesktopPrefs.Of(Runtime);
        // A multiplier chosen (not MAX switching its prices to one level) ends the max mode.
        if (togLevelUpMax is not { IsOn: true } && prefs.BuyMax) { prefs.BuyMax = false; Refresh_ListHero(); }
        if (count == levelUpCount) return;
        levelUpCount = count;
        User.Instance.heroList.RefreshAll(count);
        Refresh_ListHero();
    }

    // ---- enemy ----

    public void Show_EnemyInfo()
    {
        CreateEnemyStart();
        goEnemyArea.SetActive(true);
    }

    public void Hide_EnemyInfo() => goEnemyArea.SetActive(false);

    public void Reload_EnemyInfo()
    {
        var stage = User.Instance.stage;
        if (stage.tbl != null)
        {
            imgBG.Sprite = VornResMngr.Instance!.LoadStageBGSprite(stage.tbl.SpriteBG);
            imgEnemy.Sprite = VornResMngr.Instance.LoadStageEnemySprite(stage.tbl.SpriteEnemy);
        }
        txtStageTid.Value = string.Format("Stage: {0}/{1}", stage.GetTid(), vornxlsx2s.TableMngr.Instance!.tblStage!.GetAll().Length);
    }

    // The digits the label and bar were last worked out from (the stage rewrites its own in place).
    private char[] _lastHp = new char[96];
    private int _lastHpLength;
    private BigInteger _hpMaxFor = BigInteger.MinusOne;
    private string _hpMaxText = "";
    // What the label was last written from: most hits change neither its leading digits nor the rounded share.
    private string _hpLabel = "";
    private int _hpLabelNotation = -1;
    private float _hpShown = float.NaN;
    private bool _hpShownFull;

    public void Refresh_EnemyInfo()
    {
        var stage = User.Instance.stage;
        var h = stage.HpDigits;
        var before = _lastHp.AsSpan(0, _lastHpLength);
        if (h.SequenceEqual(before)) return;
        bool sameLabel = SameLabel(before, h);
        if (_lastHp.Length < h.Length) _lastHp = new char[h.Length];
        h.CopyTo(_lastHp);
        _lastHpLength = h.Length;
        // The enemy's full health only changes with the enemy; formatting an 80-digit number per hit adds up.
        if (_hpMaxFor != stage.hpMax) { _hpMaxFor = stage.hpMax; _hpMaxText = stage.hpMax.ToString(); }
        sliderEnemyHP.Value = HpRatio(h, _hpMaxText);
        float ratio = sliderEnemyHP.Value;
        bool full = AtLeast(h, _hpMaxText);
        var prefs = DesktopPrefs.Of(Runtime);
        if (!sameLabel) { _hpLabel = AmountText.Label(prefs.Notation, h); _hpLabelNotation = prefs.NotationVersion; }
        else if (ratio == _hpShown && full == _hpShownFull) return;
        _hpShown = ratio;
        _hpShownFull = full;
        Span<char> share = stackalloc char[16];
        int n = WriteHpPercent(share, ratio, full);
        AmountText.Set(txtEnemyHP, string.Concat(_hpLabel, "(", share[..n], "%)"));
    }

    // A unit label shows the leading digits of the number and a unit for its length: the same length and the same
    // leading digits give the same label.
    private bool SameLabel(ReadOnlySpan<char> before, ReadOnlySpan<char> h)
    {
        var prefs = DesktopPrefs.Of(Runtime);
        if (_hpLabelNotation != prefs.NotationVersion || prefs.Notation != NumberNotation.Units) return false;
        if (before.Length != h.Length || _hpLabel.Length == 0) return false;
        int digits = 0;
        while (digits < _hpLabel.Length && (char.IsAsciiDigit(_hpLabel[digits]) || _hpLabel[digits] == '-')) digits++;
        return digits <= h.Length && h[..digits].SequenceEqual(before[..digits]);
    }

    // Decimal texts without leading zeros: the longer is the larger, equal lengths compare digit by digit.
    private static bool AtLeast(ReadOnlySpan<char> a, ReadOnlySpan<char> b) =>
        a.Length != b.Length ? a.Length > b.Length : a.SequenceCompareTo(b) >= 0;

    /// <summary>
    /// The share with two decimals, into <paramref name="into"/> (16 characters hold any); returns its length.
    /// The ratio comes from leading digits and rounds, so a scratched enemy can come out at 100.00: that text is
    /// kept for an enemy at full health.
    /// </summary>
    public static int WriteHpPercent(Span<char> into, float ratio, bool isFull)
    {
        (ratio * 100).TryFormat(into, out int n, "F2", System.Globalization.CultureInfo.InvariantCulture);
        if (isFull || !into[..n].SequenceEqual("100.00")) return n;
        "99.99".AsSpan().CopyTo(into);
        return 5;
    }

    public static string HpPercent(float ratio, bool isFull)
    {
        Span<char> share = stackalloc char[16];
        return new string(share[..WriteHpPercent(share, ratio, isFull)]);
    }

    /// <summary>The bar's ratio from the leading digits of both numbers, so no big division is needed.</summary>
    public static float HpRatio(ReadOnlySpan<char> h, ReadOnlySpan<char> m)
    {
        int d = m.Length - h.Length;
        if (d > minLen) return 0.01f;
        // More hit points than the stage's full (an edited save): a full bar, not a slice past the end of the text.
        if (d < 0) return 1f;
        var hs = h.Length > minLen ? h[..minLen] : h;
        var ms = m.Length >= d + minLen ? m[..(d + minLen)] : m;
        float hv = float.Parse(hs, System.Globalization.CultureInfo.InvariantCulture);
        float mv = float.Parse(ms, System.Globalization.CultureInfo.InvariantCulture);
        return hv / mv;
    }

    public void CreateEnemyStart()
    {
        isBalance = true;
        Reload_EnemyInfo();
        _lastHpLength = 0;
        Refresh_EnemyInfo();
        var seq = Runtime.Tweens.Sequence(imgEnemy.Node);
        seq.Append(imgEnemy.TweenFade(0f, 0f));
        seq.Append(imgEnemy.TweenFade(1f, 2f));
        seq.OnComplete(CreateEnemyDone);
    }

    public void CreateEnemyDone()
    {
        isBalance = false;
        var idle = imgEnemy.GetBehaviour<MatHomeEnemyIdle>();
        if (idle != null) idle.isEnable = true;
    }

    public void SetHeroAttack(System.Numerics.BigInteger v)
    {
        if (isBalance) return;
        SpawnNumber("vfx_2d_number_attack_auto", v);
        SetAttackDamage(v, VornSaveMngr.IdleSeconds);
    }

    public void SetClickAttack()
    {
        GameStats.Of(Runtime).AddTap();
        if (isBalance) return;
        var v = User.Instance.stage.clickDamage;
        SpawnNumber("vfx_2d_number_attack_click", v);
        SetAttackDamage(v, VornSaveMngr.TapSeconds);
    }

    private void SpawnNumber(string key, System.Numerics.BigInteger v)
    {
        if (attackVFXMount.GetBehaviour<DamageNumberCrowd>() is { } crowd)
        {
            crowd.Show(key, v, _createNumber ??= VornResMngr.Instance!.CreateFromTemplate);
            return;
        }
        var n = VornResMngr.Instance!.CreateFromTemplate(key);
        var s = n?.GetBehaviour<AnimNumberAttackScript>();
        if (s == null) { n?.Destroy(); return; }
        s.Init(attackVFXMount, v);
    }

    private Func<string, Node?>? _createNumber;

    public void SetAttackDamage(System.Numerics.BigInteger v) => SetAttackDamage(v, VornSaveMngr.TapSeconds);

    /// <summary>
    /// A hit. Its coins and the hit points left may wait up to <paramref name="within"/> seconds for the disk; a
    /// kill moves the stage, which is written at once.
    /// </summary>
    public void SetAttackDamage(System.Numerics.BigInteger v, double within)
    {
        GameStats.Of(Runtime).AddHit(v);
        User.Instance.SetCoinsGathered(v, within);
        if (User.Instance.stage.SetHP(v, within)) DestroyEnemyStart();
        else Refresh();
    }

    public void DestroyEnemyStart()
    {
        isBalance = true;
        var idle = imgEnemy.GetBehaviour<MatHomeEnemyIdle>();
        if (idle != null) idle.isEnable = false;
        sliderEnemyHP.Value = 0;
        txtEnemyHP.Value = "0";
        _lastHpLength = 0;
        VornMain.Instance?.PlayVibrate();
        var seq = Runtime.Tweens.Sequence(imgEnemy.Node);
        seq.Append(imgEnemy.Node.TweenShakePosition(3f, 15f, 50, 90f, fadeOut: true));
        seq.Append(imgEnemy.TweenFade(0f, 2f));
        seq.OnComplete(DestroyEnemyDone);
    }

    public void DestroyEnemyDone()
    {
        if (!User.Instance.stage.isDoneFinalBoss)
        {
            CreateEnemyStart();
            return;
        }
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventClearAll);
        ChangeToStoryStart();
    }

    // ---- hero list ----

    public void Show_ListHero()
    {
        Refresh_ListHero();
        goListHero.SetActive(true);
    }

    public void Hide_ListHero() => goListHero.SetActive(false);

    public void Refresh_ListHero()
    {
        if (listHero != null)
        {
            for (int i = 0; i < listHero.Count; i++)
                listHero[i].GetBehaviour<UIHeroItem>()?.Refresh(true);
            return;
        }
        listHero = new List<Node>();
        foreach (var row in vornxlsx2s.TableMngr.Instance!.tblHero!.GetAll())
        {
            var item = VornResMngr.Instance!.CreateFromTemplate("ui_list_item_hero");
            if (item == null) continue;
            item.SetParent(transListHeroContent);
            item.Rect.LocalScale = Vector3.One;
            item.GetBehaviour<UIHeroItem>()?.Init(User.Instance.heroList.Get(row.Tid)!);
            listHero.Add(item);
        }
    }

    // ---- offline reward ----

    public void OfflineReward_SetButtonState() => goOfflineReward.SetActive(User.Instance.offlineReward != "0");

    /// <summary>A reward computed while the screen is up (the window restored) is offered at once; before Init, Init does it.</summary>
    public void OfflineReward_Offer()
    {
        if (!isInited) return;
        OfflineReward_SetButtonState();
    }

    public void OnButton_OfflineReward()
    {
        Vorn2DExtensions.AnimBtn_ClickScale(btnOfflineReward.Node);
        popupMsgBox?.ShowStyle3(VornExtensions.ToTimeFormat(User.Instance.offlineTicks), AmountText.Label(Runtime, User.Instance.offlineReward), OnEvent_CliamOfflineReward);
    }

    // The offline box can be open while the notation changes (from the statistics' footer): its amounts follow.
    private void RelabelOfflineBox()
    {
        if (popupMsgBox is not { isShowing: true } box || box.style3.go is not { ActiveSelf: true }) return;
        if (box.style3.txtRewardCoins != null) AmountText.Set(box.style3.txtRewardCoins, AmountText.Label(Runtime, User.Instance.offlineReward));
        AwayReport.Fill(box);
    }

    public void OnEvent_CliamOfflineReward(int multiple)
    {
        var amount = System.Numerics.BigInteger.Parse(User.Instance.offlineReward ?? "0") * multiple;
        User.Instance.SetCoins(amount);
        GameStats.Of(Runtime).AddCoins(amount);
        Achievements.Of(Runtime).CountOfflineClaim();
        User.Instance.ClearOfflineReward();
        OfflineReward_SetButtonState();
        // The player sees the coins arrive with the toast, not at the next hit.
        Refresh();
        popupTips?.ShowReward1(UserItemList.COIN, AmountText.Label(Runtime, amount));
    }
}
