/*
 * Tests the popups a screen creates for itself, and the tap effects, each in a fresh UiWorld. The
 * message box has three styles that share one box: a Show call sets the texts and the callbacks,
 * and a button runs its callback once and closes the box. Style 3 can also be answered by a
 * rewarded video, whose result arrives through VornAdsMngr's callback. Toasts are nodes under the
 * tips popup's mount that remove themselves as frames run, so those tests step the host.
 */
using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.UI;

public class PopupTests
{
    [Fact]
    public void Screen_creates_the_four_popups_in_layer_order_covering_their_parent_before_its_own_awake()
    {
        using var w = new UiWorld();
        var s = w.Screen<UiWorld.TestScreen>();
        Assert.True(s.popupsReadyAtAwake);
        var parent = s.popupParent!;
        // Compared by position, so popups created in another order fail even when all four exist.
        Assert.Equal(new[] { PopupBroadCastUI.KEY, PopupTipsUI.KEY, PopupMsgBoxUI.KEY, PopupLoadingUI.KEY }, parent.Children.Select(c => c.Name));
        Assert.All(parent.Children, c =>
        {
            Assert.Equal(parent.Rect.Size, c.Rect.Size);
            Assert.Equal(Vector3.One, c.Rect.LocalScale);
        });
        // Only the tips popup starts active; the broadcast, the message box and the loading screen
        // wait until they are shown.
        Assert.Equal(new[] { false, true, false, false }, parent.Children.Select(c => c.ActiveSelf));
        Assert.Equal(UIPopupType.MSG_BOX, s.popupMsgBox!.type);
        Assert.Equal(UIPopupType.TIPS, s.popupTips!.type);
        Assert.Equal(UIPopupType.LOADING, s.popupLoading!.type);
        Assert.Equal(UIPopupType.BROADCAST, s.popupBroadcast!.type);
    }

    [Fact]
    public void Style3_close_after_show_close_show_reports_once_with_one()
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        // Holds the multiples reported by style 3: 1 for a plain close, 3 for a rewarded video.
        var got = new List<int>();
        box.ShowStyle3("01:00:00", "12K", got.Add);
        w.Host.Tap(box.style3.btnClose!.Node);
        Assert.Equal(new[] { 1 }, got);
        got.Clear();

        // The second showing must replace the text and callback of the first. A callback left over
        // from before would put a second entry in the cleared list.
        box.ShowStyle3("00:30:00", "3K", got.Add);
        Assert.Equal("00:30:00", box.style3.txtOfflineTimes!.Value);
        w.Host.Tap(box.style3.btnClose!.Node);
        Assert.Equal(new[] { 1 }, got);
        Assert.False(box.isShowing);
        Assert.False(box.style3.go!.ActiveSelf);
    }

    /// <summary>
    /// Only code 2 pays. With the others the box stays open and nothing is reported, so the player
    /// can still close it for the plain amount.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Style3_video_result_pays_three_times_only_when_rewarded(int code, bool paid)
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        var got = new List<int>();
        box.ShowStyle3("01:00:00", "12K", got.Add);
        // Switched on by hand because readiness decides it on each frame. No frame is stepped
        // before the click, so the setting holds.
        box.style3.btnAds!.Interactable = true;
        Assert.True(box.style3.btnAds.Click());
        var ads = VornAdsMngr.Instance!;
        Assert.NotNull(ads.callback);
        ads.callback!(code);
        ads.callback!(code); // a network that reports twice must not pay twice
        Assert.Equal(paid ? new[] { 3 } : Array.Empty<int>(), got);
        Assert.Equal(!paid, box.isShowing);
    }

    [Fact]
    public void A_video_reward_arriving_after_the_box_was_closed_pays_nothing_more()
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        var got = new List<int>();
        box.ShowStyle3("01:00:00", "12K", got.Add);
        box.style3.btnAds!.Interactable = true;
        box.style3.btnAds.Click();
        // Kept in a local so it can be called after the close, whatever the manager holds by then.
        var late = VornAdsMngr.Instance!.callback!;
        box.style3.btnClose!.Click();
        // The close has already reported 1. The rewarded code must not add a 3 on top.
        late(2);
        Assert.Equal(new[] { 1 }, got);
    }

    [Fact]
    public void Style1_while_style3_shows_is_refused_and_its_callback_never_runs()
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        int style1Closed = 0;
        box.ShowStyle3("01:00:00", "12K", _ => { });
        box.ShowStyle1(PopupMsgBoxUI.TITLE_ERROR, "boom", () => style1Closed++);
        Assert.False(box.style1.go!.ActiveSelf);
        Assert.True(box.style3.go!.ActiveSelf);
        Assert.NotEqual("boom", box.style1.tmpContext!.Value);
        box.style3.btnClose!.Click();
        // Style 1 opens now that style 3 is closed, this time without a callback. If the refused
        // call had left its callback behind, this close would run it and the count would be 1.
        box.ShowStyle1(PopupMsgBoxUI.TITLE_MSG, "ok now", null);
        box.style1.btnClose!.Click();
        Assert.Equal(0, style1Closed);
    }

    [Fact]
    public void Style2_buttons_run_their_own_callback_once()
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        var log = new List<string>();
        // Each button closes the box, so it is shown again for the second one. Two entries in the
        // log mean that neither press ran the other's callback.
        for (int i = 0; i < 2; i++)
        {
            box.ShowStyle2("Q", "sure?", "Sure", "Nope", () => log.Add("yes"), () => log.Add("no"));
            Assert.Equal("Sure", box.style2.tmpYES!.Value);
            (i == 0 ? box.style2.btnYES : box.style2.btnNO)!.Click();
        }
        Assert.Equal(new[] { "yes", "no" }, log);
    }

    [Fact]
    public void Style3_video_button_follows_ad_readiness_every_frame()
    {
        using var w = new UiWorld();
        var box = w.Screen<UiWorld.TestScreen>().popupMsgBox!;
        box.ShowStyle3("01:00:00", "12K", _ => { });
        // Forced on first, so that a frame which failed to refresh the button would show whenever
        // no video is ready.
        box.style3.btnAds!.Interactable = true;
        w.Host.Step();
        Assert.Equal(VornAdsMngr.Instance!.IsReadyRewardedVideo(), box.style3.btnAds.Interactable);
    }

    [Fact]
    public void Toasts_stack_then_destroy_themselves()
    {
        using var w = new UiWorld();
        var tips = w.Screen<UiWorld.TestScreen>().popupTips!;
        tips.Show("Coming Soon");
        tips.Show("Coming Soon");
        // Equal texts are not merged; each call makes its own toast.
        Assert.Equal(2, w.Count(PopupTipsUI.KEY_NORMAL));
        var toast = tips.mount!.Children[0].GetBehaviour<PopupTipsTypeNormal>()!;
        Assert.Equal("Coming Soon", toast.tmpContext!.Value);
        w.Host.StepSeconds(0.2f);
        // The toast grows as it appears and should be past 0.3 of its size after 0.2 seconds.
        Assert.True(toast.Node.Rect.LocalScale.X > 0.3f);
        Assert.True(w.Host.StepUntil(() => w.Count(PopupTipsUI.KEY_NORMAL) == 0, 600));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_faded_or_risen_toast_is_gone_by_the_next_frame(bool byAlpha)
    {
        using var w = new UiWorld();
        var tips = w.Screen<UiWorld.TestScreen>().popupTips!;
        tips.Show("hi");
        w.Host.Step();
        var toast = tips.mount!.Children[0].GetBehaviour<PopupTipsTypeNormal>()!;
        // With the tweens stopped, only the value set below can end the toast, so its own check on
        // each frame has to notice the low alpha or the height.
        toast.Node.KillTweens();
        if (byAlpha) toast.tmpContext!.Alpha = 0.1f;
        else toast.Node.Rect.LocalPosition = new Vector3(0, 1500, 0);
        w.Host.Step();
        Assert.False(toast.IsAlive);
    }

    [Fact]
    public void Reward_toast_shows_the_item_icon_and_plus_amount()
    {
        using var w = new UiWorld();
        // Registered under the path the toast builds from the item id, so id 7 finds this sprite.
        w.Runtime.Resources.RegisterSprite("Sprites/item_7", () => new Sprite("Sprites/item_7", new PixelImage(4, 4)));
        var tips = w.Screen<UiWorld.TestScreen>().popupTips!;
        tips.ShowReward1(7, "250");
        var toast = tips.mount!.Children[0].GetBehaviour<PopupTipsTypeReward1>()!;
        Assert.Equal("Sprites/item_7", toast.imgItemIcon!.Sprite!.Name);
        Assert.Equal("+ 250", toast.txtItemCount!.Value);
        Assert.True(w.Host.StepUntil(() => !toast.IsAlive, 600));
    }

    [Fact]
    public void Loading_shows_exactly_one_illustration_and_hides_them_all()
    {
        using var w = new UiWorld();
        var loading = w.Screen<UiWorld.TestScreen>().popupLoading!;
        // Several rounds, so that more than one pick is tried and a picture left on by an earlier
        // showing would be caught.
        for (int i = 0; i < 5; i++)
        {
            loading.Show();
            Assert.Single(loading.arrGo, g => g.ActiveSelf);
            Assert.True(loading.imgMask!.Node.ActiveSelf);
            loading.Hide();
            Assert.DoesNotContain(loading.arrGo, g => g.ActiveSelf);
        }
    }

    [Fact]
    public void One_press_makes_two_tap_effects_on_a_home_like_screen_and_one_on_a_story_like_screen()
    {
        using var w = new UiWorld();
        var home = w.Screen<UiWorld.TestScreen>();
        var screens = ClickEffectScreens.For(w.Runtime);
        // Gives null once the screen is gone, so the effects are never asked to attach to a dead
        // node.
        screens.Home = () => home.IsAlive ? home : null;
        w.Host.Step();
        w.Runtime.Input.QueuePointer(PointerPhase.Down, new Vector2(300, 500));
        w.Host.Step();
        Assert.Equal(2, w.Count("vfx_2d_click"));
        // Both effects sit under the home screen's own parent at the same place, so they overlap
        // exactly.
        var fx = home.clickVFXParent!.Children.Select(c => c.Rect.LocalPosition).ToList();
        Assert.All(fx, p => Assert.Equal(fx[0], p));
        w.Runtime.Input.QueuePointer(PointerPhase.Up, new Vector2(300, 500));
        // Waits for the first effects to go, so that the count below starts from zero.
        Assert.True(w.Host.StepUntil(() => w.Count("vfx_2d_click") == 0, 120));

        home.Node.Destroy();
        var story = w.Screen<UiWorld.OwnStepScreen>();
        // Home is cleared and Story set, so the next press is seen with a story screen alone.
        screens.Home = null;
        screens.Story = () => story.IsAlive ? story : null;
        w.Host.Step();
        w.Runtime.Input.QueuePointer(PointerPhase.Down, new Vector2(300, 500));
        w.Host.Step();
        Assert.Equal(1, w.Count("vfx_2d_click"));
    }
}
