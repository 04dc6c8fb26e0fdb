using System.Text.Json;
using Vorn;

namespace Game.Tests.Data;

/// <summary>The hand-written form of the records a hit rewrites must be the serializer's text, byte for byte.</summary>
public class RecordJsonTests
{
    private static readonly JsonSerializerOptions Serializer = new() { IncludeFields = true, WriteIndented = false };

    public static IEnumerable<object?[]> Cases() => new[]
    {
        new object?[] { 2, "123456789012345678901234567890" },
        new object?[] { 1, "0" },
        new object?[] { 80, "11" + new string('0', 83) },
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
        // And read back to the same record.
        Assert.True(DataFuncs.TryFromJson<StageInfo>(DataFuncs.ToJson(stage), out var back));
        Assert.Equal((tid, text), (back.tid, back.hp));
    }

    [Fact]
    public void An_empty_or_missing_item_list_is_stored_as_nothing()
    {
        Assert.Equal("", DataFuncs.ListToString((List<ItemInfo>?)null));
        Assert.Equal("", DataFuncs.ListToString(new List<ItemInfo>()));
    }
}
