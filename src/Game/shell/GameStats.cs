using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hearth;

namespace Vorn;

/// <summary>One minute of play on the chart: coins per second earned in it and the stage reached at its end.</summary>
public sealed class StatsPoint
{
    /// <summary>Which minute of play (0 is the first minute ever played).</summary>
    public long m;
    /// <summary>Coins per second over that minute, decimal.</summary>
    public string c = "0";
    /// <summary>Stage id at the end of the minute.</summary>
    public int s;
}

/// <summary>The statistics record. Kept beside the player's records under its own key, never inside them.</summary>
public sealed class StatsInfo
{
    public double played;
    public double run;
    public long taps;
    public string damage = "0";
    public string runCoins = "0";
    public string allCoins = "0";
    public int resets;
    /// <summary>Seconds of play of the quickest completed run; 0 until one is completed.</summary>
    public double fastest;
    /// <summary>Coins earned so far in the minute that is not on the chart yet.</summary>
    public string minuteCoins = "0";
    public List<StatsPoint> points = new();
}

/// <summary>
/// Counters for the statistics overlay. The battle and the menu report into it; <see cref="GameStatsKeeper"/>
/// moves the clock, loads and writes the record.
/// </summary>
public sealed class GameStats
{
    public const string INFO_KEY = "vorn_stats_info";

    /// <summary>Minutes of history kept for the chart: the last hour.</summary>
    public const int ChartMinutes = 60;

    /// <summary>The world's statistics (made on first use).</summary>
    public static GameStats Of(Runtime rt) => rt.Services.GetOrAdd(static () => new GameStats());

    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<StatsInfo> Json => SaveJson.Default.StatsInfo;

    // Summed in place: a hit lands every few frames, and four new big numbers per hit add up.
    private readonly BigTally _damage = new(), _runCoins = new(), _allCoins = new(), _minuteCoins = new();

    public StatsInfo Info { get; private set; } = new();

    /// <summary>Something changed since the last <see cref="Save"/>.</summary>
    public bool Dirty { get; private set; }

    public BigInteger Damage => _damage.Value;
    public BigInteger RunCoins => _runCoins.Value;
    public BigInteger AllCoins => _allCoins.Value;

    /// <summary>Forgets everything in memory.</summary>
    public void Reset()
    {
        Info = new StatsInfo();
        _damage.Clear();
        _runCoins.Clear();
        _allCoins.Clear();
        _minuteCoins.Clear();
        Dirty = false;
    }

    public void Load(IKeyValueStore store)
    {
        Reset();
        if (!store.HasKey(INFO_KEY)) return;
        string text = store.GetString(INFO_KEY);
        StatsInfo? read = null;
        try { read = JsonSerializer.Deserialize(text, Json); }
        catch (JsonException e) { VornLogger.ERROR("GameStats: unreadable statistics, starting afresh", e.Message); }
        if (read == null)
        {
            // The next write would replace the only copy: keep it, as the player's own records are kept.
            VornSaveMngr.KeepAside(store, INFO_KEY, text);
            return;
        }
        Info = Tidy(read);
        _damage.Set(Parse(read.damage));
        _runCoins.Set(Parse(read.runCoins));
        _allCoins.Set(Parse(read.allCoins));
        _minuteCoins.Set(Parse(read.minuteCoins));
    }

    /// <summary>
    /// An edited or half-broken record still loads: times that are not times count from 0, and the chart keeps only
    /// the points it can draw (no empty ones, in minute order, one per minute).
    /// </summary>
    private static StatsInfo Tidy(StatsInfo s)
    {
        static double Time(double v) => double.IsFinite(v) && v >= 0 ? v : 0;
        s.played = Time(s.played);
        s.run = Time(s.run);
        s.fastest = Time(s.fastest);
        if (s.taps < 0) s.taps = 0;
        if (s.resets < 0) s.resets = 0;
        var points = new List<StatsPoint>();
        foreach (var p in s.points ?? new List<StatsPoint>())
        {
            if (p == null || p.m < 0 || (points.Count > 0 && p.m <= points[^1].m)) continue;
            if (!DataFuncs.IsDecimal(p.c) || p.c[0] == '-') p.c = "0";
            if (p.s < 0) p.s = 0;
            points.Add(p);
        }
        if (points.Count > ChartMinutes) points.RemoveRange(0, points.Count - ChartMinutes);
        s.points = points;
        return s;
    }

    public void Save(IKeyValueStore store)
    {
        Info.damage = Text(_damage.Value);
        Info.runCoins = Text(_runCoins.Value);
        Info.allCoins = Text(_allCoins.Value);
        Info.minuteCoins = Text(_minuteCoins.Value);
        // Written every second of play: it rides with the next commit rather than making one of its own, and an
        // idle screen's commits come every few seconds.
        store.SetGathered(INFO_KEY, JsonSerializer.Serialize(Info, Json), VornSaveMngr.IdleSeconds);
        Dirty = false;
    }

    /// <summary>A press landed on the enemy area.</summary>
    public void AddTap()
    {
        Info.taps++;
        Dirty = true;
    }

    /// <summary>One applied hit: its damage, paid in coins as well.</summary>
    public void AddHit(BigInteger v)
    {
        if (v <= 0) return;
        _damage.Add(v);
        AddCoins(v);
    }

    /// <summary>Coins earned other than by hits (the offline reward, the ads box).</summary>
    public void AddCoins(BigInteger v)
    {
        if (v <= 0) return;
        _runCoins.Add(v);
        _allCoins.Add(v);
        _minuteCoins.Add(v);
        Dirty = true;
    }

    /// <summary>The prestige reset: only the per-run figures start again.</summary>
    public void RunCompleted()
    {
        Info.resets++;
        if (Info.run > 0 && (Info.fastest <= 0 || Info.run < Info.fastest)) Info.fastest = Info.run;
        Info.run = 0;
        _runCoins.Clear();
        Dirty = true;
    }

    /// <summary>
    /// Play time moves on. Each whole minute of play crossed closes one chart point with the coins per second of
    /// that minute and the stage <paramref name="stage"/> reports.
    /// </summary>
    public void Advance(double seconds, Func<int> stage)
    {
        if (!(seconds > 0)) return;
        long before = (long)Math.Floor(Info.played / 60.0);
        Info.played += seconds;
        Info.run += seconds;
        long after = (long)Math.Floor(Info.played / 60.0);
        for (long minute = before; minute < after; minute++)
        {
            Info.points.Add(new StatsPoint { m = minute, c = Text(_minuteCoins.Value / 60), s = stage() });
            // Coins of a long stall belong to the first minute it closes.
            _minuteCoins.Clear();
        }
        if (Info.points.Count > ChartMinutes) Info.points.RemoveRange(0, Info.points.Count - ChartMinutes);
        Dirty = true;
    }

    /// <summary>
    /// Plays an hour through the real counters: taps, hits and minutes, with coins per second and the stage climbing
    /// as in a first run. For looking at the overlay without playing for an hour.
    /// </summary>
    public void FillDemoHour(GameRandom random)
    {
        double perSecond = 40;
        int stage = Math.Max(1, GameStatsKeeper.StageNow());
        for (int minute = 0; minute < ChartMinutes; minute++)
        {
            int taps = 40 + random.Range(0, 80);
            for (int i = 0; i < taps; i++) AddTap();
            perSecond *= 1.08 + random.NextDouble() * 0.06;
            var coins = new BigInteger(perSecond * 60);
            AddHit(coins * 3 / 4);
            AddHit(coins - coins * 3 / 4);
            if (minute % 3 == 0) stage++;
            int s = stage;
            Advance(60, () => s);
        }
    }

    /// <summary>The chart's points: at most the last hour of play, oldest first.</summary>
    public IReadOnlyList<StatsPoint> ChartPoints()
    {
        var pts = Info.points;
        long newest = pts.Count > 0 ? pts[^1].m : 0;
        var list = new List<StatsPoint>(pts.Count);
        foreach (var p in pts) if (p.m > newest - ChartMinutes) list.Add(p);
        return list;
    }

    public static BigInteger Parse(string? s) => DataFuncs.IsDecimal(s) ? BigInteger.Parse(s!, CultureInfo.InvariantCulture) : BigInteger.Zero;

    private static string Text(BigInteger v) => v.ToString(CultureInfo.InvariantCulture);
}
