using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The treasure box that pays coins for a watched video, and withdraws when its amount is outdated.</summary>
public sealed class UIAdsBoxItem : Behaviour
{
    public Button btnTake = null!;
    public Image? imgSprite;
    public Text? txtItemCount;
    public Node goNoAdsState = null!;
    public Node transCoinsGroup = null!;
    public Action? callback;
    public int itemTid = -1;
    public BigInteger itemCount = BigInteger.Zero;

    // The video's result and the withdrawal can both end the box: the first one ends it.
    private bool _ended;
    private bool _withdrawing;
    private Action? _wiggleDone;
    private Action? _withdrawn;
    private Action? _take;
    // A kept box comes back for the next ad: its art and its label are made again only when they differ.
    private readonly Sprite?[] _art = new Sprite?[3];
    private BigInteger _labelFor = BigInteger.MinusOne;
    private int _labelNotation = -1;

    public void Init(Node parent, Action cb)
    {
        Node.SetParent(parent, keepWorldPosition: true);
        Node.Rect.LocalScale = Vector3.Zero;
        Node.Rect.LocalPosition = Vector3.Zero;
        transCoinsGroup.Rect.LocalScale = Vector3.Zero;
        goNoAdsState.SetActive(false);
        if (_take == null) btnTake.Clicked.Add(_take = OnButton_Take);
        callback = cb;
        // Made with the box, so its first wiggle and its withdrawal allocate nothing later.
        _wiggleDone ??= AnimationCallback;
        _withdrawn ??= OnWithdrawn;
        itemTid = UserItemList.COIN;
        itemCount = Formulas.HomeAdsRewardCoins();
        if (imgSprite != null)
        {
            int art = Runtime.Random.Range(1, 3);
            imgSprite.Sprite = _art[art] ??= VornResMngr.Instance!.LoadAdsBoxSprite(art.ToString(CultureInfo.InvariantCulture));
        }
        WriteLabel();
        var seq = Runtime.Tweens.Sequence(Node);
        seq.Append(Node.TweenScale(Vector3.One, 1f).SetEasing(Easing.OutBack));
        seq.Append(transCoinsGroup.TweenScale(Vector3.One, 1f).SetEasing(Easing.OutBack));
        seq.OnComplete(_wiggleDone);
    }

    public void AnimationCallback()
    {
        if (_ended || CheckAnimationEnd()) return;
        // A wiggle every 6.8 s for as long as the box stays: reuse finished sequences and one callback delegate.
        var seq = Runtime.Tweens.Sequence(Node).Recyclable();
        seq.AppendInterval(5f);
        seq.Append(Node.TweenShakePosition(0.5f, 10f, 50, 90f, fadeOut: true).Recyclable());
        seq.AppendInterval(0.3f);
        seq.Append(Node.TweenShakePosition(1f, 15f, 50, 90f, fadeOut: true).Recyclable());
        seq.OnComplete(_wiggleDone ?? AnimationCallback);
    }

    public bool CheckAnimationEnd()
    {
        var current = Formulas.HomeAdsRewardCoins();
        if (itemCount >= current) return false;
        _withdrawing = true;
        var seq = Runtime.Tweens.Sequence(Node);
        seq.AppendInterval(1f);
        seq.Append(Node.TweenScale(Vector3.Zero, 1f));
        seq.OnComplete(_withdrawn ?? OnWithdrawn);
        return true;
    }

    private void OnWithdrawn() => AdEvent_Reward(-100);

    public void OnButton_Take()
    {
        var ads = VornAdsMngr.Instance;
        if (ads == null || !ads.IsReadyRewardedVideo())
        {
            HomeMngr.Instance?.UI.popupTips?.Show("Ad Not Ready, Please Try Again Later!");
            return;
        }
        VornAnalyticEvents.Log(VornAnalyticEvents.EventAdsClick);
        ads.ShowRewardedVideo(AdEvent_Reward);
    }

    public void AdEvent_Reward(int code)
    {
        if (code == -100)
        {
            // A withdrawal after the box already ended (the video answered first) has nothing left to do.
            if (_ended) return;
            VornAnalyticEvents.Log(VornAnalyticEvents.EventAdsDestory);
        }
        else if (code == 2)
        {
            VornAnalyticEvents.Log(VornAnalyticEvents.EventAdsRewardSuccess);
            User.Instance.SetCoins(itemCount);
            GameStats.Of(Runtime).AddCoins(itemCount);
            HomeMngr.Instance?.UI.Refresh();
            HomeMngr.Instance?.UI.popupTips?.ShowReward1(itemTid, AmountText.Label(Runtime, itemCount));
        }
        else
        {
            VornAnalyticEvents.Log(VornAnalyticEvents.EventAdsRewardFailed);
            VornLogger.ERROR("UIAdsBoxItem [AdEvent_Reward] code:", code, itemTid, VornExtensions.ToBigNumberFormat(itemCount));
            // A video that ends without its reward is told, never left to look like a silent loss.
            HomeMngr.Instance?.UI.popupTips?.Show(ForfeitText(code));
        }
        if (_ended) return;
        _ended = true;
        Runtime.Tweens.KillTweensOf(Node);
        callback?.Invoke();
        callback = null;
        Node.Destroy();
    }

    public bool IsWithdrawing => _withdrawing;

    // Back from the template's shelf: a box that has not ended yet, waiting for Init.
    // The box can stay up while the player changes the notation: its label follows at once, as every amount does.
    protected override void OnFrame() => WriteLabel();

    private void WriteLabel()
    {
        var prefs = DesktopPrefs.Of(Runtime);
        if (txtItemCount == null || (itemCount == _labelFor && _labelNotation == prefs.NotationVersion)) return;
        AmountText.Set(txtItemCount, "+" + AmountText.Label(prefs.Notation, itemCount));
        _labelFor = itemCount;
        _labelNotation = prefs.NotationVersion;
    }

    protected override void OnReuse()
    {
        _ended = false;
        _withdrawing = false;
        callback = null;
    }

    /// <summary>The toast of a box video that paid nothing: skipped (1) or failed to play (0 and anything else).</summary>
    public static string ForfeitText(int code) =>
        code == 1 ? "Video skipped: no reward was paid" : "The video did not play: no reward was paid";
}
