/*
 * Checks the guides and extras around the home screen: hints, marker, buy-max, gain lines, game
 * pad, look settings and victory card. Rules that need no screen are called directly, such as
 * FirstSteps, HomeExtras.ChooseMarked, BuyMax.Levels and VictoryCard.Describe; the rest run in a
 * HomeFixture, where input is queued, the host is stepped and the screen is read back.
 * User.Instance is static, so it is read only after the fixture exists, and tests that compare two
 * runs dispose of the first fixture before they build the second. Labels and guides are refreshed
 * over time, which is why many checks wait some steps or half a second.
 */
using System.Numerics;
using Hearth;
using Vorn;
using vornxlsx2s;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The home screen's guides: first-steps hints, the next-hero marker, buy-max, the gain lines, the pad.</summary>
public sealed class HomeExtrasTests
{

    /// <summary>
    /// Looks the component up in the running scene on each call. It must already be there, as a
    /// missing one gives null and the caller fails on its first use.
    /// </summary>
    private static HomeExtras Extras(HomeFixture f) => f.Runtime.SceneRoot.GetBehaviourInChildren<HomeExtras>()!;

    /// <summary>
    /// Taps the enemy with Space. Each press gets a step of its own so that it counts separately,
    /// and the last step lets the final press end and the hints catch up.
    /// </summary>
    private static void Tap(HomeFixture f, int times)
    {
        for (int i = 0; i < times; i++) { f.Host.PressKey(Key.Space); f.Host.Step(); }
        f.Host.Step();
    }

    // ---- first steps ----

    [Fact]
    public void The_hints_go_tap_then_unlock_then_never_again_and_the_step_is_stored()
    {
        // The store outlives each FirstSteps object, so loading from it again stands for a restart
        // of the game.
        var store = new MemoryKeyValueStore();
        var steps = FirstSteps.Load(store, freshSave: true);
        Assert.True(steps.ShowsTapHint);
        // Stops one tap short of the limit to pin the boundary: the hint must still show here and
        // go with the very next tap.
        steps.Tapped(FirstSteps.TapsToLearn - 1);
        Assert.True(steps.ShowsTapHint);
        steps.Tapped(1);
        Assert.False(steps.ShowsTapHint);
        Assert.False(steps.ShowsUnlockHint(affordable: false));
        Assert.True(steps.ShowsUnlockHint(affordable: true));
        // A restart in between keeps the step.
        Assert.Equal(FirstStep.Unlock, FirstSteps.Load(store, freshSave: true).Step);
        steps.Unlocked();
        Assert.False(steps.ShowsUnlockHint(affordable: true));
        Assert.Equal(FirstStep.Done, FirstSteps.Load(store, freshSave: true).Step);
    }

    [Theory]
    [InlineData(false, null, FirstStep.Done)] // a save that played before the hints existed
    [InlineData(true, "9", FirstStep.Done)]   // a value no version wrote
    [InlineData(true, "1", FirstStep.Unlock)]
    public void A_stored_or_missing_step_is_read_safely(bool fresh, string? stored, FirstStep step)
    {
        // With a null value the key is left out altogether, which is how an older save looks; only
        // then does the fresh flag decide. A stored "1" reads as the Unlock step, while an unknown
        // "9" ends in Done.
        var store = new MemoryKeyValueStore();
        if (stored != null) store.SetString(FirstSteps.KEY, stored);
        Assert.Equal(step, FirstSteps.Load(store, fresh).Step);
    }

    [Fact]
    public void An_unlock_before_the_tap_hint_went_ends_both_hints()
    {
        // The order matters: the unlock comes while the tap hint is still due and jumps straight
        // to Done. The five later taps must not bring the step back to Unlock.
        var steps = FirstSteps.Load(new MemoryKeyValueStore(), freshSave: true);
        steps.Unlocked();
        steps.Tapped(5);
        Assert.Equal(FirstStep.Done, steps.Step);
    }

    [Fact]
    public void On_a_fresh_save_the_tap_hint_shows_until_the_taps_then_the_unlock_hint_until_the_unlock()
    {
        var store = new MemoryKeyValueStore();
        // Scoped so that the first game is disposed of before the second one opens on the same
        // store.
        using (var f = new HomeFixture(store))
        {
            f.Host.Step();
            var x = Extras(f);
            Assert.True(x.TapHint!.ActiveSelf);
            Tap(f, FirstSteps.TapsToLearn);
            Assert.False(x.TapHint!.ActiveSelf);
            // Not yet affordable: no unlock hint until the coins reach hero 1's price.
            Assert.True(x.UnlockHint is null || !x.UnlockHint.ActiveSelf);
            // Ten more taps earn enough for hero 1's price, and that is what brings up the unlock
            // hint.
            Tap(f, 10);
            Assert.True(x.UnlockHint!.ActiveSelf);
            f.Host.PressKey(Key.U);
            f.Host.Step();
            Assert.Equal(FirstStep.Done, x.Steps!.Step);
            Assert.Null(x.TapHint);
            // Accepts both a cleared reference and a node that was destroyed but is still
            // referenced.
            Assert.False(x.UnlockHint is { IsAlive: true });
        }
        // The same save again: nothing to learn any more.
        using var again = new HomeFixture(store);
        // Done was stored by the first game, so even after a step no tap hint has been created.
        again.Host.Step();
        Assert.Null(Extras(again).TapHint);
    }

    // ---- the marker ----

    public static TheoryData<string, float[], int, bool> MarkerCases() => new()
    {
        // per row: r ready level-up, u ready unlock, - not ready; bottoms of rows 100 high; the view runs 0 to 300
        { "rrr--", new[] { 200f, 100f, 0f, -100f, -200f }, -1, false },
        { "---rr", new[] { 200f, 100f, 0f, -100f, -200f }, 3, true },
        // half out of view is still in view; more than half is out
        { "--r--", new[] { 200f, 100f, -40f, -140f, -240f }, -1, false },
        { "--r--", new[] { 200f, 100f, -60f, -160f, -260f }, 2, true },
        { "rr---", new[] { 400f, 300f, 200f, 100f, 0f }, 1, false },
        { "r---r", new[] { 400f, 300f, 200f, 100f, -100f }, 4, true },
        // the next unlock beats a nearer level-up, above or below
        { "--rru", new[] { 200f, 100f, -100f, -200f, -300f }, 4, true },
        { "u-r-r", new[] { 400f, 200f, 100f, 0f, -100f }, 0, false },
        { "", new float[0], -1, false },
    };

    /// <summary>
    /// An index of -1 means no marker. Rows are 100 high and the view runs from 0 to 300: a bottom
    /// of -40 puts the row's middle at 10, still in view, while -60 puts it at -10, out below, so
    /// index 2 is marked. In "r---r" the first row is out above and the last out below, and the one
    /// below wins. With only rows above, as in "rr---", the nearer index 1 is chosen and the flag
    /// is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_marker_points_to_the_next_unlock_else_the_nearest_ready_hero_below_else_above(string rows, float[] bottoms, int index, bool below)
    {
        // Turns the letters into rows: anything but '-' is ready, and 'u' is also an unlock. The
        // top edge is the bottom plus 100.
        var list = rows.Select((c, i) => new HomeExtras.MarkerRow(c != '-', c == 'u', bottoms[i], bottoms[i] + 100)).ToList();
        Assert.Equal((index, below), HomeExtras.ChooseMarked(list, 0, 300));
    }

    [Fact]
    public void The_marker_names_the_next_unlock_down_the_list_and_a_click_scrolls_it_into_view()
    {
        using var f = new HomeFixture();
        var user = User.Instance;
        user.SetCoins(BigNumber.Parse("100000000"));
        // Heroes 1 to 6 are unlocked, so the next one is hero 7. The list counts from 0, which
        // makes its index 6.
        for (int tid = 1; tid <= 6; tid++) user.heroList.Get(tid)!.SetUnlock();
        // The guides follow the coins a few times a second.
        f.Host.StepSeconds(0.5f);
        var x = Extras(f);
        var ui = f.UI;
        // Hero 7 is next (affordable), far below the first rows in view.
        Assert.Equal(6, x.MarkedIndex);
        Assert.True(x.Marker!.Node.ActiveInHierarchy);
        Assert.Contains("Unlock", x.Marker.Node.FindDeep("text")!.GetBehaviour<Text>()!.Value);
        // The marker has a strip of its own under the list: no name in view is under it.
        var (lMin, lMax) = ui.goListHero.Rect.WorldBounds;
        // World Y grows upwards, so a marker below the list has its top edge no higher than the
        // list's bottom edge, give or take half a unit.
        Assert.True(x.Marker.Node.Rect.WorldBounds.Max.Y <= lMin.Y + 0.5f, "the marker reaches into the list");
        int names = 0;
        foreach (var row in ui.listHero!)
        {
            var (nMin, nMax) = row.GetBehaviour<UIHeroItem>()!.txtName!.Node.Rect.WorldBounds;
            // Names cut by the edge of the list are skipped, as a hit test there could rightly
            // land on something else.
            if (nMin.Y < lMin.Y || nMax.Y > lMax.Y) continue;
            names++;
            // Probes two opposite corners and the middle of the name. The corners are moved 2
            // units inwards so that the points lie inside the name and not on its border.
            foreach (var at in new[] { nMin, nMax, (nMin + nMax) / 2 })
            {
                var hit = f.Runtime.Pointer.HitTest(at + new Vector2(at == nMin ? 2 : -2, at == nMin ? 2 : at == nMax ? -2 : 0))!.Node;
                // Tests against the marker's parent, so a hit on any part of the marker's strip
                // counts as covering the name, not only one on the marker itself.
                Assert.DoesNotContain(x.Marker.Node.Parent!, Ancestors(hit));
            }
        }
        // Without this the loop could skip every row and the test would pass having checked
        // nothing.
        Assert.True(names >= 3, "only " + names + " names in view");

        // The half second after the tap gives the scroll time to finish before the bounds are
        // read.
        f.Host.Tap(x.Marker.Node);
        f.Host.StepSeconds(0.5f);
        var (vMin, vMax) = ui.goListHero.Rect.WorldBounds;
        var (iMin, iMax) = ui.listHero![6].Rect.WorldBounds;
        Assert.True(iMin.Y >= vMin.Y && iMax.Y <= vMax.Y, "hero 7 is not in view after the click");
        // The click scrolled; it bought nothing.
        Assert.Equal(0, user.heroList.GetHeroLevel(7));
    }

    /// <summary>
    /// Starts with the node itself and walks up to the root, so a hit directly on the node looked
    /// for is found as well.
    /// </summary>
    private static IEnumerable<Node> Ancestors(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent) yield return p;
    }

    // ---- buy-max ----

    [Theory]
    [InlineData(1, 1, "0")]
    [InlineData(1, 1, "3")]
    [InlineData(1, 1, "5000")]
    [InlineData(2, 17, "123456789")]
    [InlineData(5, 300, "987654321987654")]
    [InlineData(20, 9, "1000000000000000000000000000")]
    public void Buy_max_buys_what_buying_one_level_at_a_time_would(int tid, int level, string coinsText)
    {
        // No home screen is needed, but the price formulas read the tables, so these must be
        // created and loaded before the first price is asked for.
        using var world = new HeadlessHost();
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
        var coins = BigNumber.Parse(coinsText);
        var left = coins;
        int lv = level, bought = 0;
        // The slow reference: it pays twice the X1 price for one level after another until the
        // next costs more than is left. The "is var p" pattern always matches and only names the
        // price. The limit of 100000 keeps the loop finite.
        while (Formulas.HeroUpgradePriceX1(tid, lv) * 2 is var p && p <= left && bought < 100000)
        {
            // Ties the reference to the game's own price for a single level, so that both sides of
            // the comparison use the same prices.
            Assert.Equal(p, Formulas.HeroUpgradePriceXN(tid, lv, 1));
            left -= p;
            lv++;
            bought++;
        }
        // The count and the total must both match. If even the first level is too dear, the
        // reference gives 0 levels at a price of 0.
        int n = BuyMax.Levels(tid, level, coins, out var price);
        Assert.Equal(bought, n);
        Assert.Equal(coins - left, price);
    }

    [Fact]
    public void Buy_max_stays_within_a_whole_number_of_levels()
    {
        using var world = new HeadlessHost();
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
        // The coins would pay for more, but a level is an int: from int.MaxValue - 3 only three
        // levels fit before it would overflow.
        int n = BuyMax.Levels(1, int.MaxValue - 3, BigInteger.Pow(10, 60), out _);
        Assert.Equal(3, n);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Shift_with_a_press_or_the_max_mode_buys_every_level_the_coins_allow(bool shift, bool mode)
    {
        // Either way in must give the same purchase: Shift held during the press, or the max mode
        // switched on with D5.
        using var f = new HomeFixture();
        var user = User.Instance;
        var hero = user.heroList.Get(2)!;
        user.SetCoins(BigNumber.Parse("5000000"));
        user.heroList.Get(1)!.SetUnlock();
        hero.SetUnlock();
        f.Host.Step(2);
        // Read after the unlocks and two steps, so the expected purchase starts from the balance
        // the press will really find.
        var coins = user.GetCoins();
        int expect = BuyMax.Levels(2, 1, coins, out var price);
        // More than ten levels, so the result can't be mistaken for a plain x1 or x10 purchase.
        Assert.True(expect > 10);

        if (mode) f.Host.PressKey(Key.D5);
        if (shift) f.Runtime.Input.QueueKeyDown(Key.LeftShift);
        f.Host.Step();
        var item = f.UI.listHero![1].GetBehaviour<UIHeroItem>()!;
        f.Host.Tap(item.btnLevelUp.Node);
        f.Runtime.Input.QueueKeyUp(Key.LeftShift);
        f.Host.Step();

        // The unlock had put the hero at level 1, hence the 1 in front.
        Assert.Equal(1 + expect, hero.info.level);
        Assert.Equal(coins - price, user.GetCoins());
        // The multiplier in force prices the next press again.
        Assert.Equal(Formulas.HeroUpgradePriceXN(2, hero.info.level, f.UI.levelUpCount), hero.upgradePrice);
        // Shift buys the maximum for that press only and leaves the mode off; D5 leaves it on
        // until another multiplier is chosen.
        Assert.Equal(mode, f.UI.BuyMaxOn);
        if (mode)
        {
            // MAX lights as the fifth toggle, alone.
            Assert.True(f.UI.togLevelUpMax!.IsOn);
            Assert.False(f.UI.togLevelUpX1.IsOn);
            f.Host.PressKey(Key.D2);
            f.Host.Step();
            Assert.False(f.UI.BuyMaxOn);
            Assert.False(f.UI.togLevelUpMax.IsOn);
            Assert.True(f.UI.togLevelUpX10.IsOn);
        }
    }

    // ---- what a press buys ----

    [Fact]
    public void Each_button_says_the_damage_it_adds_and_hero_1_that_his_level_sets_the_taps()
    {
        // Hero 1 is unlocked and hero 2 is not, so one screen shows both kinds of gain line.
        using var f = new HomeFixture();
        var user = User.Instance;
        user.SetCoins(BigNumber.Parse("100000"));
        user.heroList.Get(1)!.SetUnlock();
        f.Host.PressKey(Key.D3);
        f.Host.StepSeconds(0.5f);
        var x = Extras(f);
        var items = f.UI.listHero!.Select(n => n.GetBehaviour<UIHeroItem>()!).ToList();

        var one = x.GainOf(items[0])!.Value;
        // At x50 a hero of level 1 would reach level 51, so the gain is the difference between the
        // attacks at these two levels and not the whole attack at 51.
        Assert.StartsWith("x50: +" + VornExtensions.ToBigNumberFormat(Formulas.HeroAttack(1, 51) - Formulas.HeroAttack(1, 1)) + " damage", one);
        Assert.Contains("tap +" + VornExtensions.ToBigNumberFormat(Formulas.ClickDamage(51) - Formulas.ClickDamage(1)), one);
        Assert.Equal(HomeExtras.TapNote, items[0].Node.FindDeep("txt_tap_note")!.GetBehaviour<Text>()!.Value);
        // Only hero 1's level sets the damage of a tap, so the note must not appear on the next
        // hero's row.
        Assert.Null(items[1].Node.FindDeep("txt_tap_note"));
        // A locked hero starts from nothing, so the line promises the whole attack at level 1. It
        // carries no "x50" although that multiplier is on, since an unlock is a single purchase.
        Assert.Equal("Unlock: +" + VornExtensions.ToBigNumberFormat(Formulas.HeroAttack(2, 1)) + " damage", x.GainOf(items[1])!.Value);
    }

    [Fact]
    public void Coins_per_second_add_each_unlocked_heroes_attack_over_its_cooldown()
    {
        using var f = new HomeFixture();
        var list = User.Instance.heroList;
        list.Get(1)!.SetUnlock();
        list.Get(2)!.SetUnlock();
        // Cooldowns are in milliseconds, 3000 for hero 1 and 4000 for hero 2. Multiplying by 1000
        // before dividing turns the attack per cooldown into an amount per second: an attack of 6
        // every 3000 ms is 2 a second.
        var expect = list.Get(1)!.attack * 1000 / 3000 + list.Get(2)!.attack * 1000 / 4000;
        Assert.Equal(expect, HomeExtras.CoinsPerSecond(list.listData));
        // The label is not rewritten at once, so it gets 30 steps to take up the new rate.
        f.Host.Step(30);
        Assert.Equal("+" + VornExtensions.ToBigNumberFormat(expect) + " coins/s", Extras(f).PerSecond!.Value);
    }

    // ---- the pad ----

    private static string StateOf(HomeFixture f) =>
        string.Join(" ", User.Instance.GetCoins(), f.UI.levelUpCount, f.UI.BuyMaxOn, User.Instance.heroList.highestTid,
            f.Shortcuts.HelpShown, f.Shortcuts.StatsShown, f.Shortcuts.Focus.Index, f.UI.panelSettings.isShowing);

    /// <summary>
    /// The last key of each row is the one the button replaces; those before it prepare the screen.
    /// Y needs Down first so that a hero is highlighted, and B needs F1 so that there is something
    /// to close.
    /// </summary>
    public static TheoryData<PadButton, Key[]> PadAndKeys() => new()
    {
        { PadButton.A, new[] { Key.Space } },
        { PadButton.X, new[] { Key.U } },
        { PadButton.RightBumper, new[] { Key.D2 } },
        { PadButton.DpadDown, new[] { Key.Down } },
        { PadButton.Y, new[] { Key.Down, Key.Enter } },
        { PadButton.Back, new[] { Key.F1 } },
        { PadButton.B, new[] { Key.F1, Key.Escape } },
    };

    [Theory]
    [MemberData(nameof(PadAndKeys))]
    public void A_pad_button_does_what_its_keys_do(PadButton button, Key[] keys)
    {
        // Two separate games are played one after the other from the same 100 coins, and only a
        // text of their final state is kept. Anything a button should change must therefore be
        // part of StateOf, or a difference goes unnoticed.
        string byKeys, byPad;
        using (var f = new HomeFixture())
        {
            User.Instance.SetCoins(100);
            foreach (var k in keys) { f.Host.PressKey(k); f.Host.Step(); }
            f.Host.Step(2);
            byKeys = StateOf(f);
        }
        using (var f = new HomeFixture())
        {
            User.Instance.SetCoins(100);
            // Buttons before the last one are set up by their keys; the last is the pad's.
            foreach (var k in keys[..^1]) { f.Host.PressKey(k); f.Host.Step(); }
            // Press and release fall into different steps, so the game sees the button held before
            // it sees it let go.
            f.Runtime.Input.QueuePadDown(button);
            f.Host.Step();
            f.Runtime.Input.QueuePadUp(button);
            f.Host.Step(2);
            byPad = StateOf(f);
        }
        Assert.Equal(byKeys, byPad);
    }

    /// <summary>
    /// A window that only counts how often fullscreen is toggled. An odd count means fullscreen, so
    /// the flag stays in line with the counter.
    /// </summary>
    private sealed class CountingWindow : IWindowControl
    {
        public int Toggles;
        public bool IsFullscreen => Toggles % 2 == 1;
        public void ToggleFullscreen() => Toggles++;
        public bool IsFocused => true;
        /// <summary>
        /// Empty accessors satisfy the interface: subscribers are accepted but not stored, and the
        /// event is never raised.
        /// </summary>
        public event Action<bool>? FocusChanged { add { } remove { } }
        public void RequestScreenshot(string path, Action<string, string?> done) => done(path, null);
    }

    /// <summary>
    /// The rows differ in which key is released first and in which Alt is used. If Alt goes up
    /// before Enter within the frame, it is no longer down when the frame ends, yet the press still
    /// has to count as Alt with Enter.
    /// </summary>
    [Theory]
    [InlineData("+LeftAlt +Enter -LeftAlt -Enter")]
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt")]
    [InlineData("+RightAlt +Enter -RightAlt -Enter")]
    public void Alt_Enter_typed_within_one_frame_is_the_windows_alone_even_with_max_on(string events)
    {
        using var f = new HomeFixture(withShell: true);
        var win = new CountingWindow();
        // Put in after the fixture is built, so the toggle has to look the window up in the
        // services when the keys arrive.
        f.Runtime.Services.Set<IWindowControl>(win);
        var user = User.Instance;
        user.SetCoins(BigNumber.Parse("100000000"));
        f.Host.PressKey(Key.D5);
        // Highlights a hero. With max on, plenty of coins and a hero in focus, any Enter that
        // slipped through to the game would buy something and change the coins or the level.
        f.Host.PressKey(Key.Down);
        f.Host.Step();
        Assert.True(f.UI.BuyMaxOn);
        Assert.NotNull(f.Shortcuts.Focus.Current(f.UI));
        var coins = user.GetCoins();
        int level = user.heroList.Get(1)!.info.level;

        // Repeated twenty times to show that no key state is carried from one round to the next,
        // which could lose a toggle or add one.
        for (int i = 0; i < 20; i++)
        {
            foreach (var e in events.Split(' '))
            {
                // The sign says down or up and the rest is the key's name: "+LeftAlt" queues
                // LeftAlt down and "-Enter" queues Enter up. The whole list is queued before the
                // single step, so it all lands in one frame.
                var key = Enum.Parse<Key>(e[1..]);
                if (e[0] == '+') f.Runtime.Input.QueueKeyDown(key); else f.Runtime.Input.QueueKeyUp(key);
            }
            f.Host.Step();
        }

        Assert.Equal(20, win.Toggles);
        Assert.Equal(coins, user.GetCoins());
        Assert.Equal(level, user.heroList.Get(1)!.info.level);

        // Enter alone still buys.
        f.Host.PressKey(Key.Enter);
        f.Host.Step();
        Assert.True(user.heroList.Get(1)!.info.level > level);
        Assert.Equal(20, win.Toggles);
    }

    [Fact]
    public void The_bumpers_step_through_the_multipliers_into_max_and_back()
    {
        using var f = new HomeFixture();
        // A full press and release with a step after each, so that repeated calls count as
        // separate presses and not as one held button.
        void Press(PadButton b) { f.Runtime.Input.QueuePadDown(b); f.Host.Step(); f.Runtime.Input.QueuePadUp(b); f.Host.Step(); }
        var seen = new List<string>();
        // Starts from x1. The fifth press finds max already on and stays there, so the bumpers
        // stop at the end and don't wrap round to x1.
        for (int i = 0; i < 5; i++) { Press(PadButton.RightBumper); seen.Add(f.UI.BuyMaxOn ? "max" : "x" + f.UI.levelUpCount); }
        Press(PadButton.LeftBumper);
        seen.Add("x" + f.UI.levelUpCount);
        Assert.Equal(new[] { "x10", "x50", "x100", "max", "max", "x100" }, seen);
    }

    [Fact]
    public void The_stick_moves_the_highlight_down_the_list_and_start_opens_the_settings()
    {
        using var f = new HomeFixture();
        var input = f.Runtime.Input;
        // A negative Y is down. The first step takes the highlight from no row to the first one,
        // index 0.
        input.QueuePadStick(new System.Numerics.Vector2(0, -1));
        f.Host.Step();
        Assert.Equal(0, f.Shortcuts.Focus.Index);
        // Held: it repeats on the game's clock.
        f.Host.StepSeconds(1f);
        int moved = f.Shortcuts.Focus.Index;
        // A lower bound and not an exact count, so the repeat rate can be tuned as long as a
        // second moves at least three rows.
        Assert.True(moved >= 3, "the held stick moved only to " + moved);
        // Centring the stick must end the repeat at once: half a second later the highlight is
        // still on the same row.
        input.QueuePadStick(System.Numerics.Vector2.Zero);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(moved, f.Shortcuts.Focus.Index);
        var (vMin, vMax) = f.UI.goListHero.Rect.WorldBounds;
        var (iMin, iMax) = f.UI.listHero![moved].Rect.WorldBounds;
        // The list has to scroll along with the highlight; one unit of tolerance allows for
        // rounding at the edges.
        Assert.True(iMin.Y >= vMin.Y - 1 && iMax.Y <= vMax.Y + 1, "the highlighted hero is out of view");

        void Press(PadButton b) { input.QueuePadDown(b); f.Host.Step(); input.QueuePadUp(b); f.Host.Step(); }
        while (f.Shortcuts.Focus.Index > 0) Press(PadButton.DpadUp);
        // Enough for hero 1's unlock, with his row highlighted again, so only the open panel can
        // stop the first Y press. The same press after B has closed the panel buys the unlock,
        // which shows that neither price nor focus was in the way.
        User.Instance.SetCoins(1000);

        Press(PadButton.Start);
        Assert.True(f.UI.panelSettings.isShowing);
        // Under the open panel the list is out of reach: the highlighted unlock is not pressed.
        Press(PadButton.Y);
        Assert.Equal(0, User.Instance.heroList.GetHeroLevel(1));
        Press(PadButton.B);
        Assert.False(f.UI.panelSettings.isShowing);
        Press(PadButton.Y);
        Assert.Equal(1, User.Instance.heroList.GetHeroLevel(1));
    }

    [Fact]
    public void The_key_help_lists_the_pad()
    {
        using var f = new HomeFixture();
        f.Host.PressKey(Key.F1);
        f.Host.Step();
        var help = f.Runtime.SceneRoot.FindDeep("desktop_help")!;
        Assert.Equal("GAME PAD", help.FindDeep("pad_title")!.GetBehaviour<Text>()!.Value);
        // Runs over the table that drives the pad, so a button added there without a row in the
        // help makes this test fail.
        foreach (var (button, _) in DesktopShortcuts.PadTable)
        {
            // The help prints short names for the bumpers and one shared name for both D-pad
            // directions; other buttons appear under their enum name.
            string name = button switch
            {
                PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
                PadButton.DpadUp or PadButton.DpadDown => "D-pad",
                _ => button.ToString(),
            };
            Assert.Contains(HelpOverlay.PadRows, r => r.Keys.Contains(name, StringComparison.Ordinal));
        }
    }

    // ---- look settings ----

    [Fact]
    public void Reduced_motion_leaves_out_the_shake_and_holds_the_enemy_still()
    {
        using var f = new HomeFixture();
        int shakes = 0;
        f.Runtime.Vibrated += () => shakes++;
        var idle = f.UI.imgEnemy.GetBehaviour<Vorn2D.MatHomeEnemyIdle>()!;
        // First shows that the idle motion really runs, or holding still later would prove
        // nothing.
        f.Host.Step(10);
        Assert.NotEqual(idle.minValue, idle.currentValue);

        var prefs = DesktopPrefs.Of(f.Runtime);
        prefs.ReducedMotion = true;
        f.Host.Step(2);
        Assert.Equal(idle.minValue, idle.currentValue);
        // The material must get the resting value too, because a field at its minimum with an old
        // value in the material would leave the enemy drawn in mid-motion.
        Assert.Equal(idle.minValue, idle.mat!.GetFloat(idle.matKey));
        f.UI.DestroyEnemyStart();
        Assert.Equal(0, shakes);

        // With the setting off again the same counter goes up, so the zero before came from the
        // setting and not from an event that never fires.
        prefs.ReducedMotion = false;
        VornMain.Instance!.PlayVibrate();
        Assert.Equal(1, shakes);
    }

    [Fact]
    public void Two_worlds_keep_their_own_look_choices()
    {
        // Both games are alive at the same time, so a look setting kept in a static field would
        // leak from one to the other.
        using var a = new HomeFixture();
        using var b = new HomeFixture();
        User.Instance.SetCoins(BigNumber.Parse("123456789"));
        var (pa, pb) = (DesktopPrefs.Of(a.Runtime), DesktopPrefs.Of(b.Runtime));
        int told = 0;
        pa.Changed += () => told++;
        pa.Notation = NumberNotation.Scientific;
        // Setting the same notation again must raise no event and leave the version alone. That
        // gives two events in all, one for the notation and one for the motion, and a
        // NotationVersion of 1.
        pa.Notation = NumberNotation.Scientific;
        pa.ReducedMotion = true;
        // The events are counted after this press, so switching buy-max on does not raise Changed.
        a.Host.PressKey(Key.D5);
        a.Host.Step();
        b.Host.Step();
        Assert.Equal(2, told);
        Assert.Equal(1, pa.NotationVersion);
        Assert.Equal((NumberNotation.Units, false, false, 0), (pb.Notation, pb.ReducedMotion, pb.BuyMax, pb.NotationVersion));
        Assert.True(pa.BuyMax);
        // Scientific notation would put an "e" in the label, as in 1.23e8; the second game has to
        // keep its units.
        Assert.DoesNotContain("e", b.UI.txtGold.Value);
    }

    [Fact]
    public void The_settings_panel_switches_the_notation_and_reduced_motion_and_the_labels_follow_at_once()
    {
        using var f = new HomeFixture();
        User.Instance.SetCoins(BigNumber.Parse("12345678901234567890"));
        f.UI.Refresh();
        f.UI.OnButton_Settings();
        f.Host.Step();
        var panel = f.UI.panelSettings;
        var prefs = DesktopPrefs.Of(f.Runtime);
        // The list is in the order the button cycles through, one tap for each entry, from the
        // default units round to units again. Engineering keeps the exponent a multiple of three,
        // so 1.23e19 becomes 12.3e18.
        foreach (var (notation, gold) in new[] { (NumberNotation.Scientific, "1.23e19"), (NumberNotation.Engineering, "12.3e18"), (NumberNotation.Named, "12.3 quintillion"), (NumberNotation.Units, "12Q") })
        {
            f.Host.Tap(panel.btnNumbers!.Node);
            Assert.Equal(notation, prefs.Notation);
            Assert.Equal("Numbers: " + DesktopPrefs.NotationExample(notation), panel.txtNumbers!.Value);
            // Refresh is not called again after the tap, so the gold label has to follow the
            // change by itself.
            Assert.Equal(gold, f.UI.txtGold.Value);
        }
        // The unit of the coins is marked for its own colour: "12" and then "Q".
        Assert.Equal((2, 1), f.UI.txtGold.Marks[0]);
        f.Host.Tap(panel.btnMotion!.Node);
        Assert.True(prefs.ReducedMotion);
        Assert.Equal("Reduced motion: on", panel.txtMotion!.Value);
    }

    [Fact]
    public void The_open_offline_box_follows_a_new_notation_at_once()
    {
        using var f = new HomeFixture(withShell: true);
        var user = User.Instance;
        user.heroList.Get(1)!.SetUnlock();
        user.info!.offlineTicks = 3600;
        // About 50.777 octillion. The digits are cut and not rounded: units show "50O" and the
        // named form "50.7 octillion", where rounding would give 50.8.
        user.info.offlineReward = "50777777777777777777777777777";
        f.UI.OnButton_OfflineReward();
        f.Host.Step();
        var coins = f.UI.popupMsgBox!.style3.txtRewardCoins!;
        Assert.Equal("50O", coins.Value);
        // Its unit is marked for its own colour, a gap from the digits.
        Assert.Equal((2, 1), coins.Marks[0]);
        // Changed from outside while the box is open, so the box must rewrite its text without
        // being opened again.
        DesktopPrefs.Of(f.Runtime).Notation = NumberNotation.Named;
        f.Host.Step();
        Assert.Equal("50.7 octillion", coins.Value);
    }

    [Fact]
    public void The_statistics_footer_switches_the_notation_and_every_label_follows()
    {
        using var f = new HomeFixture();
        User.Instance.SetCoins(BigNumber.Parse("123456789"));
        f.Host.PressKey(Key.Tab);
        f.Host.Step();
        var stats = f.Shortcuts.Stats!;
        f.Host.Tap(stats.NumbersButton.Node);
        Assert.Equal(NumberNotation.Scientific, DesktopPrefs.Of(f.Runtime).Notation);
        // A click elsewhere closes the statistics, so the button has to keep its own click from
        // counting as one of those.
        Assert.True(f.Shortcuts.StatsShown, "the click on the setting closed the overlay");
        f.Host.PressKey(Key.Tab);
        f.Host.Step();
        // Brings the home screen's labels up to date after the overlay is closed, before they are
        // read.
        f.UI.Refresh();
        Assert.Equal("1.23e8", f.UI.txtGold.Value);
        var item = f.UI.listHero![0].GetBehaviour<UIHeroItem>()!;
        Assert.DoesNotContain(item.txtUnlockPrice.Value, VornExtensions.arrEndUnits.Skip(1));
    }

    // ---- the victory card ----

    [Fact]
    public void The_victory_card_names_the_runs_figures_its_strongest_hero_and_the_next_bonus()
    {
        using var f = new HomeFixture();
        var list = User.Instance.heroList;
        list.Get(1)!.SetUnlock();
        list.Get(3)!.SetUnlock();
        // The arguments are chosen so that each line has one clear answer. 3725 seconds are 1
        // hour, 2 minutes and 5 seconds; heroes 1 and 3 are both at level 1, where hero 3 is the
        // stronger; and with two resets made the next run is announced as x8. The name function
        // returns "H" plus the number, which keeps the test free of translated names.
        var lines = VictoryCard.Describe(3725, BigNumber.Parse("123456789"), list.listData, resetsSoFar: 2, t => "H" + t);
        // Compares the whole list, so the order of the lines is fixed as well as their text.
        Assert.Equal(new[]
        {
            ("Time of the run", "01:02:05"),
            ("Coins earned", "123M"),
            ("Strongest hero", "H3, lv 1"),
            ("Next run", "heroes hit x8"),
        }, lines);
    }
}
