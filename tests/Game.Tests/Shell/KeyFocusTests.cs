using System.Numerics;
using Game.Tests.Home;
using Hearth;
using Vorn;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>Every screen and box played from the keyboard alone, or from the pad alone, through the real frame loop.</summary>
public sealed class KeyFocusTests
{
    private static readonly Dictionary<int, int> HeroOne = new() { [1] = 1 };

    /// <summary>A player's hands on one device: the keyboard or the pad.</summary>
    private sealed class Hands(HomeWorld w, bool pad)
    {
        public KeyFocus Focus => w.Runtime.Services.Get<KeyFocus>()!;

        private void Key(Key k)
        {
            w.Runtime.Input.QueueKeyDown(k);
            w.Host.Step();
            w.Runtime.Input.QueueKeyUp(k);
            w.Host.Step();
        }

        private void Pad(PadButton b)
        {
            w.Runtime.Input.QueuePadDown(b);
            w.Host.Step();
            w.Runtime.Input.QueuePadUp(b);
            w.Host.Step();
        }

        public void Press() { if (pad) Pad(PadButton.A); else Key(Hearth.Key.Enter); }
        public void Back() { if (pad) Pad(PadButton.B); else Key(Hearth.Key.Escape); }
        public void Up() { if (pad) Pad(PadButton.DpadUp); else Key(Hearth.Key.Up); }
        public void Down() { if (pad) Pad(PadButton.DpadDown); else Key(Hearth.Key.Down); }
        public void Right() { if (pad) Pad(PadButton.DpadRight); else Key(Hearth.Key.Right); }
        public void Tap() { if (pad) Pad(PadButton.A); else Key(Hearth.Key.Space); }
        public void Help() { if (pad) Pad(PadButton.Back); else Key(Hearth.Key.F1); }

        /// <summary>Moves the ring with one kind of step until it is on <paramref name="target"/>.</summary>
        public void MoveTo(Selectable target, Action step)
        {
            for (int i = 0; i < 20 && Focus.Focused != target; i++) step();
            Assert.Same(target, Focus.Focused);
            Assert.NotNull(Focus.Ring);
        }
    }

    private static AdSimulationSettings ShortVideos() => new() { ScriptedLoads = true, VideoSeconds = 2f };

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void From_the_menu_to_a_claimed_offline_reward_with_one_device_alone(bool pad, bool watch)
    {
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", coins: "7", levels: HeroOne, offlineReward: "5000", offlineTicks: 3600);
        using var w = new HomeWorld(store, startScene: VornScenes.MENU, ads: ShortVideos(), shell: true);
        var hands = new Hands(w, pad);
        w.Host.Step(2);

        // The menu's one button holds the ring from the start.
        Assert.Same(MenuMngr.Instance!.UI.btnStart, hands.Focus.Focused);
        Assert.NotNull(hands.Focus.Ring);
        hands.Press();
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.HOME, 600), "the menu did not start the game");
        w.WaitForHome();
        var ui = w.UI;
        // On the home screen the ring waits until asked for.
        Assert.Null(hands.Focus.Focused);

        var ledger = w.Ledger;
        hands.MoveTo(ui.btnOfflineReward, hands.Right);
        hands.Press();
        var box = ui.popupMsgBox!;
        Assert.True(box.isShowing);
        // The ring is in the box; the list under it is out of reach.
        Assert.True(box.style3.btnClose!.Node.ActiveInHierarchy);
        Assert.NotNull(hands.Focus.Focused);
        Assert.True(hands.Focus.Focused!.Node.GetBehaviourInParent<PopupMsgBoxUI>() == box);
        // Going back would claim once and give up the triple: it leaves the box as it is.
        hands.Back();
        Assert.True(box.isShowing);
        Assert.Equal(ledger, w.Ledger);

        if (watch)
        {
            w.FillVideo();
            hands.MoveTo(box.style3.btnAds!, hands.Up);
            hands.Press();
            var video = w.Runtime.Overlay.Children.Single(n => n.Name == "ad-video" && n.IsAlive).GetBehaviour<AdVideoPlayer>()!;
            Assert.Same(video.SkipButton, hands.Focus.Focused);
            // Going back during the video would give up the reward: it does nothing.
            hands.Back();
            Assert.True(video.IsAlive);
            w.Host.StepSeconds(2.1f);
            Assert.Same(video.CloseButton, hands.Focus.Focused);
            hands.Press();
            w.Host.Step(3);
            Assert.False(video.IsAlive);
        }
        else
        {
            hands.MoveTo(box.style3.btnClose!, hands.Down);
            hands.Press();
        }

        Assert.Equal(ledger + 5000 * (watch ? 3 : 1), w.Ledger);
        Assert.False(box.isShowing);
        Assert.Equal("0", w.Player.offlineReward);

        // The Offline button went with the reward: the ring is gone and the keys are the list's and the enemy's again.
        Assert.False(ui.btnOfflineReward.Node.ActiveInHierarchy);
        Assert.Null(hands.Focus.Focused);
        var coins = w.Player.GetCoins();
        hands.Press();
        if (pad) Assert.True(w.Player.GetCoins() > coins, "A did not tap the enemy");
        else Assert.True(w.Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!.Focus.Index >= 0, "Enter did not reach the list");
        Assert.Empty(w.UnexpectedErrors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setting_is_changed_and_the_panel_left_with_one_device_alone(bool pad)
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000", levels: HeroOne), shell: true);
        var hands = new Hands(w, pad);
        var ui = w.UI;
        var panel = ui.panelSettings;
        bool music = User.Instance.settings.IsOnBGM();

        hands.MoveTo(ui.btnSettings, hands.Right);
        hands.Press();
        Assert.True(panel.isShowing);
        hands.MoveTo(panel.togBGM!, hands.Down);
        hands.Press();
        Assert.Equal(!music, panel.togBGM!.IsOn);
        Assert.Equal(!music, User.Instance.settings.IsOnBGM());

        hands.Back();
        Assert.False(panel.isShowing);
        // Back on the home screen the ring is where it was before the panel opened.
        Assert.Same(ui.btnSettings, hands.Focus.Focused);
        // Down hands the keys back to the list, and the tap to the enemy.
        hands.Down();
        Assert.Null(hands.Focus.Focused);
        var coins = w.Player.GetCoins();
        hands.Tap();
        w.Host.Step(2);
        Assert.True(w.Player.GetCoins() > coins, "the tap did not reach the enemy");

        // The key list closes on a click anywhere: its backdrop is no button to walk to, and back closes it.
        var shortcuts = w.Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!;
        hands.Help();
        Assert.True(shortcuts.HelpShown);
        hands.Right();
        Assert.Null(hands.Focus.Focused);
        hands.Back();
        Assert.False(shortcuts.HelpShown);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void The_treasure_box_is_reached_and_its_video_watched_by_keys()
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000", levels: HeroOne), ads: ShortVideos(), shell: true);
        var hands = new Hands(w, pad: false);
        w.FillVideo();
        Assert.True(w.Host.StepUntil(() => w.AdsBox != null, 700));
        var box = w.AdsBox!.GetBehaviour<UIAdsBoxItem>()!;
        w.StepSeconds(2f);
        var ledger = w.Ledger;

        hands.MoveTo(box.btnTake, hands.Right);
        hands.Press();
        var video = w.Runtime.Overlay.Children.Single(n => n.Name == "ad-video" && n.IsAlive).GetBehaviour<AdVideoPlayer>()!;
        // The list under the video does not move.
        hands.Down();
        Assert.Equal(-1, w.Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!.Focus.Index);
        w.Host.StepSeconds(2.1f);
        hands.Back();
        w.Host.Step(3);
        Assert.False(video.IsAlive);
        Assert.Equal(ledger + box.itemCount, w.Ledger);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_is_finished_and_the_next_one_started_with_one_device_alone(bool pad)
    {
        var store = HomeWorld.Fixture(stage: 81, hp: "1", coins: "999", levels: HeroOne, offlineReward: "0");
        using var w = new HomeWorld(store, shell: true);
        var hands = new Hands(w, pad);

        hands.Tap();
        Assert.True(w.Player.stage.isDoneFinalBoss);
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.MENU, 900), "the run did not end at the menu");
        w.Host.Step(2);
        var card = w.Runtime.Overlay.FindDeep(VictoryCard.NodeName)!;
        Assert.True(card.IsAlive);
        // The card is over the menu: the first press closes it, the next one starts.
        hands.Press();
        Assert.False(card.IsAlive);
        Assert.Equal(VornScenes.MENU, w.ActiveScene);
        Assert.Same(MenuMngr.Instance!.UI.btnStart, hands.Focus.Focused);
        hands.Press();
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.HOME, 600));
        w.WaitForHome();
        Assert.Equal("Stage: 1/81", w.UI.txtStageTid.Value);
        Assert.Equal(1, w.Player.totalResetCount);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void The_story_is_left_by_keys_once_its_button_shows()
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000"), startScene: VornScenes.STORY, shell: true);
        var hands = new Hands(w, pad: false);
        var story = StoryMngr.Instance!.UI;
        Assert.True(w.Host.StepUntil(() => story.btnStart.Node.ActiveInHierarchy, 900));
        w.Host.Step();
        Assert.Same(story.btnStart, hands.Focus.Focused);
        hands.Press();
        Assert.True(w.Host.StepUntil(() => w.ActiveScene == VornScenes.HOME, 900), "the story did not go home");
    }
}
