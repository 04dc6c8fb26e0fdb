/*
 * Exercises the export of a key-value store to a JSON file and the import of such a file into
 * another store. A valid import replaces the target's content and writes a backup of what was
 * there; a refused one throws SaveTransferException and must leave the target as it was. Many
 * refusal tests start from PlayedSave, which exports a store filled with plausible records and
 * swaps one entry for a bad value, so that this entry is what gets refused. Import takes the store
 * to fill, the file to read and the path for the backup, in that order.
 */
using Hearth;
using Vorn;

namespace Game.Tests.Data;

public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own empty folder and
    /// Dispose deletes it with whatever was written. That is why names such as backup.json can
    /// repeat between tests, and why a check that no backup exists can't be upset by an earlier
    /// case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vorn-save-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    private static MemoryKeyValueStore StoreWith(params (string Key, string Value)[] entries)
    {
        var s = new MemoryKeyValueStore();
        foreach (var (k, v) in entries) s.SetString(k, v);
        return s;
    }

    /// <summary>
    /// Reads the values as text, integers included, so a test that cares about a number checks it
    /// with GetInt as well.
    /// </summary>
    private static Dictionary<string, string> Content(IKeyValueStore s) => s.Keys().ToDictionary(k => k, k => s.GetString(k));

    [Fact]
    public void Export_then_import_reproduces_the_store_and_backs_up_what_it_replaces()
    {
        // These values are easy to damage on the way: a non-ASCII letter, escaped quotes inside a
        // record, a list joined with '|' that ends in a newline, and an empty text, which must
        // come back as a key with an empty value rather than as no key.
        var source = StoreWith(
            ("user_info", "{\"id\":10001,\"name\":\"Pläyer \\\"1\\\"\",\"offlineReward\":null}"),
            ("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"5\"}|\n"),
            ("user_hero_list_info", ""));
        source.SetInt("event_step_1", 1);
        SaveTransfer.Export(source, PathOf("save.json"));

        // The target's key is one the source lacks, so the equality below fails if Import merges
        // the two stores instead of replacing the old content.
        var target = StoreWith(("user_stage_info", "{\"tid\":9,\"hp\":\"1\"}"));
        SaveTransfer.Import(target, PathOf("save.json"), PathOf("backup.json"));

        Assert.Equal(Content(source), Content(target));
        Assert.Equal(1, target.GetInt("event_step_1"));
        var restored = new MemoryKeyValueStore();
        // The backup is read back through Import itself, which proves that it has the format of a
        // save. This second import needs a backup path of its own so that it doesn't write over
        // the file it is reading.
        SaveTransfer.Import(restored, PathOf("backup.json"), PathOf("backup2.json"));
        Assert.Equal(new Dictionary<string, string> { ["user_stage_info"] = "{\"tid\":9,\"hp\":\"1\"}" }, Content(restored));
    }

    /// <summary>
    /// The cases cover text that isn't JSON, a root that isn't an object, values of other kinds
    /// (true, null, a nested object), numbers that are no 32-bit integer (1.5, and 99999999999,
    /// which is above 2147483647), a key given twice, and text after the closing brace.
    /// </summary>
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
    public void Import_refuses_a_file_that_is_not_an_object_of_texts_and_integers(string content)
    {
        File.WriteAllText(PathOf("bad.json"), content);
        var store = StoreWith(("user_info", "{\"id\":1}"));
        var before = Content(store);

        var e = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("bad.json"), PathOf("backup.json")));

        Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, Content(store));
        // No backup file may appear, so the whole file has to be judged before the first write.
        Assert.False(File.Exists(PathOf("backup.json")));
    }

    /// <summary>
    /// With no file to read, the caller must still see SaveTransferException rather than a bare I/O
    /// exception, because Assert.Throws accepts the exact type and nothing else.
    /// </summary>
    [Fact]
    public void Import_of_a_missing_file_is_refused_clearly()
    {
        var store = StoreWith(("k", "v"));
        Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("none.json"), PathOf("backup.json")));
        Assert.Equal("v", store.GetString("k"));
    }

    /// <summary>A save as a run on stage 7 exports it, as JSON text.</summary>
    private string PlayedSave(string? key = null, string? rawValue = null)
    {
        // Given a key and rawValue, the method returns the same save with that entry replaced, or
        // added if it wasn't there. rawValue is pasted in as JSON, so a text must arrive already
        // quoted.
        var store = Game.Tests.Home.HomeWorld.Fixture(stage: 7, hp: "5000", resets: 3, coins: "123456789", levels: new Dictionary<int, int> { [1] = 140, [2] = 12 });
        store.SetInt("event_step_1", 1);
        store.SetInt(SaveBounds.AutoplayFrameKey, 3000);
        // A key with "_bad_" and a number holds a record cut off in the middle. Import has to
        // carry such entries over without parsing them, as A_save_made_by_play_imports_whole
        // checks.
        store.SetString("user_info_bad_63900000000", "{\"id\":");
        store.SetString(GameStats.INFO_KEY, "{\"played\":3600.5,\"run\":10,\"taps\":42,\"damage\":\"99\",\"runCoins\":\"9\",\"allCoins\":\"99\",\"resets\":3,\"fastest\":0,\"minuteCoins\":\"0\",\"points\":[{\"m\":1,\"c\":\"4\",\"s\":7}]}");
        store.SetString(Achievements.INFO_KEY, "{\"earned\":[{\"id\":\"taps_1\",\"played\":3.5},{\"id\":\"stage_2\",\"played\":61}],\"videos\":2,\"offlineClaims\":1}");
        store.SetString(Achievements.INFO_KEY + "_bad_63900000001", "{\"earned\":");
        SaveTransfer.Export(store, PathOf("played.json"));
        var text = File.ReadAllText(PathOf("played.json"));
        if (key == null) return text;
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // The old entry is dropped first, since a second one under the same name would be refused
        // as a duplicate key and hide the reason under test. The other values keep their raw text.
        var parts = doc.RootElement.EnumerateObject().Where(p => p.Name != key).Select(p => p.ToString() == "" ? "" : $"{System.Text.Json.JsonSerializer.Serialize(p.Name)}:{p.Value.GetRawText()}").ToList();
        parts.Add($"{(key.StartsWith("raw:", StringComparison.Ordinal) ? key[4..] : System.Text.Json.JsonSerializer.Serialize(key))}:{rawValue}");
        return "{" + string.Join(",", parts) + "}";
    }

    [Fact]
    public void A_save_made_by_play_imports_whole()
    {
        File.WriteAllText(PathOf("in.json"), PlayedSave());
        var store = new MemoryKeyValueStore();
        SaveTransfer.Import(store, PathOf("in.json"), PathOf("backup.json"));
        Assert.Contains("\"tid\":7", store.GetString("user_stage_info"));
        Assert.Equal(1, store.GetInt("event_step_1"));
        Assert.True(store.HasKey("user_info_bad_63900000000"));
        Assert.Contains("\"videos\":2", store.GetString(Achievements.INFO_KEY));
        Assert.True(store.HasKey(Achievements.INFO_KEY + "_bad_63900000001"));
    }

    /// <summary>
    /// Each row is a key, the raw JSON put there and a phrase the refusal must contain. Records are
    /// stored as text, so they go through Json to become a JSON string, while a bare 2 or 7 is an
    /// integer entry. The long count is a 1 and 100,000 zeros, hence "has 100001 digits".
    /// </summary>
    public static TheoryData<string, string, string> ValuesPlayCannotMake => new()
    {
        { "user_info", Json(UserInfo(resets: "2147483647")), "totalResetCount 2147483647" },
        { "user_info", Json(UserInfo(resets: "-1")), "totalResetCount -1" },
        { "user_info", Json(UserInfo(offlineTicks: "99999")), "offlineTicks 99999" },
        { "user_item_list_info", Json("{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"1" + new string('0', 100_000) + "\"}|"), "has 100001 digits" },
        { "user_item_list_info", Json("{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"-5\"}|"), "not a whole number of zero or more" },
        { "user_stage_info", Json("{\"tid\":999,\"hp\":\"10\"}"), "stage 999" },
        { "user_hero_list_info", Json("{\"tid\":9999,\"level\":1}|"), "hero 9999 is not in the game" },
        { "user_hero_list_info", Json("{\"tid\":1,\"level\":1}|{\"tid\":1,\"level\":2}|"), "hero 1 is listed twice" },
        { "vorn_stats_info", Json("{\"played\":1e300}"), "played is not a play time" },
        { "vorn_stats_info", Json("{\"points\":[null]}"), "an empty chart point" },
        { "vorn_achievements_info", Json("{\"earned\":[{\"id\":\"taps_7\",\"played\":1}]}"), "achievement 'taps_7' is not in the game" },
        { "vorn_achievements_info", Json("{\"earned\":[{\"id\":\"taps_1\"},{\"id\":\"taps_1\"}]}"), "achievement 'taps_1' is earned twice" },
        { "vorn_achievements_info", Json("{\"earned\":[{\"id\":\"taps_1\",\"played\":1e300}]}"), "earned at no play time" },
        { "vorn_achievements_info", Json("{\"videos\":9223372036854775807}"), "videos 9223372036854775807" },
        { "vorn_achievements_info", Json("{\"offlineClaims\":-1}"), "offlineClaims -1" },
        { "vorn_achievements_info", Json("{\"earned\":7}"), "not a AchievementsInfo record" },
        { "event_step_1", "2", "once-only marker" },
        { "user_settings_info", Json("[1,2]"), "not a SettingsInfo record" },
        { "a_key_of_100_mb", Json("x"), "not a key this game writes" },
        { "a_counter", "7", "not a key this game writes" },
        { "user_stage_info", "7", "a whole number where the game keeps text" },
        { "user_info", "\"\\ud800\"", "lone UTF-16 surrogate" },
        { "raw:\"\\udc00\"", "\"x\"", "lone UTF-16 surrogate" },
    };

    /// <summary>
    /// Builds a complete record in which two numbers can vary. The default of 3 resets equals the
    /// count PlayedSave uses, so the rest of the save still fits it.
    /// </summary>
    private static string UserInfo(string resets = "3", string offlineTicks = "0") =>
        "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":false,\"totalResetCount\":" + resets +
        ",\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":" + offlineTicks + ",\"offlineReward\":\"0\"}";

    /// <summary>
    /// Encodes a record a second time, as a quoted and escaped JSON string, which is how it sits in
    /// the save file.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    [Theory]
    [MemberData(nameof(ValuesPlayCannotMake))]
    public void A_value_play_cannot_make_is_refused_in_one_line_and_the_save_is_untouched(string key, string rawValue, string told)
    {
        File.WriteAllText(PathOf("edited.json"), PlayedSave(key, rawValue));
        var store = StoreWith(("user_info", "{\"id\":1}"));

        var e = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("edited.json"), PathOf("backup.json")));

        Assert.Contains(told, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The limit also holds for the row with 100,001 digits, so a message can't simply quote
        // the refused value.
        Assert.True(e.Message.Length < 300, e.Message);
        Assert.Equal(new Dictionary<string, string> { ["user_info"] = "{\"id\":1}" }, Content(store));
        Assert.False(File.Exists(PathOf("backup.json")));
    }

    // Amounts are bounded by what play at the file's own reset count reaches; levels by what the game can still raise.
    public static TheoryData<int, int, int, bool> EdgesOfPlay => new()
    {
        { 0, SaveBounds.DigitsAt(0), 5, true },
        { 0, SaveBounds.DigitsAt(0) + 1, 5, false },
        { 0, SaveBounds.MaxNumberDigits, 5, false },
        { 1000, SaveBounds.DigitsAt(1000), 5, true },
        { 1000, SaveBounds.DigitsAt(1000) + 1, 5, false },
        { SaveBounds.MaxResets, SaveBounds.MaxNumberDigits, 5, true },
        { 0, 10, SaveBounds.MaxHeroLevel, true },
        { 0, 10, int.MaxValue, false },
    };

    /// <summary>
    /// The digit limit depends on the reset count in the file: MaxNumberDigits digits are taken at
    /// MaxResets but refused at 0 resets. The rows step from the last accepted length to one digit
    /// more.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgesOfPlay))]
    public void An_import_is_taken_up_to_what_play_at_its_reset_count_reaches_and_refused_past_it(int resets, int coinDigits, int level, bool taken)
    {
        // A 9 followed by coinDigits - 1 zeros has exactly coinDigits digits, so coinDigits must
        // be at least 1.
        string coins = "9" + new string('0', coinDigits - 1);
        SaveTransfer.Export(Game.Tests.Home.HomeWorld.Fixture(stage: 7, hp: "5000", resets: resets, coins: coins, levels: new Dictionary<int, int> { [1] = level }), PathOf("edge.json"));
        var store = StoreWith(("user_info", "{\"id\":1}"));

        // Record.Exception returns null when nothing is thrown, which lets one call serve both the
        // accepted and the refused rows.
        var refused = Record.Exception(() => SaveTransfer.Import(store, PathOf("edge.json"), PathOf("backup.json")));

        if (taken)
        {
            Assert.Null(refused);
            Assert.Contains(coins, store.GetString("user_item_list_info"));
        }
        else
        {
            Assert.IsType<SaveTransferException>(refused);
            // The row with int.MaxValue has an acceptable amount of coins, so its message must
            // name the level. The other refused rows must name the digits found and the limit for
            // their reset count.
            Assert.Contains(level == int.MaxValue ? $"level {int.MaxValue}" : $"has {coinDigits} digits (play makes at most {SaveBounds.DigitsAt(resets)} at {resets} resets)", refused.Message);
            Assert.Equal("{\"id\":1}", store.GetString("user_info"));
        }
    }

    /// <summary>
    /// By default System.Text.Json lets the last of two equal fields win and skips names it doesn't
    /// know, so these records would load without complaint. Import has to look for both cases
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("user_hero_list_info", "{\"tid\":5,\"tid\":80,\"level\":1}|")]
    [InlineData("user_stage_info", "{\"tid\":5,\"hp\":\"1\",\"hp\":\"9\"}")]
    [InlineData("user_info", "{\"id\":1,\"lvel\":3}")]
    public void A_record_naming_a_field_twice_or_one_no_record_has_is_refused(string key, string record)
    {
        File.WriteAllText(PathOf("twice.json"), PlayedSave(key, Json(record)));
        var store = StoreWith(("user_info", "{\"id\":1}"));
        Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, PathOf("twice.json"), PathOf("backup.json")));
        Assert.Equal("{\"id\":1}", store.GetString("user_info"));
    }

    /// <summary>
    /// The second column is the phrase that tells which check refused the file. The cap of 1048576
    /// bytes is 1 MiB.
    /// </summary>
    public static TheoryData<string, string> FilesThatAreNotSaves => new()
    {
        { "a link to /dev/zero", "empty or not a regular file" },
        { "a FIFO", "empty or not a regular file" },
        { "a file over the cap", "more than the 1048576 allowed" },
        { "bytes that are not UTF-8", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNotSaves))]
    public void Only_a_regular_file_of_sane_size_is_read(string kind, string told)
    {
        string file = PathOf("offered");
        switch (kind)
        {
            // This device yields zeros without end, so reading it to the end would not finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a FIFO":
                // Opening a FIFO for reading blocks until something writes to it, so Import must
                // recognise it beforehand or the test hangs. Waiting for mkfifo to exit ensures
                // that the pipe exists by then.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", file)) mk.WaitForExit();
                break;
            // Two MiB of spaces between braces is valid JSON, which leaves the size as the reason
            // for refusal.
            case "a file over the cap": File.WriteAllText(file, "{" + new string(' ', 2 * 1024 * 1024) + "}"); break;
            // In UTF-8, 0xC3 must be followed by a continuation byte and 0x28 isn't one. The bytes
            // around them have the shape of a normal object.
            case "bytes that are not UTF-8": File.WriteAllBytes(file, new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'"', (byte)'}' }); break;
        }
        var store = StoreWith(("k", "v"));
        var e = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(store, file, PathOf("backup.json")));
        Assert.Contains(told, e.Message, StringComparison.Ordinal);
        Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    public void An_import_into_a_save_opened_read_only_is_refused_rather_than_lost_at_the_next_start()
    {
        var db = PathOf("save.db");
        var log = new PlatformLog { WriteToConsole = false };
        // The writable store is disposed at the end of this statement, before the same database is
        // opened read-only.
        using (var w = new SqliteKeyValueStore(db, log, null)) w.SetString("user_info", "{\"id\":1}");
        // The file is a save that imports elsewhere, so the refusal can come only from the store.
        File.WriteAllText(PathOf("in.json"), PlayedSave());
        using var ro = new SqliteKeyValueStore(db, log, null, readOnly: true);
        var e = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(ro, PathOf("in.json"), PathOf("backup.json")));
        Assert.Contains("read-only", e.Message);
        Assert.Equal("{\"id\":1}", ro.GetString("user_info"));
    }

    [Fact]
    public void Everything_the_game_itself_writes_in_play_imports_whole()
    {
        // The real game on the home screen with the desktop shell: taps, an unlock, the statistics and the hints.
        using (var f = new Game.Tests.Shell.HomeFixture(withShell: true))
        {
            // Forty presses with 0.2 seconds after each make about 8 seconds of play.
            for (int i = 0; i < 40; i++)
            {
                f.Host.PressKey(Hearth.Key.Space);
                f.Host.StepSeconds(0.2f);
            }
            f.Host.PressKey(Hearth.Key.U);
            f.Host.StepSeconds(3);
            f.Host.Pause(true);
            // The export happens while the fixture is still alive, because the store is reached
            // through it. The file outlasts it and is imported below.
            SaveTransfer.Export(f.Store, PathOf("played.json"));
            // Without this check the test could pass on a run that never stored its statistics.
            Assert.Contains(f.Store.Keys(), k => k == GameStats.INFO_KEY);
        }
        var store = new MemoryKeyValueStore();
        SaveTransfer.Import(store, PathOf("played.json"), PathOf("backup.json"));
        // Guards against an almost empty export, which would import without proving much; on
        // failure the message lists the keys that arrived.
        Assert.True(store.Keys().Count >= 8, string.Join(", ", store.Keys()));
    }
}
