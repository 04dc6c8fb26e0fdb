/*
 * Boots the game on stored values that are damaged or out of range and checks what is left in the
 * store and in play. Damaged text is copied to a backup key and replaced by defaults, a hero list
 * with an unknown hero loses just that hero, and oversized hit points are played as they are.
 */
using Game.Tests.App;
using Game.Tests.Home;
using Hearth;
using Vorn;

namespace Game.Tests.Reliability;

/// <summary>Stored values a bad disk, an old build or a hand edit can leave behind, beyond the unreadable-text cases of the data tests.</summary>
public sealed class DamagedValueTests
{
    /// <summary>
    /// Columns are the storage key and the text planted under it. The rows mix cut-off text, wrong
    /// types, numbers outside their range and, for the stage, an array in place of an object.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "user_hero_list_info", "{\"tid\":1,\"level\":-3}|{\"tid\":2,\"level\":1}|" },
        { "user_hero_list_info", "{\"tid\":1,\"level\":4}|{\"tid\":2,\"lev" },
        { "user_hero_list_info", "{\"tid\":1,\"level\":4.5}|" },
        { "user_stage_info", "{\"tid\":0,\"hp\":\"5\"}" },
        { "user_stage_info", "{\"tid\":-1,\"hp\":\"5\"}" },
        { "user_stage_info", "{\"tid\":3,\"hp\":\"1.5e3\"}" },
        { "user_stage_info", "{\"tid\":3,\"hp\":5}" },
        { "user_stage_info", "{\"tid\":3,\"h" },
        { "user_stage_info", "" },
        { "user_stage_info", "[{\"tid\":3,\"hp\":\"5\"}]" },
        { "user_ads_info", "{\"dayCount\":\"two\"}" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_kept_aside_and_replaced_by_defaults(string key, string bad)
    {
        // Booting once on an empty store yields the defaults the damaged key is compared with, so
        // the test need not spell them out.
        var fresh = new MemoryKeyValueStore();
        using (new BootHarness(fresh)) { }
        var store = new MemoryKeyValueStore();
        store.SetString(key, bad);

        using var boot = new BootHarness(store);

        var backup = Assert.Single(store.Keys(), k => k.StartsWith(key + "_bad_", StringComparison.Ordinal));
        Assert.Equal(bad, store.GetString(backup));
        Assert.Equal(fresh.GetString(key), store.GetString(key));
        Assert.Contains(boot.Host.LogLines, l => l.Severity == LogSeverity.Error && l.Text.Contains(backup, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(82)]
    public void A_hero_with_no_table_row_is_dropped_but_the_list_as_stored_is_kept(int tid)
    {
        // Puts the unknown hero in front of 65 valid ones, hero 1 at level 3, so a loader that
        // stopped at the bad entry would lose that level.
        var store = new MemoryKeyValueStore();
        string stored = "{\"tid\":" + tid + ",\"level\":7}|" + string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":" + (t == 1 ? 3 : 0) + "}|"));
        store.SetString("user_hero_list_info", stored);

        using var boot = new BootHarness(store);

        Assert.DoesNotContain(User.Instance.heroList.GetAll(), h => h.info.tid == tid);
        Assert.Equal(3, User.Instance.heroList.Get(1)!.info.level);
        var backup = Assert.Single(store.Keys(), k => k.StartsWith("user_hero_list_info_bad_", StringComparison.Ordinal));
        Assert.Equal(stored, store.GetString(backup));
    }

    [Fact]
    public void Hit_points_far_above_the_stage_full_play_on_with_a_full_bar()
    {
        using var w = new HomeWorld(HomeWorld.Fixture(stage: 5, hp: "1" + new string('0', 20)));
        Assert.Equal(1f, w.UI.sliderEnemyHP.Value);
        w.TapEnemy();
        // The stored value is 1 and twenty zeros, and the tap takes off 1, leaving twenty nines.
        // That is more than 64 bits can hold, so a rounded or overflowing number would show here.
        Assert.Equal("99999999999999999999", w.Player.stage.GetHPToString());
        Assert.Empty(w.UnexpectedErrors());
    }
}
