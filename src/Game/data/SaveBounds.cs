using System.Numerics;
using System.Text.RegularExpressions;
using vornxlsx2s;

namespace Vorn;

/// <summary>
/// What a save can hold after real play, worked out from the design tables and the formulas. A save offered for
/// import is checked against it key by key, so an edited value the game could never have made (a count near the
/// top of int, a number of a hundred thousand digits, a key nothing writes) is refused before it reaches the store.
/// </summary>
public static partial class SaveBounds
{
    /// <summary>
    /// Prestige resets. A run is 81 stage kills and each reset only doubles the heroes, so even at the pace of a
    /// maxed-out player (about two minutes a run) this is weeks of nothing but resets; the attack multiplier
    /// stops growing here too, so a stored count above it cannot blow up the numbers.
    /// </summary>
    public const int MaxResets = 10_000;

    /// <summary>Digits of any stored amount at the most resets play makes (see <see cref="DigitsAt"/>).</summary>
    public static int MaxNumberDigits { get; } = DigitsAt(MaxResets);

    /// <summary>
    /// Digits of any stored amount (coins, gems, hit points, damage) a save with <paramref name="resets"/> prestige
    /// resets can hold. Every amount comes from hits, and a hit is a table value times the level factor times
    /// 2^resets: the largest table number, the doubling of those resets, and 40 digits for levels and for more hits
    /// than a lifetime of play holds.
    /// </summary>
    public static int DigitsAt(int resets) => TableDigits + (int)Math.Ceiling(Math.Clamp(resets, 0, MaxResets) * Math.Log10(2)) + 40;

    /// <summary>Seconds of play the statistics can count: a hundred years.</summary>
    public const double MaxPlaySeconds = 100 * 365.25 * 86400;

    /// <summary>Ticks (seconds) of the latest moment the clock can show: the end of year 9999.</summary>
    public static readonly long MaxTicks = DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond;

    private const int MaxNameLength = 64;

    private static readonly int TableDigits = ComputeTableDigits();

    private static int ComputeTableDigits()
    {
        var heroes = new HeroTable().GetAll();
        var stages = new StageTable().GetAll();
        return heroes.SelectMany(h => new[] { h.AttackValue, h.AttackGrowValue, h.UnlockPriceValue, h.UpgradePriceValue })
            .Concat(stages.Select(s => s.EnemyHPValue))
            .Max(v => v.IsZero ? 1 : (int)Math.Floor(BigInteger.Log10(BigInteger.Abs(v))) + 1);
    }

    /// <summary>
    /// The highest hero level a save can hold. A level's price grows as its damage does, so the coins of any reset
    /// count pay for every 32-bit level; the top one is kept free so that buying one more never overflows.
    /// </summary>
    public const int MaxHeroLevel = int.MaxValue - 1;

    [GeneratedRegex(@"^(user_info|user_settings_info|user_item_list_info|user_ads_info|user_hero_list_info|user_stage_info|vorn_stats_info|vorn_achievements_info)_bad_\d{1,19}(_\d{1,9})?$", RegexOptions.CultureInvariant)]
    private static partial Regex KeptAsideKey();

    private static readonly HashSet<string> Markers = typeof(VornAnalyticEvents)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>Where the headless run's scripted player keeps its frame count.</summary>
    public const string AutoplayFrameKey = "autoplay_frame";

    private static bool KnownTextKey(string key) => KeptAsideKey().IsMatch(key) || key is User.INFO_KEY or UserSettings.INFO_KEY
        or UserItemList.INFO_KEY or UserAds.INFO_KEY or UserHeroList.INFO_KEY or UserStage.INFO_KEY or GameStats.INFO_KEY
        or Achievements.INFO_KEY;

    /// <summary>What is wrong with one stored entry, or null when play could have made it (amounts bounded at the most resets).</summary>
    public static string? Check(string key, object value) => Check(key, value, MaxResets);

    /// <summary>As <see cref="Check(string, object)"/>, for an entry of a save with <paramref name="resets"/> prestige resets.</summary>
    public static string? Check(string key, object value, int resets) => CheckEntry(key, value, new Bound(resets, DigitsAt(resets)));

    /// <summary>The save's reset count and the digits its amounts may have.</summary>
    private readonly record struct Bound(int Resets, int Digits);

    /// <summary>The prestige resets a save's player record gives, 0 when it has none that reads.</summary>
    public static int ResetsOf(string? userInfo) =>
        userInfo != null && DataFuncs.TryFromJson<UserInfo>(userInfo, out var u) ? Math.Clamp(u.totalResetCount, 0, MaxResets) : 0;

    private static string? CheckEntry(string key, object value, Bound b)
    {
        if (Markers.Contains(key))
            return value is 1 ? null : "a once-only marker holds 1 and nothing else";
        // The headless run's scripted player counts its frames in the save (development runs and the crash test).
        if (key == AutoplayFrameKey)
            return value is int n && n >= 0 ? null : "the autoplay frame count is a whole number of zero or more";
        if (key == FirstSteps.KEY)
            return value is int step && step >= (int)FirstStep.Tap && step <= (int)FirstStep.Done ? null : "the first-steps progress is 0, 1 or 2";
        if (value is not string text) return KnownTextKey(key) ? "a whole number where the game keeps text" : "not a key this game writes";
        // A record kept aside was unreadable by definition; it is carried over as it stands, never read.
        if (KeptAsideKey().IsMatch(key)) return null;
        return key switch
        {
            User.INFO_KEY => CheckUser(text, b),
            UserSettings.INFO_KEY => Record<SettingsInfo>(text, s => s.langTid is >= 0 and <= 1000 ? null : "langTid out of range"),
            UserItemList.INFO_KEY => CheckItems(text, b),
            UserAds.INFO_KEY => Record<AdsInfo>(text, a => a.dayCount is >= 0 and <= 100_000 ? null : "dayCount out of range"),
            UserHeroList.INFO_KEY => CheckHeroes(text, b),
            UserStage.INFO_KEY => CheckStage(text, b),
            GameStats.INFO_KEY => CheckStats(text, b),
            Achievements.INFO_KEY => CheckAchievements(text, b),
            _ => "not a key this game writes",
        };
    }

    private static string? CheckUser(string text, Bound b) => Record<UserInfo>(text, u =>
        u.name is { Length: > MaxNameLength } ? "name longer than the game allows"
        : u.head < 0 || u.level < 0 || u.exp < 0 ? "a negative head, level or exp"
        : u.totalResetCount is < 0 or > MaxResets ? $"totalResetCount {u.totalResetCount} (play makes 0 to {MaxResets})"
        : u.pauseTicks < 0 || u.pauseTicks > MaxTicks ? "pauseTicks is not a time"
        : u.offlineTicks is < 0 or > Formulas.maxTimes ? $"offlineTicks {u.offlineTicks} (at most {Formulas.maxTimes})"
        : Amount(b, u.totalHarvestCoins, "totalHarvestCoins", allowNull: true)
          ?? Amount(b, u.offlineReward, "offlineReward", allowNull: true));

    private static string? CheckItems(string text, Bound b) => List<ItemInfo>(text, items =>
    {
        if (items.Count > 64) return "more items than the game has";
        foreach (var i in items)
        {
            if (i.tid is < 0 or > 1000) return $"item tid {i.tid}";
            if (Amount(b, i.count, $"the count of item {i.tid}", allowNull: false) is string bad) return bad;
        }
        return null;
    });

    private static string? CheckHeroes(string text, Bound b) => List<HeroInfo>(text, heroes =>
    {
        var table = new HeroTable();
        var seen = new HashSet<int>();
        foreach (var h in heroes)
        {
            if (table.GetTemplate(h.tid) == null) return $"hero {h.tid} is not in the game";
            if (!seen.Add(h.tid)) return $"hero {h.tid} is listed twice";
            if (h.level is < 0 or > MaxHeroLevel) return $"hero {h.tid} has level {h.level} (play makes 0 to {MaxHeroLevel})";
        }
        return null;
    });

    private static string? CheckStage(string text, Bound b) => Record<StageInfo>(text, s =>
        s.tid is < 1 or > StageTable.StageCount ? $"stage {s.tid} (the game has 1 to {StageTable.StageCount})"
        : Amount(b, s.hp, "the enemy's hit points", allowNull: false));

    private static string? CheckStats(string text, Bound b) => Record<StatsInfo>(text, s =>
    {
        foreach (var (name, v) in new[] { ("played", s.played), ("run", s.run), ("fastest", s.fastest) })
            if (!double.IsFinite(v) || v < 0 || v > MaxPlaySeconds) return $"{name} is not a play time";
        if (s.taps < 0) return "negative taps";
        if (s.resets is < 0 or > MaxResets) return $"resets {s.resets} (play makes 0 to {MaxResets})";
        foreach (var (name, v) in new[] { ("damage", s.damage), ("runCoins", s.runCoins), ("allCoins", s.allCoins), ("minuteCoins", s.minuteCoins) })
            if (Amount(b, v, name, allowNull: false) is string bad) return bad;
        if (s.points is { Count: > GameStats.ChartMinutes }) return "more chart points than the chart keeps";
        foreach (var p in s.points ?? new List<StatsPoint>())
        {
            if (p == null) return "an empty chart point";
            if (Amount(b, p.c, "a chart point", allowNull: false) is string bad) return bad;
        }
        return null;
    });

    /// <summary>
    /// Videos and offline rewards the achievements count. A video takes seconds and an offline reward five minutes
    /// away, so a hundred years of either stays far below this.
    /// </summary>
    public const long MaxAchievementCount = 1_000_000_000;

    private static string? CheckAchievements(string text, Bound b) => Record<AchievementsInfo>(text, a =>
    {
        if (a.videos is < 0 or > MaxAchievementCount) return $"videos {a.videos} (play makes 0 to {MaxAchievementCount})";
        if (a.offlineClaims is < 0 or > MaxAchievementCount) return $"offlineClaims {a.offlineClaims} (play makes 0 to {MaxAchievementCount})";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in a.earned ?? new List<EarnedInfo>())
        {
            if (e == null) return "an empty earned entry";
            if (AchievementTable.Get(e.id) == null) return $"achievement '{Quote(e.id ?? "")}' is not in the game";
            if (!seen.Add(e.id)) return $"achievement '{e.id}' is earned twice";
            if (!double.IsFinite(e.played) || e.played < 0 || e.played > MaxPlaySeconds) return $"achievement '{e.id}' was earned at no play time";
        }
        return null;
    });

    /// <summary>A stored amount: decimal text, not negative, no longer than play at the save's resets makes.</summary>
    private static string? Amount(Bound b, string? v, string what, bool allowNull)
    {
        if (v == null) return allowNull ? null : what + " is missing";
        if (v.Length > b.Digits) return $"{what} has {v.Length} digits (play makes at most {b.Digits} at {b.Resets} resets)";
        if (!DataFuncs.IsDecimal(v) || v[0] == '-') return what + " is not a whole number of zero or more";
        return null;
    }

    private static string? Record<T>(string text, Func<T, string?> check) where T : class =>
        DataFuncs.TryFromJson<T>(text, out var r) ? check(r) : $"not a {typeof(T).Name} record";

    private static string? List<T>(string text, Func<List<T>, string?> check) where T : class
    {
        var list = new List<T>();
        return DataFuncs.TryStringToList(list, text) ? check(list) : $"not a list of {typeof(T).Name} records";
    }

    /// <summary>Text fit to quote in a one-line message: short, control characters shown as '?'.</summary>
    public static string Quote(string s)
    {
        var shown = s.Length > 40 ? s[..40] + "..." : s;
        return string.Create(shown.Length, shown, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) || char.IsSurrogate(src[i]) ? '?' : src[i];
        });
    }

    /// <summary>True when the text holds a UTF-16 surrogate without its pair (JSON can spell one with \ud800).</summary>
    public static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
