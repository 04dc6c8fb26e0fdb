using System.Numerics;
using System.Text.Json;
using Hearth;

namespace Vorn;

/// <summary>One earned achievement: which, and after how many seconds of play.</summary>
public sealed class EarnedInfo
{
    public string id = "";
    public double played;
}

/// <summary>
/// The achievements record, under a key of its own beside the player's records. Besides what was earned it
/// counts the two things no other record keeps: videos watched to their end and offline rewards claimed.
/// </summary>
public sealed class AchievementsInfo
{
    public List<EarnedInfo> earned = new();
    public long videos;
    public long offlineClaims;
}

/// <summary>The figures the achievements are measured against, read once a frame.</summary>
public readonly record struct AchievementFigures(
    long Taps, int Stage, int HeroesUnlocked, int HeroLevel, BigInteger Coins, long Videos, long OfflineClaims, int Runs, double Played)
{
    public BigInteger Of(AchievementKind kind) => kind switch
    {
        AchievementKind.Taps => Taps,
        AchievementKind.Stage => Stage,
        AchievementKind.HeroesUnlocked => HeroesUnlocked,
        AchievementKind.HeroLevel => HeroLevel,
        AchievementKind.Coins => Coins,
        AchievementKind.Videos => Videos,
        AchievementKind.OfflineClaims => OfflineClaims,
        AchievementKind.Runs => Runs,
        AchievementKind.TimePlayed => new BigInteger(Math.Floor(Played)),
        _ => BigInteger.Zero,
    };

    /// <summary>
    /// The figures of this world now; null while the player's records are not loaded. A stage or hero count that
    /// a prestige reset took back still counts as reached: a finished run has passed every stage.
    /// </summary>
    public static AchievementFigures? Read(Runtime rt)
    {
        var user = User.Instance;
        if (user.info == null || user.stage.info == null) return null;
        var stats = GameStats.Of(rt).Info;
        var mine = Achievements.Of(rt).Info;
        int runs = user.totalResetCount + (user.stage.isDoneFinalBoss ? 1 : 0);
        int level = 0, unlocked = 0;
        foreach (var h in user.heroList.listData)
        {
            if (h.info.level <= 0) continue;
            unlocked++;
            if (h.info.level > level) level = h.info.level;
        }
        int stage = runs > 0 ? AchievementTable.FinalStage : user.stage.GetTid();
        return new AchievementFigures(stats.taps, stage, unlocked, level, user.GetCoins(), mine.videos, mine.offlineClaims, runs, stats.played);
    }
}

/// <summary>
/// What this world has earned. <see cref="AchievementKeeper"/> loads it, checks it every frame and writes it;
/// the game reports the two counts only this record keeps.
/// </summary>
public sealed class Achievements
{
    public const string INFO_KEY = "vorn_achievements_info";

    public static Achievements Of(Runtime rt) => rt.Services.GetOrAdd(static () => new Achievements());

    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<AchievementsInfo> Json => SaveJson.Default.AchievementsInfo;

    private readonly HashSet<string> _earned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _earnedAtFrame = new(StringComparer.Ordinal);

    public AchievementsInfo Info { get; private set; } = new();

    /// <summary>Something changed since the last <see cref="Save"/>.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The last load found no record, or one it could not read, and built it from the other records.</summary>
    public bool Rebuilt { get; private set; }

    public int EarnedCount => _earned.Count;

    public bool IsEarned(string id) => _earned.Contains(id);

    /// <summary>The frame of this session an achievement was earned on; null when it was not, or before this session.</summary>
    public long? EarnedAtFrame(string id) => _earnedAtFrame.TryGetValue(id, out var f) ? f : null;

    public void Load(IKeyValueStore store)
    {
        Info = new AchievementsInfo();
        _earned.Clear();
        _earnedAtFrame.Clear();
        Dirty = false;
        Rebuilt = true;
        if (!store.HasKey(INFO_KEY)) return;
        string text = store.GetString(INFO_KEY);
        AchievementsInfo? read = null;
        try { read = JsonSerializer.Deserialize(text, Json); }
        catch (JsonException e) { VornLogger.ERROR("Achievements: unreadable record, built again from the others", e.Message); }
        if (read == null)
        {
            // The rebuilt record would replace the only copy: keep it, as the player's own records are kept.
            VornSaveMngr.KeepAside(store, INFO_KEY, text);
            Dirty = true;
            return;
        }
        Rebuilt = false;
        Info = Tidy(read);
        foreach (var e in Info.earned) _earned.Add(e.id);
    }

    /// <summary>An edited record still loads: unknown and repeated ids go, counts and times below 0 read as 0.</summary>
    private static AchievementsInfo Tidy(AchievementsInfo r)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var earned = new List<EarnedInfo>();
        foreach (var e in r.earned ?? new List<EarnedInfo>())
        {
            if (e == null || AchievementTable.Get(e.id) == null || !seen.Add(e.id)) continue;
            if (!double.IsFinite(e.played) || e.played < 0) e.played = 0;
            earned.Add(e);
        }
        r.earned = earned;
        if (r.videos < 0) r.videos = 0;
        if (r.offlineClaims < 0) r.offlineClaims = 0;
        return r;
    }

    public void Save(IKeyValueStore store)
    {
        store.SetString(INFO_KEY, JsonSerializer.Serialize(Info, Json));
        Dirty = false;
    }

    /// <summary>A rewarded video played to its end (it paid its reward).</summary>
    public void CountVideo()
    {
        Info.videos++;
        Dirty = true;
    }

    /// <summary>An offline reward was claimed, once or three times over.</summary>
    public void CountOfflineClaim()
    {
        Info.offlineClaims++;
        Dirty = true;
    }

    /// <summary>Marks every achievement the figures now meet; returns those earned by this call, in table order.</summary>
    public List<Achievement> Check(in AchievementFigures now, long frame)
    {
        List<Achievement>? got = null;
        // By index: a foreach over the list's interface would allocate an enumerator every frame.
        var all = AchievementTable.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (_earned.Contains(a.Id) || now.Of(a.Kind) < a.Target) continue;
            _earned.Add(a.Id);
            _earnedAtFrame[a.Id] = frame;
            Info.earned.Add(new EarnedInfo { id = a.Id, played = now.Played });
            Dirty = true;
            (got ??= new List<Achievement>()).Add(a);
        }
        return got ?? NoneEarned;
    }

    private static readonly List<Achievement> NoneEarned = new();
}
