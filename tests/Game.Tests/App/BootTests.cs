/*
 * Checks what a launch leaves behind: the saved records, the analytics events, the active scene
 * and the objects that stay alive. Each test builds a BootHarness, which has already run the boot
 * when its constructor returns, so most assertions follow at once. Tests about a second launch
 * pass the same store to two harnesses and dispose the first before making the second, because the
 * game's singletons are static.
 */
using Hearth;
using Vorn;

namespace Game.Tests.App;

public class BootTests
{
    /// <summary>
    /// Compared as text, so field order, the quoted coin total and the null reward are all part of
    /// the saved format.
    /// </summary>
    private const string FreshUser =
        "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":false,\"totalResetCount\":0,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}";

    [Fact]
    public void Fresh_store_after_boot_holds_the_six_records_in_their_exact_default_form()
    {
        var store = new MemoryKeyValueStore();
        using var boot = new BootHarness(store);

        // Heroes 1 to 65, locked at level 0. A "|" follows each entry, the last one included.
        var heroes = string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":0}|"));
        var expected = new Dictionary<string, string>
        {
            ["user_info"] = FreshUser,
            ["user_settings_info"] = "{\"isOnBGM\":true,\"isOnSND\":true,\"isOnVibrate\":true,\"langTid\":1,\"isRated\":false}",
            ["user_item_list_info"] = "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"0\"}|",
            ["user_ads_info"] = "{\"dayCount\":0}",
            ["user_hero_list_info"] = heroes,
            ["user_stage_info"] = "{\"tid\":1,\"hp\":\"10000\"}",
            ["event_step_1"] = "1",
            ["event_step_2"] = "1",
        };
        // Comparing the sorted key lists makes an unexpected extra key fail as well as a missing
        // one.
        Assert.Equal(expected.Keys.Order(), store.Keys().Order());
        foreach (var (k, v) in expected) Assert.Equal(v, store.GetString(k));
        Assert.Equal(VornScenes.MENU, boot.ActiveScene);
        Assert.Equal(1, boot.AdsInitCalls);
        Assert.Equal(-1, boot.Runtime.SleepTimeout);
        Assert.False(boot.Runtime.MultiTouchEnabled);
        Assert.NotNull(VornMain.Instance);
        Assert.True(VornMain.Instance!.isInited);
        Assert.Equal(VornAdsChannel.PIVO, VornMain.Instance.adsChannel);
    }

    [Fact]
    public void Second_start_reads_everything_back_and_writes_nothing()
    {
        var store = new RecordingStore();
        // The empty block disposes the first launch at once, leaving its records in the store.
        using (new BootHarness(store)) { }
        var before = store.Keys().ToDictionary(k => k, k => store.GetString(k));
        // Forgets the first launch's writes but keeps the data, so what is counted next comes from
        // the second launch alone.
        store.Writes.Clear();

        using var second = new BootHarness(store);

        Assert.Empty(store.Writes);
        Assert.Equal(before, store.Keys().ToDictionary(k => k, k => store.GetString(k)));
        Assert.Equal(VornScenes.MENU, second.ActiveScene);
    }

    /// <summary>
    /// The step events are remembered by keys of the same name in the store. A normal second launch
    /// finds them and sends just the open and login events; with DeleteSave the keys are gone, so
    /// the full list of four is sent again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_only_events_fire_on_the_first_launch_only_unless_the_store_is_erased(bool deleteSave)
    {
        var store = new MemoryKeyValueStore();
        var settings = new LaunchSettings { DeleteSave = deleteSave };
        string[] first = { AnalyticsEvents.AppOpen, AnalyticsEvents.Login, "event_step_1", "event_step_2" };

        using (var one = new BootHarness(store, settings)) Assert.Equal(first, one.EventNames());

        // Progress made in the first run, to see whether the erase really starts over.
        store.SetString("user_stage_info", "{\"tid\":7,\"hp\":\"5\"}");
        using var two = new BootHarness(store, settings);
        var second = deleteSave ? first : new[] { AnalyticsEvents.AppOpen, AnalyticsEvents.Login };
        Assert.Equal(second, two.EventNames());
        // The stored stage 7 survives a normal launch, while an erased store starts again at stage
        // 1.
        Assert.Equal(deleteSave ? 1 : 7, User.Instance.stage.GetTid());
    }

    [Fact]
    public void Dev_mode_stays_on_the_boot_scene_with_both_buttons_live()
    {
        var store = new MemoryKeyValueStore();
        using var boot = new BootHarness(store, new LaunchSettings { DevMode = true, AdsTestMode = true });

        Assert.Equal(VornScenes.INTRO, boot.ActiveScene);
        Assert.Equal(1, boot.AdsInitCalls);
        Assert.True(boot.AdsTestMode);
        // Dev mode stops short of the boot's last step even though ads reported ready: neither the
        // second step key nor the [initDone] line appears.
        Assert.False(store.HasKey("event_step_2"));
        Assert.DoesNotContain(boot.Host.LogLines, l => l.Text.Contains("[initDone]", StringComparison.Ordinal));
        // ActiveInHierarchy also needs the parents to be active, so this shows that the button is
        // really on screen.
        Assert.True(boot.Intro.btnAds!.Node.ActiveInHierarchy);
        Assert.True(boot.Intro.btnIAP!.Interactable);

        boot.Host.Tap(boot.Intro.btnIAP.Node);
        // Gives the tap and the scene load it starts a few frames to finish.
        boot.Host.Step(4);
        Assert.Equal("dev.iap", boot.ActiveScene);
    }

    [Fact]
    public void Release_boot_hides_the_developer_buttons()
    {
        // With ads held back, purchases still finish initialising, so the last two checks show
        // that the gate waits for both and not for either one.
        using var boot = new BootHarness(new MemoryKeyValueStore(), adsReady: false);
        Assert.False(boot.Intro.btnAds!.Node.ActiveSelf);
        Assert.False(boot.Intro.btnIAP!.Node.ActiveSelf);
        // Ads never ready: the boot waits where it is.
        Assert.Equal(VornScenes.INTRO, boot.ActiveScene);
        Assert.False(boot.Intro.isAdsInited);
        Assert.True(boot.Intro.isIAPInited);
    }

    [Fact]
    public void Start_scene_replaces_the_menu_once_the_gate_passes()
    {
        // The channel is given in lower case and still resolves to GOOGLE, so its name is matched
        // without regard to case.
        using var boot = new BootHarness(new MemoryKeyValueStore(), new LaunchSettings { StartScene = VornScenes.HOME, AdsChannel = "google" });
        Assert.Equal(VornScenes.HOME, boot.ActiveScene);
        Assert.Equal(VornAdsChannel.GOOGLE, VornMain.Instance!.adsChannel);
    }

    [Theory]
    [InlineData("PIVO", VornScenes.MENU)]
    // No network at all: nothing to wait for, the game plays without ads.
    [InlineData("KNOWN", VornScenes.MENU)]
    public void Real_ads_manager_opens_the_gate(string channel, string scene)
    {
        // realAds leaves the harness's fake out, so the gate depends on the ads manager's own
        // report.
        using var boot = new BootHarness(new MemoryKeyValueStore(), new LaunchSettings { AdsChannel = channel }, realAds: true);
        Assert.NotNull(VornAdsMngr.Instance);
        Assert.NotNull(VornIAPMngr.Instance);
        Assert.Equal(scene, boot.ActiveScene);
    }

    [Fact]
    public void Boot_object_and_its_managers_survive_scene_loads()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        Assert.Equal(VornScenes.MENU, boot.ActiveScene);
        Assert.True(boot.Intro.IsAlive);
        Assert.True(VornMain.Instance!.IsAlive);
        Assert.True(VornResMngr.Instance!.IsAlive);
        Assert.True(VornAudioMngr.Instance!.IsAlive);
        Assert.True(VornTimeMngr.Instance!.IsAlive);
        // The title card belonged to the intro and is gone, which shows that the scene was really
        // replaced while the boot object lived on.
        Assert.Null(boot.Runtime.SceneRoot.FindDeep("title_card"));
    }
}
