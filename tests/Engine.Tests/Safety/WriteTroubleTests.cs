using Hearth;

namespace Engine.Tests.Safety;

public sealed class WriteTroubleTests : IDisposable
{
    private const int SqliteFull = 13;
    private const int SqliteReadOnly = 8;

    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string, bool, bool> Troubles => new()
    {
        { "disk full", "the disk is full", false, false },
        { "read-only folder", "cannot be written to", false, false },
        // SQLite's own limit on the file's size: the real full-disk error, not a simulated one.
        { "real full file", "the disk is full", false, false },
        // The same with commits written on the store's writer thread, as the window has them.
        { "disk full", "the disk is full", true, false },
        { "real full file", "the disk is full", true, false },
        // Records written as characters (every hit's), on both commit paths.
        { "disk full", "the disk is full", false, true },
        { "real full file", "the disk is full", false, true },
        { "disk full", "the disk is full", true, true },
        { "real full file", "the disk is full", true, true },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void Failing_writes_stay_pending_the_player_hears_once_and_everything_lands_when_the_disk_recovers(string trouble, string told, bool behind, bool chars)
    {
        var store = _f.OpenStore();
        store.SetString("user_info", "{\"level\":30}");
        store.Commit();
        store.WriteBehind = behind;

        int attempts = 0;
        bool failing = true;
        switch (trouble)
        {
            case "disk full": store.WriteFault = () => { attempts++; return failing ? SqliteFull : null; }; break;
            case "read-only folder": store.WriteFault = () => { attempts++; return failing ? SqliteReadOnly : null; }; break;
            case "real full file":
                long pages = Convert.ToInt64(SqliteKeyValueStore.Scalar(store.Connection, "PRAGMA page_count;"));
                SqliteKeyValueStore.Exec(store.Connection, $"PRAGMA max_page_count={pages};");
                break;
        }
        var started = new List<string>();
        int cleared = 0;
        store.WriteTroubleStarted += started.Add;
        store.WriteTroubleCleared += () => cleared++;

        using var host = new HeadlessHost(new RuntimeOptions { Store = store, TimeSource = _f.Time, Log = _f.Log });
        if (chars)
        {
            // One buffer for both, rewritten after each write as a record's is.
            var buffer = "{\"level\":31}".ToCharArray();
            store.SetText("user_info", buffer);
            buffer = new string('x', 200_000).ToCharArray();
            store.SetText("big", buffer);
            buffer.AsSpan().Fill('y');
        }
        else
        {
            store.SetString("user_info", "{\"level\":31}");
            store.SetString("big", new string('x', 200_000));
        }
        // Frame by frame, each frame's write finished before the next frame (which takes in how it went).
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step(1, 0.1f);
                store.WaitForWriter();
            }
        }
        Step(300);

        var message = Assert.Single(started);
        Assert.Contains(told, message);
        // How much play waits for the disk, from the first write that did not land.
        Assert.Contains("Play since ", message);
        Assert.Contains("is not saved yet", message);
        Assert.Equal(message, store.WriteTroubleMessage);
        Assert.Equal(2, store.PendingCount);
        Assert.True(store.DurableVersion < store.WriteVersion);
        Assert.Equal("{\"level\":31}", store.GetString("user_info"));
        // Thirty seconds of frames, one attempt every two seconds: the disk is not hammered.
        if (trouble != "real full file") Assert.InRange(attempts, 14, 16);
        Assert.Single(_f.Log.Memory!, l => l.Severity == LogSeverity.Error && l.Text.Contains("could not write"));

        // What was saved before the trouble is untouched in the file (read through the store's own connection: the
        // store holds the file exclusively).
        Assert.Equal("{\"level\":30}", SqliteKeyValueStore.Scalar(store.Connection, "SELECT value FROM kv WHERE key = 'user_info';"));

        failing = false;
        if (trouble == "real full file") SqliteKeyValueStore.Exec(store.Connection, "PRAGMA max_page_count=1073741823;");
        Step(30);
        Assert.Equal(1, cleared);
        Assert.Null(store.WriteTroubleMessage);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(store.WriteVersion, store.DurableVersion);
        host.Runtime.Dispose();

        using var reopened = _f.OpenStore();
        Assert.Equal("{\"level\":31}", reopened.GetString("user_info"));
        Assert.Equal(new string('x', 200_000), reopened.GetString("big"));
    }

    [Fact]
    public void A_new_streak_of_trouble_is_told_again()
    {
        using var store = _f.OpenStore();
        int? fault = SqliteFull;
        store.WriteFault = () => fault;
        var started = new List<string>();
        store.WriteTroubleStarted += started.Add;

        store.SetInt("a", 1);
        store.Commit();
        fault = null;
        _f.Time.Advance(3);
        store.Commit();
        fault = SqliteReadOnly;
        store.SetInt("a", 2);
        store.Commit();

        Assert.Equal(2, started.Count);
        Assert.Contains("cannot be written to", started[1]);
    }
}
