using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The extra line of the offline-reward box: what the strongest heroes earned while the player was away.</summary>
public static class AwayReport
{
    /// <summary>Name of the text node in the box's style 3 layout.</summary>
    public const string TextName = "txt_away";

    /// <summary>The strongest earners of a time away; empty when no hero earned anything.</summary>
    public static string Line(long offlineTicks, IEnumerable<UserHero> heroes, Func<int, string>? name = null, NumberNotation notation = NumberNotation.Units)
    {
        if (offlineTicks <= 0) return "";
        var top = heroes
            .Where(h => h.info.level > 0)
            .Select(h => (Hero: h, Earned: h.OfflineReward(offlineTicks)))
            .Where(x => x.Earned > 0)
            .OrderByDescending(x => x.Earned)
            .ThenBy(x => x.Hero.tbl.Tid)
            .Take(3)
            .Select(x => $"{name?.Invoke(x.Hero.tbl.Tid) ?? x.Hero.tbl.Name} +{AmountText.InLine(notation, x.Earned)}")
            .ToList();
        // The box shows the time away in its own line above; this one names who earned the most, one a line, so a
        // narrow box never breaks inside a name.
        return top.Count == 0 ? "" : "Top earners\n" + string.Join("\n", top);
    }

    /// <summary>Writes the line into the box when its style 3 layout is on screen; true when it wrote.</summary>
    public static bool Fill(PopupMsgBoxUI? box)
    {
        var go = box?.style3.go;
        if (go == null || !go.ActiveInHierarchy) return false;
        var text = go.FindDeep(TextName)?.GetBehaviour<Text>();
        if (text == null) return false;
        var user = User.Instance;
        AmountText.Set(text, Line(user.offlineTicks, user.heroList.listData, UIHeroItem.DisplayName, DesktopPrefs.Of(box!.Runtime).Notation));
        return true;
    }
}
