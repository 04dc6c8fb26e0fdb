using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Bench.Perf;

/// <summary>Counts and times the runtime's once-a-frame commits; everything else goes straight through.</summary>
public sealed class TimedStore : IKeyValueStore, IDisposable
{
    private readonly IKeyValueStore _inner;
    public TimedStore(IKeyValueStore inner) => _inner = inner;

    /// <summary>Commit calls (the runtime makes one a frame, whether or not anything is pending).</summary>
    public long Commits { get; private set; }
    /// <summary>Commits that wrote to the file.</summary>
    public long CommitCount => _inner.CommitCount;
    public double LastCommitMs { get; private set; }
    public double TotalCommitMs { get; private set; }
    public long Writes { get; private set; }

    public bool HasKey(string key) => _inner.HasKey(key);
    public string GetString(string key, string fallback = "") => _inner.GetString(key, fallback);
    public int GetInt(string key, int fallback = 0) => _inner.GetInt(key, fallback);
    public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    public void SetText(string key, ReadOnlySpan<char> value) { Writes++; _inner.SetText(key, value); }
    public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IReadOnlyList<string> Keys() => _inner.Keys();

    public void Commit()
    {
        long t0 = Stopwatch.GetTimestamp();
        _inner.Commit();
        LastCommitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        TotalCommitMs += LastCommitMs;
        Commits++;
    }

    public void Dispose() => (_inner as IDisposable)?.Dispose();
}

/// <summary>
/// A late run on a headless host: all 65 heroes unlocked at high levels, 10 resets done, the last stage's
/// enemy at full health, booted through the real boot scene straight into the home screen.
/// </summary>
public sealed class LateRunFixture : IDisposable
{
    public const int HeroLevel = 300;
    public const int Resets = 10;

    public HeadlessHost Host { get; }
    public TimedStore Store { get; }
    public string? DbPath { get; }
    private readonly PlatformLog _log = new() { WriteToConsole = false };

    private LateRunFixture(HeadlessHost host, TimedStore store, string? dbPath)
    {
        Host = host;
        Store = store;
        DbPath = dbPath;
    }

    public Runtime Runtime => Host.Runtime;
    public HomeMainUI Home => HomeMngr.Instance?.UI ?? throw new InvalidOperationException(
        $"the home screen is not up: scene {Runtime.Scenes.ActiveScene}, stage {User.Instance.stage.info.tid} hp {User.Instance.stage.GetHPToString()}; log: "
        + string.Join(" / ", Host.LogLines.TakeLast(8)));

    /// <summary>
    /// Boots the fixture; with <paramref name="sqlite"/> the save is a real SQLite file in a temporary folder, with
    /// <paramref name="shell"/> the desktop shell (window keys, key and pad focus, statistics) runs as in the window.
    /// </summary>
    public static LateRunFixture Boot(bool sqlite, bool shell = false)
    {
        string? dir = null, db = null;
        IKeyValueStore inner;
        var log = new PlatformLog { WriteToConsole = false, Memory = new() };
        if (sqlite)
        {
            dir = Path.Combine(Path.GetTempPath(), "vorn-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            db = Path.Combine(dir, "save.db");
            inner = new SqliteKeyValueStore(db, log);
        }
        else inner = new MemoryKeyValueStore();
        WriteSave(inner);
        inner.Commit();
        var store = new TimedStore(inner);

        // Keep the log in memory bounded: the boot's debug lines are not what is measured.
        var (_, host) = GameSession.StartHeadless(new GameStartOptions
        {
            Store = store,
            Log = log,
            Launch = new LaunchSettings { StartScene = VornScenes.HOME, AdsLatency = 0.2f, DataDirectory = dir ?? "." },
            BeforeInstall = _ => VornLogger.lv = VornLogger.LogLevel.ERROR,
            ShellScreenshots = shell ? "" : null,
        });
        host.BuildDrawList = true;
        if (!host.StepUntil(() => HomeMngr.Instance != null && host.Runtime.Scenes.ActiveScene == VornScenes.HOME, 60 * 60))
            throw new InvalidOperationException("the boot never reached the home screen; last log: " + string.Join(" / ", host.LogLines.TakeLast(5)));
        var f = new LateRunFixture(host, store, db);
        // The enemy fades in for two seconds before it takes hits; let that and the first hits pass.
        f.Play(240, forceHit: false);
        return f;
    }

    /// <summary>
    /// The six stored records of a late run, in the forms the data classes read back. With
    /// <paramref name="atLimit"/> the numbers are as long as an imported save may hold them: every reset there is,
    /// coins and the enemy's health of the most digits allowed (the hits then are about as long).
    /// </summary>
    public static void WriteSave(IKeyValueStore s, bool atLimit = false)
    {
        s.SetString(User.INFO_KEY, DataFuncs.ToJson(new UserInfo
        {
            id = 10001,
            name = "Player_10001",
            level = 1,
            isSkipStory = true,
            totalResetCount = atLimit ? SaveBounds.MaxResets : Resets,
            totalHarvestCoins = "0",
            offlineReward = "0",
        }));
        s.SetString(UserSettings.INFO_KEY, DataFuncs.ToJson(new SettingsInfo { isOnBGM = true, isOnSND = true, isOnVibrate = true }));
        s.SetString(UserItemList.INFO_KEY, DataFuncs.ListToString(new List<ItemInfo>
        {
            new(UserItemList.GEM, "250"),
            new(UserItemList.COIN, atLimit ? LongCoins : "123456789012345678901234567890"),
        }));
        s.SetString(UserAds.INFO_KEY, DataFuncs.ToJson(new AdsInfo { dayCount = 3 }));
        var heroes = new StringBuilder();
        for (int tid = 1; tid <= 65; tid++) heroes.Append(DataFuncs.ToJson(new HeroInfo(tid, HeroLevel))).Append('|');
        s.SetString(UserHeroList.INFO_KEY, heroes.ToString());
        s.SetString(UserStage.INFO_KEY, DataFuncs.ToJson(new StageInfo { tid = StageTid, hp = atLimit ? LongStageHp : StageHp }));
    }

    /// <summary>The enemy's full health in a save at the import limit: the most digits a stored amount may have.</summary>
    public static readonly string LongStageHp = "9" + new string('0', SaveBounds.MaxNumberDigits - 1);

    /// <summary>Coins of the most digits allowed, every digit different from its neighbours.</summary>
    public static readonly string LongCoins = string.Concat(Enumerable.Range(0, SaveBounds.MaxNumberDigits).Select(i => (char)('1' + i % 9)));

    /// <summary>
    /// The stage before the final boss at full health (10^83 × 11 after 10 resets). These heroes still take it in
    /// minutes, so <see cref="BeforeFrame"/> heals it: the battle never pauses for a new enemy's entrance.
    /// </summary>
    public const int StageTid = 80;
    public static readonly string StageHp = "11" + new string('0', 83);

    private UIHeroItem[]? _items;
    private int _next;

    /// <summary>
    /// Outside the measured frame: one hero's clock is run out so an attack lands in the coming frame (heroes
    /// strike every 3 to 5 seconds, about one frame in four on their own), and a worn-down enemy is healed.
    /// </summary>
    public void BeforeFrame(bool forceHit)
    {
        var stage = User.Instance.stage;
        if (stage.HpDigits.Length < StageHp.Length - 1) stage.info.hp = StageHp;
        if (!forceHit) return;
        _items ??= Home.listHero!.Select(n => n.GetBehaviour<UIHeroItem>()!).ToArray();
        _items[_next++ % _items.Length].timeCDTicks = 0;
    }

    /// <summary>Frames with <see cref="BeforeFrame"/> before each.</summary>
    public void Play(int frames, bool forceHit)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame(forceHit);
            Host.Step();
        }
    }

    /// <summary>Damage numbers alive under the enemy.</summary>
    public int LiveNumbers() => Home.attackVFXMount.Children.Count(c => c.IsAlive);

    public string Coins => User.Instance.GetCoins().ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        foreach (var n in Host.Runtime.Persistent.Children.ToArray()) n.Destroy();
        Host.Step();
        Host.Dispose();
        Store.Dispose();
        if (DbPath != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(Path.GetDirectoryName(DbPath)!, true); } catch (IOException) { }
        }
    }
}

/// <summary>What one frame of the late-run home screen asks the window to fill: area per kind of item, biggest first.</summary>
public static class DrawReport
{
    public static int Run()
    {
        using var f = LateRunFixture.Boot(sqlite: false);
        f.Play(120, forceHit: true);
        var list = f.Host.DrawList;
        var rows = new List<(double Area, string What)>();
        int texts = 0, images = 0, glyphs = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            if (it.Kind is not (DrawKind.Image or DrawKind.Text)) continue;
            var a = System.Numerics.Vector2.Transform(it.Min, it.World);
            var b = System.Numerics.Vector2.Transform(it.Max, it.World);
            // Only what lands on the design screen.
            double w = Math.Max(0, Math.Min(Math.Max(a.X, b.X), 1080) - Math.Max(Math.Min(a.X, b.X), 0));
            double h = Math.Max(0, Math.Min(Math.Max(a.Y, b.Y), 1920) - Math.Max(Math.Min(a.Y, b.Y), 0));
            string name = it.Kind == DrawKind.Image ? it.Image!.Node.Name + (it.Image.Material != null ? " [" + it.Image.Material.Shader + "]" : "") : "text " + it.Text!.Node.Name;
            if (it.Kind == DrawKind.Text) { texts++; glyphs += it.Text!.Value.Length * (it.Text.OutlineWidth > 0 ? 9 : 1); } else images++;
            rows.Add((w * h / (1080.0 * 1920.0), name));
        }
        Console.WriteLine($"{images} images, {texts} texts, {glyphs} glyph quads with outlines, screen coverage {rows.Sum(r => r.Area):0.00} screens");
        foreach (var g in rows.GroupBy(r => r.What).Select(g => (Area: g.Sum(r => r.Area), g.Key, N: g.Count())).OrderByDescending(g => g.Area).Take(25))
            Console.WriteLine($"{g.Area:0.000} screens  x{g.N}  {g.Key}");
        return 0;
    }
}
