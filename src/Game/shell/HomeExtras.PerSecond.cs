using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>Coins per second, under the coin count.</summary>
public sealed partial class HomeExtras
{
    private (int Levels, int Resets, int Notation) _perSecondFor = (-1, -1, -1);

    // The sum only moves with a level, a reset or the notation; nothing is worked out between those.
    private void RefreshPerSecond()
    {
        if (_perSecond == null) return;
        var heroes = User.Instance.heroList;
        var prefs = DesktopPrefs.Of(Runtime);
        var key = (heroes.GetTotalLevels(), User.Instance.totalResetCount, prefs.NotationVersion);
        if (key == _perSecondFor) return;
        _perSecondFor = key;
        AmountText.Set(_perSecond, "+" + AmountText.InLine(prefs.Notation, CoinsPerSecond(heroes.listData)) + " coins/s");
    }

    /// <summary>What the unlocked heroes pay each second between them: each attack over its cooldown.</summary>
    public static BigInteger CoinsPerSecond(IEnumerable<UserHero> heroes)
    {
        var sum = BigInteger.Zero;
        foreach (var h in heroes)
        {
            if (h.info.level <= 0 || !(h.attackCD > 0)) continue;
            // The cooldown in milliseconds keeps the sum whole.
            long ms = Math.Max(1, (long)MathF.Round(h.attackCD * 1000f));
            sum += h.attack * 1000 / ms;
        }
        return sum;
    }
}
