using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The line under each hero of what a press of its button buys (in max mode, how many levels for how much).</summary>
public sealed partial class HomeExtras
{
    private void RefreshGains(HomeMainUI ui)
    {
        var (vMin, vMax) = ui.goListHero.Rect.WorldBounds;
        var coins = User.Instance.GetCoins();
        var prefs = DesktopPrefs.Of(Runtime);
        foreach (var (item, gain) in _gains)
        {
            if (item.cache == null) continue;
            var (a, b) = item.Node.Rect.WorldBounds;
            // Rows out of view are written when they come into view.
            if (b.Y < vMin.Y || a.Y > vMax.Y) continue;
            var key = KeyOf(item.cache, ui.levelUpCount, coins, prefs);
            if (_gainKeys.TryGetValue(item, out var had) && had == key) continue;
            _gainKeys[item] = key;
            AmountText.Set(gain, GainLine(item.cache, ui.levelUpCount, prefs.BuyMax, coins, prefs.Notation));
            if (key.Max)
            {
                // Not even one level: the button shows the one it cannot buy yet.
                int n = BuyMax.Levels(item.cache.info.tid, item.cache.info.level, coins, out var price);
                if (n == 0) item.ShowPurchase(1, item.cache.upgradePrice);
                else item.ShowPurchase(n, price);
            }
        }
    }

    // What a gain line depends on; the coins only in max mode, where they decide how many levels a press buys.
    private readonly record struct GainKey(int Level, int Count, int Notation, bool Max, BigInteger Coins, int Resets);

    private static GainKey KeyOf(UserHero h, int count, BigInteger coins, DesktopPrefs prefs)
    {
        bool max = prefs.BuyMax && h.info.level > 0;
        return new GainKey(h.info.level, count, prefs.NotationVersion, max, max ? coins : BigInteger.Zero, User.Instance.totalResetCount);
    }

    // The most characters of a gain line a row holds at the smallest text of a 300-pixel-wide window.
    private const int GainLineChars = 28;

    /// <summary>The line over hero 1's name; short enough for a 300-pixel-wide window.</summary>
    public const string TapNote = "Sets your tap damage";

    /// <summary>What the hero's purchase button adds: damage at the chosen multiplier (or all the coins buy in max mode).</summary>
    public static string GainLine(UserHero h, int count, bool max, BigInteger coins, NumberNotation notation = NumberNotation.Units)
    {
        int tid = h.info.tid;
        int level = h.info.level;
        if (level == 0)
            return "Unlock: +" + AmountText.InLine(notation, Formulas.HeroAttack(tid, 1)) + " damage";
        int n = count;
        string head = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (max)
        {
            n = BuyMax.Levels(tid, level, coins, out _);
            if (n == 0) return "MAX: not enough coins for a level";
            // As the multipliers write it: the lit MAX toggle already says why the count is what it is.
            head = "x" + UIHeroItem.LevelLabel(n);
        }
        int to = (int)Math.Min(int.MaxValue, (long)level + n);
        var dmg = Formulas.HeroAttack(tid, to) - Formulas.HeroAttack(tid, level);
        string line = head + ": +" + AmountText.InLine(notation, dmg) + " damage";
        if (tid == 1)
        {
            string tap = ", tap +" + AmountText.InLine(notation, Formulas.ClickDamage(to) - Formulas.ClickDamage(level));
            // Two long amounts do not fit a narrow window's row: the hero's own gain stays (his note says he sets the taps).
            if (line.Length + tap.Length <= GainLineChars) line += tap;
        }
        return line;
    }
}
