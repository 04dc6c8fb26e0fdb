/*
 * Checks that restore points copy the save, list and prune the copies, and put one back or refuse
 * to. Each test opens the store of a throw-away SaveFolder, builds RestorePoints over it and
 * judges the outcome from the returned info, the list, the reopened store or the files on disk.
 * Two tests drive RestorePointScheduler through a HeadlessHost to see when it makes a copy by
 * itself. Names and dates come from the manual clock, while the ten-minute interval is reached by
 * stepping frames.
 */
using Hearth;

namespace Engine.Tests.Safety;

public sealed class RestorePointTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Verify returns null for a copy that passes and hands out its keys and values, so a test that
    /// compares contents also proves that the copy can be read.
    /// </summary>
    private static Dictionary<string, string> Read(RestorePointInfo p)
    {
        Assert.Null(RestorePoints.Verify(p.FullPath, out var values));
        return values!;
    }

    [Fact]
    public void A_copy_holds_the_writes_of_the_current_frame_and_is_one_clean_file()
    {
        using var store = _f.OpenStore();
        var points = new RestorePoints(store, _f.Log, _f.Time);
        store.SetString("user_info", "{\"level\":3}");
        store.Commit();
        // Written this frame, not yet committed by the runtime.
        store.SetString("user_stage_info", "{\"tid\":7}");
        // The delete is pending too. The copy must drop the committed "user_info" and gain the
        // uncommitted "user_stage_info", which leaves exactly one key.
        store.DeleteKey("user_info");

        var p = points.Create("prestige")!;

        // The name is the sequence padded to eight digits, the clock's date and time, then the
        // reason.
        Assert.Equal("rp-00000001-20260101-120000-prestige.db", p.Name);
        Assert.Equal(new Dictionary<string, string> { ["user_stage_info"] = "{\"tid\":7}" }, Read(p));
        // Create writes the pending changes to the save itself as well, so nothing is left for the
        // frame's own commit.
        Assert.Equal(0, store.PendingCount);
        // No temporary copy, journal or WAL left beside it.
        Assert.Equal(new[] { p.Name }, Directory.GetFiles(_f.BackupDir).Select(Path.GetFileName));
        Assert.Equal(new FileInfo(p.FullPath).Length, points.List().Single().SizeBytes);
    }

    [Fact]
    public void Ten_newest_are_kept_in_the_order_they_were_made_even_when_the_clock_goes_back()
    {
        using var store = _f.OpenStore();
        var points = new RestorePoints(store, _f.Log, _f.Time);
        // The value of "n" equals the sequence of the copy that holds it, which lets the end of
        // the test tell from the contents which copies survived.
        for (int i = 1; i <= 11; i++)
        {
            store.SetInt("n", i);
            Assert.NotNull(points.Create("auto"));
            _f.Time.Advance(600);
        }
        // The player sets the system clock a year back: the next copy is still the newest.
        _f.Time.SetUtc(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        store.SetInt("n", 12);
        Assert.NotNull(points.Create("Before Prestige!"));

        var list = points.List();
        Assert.Equal(RestorePoints.Keep, list.Count);
        // Twelve copies were made and ten are kept, so 1 and 2 are gone and the list runs from 12
        // down to 3. Ordering by date would put number 12 last, since its clock reads a year
        // earlier.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => (long)i), list.Select(p => p.Sequence));
        // The reason becomes part of a file name: "Before Prestige!" is lower-cased, its space
        // turns into a dash and the exclamation mark is dropped.
        Assert.Equal("before-prestige", list[0].Reason);
        Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc), list[0].CreatedUtc);
        Assert.Equal("12", Read(list[0])["n"]);
        Assert.Equal("3", Read(list[^1])["n"]);
    }

    [Fact]
    public void A_copy_cut_short_by_a_crash_is_cleared_and_never_listed()
    {
        using var store = _f.OpenStore();
        var points = new RestorePoints(store, _f.Log, _f.Time);
        Directory.CreateDirectory(_f.BackupDir);
        string leftover = Path.Combine(_f.BackupDir, ".incoming-0123.db");
        File.WriteAllBytes(leftover, new byte[] { 1, 2, 3 });
        // A file under the temporary name is not taken for a copy. Listing only skips it; the next
        // Create is what deletes it.
        Assert.Empty(points.List());

        store.SetString("a", "1");
        Assert.NotNull(points.Create("auto"));
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void Restore_brings_a_copy_back_and_keeps_the_save_it_replaced()
    {
        // The store must be closed before the reopening below, because it holds its file
        // exclusively.
        using (var store = _f.OpenStore())
        {
            var points = new RestorePoints(store, _f.Log, _f.Time);
            store.SetString("user_info", "{\"level\":40}");
            store.SetString("user_hero_list_info", "{\"tid\":1,\"level\":99}|");
            var before = points.Create("before-reset")!;
            _f.Time.Advance(5);

            // These three changes stay uncommitted, so the restore has to deal with a save that is
            // partly in memory.
            store.DeleteAll();
            store.SetString("user_info", "{\"level\":1}");
            store.SetString("pending", "not yet committed");

            // The message doubles as the assertion's failure text, so a refusal shows its reason
            // in the test output.
            Assert.True(points.Restore(before.Name, out var message), message);
            Assert.Equal("{\"level\":40}", store.GetString("user_info"));
            Assert.False(store.HasKey("pending"));
            Assert.Equal(0, store.PendingCount);

            // Restore first copies the save it is about to replace, and that copy is the newest,
            // hence index 0. It includes the pending writes, so the player can go back to the
            // exact state before the restore.
            var safety = points.List()[0];
            Assert.Equal("before-restore", safety.Reason);
            Assert.Contains(safety.Name, message);
            Assert.Equal(new Dictionary<string, string> { ["user_info"] = "{\"level\":1}", ["pending"] = "not yet committed" }, Read(safety));
        }
        using var reopened = _f.OpenStore();
        Assert.Equal(new[] { "user_hero_list_info", "user_info" }, reopened.Keys().Order());
        Assert.Equal("{\"level\":40}", reopened.GetString("user_info"));
    }

    public static TheoryData<string> Refusals => new() { "unknown name", "path outside the folder", "damaged copy", "read-only save" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_restore_leaves_the_save_as_it_was(string why)
    {
        string name;
        // Closing the store writes "current" to the file and releases it, so that the cases below
        // can alter files from outside. The copy still holds "old", which makes a restore that
        // wrongly went through visible.
        using (var store = _f.OpenStore())
        {
            var points = new RestorePoints(store, _f.Log, _f.Time);
            store.SetString("user_info", "old");
            name = points.Create("auto")!.Name;
            store.SetString("user_info", "current");
        }
        switch (why)
        {
            // Well formed, but only sequence 1 was made.
            case "unknown name": name = "rp-00000009-20260101-120000-auto.db"; break;
            // Climbs out of the backup folder to the live save, a file that does exist, so the
            // refusal can't rest on a missing file.
            case "path outside the folder": name = Path.Combine("..", SaveGuard.StoreFileName); break;
            case "damaged copy":
                var path = Path.Combine(_f.BackupDir, name);
                var bytes = File.ReadAllBytes(path);
                // Keeps the first half of the bytes: the name is still valid and listed on disk,
                // and only the contents can give the damage away.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "read-only save": SaveFolder.Sql(_f.DbPath, "PRAGMA user_version=7;"); break;
        }
        // Taken after the case has done its damage, so the comparison at the end sees only what
        // the refused restore did.
        var files = Directory.GetFiles(_f.BackupDir).Order().ToArray();

        using (var store = _f.OpenStore())
        {
            var points = new RestorePoints(store, _f.Log, _f.Time);
            Assert.False(points.Restore(name, out var message));
            Assert.False(string.IsNullOrWhiteSpace(message));
            Assert.Equal(message, points.LastError);
            Assert.Equal("current", store.GetString("user_info"));
        }
        // Reading through a fresh store checks the file, not just what the first store had in
        // memory.
        using (var store = _f.OpenStore())
            Assert.Equal("current", store.GetString("user_info"));
        // Nothing new in the folder either: no copy of the save was taken for a restore that could not happen.
        Assert.Equal(files, Directory.GetFiles(_f.BackupDir).Order().ToArray());
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.5)]
    public void Scheduler_makes_a_point_after_ten_minutes_of_frames_however_slow_each_frame_is(double frame)
    {
        using var store = _f.OpenStore();
        var points = new RestorePoints(store, _f.Log, _f.Time);
        using var host = new HeadlessHost(new RuntimeOptions { Store = store, TimeSource = _f.Time, Log = _f.Log });
        // The behaviour is attached before the restore points are registered as a service; they
        // have to be there by the first step.
        host.Runtime.CreateNode("keeper", host.Runtime.Persistent).AddBehaviour<RestorePointScheduler>();
        host.Runtime.Services.Set(points);
        host.Step();
        // Half-second frames are clamped to a third of a second for the game: the ten minutes are still ten.
        host.StepSeconds(595, (float)frame);
        Assert.Empty(points.List());
        // This passes 600 seconds, at 605. With half-second frames that is 1210 frames, and at a
        // third of a second each the clamped game time is only about 403 seconds, so a count of
        // game time would make no copy here.
        host.StepSeconds(10, (float)frame);
        Assert.Single(points.List());
    }

    [Fact]
    public void Scheduler_counts_ten_minutes_of_play_and_not_the_time_in_the_background()
    {
        using var store = _f.OpenStore();
        var points = new RestorePoints(store, _f.Log, _f.Time);
        using var host = new HeadlessHost(new RuntimeOptions { Store = store, TimeSource = _f.Time, Log = _f.Log });
        var scheduler = host.Runtime.CreateNode("keeper", host.Runtime.Persistent).AddBehaviour<RestorePointScheduler>();
        host.Runtime.Services.Set(points);
        // Slowed game time must not slow the real-time count.
        host.Runtime.Clock.TimeScale = 0.1f;
        host.Step();

        host.StepSeconds(590, 0.25f);
        Assert.Empty(points.List());

        host.Pause(true);
        // An hour in the background is six times the interval, so counting any real share of it
        // would soon show as a copy.
        host.StepSeconds(3600, 0.25f);
        host.Pause(false);
        Assert.Empty(points.List());

        store.SetString("last", "written in the frame of the copy");
        host.StepSeconds(11, 0.25f);
        var made = Assert.Single(points.List());
        Assert.Equal("auto", made.Reason);
        Assert.Equal("written in the frame of the copy", Read(made)["last"]);
        // Played time is 590 + 11 = 601 seconds. The count starts again at the copy, leaving about
        // one second, well under 2.
        Assert.True(scheduler.PlaySeconds < 2);

        // The second copy needs another full ten minutes of play after the first.
        host.StepSeconds(600, 0.25f);
        Assert.Equal(2, points.List().Count);
    }
}
