/*
 * Checks the game's number rules (damage, prices, enemy hit points, offline time, ad rewards)
 * against worked figures. Formulas is static and draws on the tables of TableMngr, the clock of
 * VornTimeMngr, and the Player and Roster set on it. The constructor puts these in place before a
 * test body runs, so a test sets up its case by writing to _player, _roster or a table row and
 * then calls Formulas. Big expected values are decimal text because attribute arguments cannot
 * hold a BigInteger.
 */
using System.Numerics;
using Hearth;
using Vorn;
using vornxlsx2s;

namespace Game.Tests.Rules;

public class FormulasTests : IDisposable
{
    private sealed class Player : IPlayerProgress
    {
        public int totalResetCount { get; set; }
        public long pauseTicks { get; set; }
    }

    private sealed class Roster : IHeroRoster
    {
        public readonly Dictionary<int, int> Levels = Enumerable.Range(1, 65).ToDictionary(t => t, _ => 0);
        /// <summary>
        /// Heroes at level 0 do not count here, though HasHero is true for them; with no hero above
        /// 0 the result is 0.
        /// </summary>
        public int highestTid => Levels.Where(kv => kv.Value > 0).Select(kv => kv.Key).DefaultIfEmpty(0).Max();
        public bool HasHero(int tid) => Levels.ContainsKey(tid);
        public int GetHeroLevel(int tid) => Levels.GetValueOrDefault(tid);
    }

    private readonly HeadlessHost _host = new();
    private readonly Player _player = new();
    private readonly Roster _roster = new();

    public FormulasTests()
    {
        // The tables are null until Init has run, and the time node needs the host's runtime,
        // which the field initialiser has made before this body starts.
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
        _host.Runtime.CreateNode("time", _host.Runtime.Persistent).AddBehaviour<VornTimeMngr>();
        Formulas.Player = _player;
        Formulas.Roster = _roster;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The rule is level * (level - 1) / 5 + 1 with the division cutting down: level 3 gives 6 / 5
    /// = 1, plus 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "1")]
    [InlineData(2, "1")]
    [InlineData(3, "2")]
    [InlineData(5, "5")]
    [InlineData(10, "19")]
    [InlineData(11, "23")]
    [InlineData(100, "1981")]
    [InlineData(46341, "429488389")]
    // Past the 32-bit edge: the true value, not a wrapped negative one.
    [InlineData(46342, "429506925")]
    [InlineData(100000, "1999980001")]
    [InlineData(int.MaxValue, "922337202396987393")]
    public void Click_damage_grows_with_hero_one_and_never_wraps(int level, string damage) =>
        Assert.Equal(BigNumber.Parse(damage), Formulas.ClickDamage(level));

    [Fact]
    public void Click_damage_equals_the_32_bit_formula_wherever_that_fits()
    {
        // 46341 * 46340 = 2147441940 still fits an int, while 46342 * 46341 = 2147534622 does not,
        // so the list ends at 46341. A product of two neighbouring integers is never negative, so
        // levels below zero give at least 1 too.
        foreach (int level in new[] { -46340, -7, -1, 4, 999, 12345, 46000, 46340, 46341 })
            Assert.Equal(new BigInteger(level * (level - 1) / 5 + 1), Formulas.ClickDamage(level));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(3, "8")]
    [InlineData(30, "1073741824")]
    [InlineData(31, "2147483648")]
    [InlineData(64, "18446744073709551616")]
    public void Reset_multiplier_is_the_exact_power_of_two(int resets, string multiple)
    {
        _player.totalResetCount = resets;
        Assert.Equal(BigNumber.Parse(multiple), Formulas.ResetToHeroAttackMultiple());
    }

    [Theory]
    [InlineData(SaveBounds.MaxResets)]
    [InlineData(SaveBounds.MaxResets + 1)]
    [InlineData(int.MaxValue)]
    public void A_stored_reset_count_past_what_play_makes_stops_doubling_instead_of_overflowing(int resets)
    {
        _player.totalResetCount = resets;
        Assert.Equal(BigInteger.One << SaveBounds.MaxResets, Formulas.ResetToHeroAttackMultiple());
        // The ceiling carries through to attack: hero 1 has 10 at level 1, times the capped
        // multiplier.
        Assert.Equal(10 * (BigInteger.One << SaveBounds.MaxResets), Formulas.HeroAttack(1, 1));
    }

    /// <summary>
    /// Attack + AttackGrow * (level - 1), times 1 + level / 100, times two to the power of the
    /// resets. Hero 1 gives (10 + 99) * 2 = 218 at level 100 and (10 + 199) * 3 = 627 at level 200,
    /// so the level factor rises by one per hundred.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "10")]
    [InlineData(1, 99, 0, "108")]
    [InlineData(1, 100, 0, "218")]
    [InlineData(1, 100, 2, "872")]
    [InlineData(1, 200, 0, "627")]
    [InlineData(2, 1, 1, "168")]
    [InlineData(1, 1, 31, "21474836480")]
    public void Hero_attack_doubles_every_hundred_levels_and_every_reset(int tid, int level, int resets, string attack)
    {
        _player.totalResetCount = resets;
        Assert.Equal(BigNumber.Parse(attack), Formulas.HeroAttack(tid, level));
    }

    /// <summary>
    /// UnlockPrice + UpgradePrice * (level - 1) * level: hero 2 at level 3 costs 85 + 9 * 2 * 3 =
    /// 139.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "10")]
    [InlineData(1, 2, "12")]
    [InlineData(2, 3, "139")]
    public void Single_level_price(int tid, int level, string price) =>
        Assert.Equal(BigNumber.Parse(price), Formulas.HeroUpgradePriceX1(tid, level));

    /// <summary>
    /// Ten levels of hero 1 from level 1 cost 2 * (10 * 10 + 330) = 860, where 330 is the sum of (k
    /// - 1) * k for k from 1 to 10. A count of zero or less costs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "20")]
    [InlineData(1, 1, 10, "860")]
    [InlineData(1, 5, 1, "60")]
    [InlineData(2, 1, 1, "170")]
    [InlineData(1, 1, 0, "0")]
    [InlineData(1, 7, -3, "0")]
    public void Level_up_price_charges_each_level_twice(int tid, int level, int count, string price) =>
        Assert.Equal(BigNumber.Parse(price), Formulas.HeroUpgradePriceXN(tid, level, count));

    public static IEnumerable<object[]> PriceCases()
    {
        foreach (int tid in new[] { 1, 2, 17, 40, 65 })
            foreach (int level in new[] { -3, 0, 1, 2, 99, 1000, 46341, int.MaxValue - 200 })
                foreach (int count in new[] { 1, 10, 50, 100 })
                    yield return new object[] { tid, level, count };
    }

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void Level_up_price_in_closed_form_equals_the_level_by_level_sum(int tid, int level, int count)
    {
        // The designers' rule, level by level: the single-level price plus the same amount again.
        var row = TableMngr.Instance!.tblHero!.GetTemplate(tid)!;
        var unlock = BigNumber.Parse(row.UnlockPrice);
        var upgrade = BigNumber.Parse(row.UpgradePrice);
        BigInteger sum = 0;
        // The long counter keeps the end of the range from wrapping near int.MaxValue. The start
        // of int.MaxValue - 200 plus at most 100 levels keeps the cast back to int exact.
        for (long k = level; k < (long)level + count; k++)
            sum += Formulas.HeroUpgradePriceX1(tid, (int)k) + (unlock + upgrade * (k - 1) * k);
        Assert.Equal(sum, Formulas.HeroUpgradePriceXN(tid, level, count));
    }

    [Fact]
    public void Prices_that_share_a_memo_slot_are_each_served_their_own()
    {
        // Hero 1 × 9 levels and hero 2 × 1 level from level 1 land in the same remembered slot.
        var row1 = TableMngr.Instance!.tblHero!.GetTemplate(1)!;
        var row2 = TableMngr.Instance!.tblHero!.GetTemplate(2)!;
        BigInteger LevelByLevel(vornxlsx2s.HeroTable.Template row, int count)
        {
            BigInteger sum = 0;
            for (long k = 1; k <= count; k++) sum += 2 * (BigNumber.Parse(row.UnlockPrice) + BigNumber.Parse(row.UpgradePrice) * (k - 1) * k);
            return sum;
        }
        BigInteger a = LevelByLevel(row1, 9), b = LevelByLevel(row2, 1);
        Assert.NotEqual(a, b);
        // Alternating the two makes each call follow one that used the slot for the other hero. A
        // slot read without checking what it holds would answer 660 where 170 is due.
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal(a, Formulas.HeroUpgradePriceXN(1, 1, 9));
            Assert.Equal(b, Formulas.HeroUpgradePriceXN(2, 1, 1));
        }
    }

    [Fact]
    public void A_price_asked_again_after_its_row_changed_is_worked_out_afresh()
    {
        // Prices are remembered between calls; an edited row must not be served the old figure.
        var row = TableMngr.Instance!.tblHero!.GetTemplate(1)!;
        // This first call puts 20 into the memory, so the next one, with the same arguments, can
        // only give 200 if the edit is noticed.
        Assert.Equal(new BigInteger(20), Formulas.HeroUpgradePriceXN(1, 1, 1));
        row.UnlockPrice = "100";
        Assert.Equal(new BigInteger(200), Formulas.HeroUpgradePriceXN(1, 1, 1));
        row.UpgradePrice = "5";
        Assert.Equal(new BigInteger(2 * (100 + 5 * 1 * 2)), Formulas.HeroUpgradePriceXN(1, 2, 1));
    }

    [Fact]
    public void Cooldown_is_the_row_value_at_any_level()
    {
        Assert.Equal(5.0f, Formulas.HeroAttackCD(41, 1));
        Assert.Equal(3.0f, Formulas.HeroAttackCD(28, 500));
        Assert.Equal(3.7f, Formulas.HeroAttackCD(65, 7));
    }

    /// <summary>
    /// Hit points grow by the factor 1 + resets, not by doubling: stage 2 with 4 resets has 100000
    /// * 5 = 500000.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "10000")]
    [InlineData(1, 1, "20000")]
    [InlineData(2, 4, "500000")]
    public void Enemy_hit_points_grow_with_resets_and_are_logged(int stage, int resets, string hp)
    {
        _player.totalResetCount = resets;
        Assert.Equal(BigNumber.Parse(hp), Formulas.StageEnemyHP(stage));
        Assert.EndsWith($"[enemy info debug ][{stage}][{hp}]", _host.LogLines[^1].Text);
        Assert.Equal(LogSeverity.Warning, _host.LogLines[^1].Severity);
    }

    /// <summary>
    /// Below 300 seconds nothing is credited, and above 7200 the surplus is cut. A negative time
    /// away means the pause lies in the future, and it credits nothing.
    /// </summary>
    [Theory]
    [InlineData(299, 0)]
    [InlineData(300, 300)]
    [InlineData(7200, 7200)]
    [InlineData(7201, 7200)]
    [InlineData(-5000, 0)]
    public void Offline_time_is_credited_from_five_minutes_up_to_two_hours(long away, long credited)
    {
        long now = VornTimeMngr.Instance!.timeLine.NowTicks();
        _player.pauseTicks = now - away;
        Assert.Equal(credited, Formulas.OfflineTimes());
    }

    [Fact]
    public void Offline_time_without_a_pause_tick_is_the_cap()
    {
        _player.pauseTicks = 0;
        Assert.Equal(7200, Formulas.OfflineTimes());
    }

    [Fact]
    public void Ads_reward_with_no_hero_is_hero_one_unlock_plus_the_bonus()
    {
        Assert.Equal(new BigInteger(100010), Formulas.HomeAdsRewardCoins());
    }

    [Fact]
    public void Ads_reward_is_the_next_heros_unlock_price()
    {
        // Only the highest hero with a level counts: that is 9, so the reward is the unlock price
        // of hero 10, without the bonus.
        _roster.Levels[1] = 30;
        _roster.Levels[9] = 2;
        Assert.Equal(BigNumber.Parse("5517081460"), Formulas.HomeAdsRewardCoins());
    }

    [Fact]
    public void Ads_reward_with_the_last_hero_is_one_to_four_level_ups_of_it()
    {
        _roster.Levels[65] = 12;
        var allowed = Enumerable.Range(1, 4).Select(r => Formulas.HeroUpgradePriceXN(65, 12, r)).ToList();
        var seen = new HashSet<BigInteger>();
        // The reward is drawn at random. With equal odds, the chance that 200 draws miss one of
        // the four sizes is about 4 in 10 to the 25th.
        for (int i = 0; i < 200; i++)
        {
            var reward = Formulas.HomeAdsRewardCoins();
            Assert.Contains(reward, allowed);
            seen.Add(reward);
        }
        Assert.Equal(4, seen.Count);
    }
}
