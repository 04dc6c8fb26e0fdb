using System.Numerics;
using vornxlsx2s;

namespace Vorn;

/// <summary>Every game number computed from the design tables and the player's progress.</summary>
public static class Formulas
{
    public const long minTimes = 300;
    public const long maxTimes = 7200;
    public static readonly BigInteger minValue = new(100000);

    /// <summary>The world's player record; the player data registers itself here when it is built.</summary>
    public static IPlayerProgress? Player { get => World.Get<IPlayerProgress>(); set => World.Set(value); }

    /// <summary>The world's hero roster; registered by the player data.</summary>
    public static IHeroRoster? Roster { get => World.Get<IHeroRoster>(); set => World.Set(value); }

    private static int ResetCount => Player?.totalResetCount ?? 0;

    /// <summary>
    /// level × (level − 1) / 5 + 1. Worked in 64 bits, where the product of any two 32-bit levels fits, so hero 1
    /// can level past 46341 without the damage wrapping negative (which would heal the enemy and drain coins).
    /// </summary>
    public static BigInteger ClickDamage(int level)
    {
        long product = (long)level * (level - 1L);
        return new BigInteger(product / 5 + 1);
    }

    public static long OfflineTimes()
    {
        long now = CurrentTicks();
        long pause = Player?.pauseTicks ?? 0;
        long d = now - pause;
        if (d < minTimes) return 0;
        return d <= maxTimes ? d : maxTimes;
    }

    /// <summary>
    /// 2 to the power of the resets, exactly. A 32-bit value runs out at 31 resets and resets have no cap,
    /// so this stays a big number.
    /// </summary>
    public static BigInteger ResetToHeroAttackMultiple()
    {
        int r = ResetCount;
        // A negative count never happens in play; a fraction of a multiplier truncates to nothing.
        if (r < 0) return BigInteger.Zero;
        // Past what play can make (an edited save) the doubling stops, or 2^r alone would take gigabytes.
        return BigInteger.One << Math.Min(r, SaveBounds.MaxResets);
    }

    public static BigInteger HomeAdsRewardCoins()
    {
        int r = DrawRange(1, 5);
        var roster = Roster;
        if (roster == null)
        {
            VornLogger.ERROR("Formulas HomeAdsRewardCoins: no hero roster");
            return BigInteger.Zero;
        }
        int h = roster.highestTid;
        BigInteger reward;
        if (roster.HasHero(h + 1))
        {
            var next = Hero(h + 1, nameof(HomeAdsRewardCoins));
            reward = next?.UnlockPriceValue ?? BigInteger.Zero;
        }
        else
        {
            reward = HeroUpgradePriceXN(h, roster.GetHeroLevel(h), r);
        }
        if (reward < minValue) reward += minValue;
        return reward;
    }

    public static BigInteger HeroUpgradePriceX1(int tid, int level)
    {
        var row = Hero(tid, nameof(HeroUpgradePriceX1));
        if (row == null) return BigInteger.Zero;
        return row.UnlockPriceValue + row.UpgradePriceValue * (new BigInteger(level) - 1) * new BigInteger(level);
    }

    /// <summary>
    /// Price of count levels from level: each level k costs twice (UnlockPrice + UpgradePrice × (k − 1) × k).
    /// Summed in closed form, since the home screen prices all heroes at once: with F(n) = (n − 1)·n·(n + 1)/3,
    /// the sum of (k − 1)·k over k = a..b is F(b) − F(a − 1).
    /// </summary>
    public static BigInteger HeroUpgradePriceXN(int tid, int level, int count)
    {
        var row = Hero(tid, nameof(HeroUpgradePriceXN));
        if (row == null || count <= 0) return BigInteger.Zero;
        // The ads box asks for the same few prices every few seconds; a price only depends on the table row.
        // A fixed slot per key (no per-run hash seed): its one to four counts of one hero sit side by side.
        int slot = (int)(unchecked((uint)(tid * 8 + level * 31 + count)) % PriceMemoSize);
        ref var memo = ref (_priceMemo ??= new (HeroTable.Template?, string?, string?, int, int, BigInteger)[PriceMemoSize])[slot];
        // A row's price texts are compared by reference too, so a row edited after pricing is priced afresh.
        if (memo.Row == row && memo.Level == level && memo.Count == count
            && ReferenceEquals(memo.Unlock, row.UnlockPrice) && ReferenceEquals(memo.Upgrade, row.UpgradePrice)) return memo.Price;
        long a = level;
        long b = a + count - 1;
        Int128 levelProducts = SumOfPronics(b) - SumOfPronics(a - 1);
        BigInteger single = row.UnlockPriceValue * count + row.UpgradePriceValue * (BigInteger)levelProducts;
        var price = single << 1;
        memo = (row, row.UnlockPrice, row.UpgradePrice, level, count, price);
        return price;
    }

    private const int PriceMemoSize = 64;
    // One per thread: a memo line is several fields, and two worlds pricing at once must never read a half-written one.
    [ThreadStatic] private static (HeroTable.Template? Row, string? Unlock, string? Upgrade, int Level, int Count, BigInteger Price)[]? _priceMemo;

    // (n − 1)·n·(n + 1) is a product of three consecutive integers, so always divisible by 3.
    private static Int128 SumOfPronics(long n) => (Int128)(n - 1) * n * (n + 1) / 3;

    /// <summary>(Attack + AttackGrow × (level − 1)) × (level / 100 + 1) × 2^resets.</summary>
    public static BigInteger HeroAttack(int tid, int level)
    {
        var row = Hero(tid, nameof(HeroAttack));
        if (row == null) return BigInteger.Zero;
        var basic = row.AttackValue + row.AttackGrowValue * (new BigInteger(level) - 1);
        return basic * (level / 100 + 1) * ResetToHeroAttackMultiple();
    }

    public static float HeroAttackCD(int tid, int level)
    {
        var row = Hero(tid, nameof(HeroAttackCD));
        return row?.AttackCD ?? 0f;
    }

    public static BigInteger StageEnemyHP(int tid)
    {
        var row = TableMngr.Instance?.tblStage?.GetTemplate(tid);
        if (row == null)
        {
            VornLogger.ERROR("Formulas StageEnemyHP: no stage row ", tid);
            return BigInteger.Zero;
        }
        BigInteger hp = row.EnemyHPValue * (new BigInteger(ResetCount) + 1);
        VornLogger.WARN("enemy info debug ", tid, hp);
        return hp;
    }

    private static HeroTable.Template? Hero(int tid, string caller)
    {
        var row = TableMngr.Instance?.tblHero?.GetTemplate(tid);
        if (row == null) VornLogger.ERROR("Formulas " + caller + ": no hero row ", tid);
        return row;
    }

    private static long CurrentTicks()
    {
        var line = VornTimeMngr.Instance?.timeLine;
        return line != null ? line.NowTicks() : new VornTimeLine().NowTicks();
    }

    // The platform's shared generator, so a seeded runtime gives repeatable draws.
    private static int DrawRange(int minInclusive, int maxExclusive)
    {
        var rng = World.Runtime?.Random;
        return rng != null ? rng.Range(minInclusive, maxExclusive) : Random.Shared.Next(minInclusive, maxExclusive);
    }
}
