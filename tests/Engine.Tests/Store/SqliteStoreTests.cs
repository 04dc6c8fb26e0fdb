/*
 * Runs SqliteKeyValueStore against a real database file, usually writing through one store,
 * closing it and opening another to see what reached the file. Time comes from a ManualTimeSource,
 * so waits pass when a test advances it. Progress is read from three numbers: WriteVersion for the
 * latest write taken, DurableVersion for what is known to be in the file, and SyncedVersion for
 * what was pushed to the disk itself. With WriteBehind on, Commit hands its writes to a writer
 * thread, so tests wait through Connection, WaitForWriter or CommitNow before they compare. The
 * last tests damage the file and check that it is set aside.
 */
using Hearth;

namespace Engine.Tests.Store;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and a file damaged
    /// in one is not met by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Memory collects the log lines, which the damage test searches.
    /// </summary>
    private readonly PlatformLog _log = new() { WriteToConsole = false, Memory = new() };

    private string DbPath => Path.Combine(_dir, "save.db");

    public void Dispose()
    {
        // Also covers a folder that was never made, as when a case uses the memory store:
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Every store opened here gets a new clock at its starting time, so no wait runs out by itself
    /// and two openings see the same second.
    /// </summary>
    private SqliteKeyValueStore Open() => new(DbPath, _log, new ManualTimeSource());

    [Fact]
    public void Values_survive_reopening_and_deletes_stick()
    {
        using (var s = Open())
        {
            Assert.Equal(SqliteKeyValueStore.CurrentSchemaVersion, s.SchemaVersion);
            s.SetString("user_info", "{\"coins\":\"12\"}");
            s.SetInt("EventStep3", 1);
            // Quotes and SQL in a value must come back as plain text; pasted into a statement they
            // would end it early.
            s.SetString("quote", "it's \"; DROP TABLE kv; --");
            s.SetString("gone", "x");
            s.Commit();
            // The key is already in the file by now, so the flush at close has to remove a row,
            // not just drop a waiting write.
            s.DeleteKey("gone");
            // Not committed: Dispose must flush it.
            s.SetString("late", "written at close");
        }
        using (var s = Open())
        {
            Assert.False(s.RecoveredFromDamage);
            Assert.Equal(1, s.SchemaVersion);
            Assert.Equal("{\"coins\":\"12\"}", s.GetString("user_info"));
            Assert.Equal(1, s.GetInt("EventStep3"));
            Assert.Equal("it's \"; DROP TABLE kv; --", s.GetString("quote"));
            Assert.Equal("written at close", s.GetString("late"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(new[] { "EventStep3", "late", "quote", "user_info" }, s.Keys().Order());
            // The wipe and the write after it share a commit, so their order must hold for "after"
            // to survive.
            s.DeleteAll();
            s.SetString("after", "1");
            s.Commit();
        }
        using (var s = Open())
            Assert.Equal(new[] { "after" }, s.Keys());
    }

    [Fact]
    public void Reads_see_the_latest_write_and_a_frame_commits_once_or_not_at_all()
    {
        using var store = Open();
        using var host = new HeadlessHost(new RuntimeOptions { Store = store });
        // Lets a first frame pass before counting, so that commits of the start-up do not enter
        // the comparison.
        host.Step();
        long before = store.CommitCount;

        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("a", 3);
        Assert.Equal(3, store.GetInt("a"));
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        store.SetInt("c", 4);
        // Five changes were made, but the wipe takes the place of the three before it: what
        // remains is the wipe and "c".
        Assert.Equal(2, store.PendingCount);

        host.Step();
        Assert.Equal(before + 1, store.CommitCount);
        Assert.Equal(0, store.PendingCount);
        // Frames with nothing pending add no commit.
        host.Step(3);
        Assert.Equal(before + 1, store.CommitCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gathered_writes_commit_at_most_once_a_second_and_any_other_write_takes_them_at_once(bool behind)
    {
        var clock = new ManualTimeSource();
        using var s = new SqliteKeyValueStore(DbPath, _log, clock) { WriteBehind = behind };
        // The frame's commit, then what has reached the file (waiting for the writer thread, if any).
        long Durable()
        {
            // This is a commit of its own, so calling Durable can let out writes that have become
            // due; it is not a plain read.
            s.Commit();
            _ = s.Connection;
            return s.DurableVersion;
        }
        // Hits within the second of the first wait for it.
        for (int frame = 0; frame < 60; frame++)
        {
            // The first hit comes at 1/60 s and the last at 60/60 s, so 59/60 s have passed since
            // the first and nothing is due yet.
            clock.Advance(1.0 / 60);
            s.SetGathered("hp", (100 - frame).ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.Commit();
        }
        long waiting = s.WriteVersion;
        Assert.True(Durable() < waiting);
        // Now about 1.03 s after the first hit, past its one-second wait.
        clock.Advance(0.05);
        Assert.Equal(waiting, Durable());
        // A level-up (any other write) commits the gathered hits with it, in its own frame.
        s.SetGathered("hp", "5");
        s.SetString("heroes", "level 2");
        s.Commit();
        Assert.Equal(s.WriteVersion, Durable());
        // What may wait longer (the heroes' own hits) waits its own time, unless a shorter wait comes along.
        s.SetGathered("hp", "4", within: 5);
        // Longer than the usual second but short of the 5 s asked for; the 4 s below bring it to
        // 5.5 s.
        clock.Advance(1.5);
        Assert.True(Durable() < s.WriteVersion);
        clock.Advance(4);
        Assert.Equal(s.WriteVersion, Durable());
        // A pause commits what waits.
        s.SetGathered("hp", "4");
        // The clock has not moved since the write, so it is this call and not the passing of time
        // that lets it out.
        s.CommitAll();
        Assert.Equal(s.WriteVersion, Durable());
        // Closes the store before the file is opened again. The using declaration disposes it once
        // more at the end, so Dispose must bear a second call.
        s.Dispose();
        using var again = new SqliteKeyValueStore(DbPath, _log, clock);
        Assert.Equal("4", again.GetString("hp"));
        Assert.Equal("level 2", again.GetString("heroes"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Commits_reach_the_disk_itself_within_a_second_and_a_pause_or_a_quiet_spell_syncs_at_once(bool behind)
    {
        var clock = new ManualTimeSource();
        using var s = new SqliteKeyValueStore(DbPath, _log, clock) { WriteBehind = behind };
        int n = 0;
        // A level-up's commit after the given wait; then whether everything is in the file, and on the disk itself.
        bool Synced(double after, bool write = true)
        {
            // Time moves before the write, so the wait given is the gap between the last commit
            // and this one.
            clock.Advance(after);
            if (write) s.SetString("heroes", "level " + ++n);
            s.Commit();
            _ = s.Connection;
            // Holds in every case: syncing decides how far a commit is pushed, not whether it is
            // in the file.
            Assert.Equal(s.WriteVersion, s.DurableVersion);
            bool synced = s.SyncedVersion == s.WriteVersion;
            // What SQLite itself was told for that commit: full (2) syncs it, normal (1) leaves it to the system.
            if (write) Assert.Equal(synced ? 2L : 1L, SqliteKeyValueStore.Scalar(s.Connection, "PRAGMA synchronous;"));
            return synced;
        }
        Assert.True(Synced(0));
        // Level-ups a few frames apart wait for the one a second after the last sync, which carries them all.
        Assert.False(Synced(0.3));
        Assert.False(Synced(0.3));
        // 0.3 + 0.3 + 0.45 = 1.05 s since the last sync.
        Assert.True(Synced(0.45));
        // With no commit to carry it, what waits is synced once its second is up.
        Assert.False(Synced(0.2));
        Assert.False(Synced(0.5, write: false));
        // 0.2 + 0.5 = 0.7 s was too early; 1.25 s is past the second.
        Assert.True(Synced(0.55, write: false));
        // A pause syncs at once, with something to write or without.
        Assert.False(Synced(0.1));
        s.CommitAll();
        Assert.True(Synced(0, write: false));
        s.SetString("heroes", "level " + ++n);
        s.CommitAll();
        Assert.True(Synced(0, write: false));
        // After a quiet spell the first commit syncs; with no wait allowed, every one does.
        Assert.True(Synced(5));
        s.SyncSeconds = 0;
        Assert.True(Synced(0.1));
        Assert.True(Synced(0.1));
        s.SyncSeconds = 1;
        // The limit counts again from the last sync, 0.1 s ago.
        Assert.False(Synced(0.1));
        s.Dispose();
        using var again = new SqliteKeyValueStore(DbPath, _log, clock);
        Assert.Equal("level " + n, again.GetString("heroes"));
    }

    [Fact]
    public void Written_behind_the_frame_later_writes_win_and_closing_writes_the_rest()
    {
        using (var s = Open())
        {
            s.SetString("gone", "x");
            // Committed before WriteBehind goes on, so that the later delete has a row in the file
            // to remove.
            s.Commit();
            s.WriteBehind = true;

            s.SetInt("a", 1);
            s.SetString("b", "two");
            // Marks the end of the batch about to be handed over, so it can be told from the
            // writes made while that is in flight.
            long handed = s.WriteVersion;
            s.Commit();
            // Reads never wait for the writer; what is in flight still counts as not yet saved.
            Assert.Equal(1, s.GetInt("a"));
            // Holds even if the writer thread is already done, because DurableVersion moves on
            // when the store takes in the finished write, at a later commit.
            Assert.True(s.DurableVersion < handed);
            s.SetInt("a", 3);
            s.DeleteKey("b");
            s.DeleteKey("gone");
            // Two in flight (a and b) and three made since (a, b and gone). A key in both batches
            // counts twice.
            Assert.Equal(5, s.PendingCount);
            // Must come before the Commit: only a finished batch can be taken in there, and
            // DurableVersion then stands exactly at handed.
            s.WaitForWriter();
            // Takes in the finished write and hands over the later ones.
            s.Commit();
            Assert.Equal(handed, s.DurableVersion);
            Assert.True(s.CommitNow());
            Assert.Equal(0, s.PendingCount);
            Assert.Equal(s.WriteVersion, s.DurableVersion);
            Assert.Equal("3", SqliteKeyValueStore.Scalar(s.Connection, "SELECT value FROM kv WHERE key = 'a';"));
            // The deletes of b and gone have reached the table, leaving the row of a.
            Assert.Equal(1L, SqliteKeyValueStore.Scalar(s.Connection, "SELECT count(*) FROM kv;"));

            s.DeleteAll();
            s.SetString("after", "1");
            s.Commit();
            // Closing must first let the batch with the wipe finish and then write this; the other
            // way round the wipe would take it too.
            s.SetString("late", "written at close");
        }
        using (var s = Open())
            Assert.Equal(new[] { "after", "late" }, s.Keys().Order());
    }

    /// <summary>
    /// The flag is WriteBehind. Empty text is there because it must be stored as a value, not
    /// treated as no value.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        { "{\"tid\":80,\"hp\":\"1234567890123456789012345678901234567890\"}", false },
        { "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"99\"}|", true },
        { "it's \"; DROP TABLE kv; --", false },
        // Outside ASCII, with a pair of surrogates: what the file holds is the same UTF-8 either way.
        { "Käse € \U0001F600 \u00e9", true },
        { "", false },
        { "", true },
        { new string('d', 200_000), true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_written_as_characters_is_stored_as_the_string_path_stores_it(string text, bool behind)
    {
        using (var s = Open())
        {
            s.WriteBehind = behind;
            s.SetString("as string", text);
            var chars = text.ToCharArray();
            s.SetText("as chars", chars);
            // The store took a copy: the caller's buffer is rewritten at once, as a record's is on the next hit.
            chars.AsSpan().Fill('#');
            Assert.Equal(text, s.GetString("as chars"));
            s.Commit();
            // Overwritten again while the writer thread may still be at work, so the batch in
            // flight must not lean on the caller's buffer either.
            chars.AsSpan().Fill('%');
            Assert.True(s.CommitNow());
            Assert.Equal(s.WriteVersion, s.DurableVersion);
            // Same type and bytes in the file, not only the same text read back.
            string Stored(string key) => (string)SqliteKeyValueStore.Scalar(s.Connection, $"SELECT typeof(value) || ':' || hex(value) FROM kv WHERE key = '{key}';")!;
            // For the text "ab" both would read "text:6162". The type is in front because a blob
            // of the same bytes has the same hex.
            Assert.Equal(Stored("as string"), Stored("as chars"));
        }
        using (var s = Open())
        {
            Assert.Equal(text, s.GetString("as chars"));
            Assert.Equal(s.GetString("as string"), s.GetString("as chars"));
        }
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite", "sqlite behind" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Writes_as_characters_and_as_strings_take_turns_and_the_latest_wins(string kind)
    {
        IKeyValueStore store = kind == "memory" ? new MemoryKeyValueStore() : Open();
        // Both SQLite kinds open the same way and differ in this switch.
        if (store is SqliteKeyValueStore sq) sq.WriteBehind = kind == "sqlite behind";
        try
        {
            store.SetText("k", "12");
            // A number written as characters must be readable as a number, before any commit.
            Assert.Equal(12, store.GetInt("k"));
            store.Commit();
            store.SetString("k", "string");
            Assert.Equal("string", store.GetString("k"));
            store.SetText("k", "chars again");
            store.Commit();
            Assert.Equal("chars again", store.GetString("k"));
            store.SetText("gone", "x");
            store.DeleteKey("gone");
            Assert.False(store.HasKey("gone"));
            Assert.Equal("fallback", store.GetString("gone", "fallback"));
            store.SetText("wiped", "y");
            store.DeleteAll();
            Assert.Empty(store.Keys());
            // A long text and then a short one under the same key: nothing of the longer may trail
            // behind the new value.
            store.SetText("after", "longer than the text this key had before");
            store.SetText("after", "short");
            Assert.Equal("short", store.GetString("after"));
            store.Commit();
        }
        finally { (store as IDisposable)?.Dispose(); }
        // The memory store has no file to open again.
        if (kind == "memory") return;
        using var reopened = Open();
        Assert.Equal(new[] { "after" }, reopened.Keys());
        Assert.Equal("short", reopened.GetString("after"));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "scrambled pages" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_with_its_journal_and_a_fresh_store_opens(string damage)
    {
        using (var s = Open())
        {
            // 400 values of over 200 characters make more than 80,000 bytes, enough for the cut
            // and the scrambled range below to hit real content.
            for (int i = 0; i < 400; i++) s.SetString("key" + i, new string('v', 200) + i);
            s.Commit();
        }
        // Read after the store has closed, so the bytes are those of the finished file.
        var bytes = File.ReadAllBytes(DbPath);
        switch (damage)
        {
            case "garbage":
                var junk = new byte[bytes.Length];
                // A fixed seed, so the junk is the same on each run.
                new Random(5).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                break;
            case "truncated":
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                break;
            case "scrambled pages":
                // The header survives, the b-tree pages do not.
                new Random(7).NextBytes(bytes.AsSpan(4096 * 2, 4096 * 4));
                File.WriteAllBytes(DbPath, bytes);
                break;
        }
        // Known bytes planted beside the database, to recognise the side files again under their
        // new names.
        File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
        File.WriteAllBytes(DbPath + "-shm", new byte[] { 4, 5, 6 });

        using (var s = Open())
        {
            Assert.True(s.RecoveredFromDamage);
            // The stamp in the name comes from the manual clock, which is why the whole name can
            // be foretold.
            Assert.Equal(DbPath + ".damaged-20260101-120000", s.DamagedCopyPath);
            Assert.True(File.Exists(s.DamagedCopyPath));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(s.DamagedCopyPath + "-wal"));
            Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(s.DamagedCopyPath + "-shm"));
            Assert.Empty(s.Keys());
            s.SetString("fresh", "start");
        }
        Assert.Contains(_log.Memory!, l => l.Severity == LogSeverity.Error && l.Text.Contains("kept it aside") && l.Text.Contains(".damaged-"));

        using (var s = Open())
        {
            // The flag speaks of this opening, not of the file's past: the fresh store left by the
            // recovery opens normally.
            Assert.False(s.RecoveredFromDamage);
            Assert.Equal("start", s.GetString("fresh"));
        }
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_copy()
    {
        // No store has been opened yet, so the folder has to be made here.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, "this is not a database, not even close to one.....");
        string first;
        using (var s = Open()) first = s.DamagedCopyPath!;
        File.WriteAllText(DbPath, "this is not a database either, and it is long enough");
        // Its clock shows the same second as the first opening, so the time stamp alone cannot
        // keep the two names apart.
        using var again = Open();
        Assert.NotEqual(first, again.DamagedCopyPath);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(again.DamagedCopyPath));
    }
}
