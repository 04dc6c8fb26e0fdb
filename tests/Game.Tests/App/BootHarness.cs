/*
 * Launches the game through BootScene inside the harness constructor and keeps what the launch did
 * for a test to read: the intro, the active scene, the analytics events and the calls that start
 * the ads. The other scenes are registered empty, so the boot can move on to them without building
 * their content. RecordingStore wraps a memory store and can be passed in to see which keys were
 * written.
 */
using Hearth;
using Vorn;

namespace Game.Tests.App;

/// <summary>Counts writes, so a test can tell "read back unchanged" from "written again with the same text".</summary>
public sealed class RecordingStore : IKeyValueStore
{
    public MemoryKeyValueStore Inner { get; } = new();
    public List<string> Writes { get; } = new();

    public long CommitCount => Inner.CommitCount;
    public bool HasKey(string key) => Inner.HasKey(key);
    public string GetString(string key, string fallback = "") => Inner.GetString(key, fallback);
    public int GetInt(string key, int fallback = 0) => Inner.GetInt(key, fallback);
    /// <summary>
    /// The key is noted without comparing values, so writing the same text twice gives two entries.
    /// </summary>
    public void SetString(string key, string value) { Writes.Add(key); Inner.SetString(key, value); }
    public void SetInt(string key, int value) { Writes.Add(key); Inner.SetInt(key, value); }
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    /// <summary>
    /// One "*" stands for the whole wipe, while DeleteKey leaves no entry in Writes.
    /// </summary>
    public void DeleteAll() { Writes.Add("*"); Inner.DeleteAll(); }
    public IReadOnlyList<string> Keys() => Inner.Keys();
    public void Commit() => Inner.Commit();
}

/// <summary>One launch of the game on a headless host: the real boot scene, an ads manager that is ready at once.</summary>
public sealed class BootHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryAnalytics Analytics { get; } = new();
    public int AdsInitCalls { get; private set; }
    public bool? AdsTestMode { get; private set; }
    public VornIntro Intro { get; private set; } = null!;

    public BootHarness(IKeyValueStore store, LaunchSettings? settings = null, bool adsReady = true, bool realAds = false)
    {
        settings ??= new LaunchSettings();
        Host = new HeadlessHost(new RuntimeOptions { DesignSize = VornConsts.DesignSize, Store = store, Analytics = Analytics });
        var rt = Host.Runtime;
        // Set before LoadNow, so the boot scene is built with the hook in place. With adsReady
        // false the call is still counted but its callback never runs; with realAds true
        // AdsInitCalls stays 0 and AdsTestMode stays null.
        if (!realAds)
            BootOptions.For(rt).AdsInit = (test, act) =>
            {
                AdsInitCalls++;
                AdsTestMode = test;
                if (adsReady) act();
            };
        rt.Scenes.Register(VornScenes.INTRO, root => Intro = BootScene.Build(rt, root, settings));
        foreach (var name in new[] { VornScenes.MENU, VornScenes.HOME, VornScenes.STORY, "dev.ads", "dev.iap" })
            rt.Scenes.Register(name, _ => { });
        rt.Scenes.LoadNow(VornScenes.INTRO);
        Host.Step(6);
    }

    public Runtime Runtime => Host.Runtime;
    public string? ActiveScene => Host.Runtime.Scenes.ActiveScene;
    public long NowTicks => VornTimeMngr.Instance!.timeLine.NowTicks();

    public List<string> EventNames() => Analytics.Events.Select(e => e.Name).ToList();

    public void Dispose()
    {
        Host.Dispose();
    }
}
