using System.Numerics;
using Hearth;

namespace Vorn;

public sealed partial class UIHeroItem
{
    /// <summary>Buys as many levels as the coins allow, at the price the multipliers use; false when not even one.</summary>
    public bool OnButton_LevelUpMax()
    {
        if (cache.info.level == 0) return false;
        var coins = User.Instance.GetCoins();
        int n = BuyMax.Levels(cache.info.tid, cache.info.level, coins, out var price);
        if (n == 0)
        {
            VornLogger.ERROR("OnButton_LevelUpMax: ", coins, cache.upgradePrice);
            return false;
        }
        VornAudioMngr.Instance?.PlaySND(VornResMngr.Instance!.LoadAudioClip("btn_1"), true);
        // Through the hero's own level-up, priced for n levels, then back to the chosen multiplier.
        int chosen = cache.upgradeCount;
        cache.Refresh(n);
        User.Instance.SetCoins(-price);
        cache.SetLevelUp();
        cache.Refresh(chosen);
        PlayLevelUpVFX();
        HomeMngr.Instance?.UI.Refresh();
        SetQualitySprites();
        return true;
    }
}

/// <summary>Buying the most levels the coins allow: Shift with a level-up press, or the MAX toggle (the world's <see cref="DesktopPrefs.BuyMax"/>).</summary>
public static class BuyMax
{
    public static bool Wanted(Runtime rt) => DesktopPrefs.Of(rt).BuyMax || rt.Input.AnyShift;

    /// <summary>
    /// The most levels from <paramref name="level"/> whose price (the closed form the multipliers use) is within
    /// <paramref name="coins"/>, and that price. Prices only grow with the count, so doubling then halving finds it.
    /// </summary>
    public static int Levels(int tid, int level, BigInteger coins, out BigInteger price)
    {
        price = BigInteger.Zero;
        if (level <= 0 || coins <= 0) return 0;
        // A level stays a 32-bit number.
        int room = int.MaxValue - level;
        if (room <= 0 || Formulas.HeroUpgradePriceXN(tid, level, 1) > coins) return 0;
        int good = 1;
        long probe = 2;
        while (probe <= room && Formulas.HeroUpgradePriceXN(tid, level, (int)probe) <= coins)
        {
            good = (int)probe;
            probe *= 2;
        }
        int bad = (int)Math.Min(probe, (long)room + 1);
        while (bad - good > 1)
        {
            int mid = good + (bad - good) / 2;
            if (Formulas.HeroUpgradePriceXN(tid, level, mid) <= coins) good = mid;
            else bad = mid;
        }
        price = Formulas.HeroUpgradePriceXN(tid, level, good);
        return good;
    }
}
