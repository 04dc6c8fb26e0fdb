using System.Text.Json;
using Vorn;

namespace Game.Tests.Data;

/// <summary>The build-time writers of the stored records must write the reflection serializer's text, byte for byte (the saves have always had that form).</summary>
public class RecordJsonTests
{
    private static readonly JsonSerializerOptions Serializer = new() { IncludeFields = true, WriteIndented = false };

    public static IEnumerable<object?[]> Cases() => new[]
    {
        new object?[] { 2, "123456789012345678901234567890" },
        new object?[] { 1, "0" },
        new object?[] { 80, "11" + new string('0', 83) },
        // Longer than the digit buffers start out.
        new object?[] { 7, "9" + new string('8', 199) },
        new object?[] { -5, "-42" },
        new object?[] { int.MinValue, "" },
        new object?[] { int.MaxValue, null },
        new object?[] { 3, "a b-c.d_E" },
        // Texts the serializer escapes: they must still come out as it writes them.
        new object?[] { 4, "say \"hi\"\\" },
        new object?[] { 5, "<b>&'+`" },
        new object?[] { 6, "héros ✓\n\t" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_and_stages_are_written_as_the_serializer_writes_them(int tid, string? text)
    {
        var item = new ItemInfo { tid = tid, count = text };
        var stage = new StageInfo { tid = tid, hp = text };
        Assert.Equal(JsonSerializer.Serialize(item, Serializer), DataFuncs.ToJson(item));
        Assert.Equal(JsonSerializer.Serialize(stage, Serializer), DataFuncs.ToJson(stage));
        var list = new List<ItemInfo> { new(1, "250"), item, new(2, "7") };
        string expected = string.Concat(list.Select(i => JsonSerializer.Serialize(i, Serializer) + "|"));
        Assert.Equal(expected, DataFuncs.ListToString(list));
        // The forms a hit hands the store as characters are the same text.
        Assert.Equal(DataFuncs.ToJson(stage), DataFuncs.ToJsonChars(stage).ToString());
        Assert.Equal(expected, DataFuncs.ListToChars(list).ToString());
        Assert.Equal(expected, DataFuncs.ItemsToChars(list).ToString());
        if (System.Numerics.BigInteger.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n.ToString() == text)
        {
            // A count set as digits (coins, every hit) writes as its text would, and reads back as it.
            var set = new ItemInfo(tid, "1");
            set.SetCount(n);
            Assert.Null(set.count);
            Assert.Equal(DataFuncs.ToJson(item), DataFuncs.ItemsToChars(new List<ItemInfo> { set }).ToString()[..^1]);
            Assert.Equal(text, set.CountText());
        }
        // A hit writes its stage from the stage's digits, never from a null text.
        if (text != null) Assert.Equal(DataFuncs.ToJson(stage), DataFuncs.StageToChars(tid, text).ToString());
        // And read back to the same record.
        Assert.True(DataFuncs.TryFromJson<StageInfo>(DataFuncs.ToJson(stage), out var back));
        Assert.Equal((tid, text), (back.tid, back.hp));
    }

    public static IEnumerable<object[]> Records() => new[]
    {
        new object[] { new UserInfo { id = 10001, name = "Player_10001", totalResetCount = 3, totalHarvestCoins = "99", pauseTicks = 63_900_000_000, offlineReward = null } },
        new object[] { new SettingsInfo { isOnBGM = true, langTid = 2 } },
        new object[] { new AdsInfo { dayCount = 7 } },
        new object[] { new HeroInfo(65, 300) },
        new object[] { new StatsInfo { played = 12.5, taps = 9, damage = "1" + new string('0', 40), fastest = 0.1, points = { new StatsPoint { m = 3, c = "20", s = 4 } } } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_stored_kind_is_written_and_read_as_the_serializer_does(object record)
    {
        string expected = JsonSerializer.Serialize(record, record.GetType(), Serializer);
        string written = record switch
        {
            UserInfo r => DataFuncs.ToJson(r),
            SettingsInfo r => DataFuncs.ToJson(r),
            AdsInfo r => DataFuncs.ToJson(r),
            HeroInfo r => DataFuncs.ToJson(r),
            StatsInfo r => StatsText(r),
            _ => throw new ArgumentException(record.GetType().Name),
        };
        Assert.Equal(expected, written);
    }

    // The statistics record goes through its own keeper: write it into a store and read the text back.
    private static string StatsText(StatsInfo info)
    {
        var store = new Hearth.MemoryKeyValueStore();
        store.SetString(GameStats.INFO_KEY, JsonSerializer.Serialize(info, Serializer));
        var stats = new GameStats();
        stats.Load(store);
        stats.Save(store);
        return store.GetString(GameStats.INFO_KEY);
    }

    [Fact]
    public void An_empty_or_missing_item_list_is_stored_as_nothing()
    {
        Assert.Equal("", DataFuncs.ListToString((List<ItemInfo>?)null));
        Assert.Equal("", DataFuncs.ListToString(new List<ItemInfo>()));
        Assert.True(DataFuncs.ListToChars(new List<ItemInfo>()).IsEmpty);
    }
}
