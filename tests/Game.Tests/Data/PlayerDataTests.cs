/*
 * Checks how the player's records are loaded, changed and saved, by comparing the exact text left
 * in the key-value store. A test seeds the store first and then boots a game on it, because the
 * records are read during boot; after that it works on User.Instance and reads the store again.
 * Records are JSON objects, and lists are such objects each closed by a "|". Together the tests
 * fix the saved format, so a change in field order or separators fails here and would also affect
 * existing saves.
 */
using System.Numerics;
using Game.Tests.App;
using Hearth;
using Vorn;

namespace Game.Tests.Data;

public class PlayerDataTests
{
    [Fact]
    public void Reset_game_after_five_resets_starts_stage_one_from_the_old_count()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("user_info",
            "{\"id\":10001,\"name\":\"Player_10001\",\"head\":3,\"level\":1,\"exp\":7,\"isSkipStory\":true,\"totalResetCount\":5,\"totalHarvestCoins\":\"42\",\"pauseTicks\":0,\"offlineTicks\":120,\"offlineReward\":\"999\"}");
        store.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"17\"}|{\"tid\":2,\"count\":\"123456\"}|");
        store.SetString("user_stage_info", "{\"tid\":40,\"hp\":\"77\"}");
        using var boot = new BootHarness(store);
        var user = User.Instance;
        // The two unlocks give the reset some hero levels to clear; without them the zero levels
        // below would hold anyway.
        user.heroList.Get(1)!.SetUnlock();
        user.heroList.Get(2)!.SetUnlock();

        user.ResetGame();

        Assert.Equal(6, user.totalResetCount);
        Assert.Equal(BigInteger.Zero, user.GetCoins());
        // Item 1 holds the gems and item 2 the coins: the reset empties the coins and leaves the
        // 17 gems.
        Assert.Equal(new BigInteger(17), user.GetGems());
        Assert.All(user.heroList.GetAll(), h => Assert.Equal(0, h.info.level));
        Assert.Equal(0, user.heroList.highestTid);
        Assert.Equal("0", user.offlineReward);
        Assert.False(user.isSkipStory);
        // Five resets were stored before the call, and stage 1 now has 60000 hit points, six times
        // the 10000 it has for a player without resets.
        Assert.Equal("{\"tid\":1,\"hp\":\"60000\"}", store.GetString("user_stage_info"));
        // Identity, level and exp survive, while the harvest total, offline values and story flag
        // go back to their starting values. The reset count is saved as 6.
        Assert.Equal(
            "{\"id\":10001,\"name\":\"Player_10001\",\"head\":3,\"level\":1,\"exp\":7,\"isSkipStory\":false,\"totalResetCount\":6,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":\"0\"}",
            store.GetString("user_info"));
        Assert.Equal("{\"tid\":1,\"count\":\"17\"}|{\"tid\":2,\"count\":\"0\"}|", store.GetString("user_item_list_info"));
    }

    [Theory]
    // stage, stored hp, hit, killed, stage after, hp stored after
    [InlineData(1, "10000", "9999", false, 1, "1")]
    [InlineData(1, "10000", "10000", true, 2, "100000")]
    [InlineData(5, "5", "999999", true, 6, "1000000000")]
    [InlineData(81, "12", "12", true, 81, "12")]
    // More digits than the stage's buffer starts with.
    [InlineData(1, "1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "1", false, 1, "999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999")]
    public void Hit_kill_and_final_boss(int tid, string hp, string hit, bool killed, int tidAfter, string hpAfter)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("user_stage_info", "{\"tid\":" + tid + ",\"hp\":\"" + hp + "\"}");
        using var boot = new BootHarness(store);
        var stage = User.Instance.stage;
        // A damaged enemy stays damaged across restarts; the full hit points are recomputed.
        Assert.Equal(hp, stage.GetHPToString());
        // Full hit points are ten to the power of stage + 3: 10000 on stage 1 and 10^84 on stage
        // 81, far beyond a long. This is read before the hit, since a kill moves on to the next
        // stage.
        Assert.Equal(BigInteger.Pow(10, tid + 3), stage.hpMax);
        boot.Analytics.Events.Clear();

        // A hit of 9999 on 10000 leaves 1 and no kill. On stage 5 the hit far exceeds the 5 points
        // left, yet stage 6 starts full at 1000000000, so the excess is not carried over. Stage 81
        // has no successor: it stays, with its stored 12 unchanged. In the long row, taking 1 from
        // a power of ten borrows through all the digits.
        Assert.Equal(killed, stage.SetHP(BigInteger.Parse(hit)));

        Assert.Equal("{\"tid\":" + tidAfter + ",\"hp\":\"" + hpAfter + "\"}", store.GetString("user_stage_info"));
        Assert.Equal(tid == 81, stage.isDoneFinalBoss);
        // The kill event carries the stage that was beaten, not the one that follows; a hit that
        // does not kill records nothing.
        var expected = killed ? new[] { new AnalyticsRecord("event_stage_kill", "event_stage_kill", tid) } : Array.Empty<AnalyticsRecord>();
        Assert.Equal(expected, boot.Analytics.Events);
    }

    [Fact]
    public void Unlock_and_level_up_of_heroes_one_and_two()
    {
        var store = new MemoryKeyValueStore();
        using var boot = new BootHarness(store);
        var roster = User.Instance.heroList;
        var stage = User.Instance.stage;
        Assert.Equal(new BigInteger(10), roster.Get(1)!.upgradePrice);
        // Ids on either side of the roster's 1 to 65 count as unlocked, so a check on the
        // neighbour of the first or last hero is not blocked.
        Assert.True(roster.IsUnlocked(0));
        Assert.True(roster.IsUnlocked(66));
        Assert.False(roster.IsUnlocked(2));
        roster.RefreshAll(1);
        boot.Analytics.Events.Clear();

        var h1 = roster.Get(1)!;
        h1.SetUnlock();
        Assert.Equal((1, 1, "10", "20", 1), (h1.info.level, roster.highestTid, h1.attack.ToString(), h1.upgradePrice.ToString(), (int)stage.clickDamage));

        // RefreshAll sets how many levels the next SetLevelUp buys, so it has to come first: with
        // 10, hero 1 goes from level 1 to 11. The price then shown, 4860, is for a further ten
        // levels.
        roster.RefreshAll(10);
        h1.SetLevelUp();
        Assert.Equal((11, "20", "4860", 23), (h1.info.level, h1.attack.ToString(), h1.upgradePrice.ToString(), (int)stage.clickDamage));

        // Back to single steps; otherwise hero 2 would be priced and raised by ten levels.
        roster.RefreshAll(1);
        var h2 = roster.Get(2)!;
        Assert.Equal("85", h2.upgradePrice.ToString());
        h2.SetUnlock();
        Assert.Equal((1, 2, "84", "170"), (h2.info.level, roster.highestTid, h2.attack.ToString(), h2.upgradePrice.ToString()));
        h2.SetLevelUp();
        Assert.Equal((2, "92", "206"), (h2.info.level, h2.attack.ToString(), h2.upgradePrice.ToString()));

        Assert.StartsWith("{\"tid\":1,\"level\":11}|{\"tid\":2,\"level\":2}|{\"tid\":3,\"level\":0}|", store.GetString("user_hero_list_info"));
        Assert.Equal(13, roster.GetTotalLevels());
        // Two events for two unlocks: the level-ups in between record none.
        Assert.Equal(
            new[] { new AnalyticsRecord("event_hero_unlock", "event_hero_unlock", 1), new AnalyticsRecord("event_hero_unlock", "event_hero_unlock", 2) },
            boot.Analytics.Events);

        // Unlocking a lower hero keeps the highest one.
        roster.Get(5)!.SetUnlock();
        roster.Get(3)!.SetUnlock();
        Assert.Equal(5, roster.highestTid);
    }

    [Fact]
    public void Stored_roster_keeps_its_order_gains_missing_heroes_and_drops_unknown_ones()
    {
        var store = new RecordingStore();
        // The seed goes into Inner, not through the store whose Writes are checked at the end,
        // where the key has to come from the game's own save.
        store.Inner.SetString("user_hero_list_info", "{\"tid\":3,\"level\":4}|{\"tid\":99,\"level\":7}|{\"tid\":1,\"level\":5}|");
        using var boot = new BootHarness(store);
        var roster = User.Instance.heroList;

        var tids = roster.GetAll().Select(h => h.info.tid).ToList();
        // Stored heroes 3 and 1 keep their places, 99 is dropped, and the missing heroes follow in
        // ascending order from 2. Two kept and 63 added make 65.
        Assert.Equal(new[] { 3, 1, 2, 4 }, tids.Take(4));
        Assert.Equal(65, tids.Count);
        Assert.DoesNotContain(99, tids);
        // The highest hero is the largest id with a level, whatever its place in the list; the
        // added heroes have level 0 and do not count.
        Assert.Equal(3, roster.highestTid);
        Assert.Contains(boot.Host.LogLines, l => l.Severity == LogSeverity.Error && l.Text.Contains("[99]", StringComparison.Ordinal));
        Assert.Equal(new BigInteger(5), User.Instance.stage.clickDamage);
        Assert.StartsWith("{\"tid\":3,\"level\":4}|{\"tid\":1,\"level\":5}|{\"tid\":2,\"level\":0}|", store.GetString("user_hero_list_info"));
        // The repaired roster is written back during boot, not only held in memory.
        Assert.Contains("user_hero_list_info", store.Writes);
    }

    [Theory]
    // tid, count, save flag, result, stored list afterwards
    [InlineData(1001, "0", true, true, "{\"tid\":1,\"count\":\"5\"}|{\"tid\":2,\"count\":\"9\"}|")]
    [InlineData(1001, "3", true, true, "{\"tid\":1,\"count\":\"5\"}|{\"tid\":2,\"count\":\"9\"}|{\"tid\":1001,\"count\":\"3\"}|")]
    [InlineData(2, "0", true, true, "{\"tid\":1,\"count\":\"5\"}|{\"tid\":2,\"count\":\"0\"}|{\"tid\":1001,\"count\":\"4\"}|")]
    [InlineData(1000, "0", true, false, null)]
    [InlineData(1001, "0", false, true, null)]
    public void Set_item_removes_used_up_items_above_one_thousand_only(int tid, string count, bool save, bool ok, string? storedAfter)
    {
        const string Stored = "{\"tid\":1,\"count\":\"5\"}|{\"tid\":2,\"count\":\"9\"}|{\"tid\":1001,\"count\":\"4\"}|";
        var store = new MemoryKeyValueStore();
        store.SetString("user_item_list_info", Stored);
        using var boot = new BootHarness(store);
        var items = User.Instance.itemList;

        // SetItem replaces a count and does not add to it: 1001 goes from 4 to 3. At zero, 1001
        // leaves the list, while item 2 stays with a count of 0. Item 1000 is not in the stored
        // list and is refused with a log line.
        Assert.Equal(ok, items.SetItem(tid, BigInteger.Parse(count), save));

        // A null expectation means the store must still hold the seeded text, either because the
        // call was refused or because saving was off.
        Assert.Equal(storedAfter ?? Stored, store.GetString("user_item_list_info"));
        if (!ok) Assert.Contains(boot.Host.LogLines, l => l.Text.Contains("UserItemList [SetItem] ret is false!", StringComparison.Ordinal));
        // Without the save flag the item is gone from memory although the store still lists it.
        if (ok && !save) Assert.Null(items.GetInfo(1001));
    }

    [Fact]
    public void Coins_add_to_the_stored_balance_and_items_sort_only_when_asked()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("user_item_list_info", "{\"tid\":2,\"count\":\"50\"}|{\"tid\":1,\"count\":\"5\"}|");
        using var boot = new BootHarness(store);
        var user = User.Instance;

        // Despite its name, SetCoins adds the amount to the balance: 50 and -20 give 30.
        user.SetCoins(new BigInteger(-20));
        Assert.Equal(new BigInteger(30), user.GetCoins());
        Assert.Equal("{\"tid\":2,\"count\":\"30\"}|{\"tid\":1,\"count\":\"5\"}|", store.GetString("user_item_list_info"));

        // GetAll sorts listData itself, which is why the next line sees the new order too. The
        // save above came earlier and still has item 2 first.
        Assert.Equal(new[] { 1, 2 }, user.itemList.GetAll().Select(i => i.tid));
        Assert.Equal(new[] { 1, 2 }, user.itemList.listData.Select(i => i.tid));
    }

    /// <summary>
    /// Each row breaks a record in another way: cut-off JSON, a wrong type, a number text that does
    /// not parse, an array or null in place of an object, a fraction, or stage 82 when the last is
    /// 81. In the list rows a single bad entry is enough to reject the whole record, good entries
    /// included.
    /// </summary>
    public static TheoryData<string, string> UnreadableValues => new()
    {
        { "user_info", "{\"id\":10001,\"name\":" },
        { "user_info", "{\"id\":\"ten\"}" },
        { "user_info", "{\"totalHarvestCoins\":\"12x\"}" },
        { "user_settings_info", "[true,true]" },
        { "user_settings_info", "null" },
        { "user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"lots\"}|" },
        { "user_ads_info", "{\"dayCount\":1.5}" },
        { "user_hero_list_info", "{\"tid\":1,\"level\":3}|garbage|" },
        { "user_stage_info", "{\"tid\":82,\"hp\":\"5\"}" },
        { "user_stage_info", "{\"tid\":3,\"hp\":null}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void Unreadable_record_is_kept_aside_and_replaced_by_defaults(string key, string bad)
    {
        var fresh = new MemoryKeyValueStore();
        // A boot on an empty store writes the defaults used for comparison below, so they need not
        // be spelled out here. This game is disposed before the second one starts.
        using (new BootHarness(fresh)) { }
        var store = new MemoryKeyValueStore();
        store.SetString(key, bad);

        using var boot = new BootHarness(store);

        var backups = store.Keys().Where(k => k.StartsWith(key + "_bad_", StringComparison.Ordinal)).ToList();
        // Exactly one backup may exist, and it must hold the unreadable text unchanged so that the
        // player's data can still be recovered by hand.
        var backup = Assert.Single(backups);
        Assert.Equal(bad, store.GetString(backup));
        Assert.Equal(fresh.GetString(key), store.GetString(key));
        // The error line has to name the backup key, which is what leads from the log to the saved
        // copy.
        Assert.Contains(boot.Host.LogLines, l => l.Severity == LogSeverity.Error && l.Text.Contains(backup, StringComparison.Ordinal));
    }

    [Fact]
    public void Empty_stored_lists_read_as_empty()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("user_item_list_info", "");
        using var boot = new BootHarness(store);
        // Unlike the unreadable records above, this one is not replaced by defaults: no starting
        // items are added, and the stored value stays as seeded.
        Assert.Empty(User.Instance.itemList.listData);
        Assert.Equal("", store.GetString("user_item_list_info"));
    }
}
