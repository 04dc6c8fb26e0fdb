using Tests.Shared;
using System.Text;
using Hearth;

namespace Game.Desktop.Tests;

/// <summary>
/// The built game on a save hurt as a player's machine hurts one: a flipped bit inside a record, a database file
/// emptied of its table. Each case checks that the progress from before is there afterwards and that the player
/// was told what came back from when.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveFaultProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-fault-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog _log = new() { WriteToConsole = false };

    public SaveFaultProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, SaveGuard.StoreFileName);

    /// <summary>
    /// A restore point on stage 5 with hero 1 at level 282, then more play in the file only: stage 6, hero 1 at 283,
    /// more coins. The restore point is of the same run unless <paramref name="resetSince"/>.
    /// </summary>
    private void PlayPastARestorePoint(bool resetSince = false)
    {
        using var store = new SqliteKeyValueStore(DbPath, _log, null);
        Put(store, LateSave.Records(stage: 5, hp: "5000", coins: "777", levels: new Dictionary<int, int> { [1] = 282, [2] = 9 }));
        store.Commit();
        Assert.NotNull(new RestorePoints(store, _log, new SystemTimeSource()).Create("auto"));
        Put(store, LateSave.Records(stage: 6, hp: "6000", coins: "888999", resets: resetSince ? 1 : 0, levels: new Dictionary<int, int> { [1] = 283, [2] = 9 }));
        store.Commit();
    }

    private static void Put(IKeyValueStore store, IKeyValueStore from)
    {
        foreach (var key in from.Keys()) store.SetString(key, from.GetString(key));
    }

    /// <summary>Flips the lowest bit of the byte at <paramref name="at"/> within the only copy of <paramref name="needle"/> in the file.</summary>
    private void FlipInFile(string needle, int at)
    {
        var bytes = File.ReadAllBytes(DbPath);
        var find = Encoding.UTF8.GetBytes(needle);
        int i = bytes.AsSpan().IndexOf(find);
        Assert.True(i >= 0, $"'{needle}' is not in the file");
        Assert.True(bytes.AsSpan(i + 1).IndexOf(find) < 0, $"'{needle}' is in the file twice");
        bytes[i + at] ^= 1;
        File.WriteAllBytes(DbPath, bytes);
    }

    private Dictionary<string, string> Saved()
    {
        using var store = new SqliteKeyValueStore(DbPath, _log, null, readOnly: true);
        return store.Keys().ToDictionary(k => k, k => store.GetString(k));
    }

    private GameProcess Play(params (string, string)[] env) => GameProcess.Start(new[] { "--headless", "--frames", "10", "--scene", Vorn.VornScenes.HOME, "--data-dir", _dir }, env);

    // A flipped bit in a field's name: the text still parses as JSON, and read loosely it would drop the value.
    public static TheoryData<string, int, string, string, string> FlippedRecords => new()
    {
        { "{\"tid\":1,\"level\":283}", 10, "your heroes", "{\"tid\":1,\"level\":282}", "\"tid\":6" },
        { "{\"tid\":6,\"hp\":\"6000\"}", 10, "your stage", "\"tid\":5", "{\"tid\":1,\"level\":283}" },
        { "{\"tid\":2,\"count\":\"888999\"}", 1, "your coins and gems", "\"count\":\"777\"", "\"tid\":6" },
    };

    [Theory]
    [MemberData(nameof(FlippedRecords))]
    public void A_record_with_a_flipped_bit_comes_back_from_the_restore_point_and_the_player_is_told(string record, int at, string told, string restored, string kept)
    {
        PlayPastARestorePoint();
        FlipInFile(record, at);

        using (var game = Play())
        {
            game.AssertExit(0);
            Assert.Contains($"Part of your save could not be read ({told}). It was restored from your restore point of", game.Errors);
        }
        var saved = Saved();
        Assert.Contains(saved.Values, v => v.Contains(restored, StringComparison.Ordinal));
        Assert.Contains(saved.Values, v => v.Contains(kept, StringComparison.Ordinal));
        // The damaged text stays in the save, as found.
        string flipped = record[..at] + (char)(record[at] ^ 1) + record[(at + 1)..];
        Assert.Contains(saved, kv => kv.Key.Contains("_bad_", StringComparison.Ordinal) && kv.Value.Contains(flipped, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, SaveGuard.PendingNoticesFileName)));

        // Told once: the next start is an ordinary one.
        using var again = Play();
        again.AssertExit(0);
        Assert.DoesNotContain("could not be read", again.Errors);
    }

    [Fact]
    public void A_damaged_record_of_a_run_since_reset_brings_the_whole_save_back_and_keeps_the_save_as_it_was()
    {
        PlayPastARestorePoint(resetSince: true);
        FlipInFile("{\"tid\":1,\"level\":283}", 10);

        using (var game = Play())
        {
            game.AssertExit(0);
            Assert.Contains("so your whole save was restored from your restore point of", game.Errors);
        }
        var saved = Saved();
        Assert.Contains("\"tid\":5", saved["user_stage_info"]);
        Assert.Contains("{\"tid\":1,\"level\":282}", saved["user_hero_list_info"]);
        Assert.Contains(RestorePoints.ListIn(Path.Combine(_dir, RestorePoints.FolderName)), p => p.Reason == "before-repair");
    }

    [Fact]
    public void A_notice_of_a_mended_record_survives_a_kill_before_it_was_shown()
    {
        PlayPastARestorePoint();
        FlipInFile("{\"tid\":1,\"level\":283}", 10);

        using (var held = Play(("HEARTH_HOLD_AT", "repair-written")))
        {
            held.WaitForError("holding at repair-written");
            held.Kill();
        }
        using (var next = Play())
        {
            next.AssertExit(0);
            Assert.Contains("Part of your save could not be read (your heroes)", next.Errors);
        }
        Assert.Contains("{\"tid\":1,\"level\":282}", Saved()["user_hero_list_info"]);
    }

    [Fact]
    public void A_database_emptied_of_its_table_is_damage_and_the_restore_point_comes_back()
    {
        PlayPastARestorePoint();
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "DROP TABLE kv; VACUUM;";
            cmd.ExecuteNonQuery();
        }

        using (var game = Play())
        {
            game.AssertExit(0);
            Assert.Contains("Your save file was damaged. It was set aside as save.db.damaged-", game.Errors);
            Assert.Contains("was restored", game.Errors);
        }
        Assert.Contains("\"tid\":5", Saved()["user_stage_info"]);
        Assert.Contains("{\"tid\":1,\"level\":282}", Saved()["user_hero_list_info"]);
    }

    private const string FakeTime = "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1";

    [FakeTimeFact]
    public void After_a_kill_the_time_away_counts_from_the_last_save()
    {
        PlayPastARestorePoint();
        using (var game = GameProcess.Start(new[] { "--headless", "--autoplay", "--fps", "60", "--scene", Vorn.VornScenes.HOME, "--data-dir", _dir }))
        {
            game.WaitForFrame(30);
            game.Kill();
        }
        // The player comes back a thousand seconds later (the wall clock only: frames keep their own clock, and
        // the files keep the times they were written at). The time library reads its setting from the environment
        // on every clock read, on every thread; the game's start adds its window variables to the environment when
        // they are not set, and a second addition moves the environment under such a reader. Set here, nothing moves.
        using (var back = Play(("LD_PRELOAD", FakeTime), ("FAKETIME", "+1000"), ("FAKETIME_NO_CACHE", "1"), ("DONT_FAKE_MONOTONIC", "1"), ("NO_FAKE_STAT", "1"),
            ("LP_NUM_THREADS", "4"), ("XCOMPOSEFILE", "/dev/null")))
            back.AssertExit(0);

        using var doc = System.Text.Json.JsonDocument.Parse(Saved()["user_info"]);
        long away = doc.RootElement.GetProperty("offlineTicks").GetInt64();
        Assert.InRange(away, 990, 1060);
        Assert.NotEqual("0", doc.RootElement.GetProperty("offlineReward").GetString());
    }

    public sealed class FakeTimeFactAttribute : FactAttribute
    {
        public FakeTimeFactAttribute() { if (!File.Exists(FakeTime)) Skip = "libfaketime is not installed (Debian's faketime package)"; }
    }
}
