using System.Numerics;
using Hearth;
using Vorn;
using Tests.Shared;
using Vorn.Content;

namespace Game.Tests.Home;

/// <summary>
/// The whole game on a headless host, installed and booted as the executable does it: the boot scene passes its
/// ready gate through the simulated video network, then the start scene loads. The video network is scripted
/// unless told otherwise, so a test decides when a video is ready and how it ends.
/// </summary>
public sealed class HomeWorld : IDisposable
{
    // Lines the game writes at ERROR on purpose: the ads loop's and the video adapter's debug lines, and the
    // tables' complaint about a second boot, which every boot after the first in this test process makes.
    private static readonly string[] ExpectedErrors =
        { "debug [RefreshAdsButton]", "Pivo reward debug", "TableMngr.CreateInstance ERROR!!!" };

    public HomeWorld(MemoryKeyValueStore? store = null, string startScene = VornScenes.HOME, bool scriptedAds = true, DateTime? wallClock = null,
        string adsChannel = "PIVO", bool shell = false, AdSimulationSettings? ads = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        var time = new ManualTimeSource();
        if (wallClock is DateTime utc) time.SetUtc(utc);
        VideoAds? video = null;
        (Session, Host) = GameSession.StartHeadless(new GameStartOptions
        {
            Store = Store, Analytics = Analytics, Seed = 20240611, Time = time,
            Launch = new LaunchSettings { StartScene = startScene, AdsChannel = adsChannel },
            // The desktop shell: statistics, achievements, window keys, key and pad focus.
            ShellScreenshots = shell ? "" : null,
            BeforeBoot = rt => video = scriptedAds
                ? SimulatedPlatform.Install(rt, ads ?? AdSimulationSettings.Scripted()).Video
                : rt.Services.Get<VideoAds>()!,
        });
        Video = video!;
        Assert.True(Host.StepUntil(() => Runtime.Scenes.ActiveScene == startScene, 60), "the boot did not open " + startScene);
        if (startScene == VornScenes.HOME) WaitForHome();
    }

    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryKeyValueStore Store { get; }
    public MemoryAnalytics Analytics { get; } = new();
    public VideoAds Video { get; }

    public HomeMainUI UI => HomeMngr.Instance?.UI ?? throw new InvalidOperationException("no home screen");
    public User Player => User.Instance;
    public string? ActiveScene => Runtime.Scenes.ActiveScene;

    /// <summary>Seconds since the frame that built the home screen (its first ads check counts from there).</summary>
    public float SinceHome => (float)(Runtime.Clock.RealtimeSinceStartup - HomeBuiltAt);
    private double HomeBuiltAt;

    public UIHeroItem Item(int tid) => UI.listHero![tid - 1].GetBehaviour<UIHeroItem>()!;

    /// <summary>Runs until the home screen is built and its first enemy has faded in.</summary>
    public void WaitForHome()
    {
        Assert.True(Host.StepUntil(() => HomeMngr.Instance?.UI.listHero != null, 30), "the home screen was not built");
        HomeBuiltAt = Runtime.Clock.RealtimeSinceStartup;
        Assert.True(Host.StepUntil(() => !UI.isBalance, 300), "the first enemy never finished entering");
    }

    /// <summary>A press on the enemy, through the pointer routing.</summary>
    public void TapEnemy() => Host.Tap(UI.imgEnemy.Node);

    public void StepSeconds(float seconds, float frame = 0.1f) => Host.StepSeconds(seconds, frame);

    /// <summary>
    /// Coins plus the enemy's remaining hit points: every hit moves both by its damage, so within one stage this
    /// changes only by rewards and purchases, whatever the heroes hit meanwhile.
    /// </summary>
    public BigInteger Ledger => Player.GetCoins() + Player.stage.GetHP();

    public void Give(BigInteger coins) => Player.SetCoins(coins);

    /// <summary>Makes the rewarded placement ready and lets the news reach the main thread.</summary>
    public void FillVideo()
    {
        Video.CompletePendingLoads(fill: true);
        Host.Step();
    }

    /// <summary>Ads checks of the home screen still waiting in the time manager.</summary>
    public int PendingAdsChecks => VornTimeMngr.Instance!.listTask.Count(t =>
        !t.IsDead && t.callback?.Method.Name == nameof(HomeMainUI.RefreshAdsButton));

    public Node? AdsBox => UI.goAdsButton is { IsAlive: true } n ? n : null;

    /// <summary>Texts of the coin reward toasts now on screen.</summary>
    public List<string> RewardToasts() => Runtime.SceneRoot.GetBehavioursInChildren<PopupTipsTypeReward1>()
        .Where(t => t.IsAlive && t.txtItemCount != null).Select(t => t.txtItemCount!.Value).ToList();

    public List<string> Events() => Analytics.Events.Select(e => e.Name).ToList();

    public int Count(string eventName) => Analytics.Events.Count(e => e.Name == eventName);

    /// <summary>ERROR lines the game did not mean to write.</summary>
    public List<string> UnexpectedErrors() => Host.LogLines
        .Where(l => l.Severity == LogSeverity.Error && !ExpectedErrors.Any(e => l.Text.Contains(e, StringComparison.Ordinal)))
        .Select(l => l.Text).ToList();

    public int LogCount(string text) => Host.LogLines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Store records of a late run, written before boot.</summary>
    public static MemoryKeyValueStore Fixture(int stage, string hp, int resets = 0, string coins = "0",
        IReadOnlyDictionary<int, int>? levels = null, string? offlineReward = null, long offlineTicks = 0) =>
        LateSave.Records(stage, hp, resets, coins, levels, offlineReward, offlineTicks);

    public void Dispose()
    {
        Session.Dispose();
    }
}
