/*
 * Plays the home screen's battle and hero list in a HomeWorld, which each test builds for itself,
 * from a fixture save where the starting state matters. Taps go through the host or TapEnemy, and
 * the results are checked in three places that must agree: the player's state, the saved strings
 * and the labels or sprites on screen. Damage done to the enemy is paid out as coins, so many
 * checks compare health lost with coins gained. Time moves only when a test steps the host, which
 * is how the pause between two enemies is measured.
 */
using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.Home;

/// <summary>The idle battle and the hero list, played through the real screen.</summary>
public class HomeBattleTests
{
    [Fact]
    public void Taps_on_the_enemy_pay_their_damage_and_save_the_stage()
    {
        using var w = new HomeWorld();
        Assert.Equal("Stage: 1/81", w.UI.txtStageTid.Value);

        // With no hero unlocked a tap does 1 damage, so three taps take 10000 to 9997 and pay 3
        // coins.
        for (int i = 0; i < 3; i++) w.TapEnemy();

        Assert.Equal(new BigInteger(3), w.Player.GetCoins());
        Assert.Equal("9997", w.Player.stage.GetHPToString());
        Assert.Equal("{\"tid\":1,\"hp\":\"9997\"}", w.Store.GetString("user_stage_info"));
        // Coins are the item with tid 2; counts are saved as strings and every record ends with a
        // bar.
        Assert.Equal("{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"3\"}|", w.Store.GetString("user_item_list_info"));
        Assert.Equal("3", w.UI.txtGold.Value);
        Assert.Equal("9997(99.97%)", w.UI.txtEnemyHP.Value);
        Assert.Equal(0.9997f, w.UI.sliderEnemyHP.Value, 4);
        Assert.Contains(w.UI.attackVFXMount.Children, n => n.IsAlive);
        Assert.Empty(w.UnexpectedErrors());
    }

    [Fact]
    public void The_health_label_follows_every_hit_across_unit_lengths_and_a_notation_change()
    {
        // Taps of 1 across 100 001 -> 99 999 (the label drops a digit) on a stage of much more health, so the share
        // moves by less than its two decimals on most taps.
        var store = HomeWorld.Fixture(stage: 30, hp: "100003");
        using var w = new HomeWorld(store);
        var max = w.Player.stage.hpMax.ToString();
        var prefs = DesktopPrefs.Of(w.Runtime);
        // The taps leave 100002, 100001, 100000, 99999, 99998 and 99997: the fourth drops a digit,
        // and the last two each follow a change of notation.
        for (int i = 0; i < 6; i++)
        {
            if (i == 4) prefs.Notation = NumberNotation.Scientific;
            if (i == 5) prefs.Notation = NumberNotation.Units;
            w.TapEnemy();
            string h = w.Player.stage.GetHPToString()!;
            // The share is worked out from the digit strings and clamped to 0..1 before it is
            // written with two decimals.
            float share = Math.Clamp(HomeMainUI.HpRatio(h, max), 0f, 1f);
            string expected = VornExtensions.ToBigNumberFormat(h, prefs.Notation) + "(" + (share * 100).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%)";
            Assert.Equal(expected, w.UI.txtEnemyHP.Value);
        }
    }

    [Fact]
    public void A_new_number_format_rewrites_the_coin_total_and_the_list_without_waiting_for_a_tap()
    {
        // Hero 1 at level 11 hits for 23 now and then; his price is far above the unit letters' plain four digits.
        var store = HomeWorld.Fixture(stage: 30, hp: "100003", coins: "123456789", levels: new Dictionary<int, int> { [1] = 11 });
        using var w = new HomeWorld(store);
        Assert.Equal("123M", w.UI.txtGold.Value);
        DesktopPrefs.Of(w.Runtime).Notation = NumberNotation.Scientific;
        // One frame without a tap is all the screen gets to notice the new notation.
        w.Host.Step();
        // Expected text comes from the coins held now, because hero 1 may strike during the step
        // and add to them.
        Assert.Equal(VornExtensions.ToBigNumberFormat(w.Player.GetCoins(), NumberNotation.Scientific), w.UI.txtGold.Value);
        // Guards against a formatter that ignores the notation, which would make both sides of the
        // comparison above equal.
        Assert.Contains("e", w.UI.txtGold.Value);
        Assert.Equal(VornExtensions.ToBigNumberFormat(w.Item(1).cache.upgradePrice, NumberNotation.Scientific), w.Item(1).txtLevelUpPrice.Value);
    }

    [Fact]
    public void A_kill_pays_in_full_then_hits_drop_for_seven_seconds_until_the_next_enemy()
    {
        // Hero 1 at level 11 taps for 23 and attacks on its own every cooldown.
        var store = HomeWorld.Fixture(stage: 3, hp: "5", coins: "100", levels: new Dictionary<int, int> { [1] = 11 });
        using var w = new HomeWorld(store);
        var ui = w.UI;
        var hpMax4 = Formulas.StageEnemyHP(4);
        BigInteger coins = w.Player.GetCoins();

        w.TapEnemy();
        // The timings below count from this moment on the screen's own clock.
        float killedAt = w.SinceHome;
        // The enemy had 5 hit points left, but the whole 23 is paid; overkill is not cut off.
        Assert.Equal(coins + 23, w.Player.GetCoins());
        // State and save move to stage 4 with full health at the kill, while the label stays on
        // stage 3 until the next enemy enters. Code reading the stage during the pause sees the
        // new one.
        Assert.Equal(4, w.Player.stage.GetTid());
        Assert.Equal("{\"tid\":4,\"hp\":\"" + hpMax4 + "\"}", w.Store.GetString("user_stage_info"));
        Assert.True(ui.isBalance);
        Assert.Equal("0", ui.txtEnemyHP.Value);
        Assert.Equal("Stage: 3/81", ui.txtStageTid.Value);

        // Taps and hero attacks during the death and the next entry: no coins, no damage, no new number.
        coins = w.Player.GetCoins();
        // Numbers already on screen may only fade away, so each pass compares with the previous
        // count and any rise means a hit got through.
        int numbers = LiveNumbers(ui);
        while (w.SinceHome - killedAt < 6.8f)
        {
            w.TapEnemy();
            w.Host.Step(1, 0.1f);
            int now = LiveNumbers(ui);
            Assert.True(now <= numbers, $"a number appeared {w.SinceHome - killedAt:F1}s after the kill");
            numbers = now;
            Assert.True(ui.isBalance);
            // The label changes about 5 s after the kill; nothing is asserted between 4.9 and 5.1
            // s, as the steps are 0.1 s long.
            if (w.SinceHome - killedAt > 5.1f) Assert.Equal("Stage: 4/81", ui.txtStageTid.Value);
            else if (w.SinceHome - killedAt < 4.9f) Assert.Equal("Stage: 3/81", ui.txtStageTid.Value);
        }
        Assert.Equal(coins, w.Player.GetCoins());
        Assert.Equal(hpMax4.ToString(), w.Player.stage.GetHPToString());

        // Carries the clock from about 6.8 s past the seven second mark, where hits count again.
        w.StepSeconds(0.4f);
        Assert.False(ui.isBalance);
        w.TapEnemy();
        // The tap lands (the hero's own attack may land beside it): every point of damage is a coin.
        var gained = w.Player.GetCoins() - coins;
        Assert.True(gained >= 23);
        Assert.Equal((hpMax4 - gained).ToString(), w.Player.stage.GetHPToString());
        Assert.Empty(w.UnexpectedErrors());
    }

    private static int LiveNumbers(HomeMainUI ui) => ui.attackVFXMount.Children.Count(n => n.IsAlive);

    [Fact]
    public void Heroes_unlock_in_order_whatever_the_coins()
    {
        using var w = new HomeWorld();
        // Far more than the first two prices, 10 and 85, so only the unlocking order can hold hero
        // 2 back.
        w.Give(1_000_000);
        w.Host.Step();
        var one = w.Item(1);
        var two = w.Item(2);
        Assert.False(two.btnUnlock.Interactable);
        Assert.Equal(0.6f, two.txtUnlockPrice.Alpha);

        // A tap on the disabled button must change neither the level nor the coins.
        w.Host.Tap(two.btnUnlock.Node);
        Assert.Equal(0, two.cache.info.level);
        Assert.Equal(new BigInteger(1_000_000), w.Player.GetCoins());

        w.Host.Tap(one.btnUnlock.Node);
        Assert.Equal(1, one.cache.info.level);
        Assert.Equal("1", one.txtLevel.Value);
        Assert.True(one.goActiveState.ActiveSelf);
        Assert.False(one.goLockState.ActiveSelf);
        Assert.Equal(1, w.Player.heroList.highestTid);
        Assert.Equal(new BigInteger(1_000_000 - 10), w.Player.GetCoins());
        // The new hero's first attack is one full cooldown away.
        Assert.True(one.timeCDTicks > one.cache.attackCD - 0.05f);

        w.Host.Tap(two.btnUnlock.Node);
        Assert.Equal(1, two.cache.info.level);
        Assert.Equal(new BigInteger(1_000_000 - 10 - 85), w.Player.GetCoins());
        // Only the beginning is compared, since the saved list goes on with the heroes that are
        // still locked.
        Assert.StartsWith("{\"tid\":1,\"level\":1}|{\"tid\":2,\"level\":1}|{\"tid\":3,\"level\":0}|", w.Store.GetString("user_hero_list_info"));
        // Two unlocks, two events: the refused tap on hero 2 reports nothing.
        Assert.Equal(2, w.Analytics.Events.Count(e => e.Name == "event_hero_unlock"));
        Assert.Empty(w.UnexpectedErrors().Select(e => e + "\n"));
    }

    /// <summary>
    /// The rows sit around tier edges. 99 to 100 lands on the edge of tier 2 and 95 to 105 jumps
    /// over it, 350 to 400 lands on tier 5, and the first and last rows buy levels without changing
    /// tier.
    /// </summary>
    public static TheoryData<int, string, int, int, int> LevelUps => new()
    {
        // start level, toggle, level after one press, tier before, tier after
        { 1, "tog_x10", 11, 1, 1 },
        { 99, "tog_x1", 100, 1, 2 },
        { 95, "tog_x10", 105, 1, 2 },
        { 350, "tog_x50", 400, 4, 5 },
        { 450, "tog_x100", 550, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_level_up_buys_the_chosen_levels_at_the_price_shown_and_switches_the_tier(
        int start, string toggle, int after, int tierBefore, int tierAfter)
    {
        // Coins of 10^30 keep the price from limiting the purchase.
        var store = HomeWorld.Fixture(stage: 1, hp: "10000", coins: "1" + new string('0', 30),
            levels: new Dictionary<int, int> { [1] = start });
        using var w = new HomeWorld(store);
        var item = w.Item(1);
        Assert.Same(TierSprite(w, tierBefore), item.imgSpriteBG.Sprite);

        w.Host.Tap(w.UI.Runtime.SceneRoot.FindDeep(toggle)!);
        int count = after - start;
        Assert.Equal(count, w.UI.levelUpCount);
        // Read before the press, because the purchase moves the level on and with it the price of
        // the next one.
        var price = item.cache.upgradePrice;
        Assert.Equal(Formulas.HeroUpgradePriceXN(1, start, count), price);
        Assert.Equal(VornExtensions.ToBigNumberFormat(price), item.txtLevelUpPrice.Value);
        var coins = w.Player.GetCoins();

        w.Host.Tap(item.btnLevelUp.Node);

        Assert.Equal(after, item.cache.info.level);
        Assert.Equal(after.ToString(), item.txtLevel.Value);
        Assert.Equal(coins - price, w.Player.GetCoins());
        // The damage of a tap follows hero 1's level, so it must be refreshed by the same press.
        Assert.Equal(Formulas.ClickDamage(after), w.Player.stage.clickDamage);
        Assert.Equal(tierAfter, item.qualityIndex);
        Assert.Same(TierSprite(w, tierAfter), item.imgSpriteBG.Sprite);
        Assert.Same(w.Runtime.Resources.GetSprite("Sprites/levelup/hero_sprite_frame_" + tierAfter), item.imgSpriteFrame.Sprite);
        Assert.Same(w.Runtime.Resources.GetSprite("Sprites/levelup/hero_level_bg_" + tierAfter), item.imgLevelBG.Sprite);
        Assert.Empty(w.UnexpectedErrors());
    }

    /// <summary>
    /// The type check also fails on null, so a missing sprite cannot pass as the same as an empty
    /// image.
    /// </summary>
    private static Hearth.Sprite TierSprite(HomeWorld w, int tier) =>
        Assert.IsType<Hearth.Sprite>(w.Runtime.Resources.GetSprite("Sprites/levelup/hero_sprite_bg_" + tier));

    /// <summary>A point of a node's rectangle, by fractions of its width and height from its lower-left corner.</summary>
    private static Vector2 PointOf(Node n, float fx, float fy)
    {
        var (min, max) = n.Rect.LocalRect;
        // The point is picked in the node's own rectangle and then taken through its world matrix,
        // so position and scale of its parents count. Fractions of 0.5 and 0.5 give the centre.
        return Vector2.Transform(min + (max - min) * new Vector2(fx, fy), n.Rect.WorldMatrix);
    }

    [Theory]
    // what is pressed, the fractions of its rectangle, whether it is a hit on the enemy
    [InlineData("enemy", 0.5f, 0.5f, true)]
    [InlineData("bg", 0.17f, 0.45f, true)]
    [InlineData("enemy_hp", 0.1f, 0.5f, true)]
    [InlineData("hp_text", 0.5f, 0.5f, true)]
    [InlineData("gold", 0.1f, 0.5f, false)]
    [InlineData("plate", 0.95f, 0.5f, false)]
    [InlineData("stage", 0.5f, 0.5f, false)]
    [InlineData("btn_skill", 0.5f, 0.5f, false)]
    [InlineData("btn_settings", 0.5f, 0.5f, false)]
    [InlineData("btn_offline", 0.5f, 0.5f, false)]
    public void Only_presses_on_the_enemy_area_hit_the_enemy(string pressed, float fx, float fy, bool hits)
    {
        // No heroes: only presses move the enemy's hit points. A reward waits, so its button is on screen.
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 1, hp: "10000", offlineReward: "5000", offlineTicks: 3600));
        var node = w.Runtime.SceneRoot.FindDeep(pressed)!;
        // A hidden node would let the rows that expect no hit pass without testing anything.
        Assert.True(node.ActiveInHierarchy);

        // Taps a point rather than a node, so whatever lies on top there receives the press.
        w.Host.Tap(PointOf(node, fx, fy));

        Assert.Equal(hits ? "9999" : "10000", w.Player.stage.GetHPToString());
        Assert.Equal(new BigInteger(hits ? 1 : 0), w.Player.GetCoins());
    }

    [Fact]
    public void A_scratched_enemy_never_reads_full_health()
    {
        // A stage whose enemy has six digits or more: its share comes from leading digits and rounds.
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 30, hp: "1"));
        var stage = w.Player.stage;
        Assert.True(stage.hpMax >= 100_000, "the fixture needs a bigger enemy");
        // The fixture leaves 1 hit point; full health is written into the stage record and Refresh
        // redraws the label from it.
        stage.info.hp = stage.hpMax.ToString(System.Globalization.CultureInfo.InvariantCulture);
        w.UI.Refresh();
        Assert.EndsWith("(100.00%)", w.UI.txtEnemyHP.Value);

        w.TapEnemy();

        Assert.Equal(stage.hpMax - stage.clickDamage, stage.GetHP());
        // The share left after one tap would round to 100.00 at two decimals, so the label has to
        // stop at 99.99 for any enemy that is not full.
        Assert.EndsWith("(99.99%)", w.UI.txtEnemyHP.Value);
    }

    /// <summary>
    /// The second and third rows would both print 100.00 by plain rounding; only the full flag
    /// allows that text. Ratios are strings parsed with the invariant culture, so the machine's
    /// decimal sign plays no part.
    /// </summary>
    [Theory]
    [InlineData("0.75", false, "75.00")]
    [InlineData("0.99999", false, "99.99")]
    [InlineData("1", false, "99.99")]
    [InlineData("1", true, "100.00")]
    [InlineData("0.01", false, "1.00")]
    public void Health_share_text(string ratio, bool isFull, string text) =>
        Assert.Equal(text, HomeMainUI.HpPercent(float.Parse(ratio, System.Globalization.CultureInfo.InvariantCulture), isFull));

    [Fact]
    public void The_skill_rune_and_honor_panels_are_held_hidden_and_close_themselves()
    {
        using var w = new HomeWorld();
        var ui = w.UI;
        var panels = new PanelUIBase?[] { ui.panelSkill, ui.panelRune, ui.panelHonor };
        // A missing panel yields a null type and fails here, before the checks below rely on each
        // panel being there.
        Assert.Equal(new[] { typeof(PanelSkillUI), typeof(PanelRuneUI), typeof(PanelHonorUI) }, panels.Select(p => p?.GetType()));
        Assert.All(panels, p => Assert.False(p!.isShowing || p.Node.ActiveSelf));

        // Their buttons still only say "Coming Soon".
        w.Host.Tap(ui.btnSkill.Node);
        Assert.All(panels, p => Assert.False(p!.Node.ActiveSelf));

        // Shown by hand, each closes through its own close button, and a press on its mask keeps it open.
        foreach (var p in panels)
        {
            p!.Show();
            w.Host.Step();
            // Presses near the mask's lower-left corner, a twentieth of its size in from each
            // edge.
            w.Host.Tap(PointOf(p.Node.FindChild("mask")!, 0.05f, 0.05f));
            Assert.True(p.isShowing);
            // Each panel is closed before the next is shown, so no other panel's mask is in the
            // way of a tap.
            w.Host.Tap(p.Node.FindDeep(PanelUIBase.CLOSE_BUTTON_NAME)!);
            Assert.False(p.isShowing);
        }
        Assert.Empty(w.UnexpectedErrors());
    }
}
