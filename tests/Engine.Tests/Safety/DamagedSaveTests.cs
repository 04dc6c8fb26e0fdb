/*
 * These tests drive SaveGuard.Open over save folders that are broken in known ways and check what
 * the player gets back. Most write a save through the folder's store, close it, alter the files on
 * disk, then open a session and compare the stored values and the messages. A message stays
 * pending until NoticesShown is called, so several tests open the folder again to see whether the
 * notice repeats or has gone. The first class breaks whole files or leaves recovery half done; the
 * second keeps the database sound and spoils the text of one record.
 */
using Hearth;

namespace Engine.Tests.Safety;

public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets a folder, log and
    /// clock of its own.
    /// </summary>
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A save played for a while: a restore point at 12:00, then later progress only in the file.</summary>
    private void PlayAWhile()
    {
        using (var store = _f.OpenStore())
        {
            // These 300 keys and user_info make the 301 that the recovery test counts. At over 100
            // characters a value they come to some 30,000 characters, so halving the file cuts
            // into real data.
            for (int i = 0; i < 300; i++) store.SetString("hero" + i, new string('h', 100) + i);
            store.SetString("user_info", "{\"level\":12}");
            // Create can return null instead of a point. Checking here makes a failed backup show
            // up at once, not as a puzzling recovery result later.
            Assert.NotNull(new RestorePoints(store, _f.Log, _f.Time).Create("auto"));
            // With the clock an hour on, a message quoting 12:00 must have taken the restore
            // point's time and not the time of the recovery.
            _f.Time.Advance(3600);
            // Level 13 is in no restore point. Reading 12 later means the point was used, and 13
            // means the file was.
            store.SetString("user_info", "{\"level\":13}");
        }
        // Closing the last connection folds the WAL into the file, so the fixtures below damage the real thing.
        Assert.False(File.Exists(_f.DbPath + "-wal"));
    }

    /// <summary>
    /// Overwrites or replaces the file at the path. The store itself must be closed first, while a
    /// restore point is a separate file and can be damaged with the store open. An unknown name
    /// throws, so a mistyped case cannot pass with an undamaged file.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "truncated to half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "zero bytes": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "random bytes":
                var junk = new byte[bytes.Length];
                // The fixed seed gives the same junk on each run, so a failure can be repeated.
                new Random(11).NextBytes(junk);
                File.WriteAllBytes(path, junk);
                break;
            case "another game's database":
                // Without the delete, the table would be added to the existing save, which would
                // still hold its kv table. The result is a valid SQLite database, so the damage
                // shows in its contents and not in the file format.
                File.Delete(path);
                SaveFolder.Sql(path, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 5);");
                break;
            case "a kv table of another shape":
                // The old file must go first, or CREATE TABLE kv would fail on the table already
                // there. The new kv lacks the key and value columns that a save has.
                File.Delete(path);
                SaveFolder.Sql(path, "CREATE TABLE kv (name TEXT, blob BLOB); INSERT INTO kv VALUES ('a', x'00');");
                break;
            default: throw new ArgumentException(how);
        }
    }

    public static TheoryData<string> Damages => new()
    {
        "truncated to half", "zero bytes", "random bytes", "another game's database", "a kv table of another shape",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_kept_aside_as_found_and_the_last_restore_point_comes_back(string how)
    {
        PlayAWhile();
        Damage(_f.DbPath, how);
        // Read after the damage and before the open, because recovery puts a new file at this
        // path.
        var damaged = File.ReadAllBytes(_f.DbPath);
        string told;

        // The zone is fixed to UTC so that the message reads 12:00 whatever the zone of the
        // machine running the test.
        using (var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc))
        {
            var store = session.SqliteStore!;
            Assert.True(store.RecoveredFromDamage);
            Assert.Equal(damaged, File.ReadAllBytes(store.DamagedCopyPath!));
            Assert.Equal("{\"level\":12}", store.GetString("user_info"));
            Assert.Equal(301, store.Keys().Count);
            Assert.Equal(new[]
            {
                $"Your save file was damaged. It was set aside as {Path.GetFileName(store.DamagedCopyPath)} and your progress from 2026-01-01 12:00 was restored.",
            }, session.MessagesForPlayer);
            Assert.False(store.IsReadOnly);
            // Read back two opens later, which shows that the recovered store takes writes and
            // keeps them.
            store.SetString("after", "the recovery");
            told = session.MessagesForPlayer[0];
        }
        // A start that stopped before the player saw the notice leaves it for the next one.
        using (var unseen = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc))
        {
            Assert.Equal(new[] { told }, unseen.MessagesForPlayer);
            unseen.NoticesShown();
        }
        // What came back is in the file itself, and the next start is a quiet one.
        using var again = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc);
        Assert.Empty(again.MessagesForPlayer);
        Assert.Equal("{\"level\":12}", again.Store!.GetString("user_info"));
        Assert.Equal("the recovery", again.Store.GetString("after"));
    }

    [Fact]
    public void With_no_good_restore_point_a_new_game_starts_and_the_player_is_told()
    {
        PlayAWhile();
        foreach (var p in RestorePoints.ListIn(_f.BackupDir)) Damage(p.FullPath, "random bytes");
        Damage(_f.DbPath, "truncated to half");

        using var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc);
        Assert.Empty(session.Store!.Keys());
        Assert.Null(session.RecoveredFrom);
        string aside = Path.GetFileName(session.SqliteStore!.DamagedCopyPath)!;
        Assert.Equal(new[] { $"Your save file was damaged. It was set aside as {aside}; no restore point was found, so a new game was started." },
            session.MessagesForPlayer);
        // The message to the player only says that no point was found; the log is where the
        // skipped one is recorded.
        Assert.Contains(_f.Log.Memory!, l => l.Text.Contains("skipped"));
    }

    [Fact]
    public void A_damaged_newest_restore_point_is_passed_over_for_the_one_before()
    {
        // The first point holds stage 1 and the second stage 2. Halving the second leaves stage 1
        // as the expected answer, from the point with sequence 1.
        using (var store = _f.OpenStore())
        {
            var points = new RestorePoints(store, _f.Log, _f.Time);
            store.SetInt("stage", 1);
            points.Create("auto");
            _f.Time.Advance(600);
            store.SetInt("stage", 2);
            Damage(points.Create("auto")!.FullPath, "truncated to half");
        }
        Damage(_f.DbPath, "zero bytes");

        using var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc);
        Assert.Equal(1, session.Store!.GetInt("stage"));
        Assert.Equal(1, session.RecoveredFrom!.Sequence);
    }

    /// <summary>
    /// The first row has an empty save, so the point's level 12 must be filled in. The second row
    /// keeps the file from PlayAWhile at level 13; running the recovery again would turn it back to
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("the fresh empty save it left", "{\"level\":12}")]
    [InlineData("a save already holding the restore point", "{\"level\":13}")]
    public void A_recovery_marker_left_by_a_kill_finishes_the_recovery_and_never_undoes_a_loaded_save(string found, string expected)
    {
        PlayAWhile();
        // What a kill in the middle of a recovery leaves: the marker, and a save that is either still empty or
        // already holds what the restore point brought back (here the later progress stands in for it).
        if (found.StartsWith("the fresh", StringComparison.Ordinal))
        {
            File.Delete(_f.DbPath);
            using (_f.OpenStore()) { }
        }
        // The marker's text is the name of the file set aside. No such file exists here, so the
        // name in the message below can only come from the marker.
        File.WriteAllText(_f.DbPath + ".recovering", "save.db.damaged-20260101-120000");

        using (var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time))
        {
            Assert.Equal(expected, session.Store!.GetString("user_info"));
            Assert.Contains("set aside as save.db.damaged-20260101-120000", Assert.Single(session.MessagesForPlayer));
            session.NoticesShown();
        }
        Assert.False(File.Exists(_f.DbPath + ".recovering"));
        using var again = SaveGuard.Open(_f.Dir, _f.Log, _f.Time);
        Assert.Empty(again.MessagesForPlayer);
        Assert.Equal(expected, again.Store!.GetString("user_info"));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_read_but_never_written()
    {
        PlayAWhile();
        // What a later build might leave: a higher schema, a table of its own, and progress still in the WAL.
        SaveFolder.Sql(_f.DbPath, "PRAGMA journal_mode=WAL; PRAGMA user_version=5; CREATE TABLE quests (id INTEGER);");
        // Pooling is off so that disposing really closes the connection. Autocheckpoint is off so
        // that the update stays in the WAL, and the copies are taken before the close, which would
        // fold it into the main file.
        using (var writer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_f.DbPath};Pooling=False"))
        {
            writer.Open();
            using var cmd = writer.CreateCommand();
            cmd.CommandText = "PRAGMA wal_autocheckpoint=0; UPDATE kv SET value='{\"level\":50}' WHERE key='user_info';";
            cmd.ExecuteNonQuery();
            // Copy the files while the WAL still holds the update, as a crash of that build would leave them.
            foreach (var s in new[] { "", "-wal" }) File.Copy(_f.DbPath + s, _f.DbPath + s + ".kept", true);
        }
        foreach (var s in new[] { "", "-wal" }) File.Move(_f.DbPath + s + ".kept", _f.DbPath + s, true);
        File.Delete(_f.DbPath + "-shm");
        var before = _f.StoreFiles();

        using (var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc))
        {
            var store = session.SqliteStore!;
            Assert.True(store.IsReadOnly);
            Assert.True(store.IsFromNewerVersion);
            Assert.False(store.RecoveredFromDamage);
            Assert.Equal(new[] { SaveGuard.NewerVersionMessage() }, session.MessagesForPlayer);
            // Level 50 exists only in the WAL; the main file alone would give 13.
            Assert.Equal("{\"level\":50}", store.GetString("user_info"));

            using var host = new HeadlessHost(new RuntimeOptions { Store = store, TimeSource = _f.Time, Log = _f.Log });
            // These writes can be read back within the session, yet must not reach the disk
            // through a frame, a pause or a quit.
            store.SetString("user_info", "{\"level\":1}");
            store.DeleteKey("hero3");
            host.Step(3);
            host.Pause(true);
            host.Quit();
            Assert.Equal("{\"level\":1}", store.GetString("user_info"));
            Assert.Null(session.Backups!.Create("auto"));
        }
        // Compared once the session has closed, since closing is when SQLite would normally fold
        // the WAL into the file.
        Assert.Equal(before["-wal"], File.ReadAllBytes(_f.DbPath + "-wal"));
        Assert.Equal(before[""], File.ReadAllBytes(_f.DbPath));
        Assert.Single(RestorePoints.ListIn(_f.BackupDir));
    }
}

public sealed class DamagedRecordTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    // A record reads when it is braced; the run is the number in "run".
    private static readonly SaveRecordRules Rules = new()
    {
        Damage = (key, text) => key.StartsWith("rec", StringComparison.Ordinal) && !(text.StartsWith('{') && text.EndsWith('}')) ? "not braced" : null,
        RunOf = values => values.TryGetValue("run", out var r) ? r : "0",
    };

    /// <summary>
    /// Passing the rules is what gets records judged. Only keys starting with "rec" can be found
    /// damaged, so "other" and "run" are left alone.
    /// </summary>
    private SaveSession Open() => SaveGuard.Open(_f.Dir, _f.Log, _f.Time, new SaveOpenOptions { Zone = TimeZoneInfo.Utc, Records = Rules });

    /// <summary>
    /// Without a reset, points and save are both run "0", so only the record is replaced and later
    /// play stays. With run "1" in the save, the points belong to another run, so the whole save
    /// goes back and "other" is lost.
    /// </summary>
    [Theory]
    [InlineData(false, "{a2}", "restored from your restore point of 2026-01-01 12:00; everything else")]
    [InlineData(true, "{a2}", "so your whole save was restored from your restore point of 2026-01-01 12:00")]
    public void A_record_that_does_not_read_comes_from_the_newest_point_whose_copy_reads(bool resetSince, string expected, string told)
    {
        using (var store = _f.OpenStore())
        {
            var points = new RestorePoints(store, _f.Log, _f.Time);
            store.SetString("rec", "{a1}");
            Assert.NotNull(points.Create("auto"));
            store.SetString("rec", "{a2}");
            // The clock does not move between the three points, so their times cannot tell which
            // is newest.
            Assert.NotNull(points.Create("auto"));
            // The newest point holds the damage already: it is passed over.
            store.SetString("rec", "{a3");
            Assert.NotNull(points.Create("auto"));
            store.SetString("other", "later play");
            if (resetSince) store.SetString("run", "1");
        }
        using (var session = Open())
        {
            var store = session.Store!;
            Assert.Equal(expected, store.GetString("rec"));
            Assert.Contains(told, Assert.Single(session.MessagesForPlayer));
            // The unreadable text survives under a key of its own, even when the whole save was
            // restored. Assert.Single fails on none as well as on two.
            Assert.Equal("{a3", store.GetString(Assert.Single(store.Keys(), SaveRecordRules.IsKeptAside)));
            Assert.Equal(resetSince ? "" : "later play", store.GetString("other"));
            session.NoticesShown();
        }
        using var again = Open();
        Assert.Empty(again.MessagesForPlayer);
        Assert.Equal(expected, again.Store!.GetString("rec"));
    }

    [Fact]
    public void With_no_copy_that_reads_the_record_starts_afresh_its_text_kept_and_the_player_told()
    {
        using (var store = _f.OpenStore()) store.SetString("rec", "{a");
        using var session = Open();
        // The key is removed, not left with an empty value, so the game sees a record that was
        // never written.
        Assert.False(session.Store!.HasKey("rec"));
        Assert.Equal("{a", session.Store.GetString(Assert.Single(session.Store.Keys(), SaveRecordRules.IsKeptAside)));
        Assert.Contains("no restore point holds a copy that reads", Assert.Single(session.MessagesForPlayer));
    }
}
