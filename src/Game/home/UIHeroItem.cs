/*
 * Drives one hero row from the UserHero it is given, switching between a locked state with an
 * unlock button and an active state that attacks on a timer. Init must run first, since it sets
 * cache, which Refresh and the frame loop read. Each frame then picks up level changes through
 * Refresh, counts down the attack and enables the purchase button according to the coins.
 * Purchases take the coins, change the UserHero and ask the home screen to refresh; the field
 * level only mirrors the hero's level as Refresh last saw it.
 */
using System.Globalization;
using Hearth;
using Vorn2D;

namespace Vorn;

/// <summary>One hero of the list: its attack clock, its purchase buttons and its look.</summary>
public sealed partial class UIHeroItem : Behaviour
{
    public Node goActiveState = null!;
    public Image imgSpriteBG = null!;
    public Image imgSpriteFrame = null!;
    public Image imgSprite = null!;
    public Image imgLevelBG = null!;
    public Text txtLevel = null!;
    public Text txtDesc = null!;
    public Node vfxMount = null!;
    public Text txtLevelUpStatic = null!;
    public Image imgLevelUpStatic = null!;
    public Text txtLevelUpPrice = null!;
    public Button btnLevelUp = null!;
    public Node goLockState = null!;
    public Text txtUnlockStatic = null!;
    public Image imgUnlockStatic = null!;
    public Text txtUnlockPrice = null!;
    public Button btnUnlock = null!;
    public UserHero cache = null!;
    public float timeCDTicks;
    public int qualityIndex;
    public int level;
    public float enableAlpha = 1.0f;
    public float disableAlpha = 0.6f;

    /// <summary>Optional hero name label (template content).</summary>
    public Text? txtName;

    /// <summary>How the list names a hero in the running world; content supplies it, the table's own name otherwise.</summary>
    public static Func<int, string>? DisplayName => World.Get<HeroDisplayName>()?.Of;

    private float _lastAlpha = -1;

    /// <summary>
    /// Each hundred levels is one step, and the cap stops it at 5: level 99 gives 1, 100 gives 2,
    /// 400 gives 5, and 500 stays at 5 where the division would give 6.
    /// </summary>
    public static int QualityOf(int lv) => lv >= 500 ? 5 : lv / 100 + 1;

    public void Init(UserHero _cache)
    {
        cache = _cache;
        btnLevelUp.Clicked.Add(OnButton_LevelUp);
        btnUnlock.Clicked.Add(OnButton_Unlock);
        // No hero level matches -1, so the unforced Refresh below gets past its level check and
        // sets level and qualityIndex, which the sprite choices further down need.
        level = -1;
        Refresh(false);
        // The first attack comes after one full cooldown, not on the first frame.
        timeCDTicks = cache.attackCD;
        var res = VornResMngr.Instance!;
        imgSprite.Sprite = level <= 0 ? res.LoadHeroDefaultSprite(cache.tbl.Gender.ToString(CultureInfo.InvariantCulture)) : res.LoadHeroSprite(cache.tbl.Tid, cache.tbl.Gender);
        if (txtName != null) txtName.Value = DisplayName?.Invoke(cache.tbl.Tid) ?? cache.tbl.Name;
        SetQualitySprites();
    }

    /// <summary>
    /// Reads qualityIndex, which Refresh writes, so call it after a Refresh that has seen the new
    /// level.
    /// </summary>
    private void SetQualitySprites()
    {
        var res = VornResMngr.Instance!;
        string n = qualityIndex.ToString(CultureInfo.InvariantCulture);
        imgSpriteBG.Sprite = res.LoadUISprite("levelup/hero_sprite_bg_" + n);
        imgSpriteFrame.Sprite = res.LoadUISprite("levelup/hero_sprite_frame_" + n);
        imgLevelBG.Sprite = res.LoadUISprite("levelup/hero_level_bg_" + n);
    }

    /// <summary>
    /// Unforced, only a changed level gets through; a new attack, price, notation or max mode at
    /// the same level reaches the labels only when forceFlag is true.
    /// </summary>
    public void Refresh(bool forceFlag)
    {
        int lv = cache.info.level;
        if (lv == level && !forceFlag) return;
        qualityIndex = QualityOf(lv);
        level = lv;
        goActiveState.SetActive(level != 0);
        goLockState.SetActive(level == 0);
        // The list is refreshed after every hit; labels whose numbers did not move keep their text unformatted.
        var prefs = DesktopPrefs.Of(Runtime);
        // The max flag is part of the comparison so that leaving max mode rewrites the button
        // text, even when level and price are unchanged.
        if (_shownLevel == level && _shownAttack == cache.attack && _shownCD == cache.attackCD && _shownPrice == cache.upgradePrice
            && _shownNotation == prefs.NotationVersion && _shownMax == prefs.BuyMax) return;
        _shownNotation = prefs.NotationVersion;
        _shownMax = prefs.BuyMax;
        _shownLevel = level;
        _shownAttack = cache.attack;
        _shownCD = cache.attackCD;
        _shownPrice = cache.upgradePrice;
        if (level != 0)
        {
            AmountText.Set(txtLevel, LevelLabel(level));
            AmountText.Set(txtDesc, string.Format("{0} damage every {1}s", AmountText.InLine(prefs.Notation, cache.attack), cache.attackCD.ToString("F2", CultureInfo.InvariantCulture)));
            // In max mode the coins decide what a press buys: the shell writes it as they change.
            if (!prefs.BuyMax) ShowPurchase(cache.upgradeCount, cache.upgradePrice);
        }
        else
        {
            AmountText.Set(txtLevel, "0");
            txtDesc.Value = "";
            AmountText.Set(txtUnlockPrice, AmountText.Label(prefs.Notation, cache.upgradePrice));
        }
    }

    /// <summary>The level-up button's levels and their total price: what one press buys.</summary>
    public void ShowPurchase(int levels, System.Numerics.BigInteger price)
    {
        if (level == 0) return;
        // A count of 0, which BuyMax.Levels returns when not even one level is affordable, still
        // reads as one level.
        AmountText.Set(txtLevelUpStatic, "+" + LevelLabel(Math.Max(1, levels)) + " LV");
        AmountText.Set(txtLevelUpPrice, AmountText.Label(DesktopPrefs.Of(Runtime).Notation, price));
    }

    /// <summary>A level as the badge and the button show it: whole up to 9999, then in unit letters, which any level fits.</summary>
    public static string LevelLabel(int lv) => VornExtensions.ToBigNumberFormat(new System.Numerics.BigInteger(lv));

    private int _shownLevel = -1;
    private int _shownNotation = -1;
    private bool _shownMax;
    private System.Numerics.BigInteger _shownAttack;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and the labels get
    /// written.
    /// </summary>
    private float _shownCD = float.NaN;
    private System.Numerics.BigInteger _shownPrice;

    protected override void OnFrame()
    {
        Refresh(false);
        var coins = User.Instance.GetCoins();
        if (level != 0)
        {
            // The clock runs only for unlocked heroes. It restarts from the full cooldown, so a
            // frame yields at most one attack and overshoot is dropped: 0.01 s left minus a 0.03 s
            // frame attacks, then waits the whole attackCD again.
            timeCDTicks -= Runtime.Clock.DeltaTime;
            if (timeCDTicks <= 0)
            {
                HomeMngr.Instance?.UI.SetHeroAttack(cache.attack);
                timeCDTicks = cache.attackCD;
            }
            btnLevelUp.Interactable = coins >= cache.upgradePrice;
            SetAlpha(btnLevelUp.Interactable ? enableAlpha : disableAlpha, txtLevelUpStatic, imgLevelUpStatic, txtLevelUpPrice);
        }
        else
        {
            // Heroes unlock in tid order: hero 5 needs hero 4 unlocked as well as the coins.
            btnUnlock.Interactable = coins >= cache.upgradePrice && User.Instance.heroList.IsUnlocked(cache.info.tid - 1);
            SetAlpha(btnUnlock.Interactable ? enableAlpha : disableAlpha, txtUnlockStatic, imgUnlockStatic, txtUnlockPrice);
        }
    }

    private void SetAlpha(float a, Text label, Image icon, Text price)
    {
        // Both buttons share _lastAlpha, so the label is checked too: after an unlock at 1.0, a
        // level-up label still at 0.6 must be written although _lastAlpha already matches.
        if (a == _lastAlpha && label.Alpha == a) return;
        _lastAlpha = a;
        label.Alpha = a;
        icon.Alpha = a;
        price.Alpha = a;
    }

    public void PlayLevelUpVFX()
    {
        var n = VornResMngr.Instance!.CreateFromTemplate("vfx_2d_level_up");
        var s = n?.GetBehaviour<AnimFrameWithParentScript>();
        // An instance without the script could not be mounted, so it is destroyed instead of being
        // left behind.
        if (s == null) { n?.Destroy(); return; }
        s.Init(vfxMount);
    }

    public void OnButton_LevelUp()
    {
        if (BuyMax.Wanted(Runtime)) { OnButton_LevelUpMax(); return; }
        VornAudioMngr.Instance?.PlaySND(VornResMngr.Instance!.LoadAudioClip("btn_1"), true);
        var coins = User.Instance.GetCoins();
        // Interactable was computed in the last OnFrame, and coins may have been spent since, so
        // the price is checked again here.
        if (coins < cache.upgradePrice)
        {
            VornLogger.ERROR("OnButton_LevelUp: ", coins, cache.upgradePrice);
            return;
        }
        // SetCoins takes a change, not a total, hence the minus sign.
        User.Instance.SetCoins(-cache.upgradePrice);
        cache.SetLevelUp();
        PlayLevelUpVFX();
        HomeMngr.Instance?.UI.Refresh();
        SetQualitySprites();
    }

    public void OnButton_Unlock()
    {
        var coins = User.Instance.GetCoins();
        if (coins < cache.upgradePrice)
        {
            VornLogger.ERROR("OnButton_Unlock: ", coins, cache.upgradePrice);
            return;
        }
        User.Instance.SetCoins(-cache.upgradePrice);
        cache.SetUnlock();
        HomeMngr.Instance?.UI.Refresh();
        // The countdown does not run while locked, so it is set here to give the new hero a full
        // cooldown before its first attack.
        timeCDTicks = cache.attackCD;
        imgSprite.Sprite = VornResMngr.Instance!.LoadHeroSprite(cache.tbl.Tid, cache.tbl.Gender);
    }

    /// <summary>Whichever purchase button is showing, as a click would press it (keyboard shortcut).</summary>
    public bool TryPurchase()
    {
        // Uses the same level that Refresh used to show one state and hide the other, so the press
        // goes to the visible button.
        var b = level == 0 ? btnUnlock : btnLevelUp;
        return b.Click();
    }
}

/// <summary>A world's way of naming heroes in lists (set where the content is installed).</summary>
public sealed record HeroDisplayName(Func<int, string> Of);
