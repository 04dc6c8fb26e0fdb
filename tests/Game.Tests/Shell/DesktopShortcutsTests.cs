/*
 * Checks the desktop keys of the home screen by driving a headless game and comparing the result
 * with what the mouse or the buttons do. Each test builds its own HomeFixture, feeds keys and taps
 * through f.Host, and then reads the screen (f.UI), the overlays (f.Shortcuts) and the player's
 * state. That state sits behind the static User.Instance, so a test must create its fixture before
 * it reads any coins or heroes. Where a test calls Step, it does so because input or a change of
 * state needs game time before the result can be read.
 */
using System.Numerics;
using Hearth;
using Vorn;
using Xunit;

namespace Game.Tests.Shell;

public sealed class DesktopShortcutsTests
{
    /// <summary>
    /// Maps a multiplier to its toggle. A count other than 1, 10 or 50 falls through to the x100
    /// toggle, so a new multiplier needs its own arm here.
    /// </summary>
    private static Toggle ToggleOf(HomeMainUI ui, int count) => count switch
    {
        1 => ui.togLevelUpX1,
        10 => ui.togLevelUpX10,
        50 => ui.togLevelUpX50,
        _ => ui.togLevelUpX100,
    };

    [Theory]
    [InlineData(Key.D2, 10)]
    [InlineData(Key.D3, 50)]
    [InlineData(Key.D4, 100)]
    public void Digit_keys_choose_the_multiplier_like_a_click_on_its_toggle(Key key, int count)
    {
        using var f = new HomeFixture();
        var ui = f.UI;
        var hero = User.Instance.heroList.Get(1)!;

        f.Host.PressKey(key);
        Assert.Equal(count, ui.levelUpCount);
        Assert.Equal(count, hero.upgradeCount);
        Assert.True(ToggleOf(ui, count).IsOn);
        Assert.False(ui.togLevelUpX1.IsOn);
        // Read while the multiplier is in force, because the price depends on it. The same price
        // must come back below when the toggle is tapped after a return to x1.
        var byKey = hero.upgradePrice;

        // Back to x1 by key, then the same choice by mouse gives the same state.
        f.Host.PressKey(Key.D1);
        Assert.Equal(1, ui.levelUpCount);
        Assert.True(ui.togLevelUpX1.IsOn);
        f.Host.Tap(ToggleOf(ui, count).Node);
        Assert.Equal(count, ui.levelUpCount);
        Assert.Equal(byKey, hero.upgradePrice);

        // The chosen one again: a click on it would do nothing, and so does the key.
        f.Host.PressKey(key);
        Assert.Equal(count, ui.levelUpCount);
        Assert.True(ToggleOf(ui, count).IsOn);
    }

    [Fact]
    public void Space_presses_the_enemy_through_the_pointer_with_the_tap_effect()
    {
        using var f = new HomeFixture();
        var ui = f.UI;
        var click = User.Instance.stage.clickDamage;
        var coins = User.Instance.GetCoins();
        // Taken before the press, since the parent may already hold children; only growth counts
        // as an effect.
        int effects = ui.clickVFXParent!.Children.Count;

        f.Host.PressKey(Key.Space);
        f.Host.Step();
        Assert.Equal(coins + click, User.Instance.GetCoins());
        Assert.True(ui.clickVFXParent.Children.Count > effects, "no tap effect");
        Assert.Contains(ui.attackVFXMount.Children, n => n.Name.Contains("click", StringComparison.Ordinal));
        // The key works as a real pointer press that lasts: still held after the first step,
        // released after the next one.
        Assert.True(f.Runtime.Input.PointerHeld);
        f.Host.Step();
        Assert.False(f.Runtime.Input.PointerHeld);

        // A mouse press at the enemy pays exactly the same.
        f.Host.Tap(ui.imgEnemy.Node);
        Assert.Equal(coins + click * 2, User.Instance.GetCoins());
        // One tap from Space and one from the mouse, so both routes feed the same counter.
        Assert.Equal(2, GameStats.Of(f.Runtime).Info.taps);
    }

    [Fact]
    public void Space_does_nothing_while_the_enemy_enters()
    {
        using var f = new HomeFixture();
        // The key follows with no step in between, so it arrives while the enemy's entrance is
        // still running.
        f.UI.CreateEnemyStart();
        var coins = User.Instance.GetCoins();
        f.Host.PressKey(Key.Space);
        f.Host.Step();
        Assert.Equal(coins, User.Instance.GetCoins());
    }

    [Fact]
    public void U_unlocks_the_next_hero_only_when_its_button_could_be_pressed()
    {
        using var f = new HomeFixture();
        var heroes = User.Instance.heroList;

        // With the coins a new fixture starts with, the unlock is out of reach, so hero 1 stays at
        // level 0, which means locked.
        f.Host.PressKey(Key.U);
        Assert.Equal(0, heroes.Get(1)!.info.level);

        // Five coins more than the price: exactly 5 left afterwards shows that the price was taken
        // once and in full.
        var price1 = heroes.Get(1)!.upgradePrice;
        User.Instance.SetCoins(price1 + 5);
        f.Host.Step();
        f.Host.PressKey(Key.U);
        Assert.Equal(1, heroes.Get(1)!.info.level);
        Assert.Equal(new BigInteger(5), User.Instance.GetCoins());

        // Hero 2 costs more than what is left: its button is dim and U leaves it.
        f.Host.PressKey(Key.U);
        Assert.Equal(0, heroes.Get(2)!.info.level);
    }

    [Fact]
    public void Escape_closes_what_is_open_and_opens_nothing()
    {
        using var f = new HomeFixture();
        var ui = f.UI;
        // Nothing is open yet, so this press would reveal an Escape that opens the settings or a
        // message box.
        f.Host.PressKey(Key.Escape);
        Assert.False(ui.panelSettings.isShowing);
        Assert.False(ui.popupMsgBox!.isShowing);

        ui.btnSettings.Click();
        Assert.True(ui.panelSettings.isShowing);
        f.Host.PressKey(Key.Escape);
        Assert.False(ui.panelSettings.isShowing);

        // Escape over an overlay closes the overlay, not the panel under it.
        ui.btnSettings.Click();
        f.Host.PressKey(Key.F1);
        Assert.True(f.Shortcuts.HelpShown);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Shortcuts.HelpShown);
        Assert.True(ui.panelSettings.isShowing);
    }

    [Theory]
    [InlineData(Key.F1, false)]
    [InlineData(Key.Slash, true)]
    public void Help_opens_with_F1_or_question_mark_and_toggles(Key key, bool shift)
    {
        using var f = new HomeFixture();
        // Shift is never released, so the second press of the same key further down is a question
        // mark again and closes the help.
        if (shift) f.Runtime.Input.QueueKeyDown(Key.LeftShift);
        f.Host.PressKey(key);
        Assert.True(f.Shortcuts.HelpShown);
        var help = f.Runtime.SceneRoot.FindDeep("desktop_help")!;
        var listed = help.GetBehavioursInChildren<Text>().Select(t => t.Value).ToList();
        // Each row holds the keys and what they do; both must appear as a whole text somewhere in
        // the overlay.
        foreach (var (keys, what) in HelpOverlay.Rows)
        {
            Assert.Contains(keys, listed);
            Assert.Contains(what, listed);
        }
        // The game's keys rest under the list.
        f.Host.PressKey(Key.D2);
        Assert.Equal(1, f.UI.levelUpCount);
        f.Host.PressKey(key);
        Assert.False(f.Shortcuts.HelpShown);
    }

    [Fact]
    public void Tab_shows_the_statistics_and_a_click_closes_them()
    {
        using var f = new HomeFixture();
        // Exactly one tap before the overlay opens, so the totals are known: 1 tap, and damage
        // equal to one clickDamage.
        f.Host.PressKey(Key.Space);
        f.Host.Step();
        f.Host.PressKey(Key.Tab);
        var stats = f.Shortcuts.Stats!;
        Assert.Equal("1", stats.ValueOf("Total taps"));
        Assert.Equal(VornExtensions.ToBigNumberFormat(User.Instance.stage.clickDamage), stats.ValueOf("Damage dealt"));
        f.Host.Tap(new Vector2(540, 100));
        Assert.False(f.Shortcuts.StatsShown);
    }

    [Fact]
    public void The_offline_box_tells_how_long_and_what_the_strongest_heroes_earned()
    {
        using var f = new HomeFixture();
        var user = User.Instance;
        user.SetCoins(1_000_000);
        for (int tid = 1; tid <= 4; tid++)
        {
            var h = user.heroList.Get(tid)!;
            h.SetUnlock();
        }
        // The ticks count seconds here: 3600 shows in the box as 01:00:00.
        user.info!.offlineTicks = 3600;
        user.info.offlineReward = user.heroList.GetOfflineReward(3600).ToString();

        f.UI.OnButton_OfflineReward();
        f.Host.Step();
        var box = f.UI.popupMsgBox!;
        var line = box.style3.go!.FindDeep(AwayReport.TextName)!.GetBehaviour<Text>()!.Value;
        // The time away is the box's own line; the report names the earners only, so the time shows once.
        Assert.Equal("01:00:00", box.style3.txtOfflineTimes!.Value);
        Assert.StartsWith("Top earners\n", line);
        Assert.DoesNotContain("01:00:00", line);
        // Ranks the four heroes by their own reward for the hour; the report must show the amounts
        // of the top three. With the heading that makes the four lines counted below.
        var earned = Enumerable.Range(1, 4).Select(t => user.heroList.Get(t)!).OrderByDescending(h => h.OfflineReward(3600)).ToList();
        foreach (var h in earned.Take(3)) Assert.Contains("+" + VornExtensions.ToBigNumberFormat(h.OfflineReward(3600)), line);
        // One earner a line, so no line breaks inside a name.
        Assert.Equal(4, line.Split('\n').Length);
        // The box's own texts are what the screen wrote.
        Assert.Equal("01:00:00", box.style3.txtOfflineTimes!.Value);
    }
}
