using Hearth;
using Vorn;

namespace Game.Tests.Data;

public sealed class SaveTransferTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vorn-save-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    private static MemoryKeyValueStore StoreWith(params (string Key, string Value)[] entries)
    {
        var s = new MemoryKeyValueStore();
        foreach (var (k, v) in entries) s.SetString(k, v);
        return s;
    }

    private static Dictionary<string, string> Content(IKeyValueStore s) => s.Keys().ToDictionary(k => k, k => s.GetString(k));

    [Fact]
    public void ExportThenImportReproducesTheStoreAndBacksUpWhatItReplaces()
    {
        var source = StoreWith(
            ("user_info", "{\"id\":10001,\"name\":\"Pläyer \\\"1\\\"\",\"offlineReward\":null}"),
            ("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"5\"}|\n"),
            ("user_hero_list_info", ""));
        source.SetInt("event_step_1", 1);
        SaveTransfer.Export(source, PathOf("save.json"));

        var target = StoreWith(("user_stage_info", "{\"tid\":9,\"hp\":\"1\"}"));
        SaveTransfer.Import(target, PathOf("save.json"), PathOf("backup.json"));

        Assert.Equal(Content(source), Content(target));
        Assert.Equal(1, target.GetInt("event_step_1"));
        var restored = new MemoryKeyValueStore();
        SaveTransfer.Import(restored, PathOf("backup.json"), PathOf("backup2.json"));
        Assert.Equal(new Dictionary<string, string> { ["user_stage_info"] = "{\"tid\":9,\"hp\":\"1\"}" }, Content(restored));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"user_info\",\"x\"]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"user_info\":true}")]
    [InlineData("{\"user_info\":null}")]
    [InlineData("{\"user_info\":{\"id\":1}}")]
    [InlineData("{\"event_step_1\":1.5}")]
    [InlineData("{\"event_step_1\":99999999999}")]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}")]
    [InlineData("{\"a\":\"1\"} trailing")]
    public void ImportRefusesAFileThatIsNotAnObjectOfTextsAndIntegers(string content)
    {
        File.WriteAllText(PathOf("bad.json"), content);
        var store = StoreWith(("user_info", "{\"id\":1}"));
        var before = Content(store);

        var e = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("bad.json"), PathOf("backup.json")));

        Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, Content(store));
        Assert.False(File.Exists(PathOf("backup.json")));
    }

    [Fact]
    public void ImportOfAMissingFileIsRefusedClearly()
    {
        var store = StoreWith(("k", "v"));
        Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("none.json"), PathOf("backup.json")));
        Assert.Equal("v", store.GetString("k"));
    }
}
