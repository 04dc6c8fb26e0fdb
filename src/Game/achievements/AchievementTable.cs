using System.Globalization;
using System.Numerics;

namespace Vorn;

/// <summary>What an achievement measures; each kind has one figure the game already keeps.</summary>
public enum AchievementKind
{
    Taps, Stage, HeroesUnlocked, HeroLevel, Coins, Videos, OfflineClaims, Runs, TimePlayed,
}

/// <summary>
/// One achievement: earned once the figure of its kind reaches the target. Honours only: nothing in the game
/// reads an achievement to price, hit or pay anything.
/// </summary>
public sealed record Achievement(string Id, string Name, AchievementKind Kind, BigInteger Target)
{
    /// <summary>1 (bronze) to 4 (the last of its kind): the frame its icon gets.</summary>
    public int Tier { get; init; } = 1;

    /// <summary>What to do, in the player's words (amounts in unit letters).</summary>
    public string Condition => ConditionIn(NumberNotation.Units);

    /// <summary>What to do, in the player's words, amounts in <paramref name="notation"/>.</summary>
    public string ConditionIn(NumberNotation notation) => Kind switch
    {
        AchievementKind.Taps => Target == 1 ? "Tap the monster once" : $"Tap the monster {Whole(Target)} times",
        AchievementKind.Stage => Target == 2 ? "Defeat your first monster" : Target == AchievementTable.FinalStage
            ? "Reach the final stage" : $"Reach stage {Whole(Target)}",
        AchievementKind.HeroesUnlocked => Target == 1 ? "Unlock your first hero"
            : Target == AchievementTable.HeroCount ? "Unlock every hero" : $"Unlock {Whole(Target)} heroes",
        AchievementKind.HeroLevel => $"Raise one hero to level {Whole(Target)}",
        AchievementKind.Coins => $"Hold {VornExtensions.ToBigNumberFormat(Target, notation)} coins at once",
        AchievementKind.Videos => Target == 1 ? "Watch a video to its end" : $"Watch {Whole(Target)} videos to their end",
        AchievementKind.OfflineClaims => Target == 1 ? "Claim an offline reward" : $"Claim {Whole(Target)} offline rewards",
        AchievementKind.Runs => Target == 1 ? "Defeat the final boss" : $"Defeat the final boss {Whole(Target)} times",
        AchievementKind.TimePlayed => "Play for " + PlayTime((long)Target),
        _ => "",
    };

    /// <summary>How far the player is, as "34 / 50" (times as "1h 5m / 10h"; coins in the game's notation).</summary>
    public string Progress(BigInteger now, NumberNotation notation = NumberNotation.Units)
    {
        var shown = BigInteger.Min(now, Target);
        return Kind switch
        {
            AchievementKind.Coins => VornExtensions.ToBigNumberFormat(shown, notation) + " / " + VornExtensions.ToBigNumberFormat(Target, notation),
            AchievementKind.TimePlayed => PlayTime((long)shown) + " / " + PlayTime((long)Target),
            _ => Whole(shown) + " / " + Whole(Target),
        };
    }

    /// <summary>The share done, 0 to 1 (coins on a log scale: they grow by powers of ten).</summary>
    public float Share(BigInteger now)
    {
        if (now >= Target) return 1f;
        if (now <= 0) return 0f;
        if (Kind == AchievementKind.Coins)
            return (float)Math.Clamp(BigInteger.Log10(now) / BigInteger.Log10(Target), 0, 1);
        return (float)Math.Clamp((double)now / (double)Target, 0, 1);
    }

    private static string Whole(BigInteger v) => v.ToString("N0", CultureInfo.InvariantCulture);

    private static string PlayTime(long seconds)
    {
        long h = seconds / 3600, m = seconds / 60 % 60;
        if (h == 0) return m.ToString(CultureInfo.InvariantCulture) + " min";
        return m == 0 ? h.ToString(CultureInfo.InvariantCulture) + "h" : $"{h}h {m}m";
    }
}

/// <summary>All achievements, in the order the panel lists them: kind by kind, easiest first.</summary>
public static class AchievementTable
{
    public const int FinalStage = vornxlsx2s.StageTable.StageCount;
    public const int HeroCount = 65;

    public static readonly IReadOnlyList<Achievement> All = Build();

    private static readonly Dictionary<string, Achievement> ById = All.ToDictionary(a => a.Id, StringComparer.Ordinal);

    public static Achievement? Get(string? id) => id != null && ById.TryGetValue(id, out var a) ? a : null;

    private static List<Achievement> Build()
    {
        var list = new List<Achievement>();
        void Kind(AchievementKind kind, string prefix, params (string Name, BigInteger Target)[] steps)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                // The last step of a kind is its crown; the rest share bronze, silver and gold.
                int tier = i == steps.Length - 1 ? 4 : 1 + i * 3 / Math.Max(1, steps.Length - 1);
                var t = steps[i].Target;
                // Coins by their power of ten: coins_e60 rather than sixty zeros.
                string tag = kind == AchievementKind.Coins ? "e" + (t.ToString(CultureInfo.InvariantCulture).Length - 1) : t.ToString(CultureInfo.InvariantCulture);
                list.Add(new Achievement(prefix + "_" + tag, steps[i].Name, kind, t) { Tier = tier });
            }
        }

        Kind(AchievementKind.Taps, "taps",
            ("First Strike", 1), ("Knuckle Cracker", 100), ("Drum Roll", 1_000), ("Iron Fingers", 10_000), ("Thunder Hand", 100_000));
        Kind(AchievementKind.Stage, "stage",
            ("First Blood", 2), ("Boss at the Gate", 10), ("Twenty Deep", 20), ("Thirty Fallen", 30), ("Halfway Dark", 40),
            ("Fifty Banners", 50), ("Sixty Storms", 60), ("Seventy Crowns", 70), ("Eighty Graves", 80), ("The King's Hall", FinalStage));
        Kind(AchievementKind.HeroesUnlocked, "heroes",
            ("A Friend Indeed", 1), ("Party of Five", 5), ("Warband", 10), ("Company", 25), ("Legion", 50), ("Full Roster", HeroCount));
        Kind(AchievementKind.HeroLevel, "level",
            ("Apprentice", 10), ("Veteran", 100), ("Champion", 500), ("Living Legend", 1_000));
        Kind(AchievementKind.Coins, "coins",
            ("Pocket Money", Pow10(3)), ("Purse of Gold", Pow10(6)), ("Treasure Chest", Pow10(9)), ("Dragon Hoard", Pow10(15)),
            ("Royal Vault", Pow10(30)), ("Mint of Worlds", Pow10(60)));
        Kind(AchievementKind.Videos, "videos",
            ("Intermission", 1), ("Film Buff", 10), ("Front Row", 50));
        Kind(AchievementKind.OfflineClaims, "offline",
            ("Back So Soon", 1), ("Faithful Sentries", 10), ("They Never Sleep", 50));
        Kind(AchievementKind.Runs, "runs",
            ("Kingslayer", 1), ("Again and Again", 5), ("Eternal Hero", 25));
        Kind(AchievementKind.TimePlayed, "time",
            ("Ten Minutes In", 600), ("An Hour of Glory", 3_600), ("Devoted", 36_000), ("A Life of Battle", 360_000));
        return list;
    }

    private static BigInteger Pow10(int n) => BigInteger.Pow(10, n);
}
