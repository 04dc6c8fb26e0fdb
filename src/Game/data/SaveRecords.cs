using Hearth;
using vornxlsx2s;

namespace Vorn;

/// <summary>
/// What the save's guard needs to know of the game's records: whether a stored text reads as the record of its key
/// (as the loaders would take it), what the player calls it, and which run of play the save is on.
/// </summary>
public static class SaveRecords
{
    public static SaveRecordRules Rules { get; } = new()
    {
        Damage = Damage,
        Describe = Describe,
        RunOf = RunOf,
    };

    /// <summary>Why the loaders would not take this text as the record of its key; null when they would, or the key holds no record.</summary>
    public static string? Damage(string key, string text) => key switch
    {
        User.INFO_KEY => Read<UserInfo>(text, u => DataFuncs.IsDecimal(u.totalHarvestCoins) && (u.offlineReward == null || DataFuncs.IsDecimal(u.offlineReward))),
        UserSettings.INFO_KEY => Read<SettingsInfo>(text, null),
        UserItemList.INFO_KEY => ReadList<ItemInfo>(text, i => DataFuncs.IsDecimal(i.count)),
        UserAds.INFO_KEY => Read<AdsInfo>(text, null),
        UserHeroList.INFO_KEY => ReadList<HeroInfo>(text, h => h.level >= 0),
        UserStage.INFO_KEY => Read<StageInfo>(text, s => DataFuncs.IsDecimal(s.hp) && s.tid is >= 1 and <= StageTable.StageCount),
        GameStats.INFO_KEY => Read<StatsInfo>(text, null),
        _ => null,
    };

    private static string? Read<T>(string text, Func<T, bool>? fits) where T : class =>
        !DataFuncs.TryFromJson<T>(text, out var r) ? $"not a {typeof(T).Name} record"
        : fits != null && !fits(r) ? $"a {typeof(T).Name} record with a value play cannot make"
        : null;

    private static string? ReadList<T>(string text, Func<T, bool> fits) where T : class
    {
        var list = new List<T>();
        return !DataFuncs.TryStringToList(list, text) || list.Count == 0 && text.Length > 0 ? $"not a list of {typeof(T).Name} records"
            : !list.TrueForAll(r => fits(r)) ? $"a {typeof(T).Name} record with a value play cannot make"
            : null;
    }

    public static string Describe(string key) => key switch
    {
        User.INFO_KEY => "your player record: resets and offline time",
        UserSettings.INFO_KEY => "your settings",
        UserItemList.INFO_KEY => "your coins and gems",
        UserAds.INFO_KEY => "your ad rewards",
        UserHeroList.INFO_KEY => "your heroes",
        UserStage.INFO_KEY => "your stage",
        GameStats.INFO_KEY => "your statistics",
        _ => key,
    };

    /// <summary>The prestige resets the save counts: a reset starts the heroes and stages over, so records of two runs do not go together.</summary>
    public static string? RunOf(IReadOnlyDictionary<string, string> values)
    {
        if (!values.TryGetValue(User.INFO_KEY, out var text)) return "0";
        return DataFuncs.TryFromJson<UserInfo>(text, out var u) ? u.totalResetCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
