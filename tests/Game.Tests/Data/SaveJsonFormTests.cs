using System.Text.Json;
using Vorn;

namespace Game.Tests.Data;

/// <summary>
/// Saves are written by build-time generated serializer code (no reflection, so a natively compiled build can
/// use it). Its text must stay the text the reflecting serializer always wrote, and read back to the same record.
/// </summary>
public class SaveJsonFormTests
{
    private static readonly JsonSerializerOptions Reflecting = new() { IncludeFields = true, WriteIndented = false };

    public static IEnumerable<object[]> Records() => new[]
    {
        new object[] { new UserInfo { id = 7, name = "Ärn \"the\" <bold>", head = 3, level = 12, exp = -1, isSkipStory = true, totalResetCount = 4, totalHarvestCoins = "9" + new string('0', 40), pauseTicks = long.MaxValue, offlineTicks = 638_000_000_000_000_000, offlineReward = null } },
        new object[] { new SettingsInfo { isOnBGM = true, isOnSND = false, isOnVibrate = true, langTid = 2, isRated = true } },
        new object[] { new ItemInfo(2, "123456789") },
        new object[] { new AdsInfo { dayCount = 3 } },
        new object[] { new HeroInfo(65, 1000) },
        new object[] { new StageInfo { tid = 81, hp = "" } },
        new object[] { new StatsInfo { played = 3601.25, run = 0.1, taps = 123, damage = "77", resets = 2, fastest = 1234.5, points = { new StatsPoint { m = 1, c = "12", s = 9 }, new StatsPoint() } } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_are_written_and_read_as_the_reflecting_serializer_did(object record)
    {
        var type = record.GetType();
        string old = JsonSerializer.Serialize(record, type, Reflecting);
        string now = JsonSerializer.Serialize(record, type, SaveJson.Default);
        Assert.Equal(old, now);
        var back = JsonSerializer.Deserialize(old, type, SaveJson.Default);
        Assert.Equal(old, JsonSerializer.Serialize(back, type, Reflecting));
    }

    [Fact]
    public void Stored_records_go_through_the_generated_code()
    {
        var user = new UserInfo { id = 1, name = "x" };
        Assert.Equal(JsonSerializer.Serialize(user, Reflecting), DataFuncs.ToJson(user));
        Assert.True(DataFuncs.TryFromJson<HeroInfo>("{\"tid\":3,\"level\":9}", out var hero));
        Assert.Equal((3, 9), (hero.tid, hero.level));
        // A kind of record nothing stores has no generated code: refused, not reflected over.
        Assert.False(DataFuncs.TryFromJson<SignInfo>("{\"signCount\":1}", out _));
    }
}
