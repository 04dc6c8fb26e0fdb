/*
 * Exercises SaveGuard from the outside, as a command-line tool and a game start would. Open gives
 * a session holding the store and its backups; ListBackups and RestoreBackup print to a writer and
 * return 0 for success or 1 for a refusal. Attach connects a session to a runtime so that copies
 * are made during play.
 */
using Hearth;

namespace Engine.Tests.Safety;

public sealed class SaveGuardToolTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Backups_are_listed_newest_first_and_one_is_restored_by_name()
    {
        string older;
        using (var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, TimeZoneInfo.Utc))
        {
            Assert.Empty(session.MessagesForPlayer);
            session.Store!.SetInt("stage", 4);
            older = session.Backups!.Create("auto")!.Name;
            // Ninety seconds turn 12:00:00 into 12:01:30, which shows as 120130 in the second name
            // and as 12:01 in the listing.
            _f.Time.Advance(90);
            session.Store.SetInt("stage", 9);
            session.Backups.Create("before-reset");
        }

        var listing = new StringWriter();
        // Listing takes the folder, not a session, and runs here after the session has closed. The
        // UTC zone keeps the printed times independent of the machine.
        Assert.Equal(0, SaveGuard.ListBackups(_f.Dir, listing, TimeZoneInfo.Utc));
        var lines = listing.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("rp-00000002-20260101-120130-before-reset.db  2026-01-01 12:01  ", lines[0]);
        Assert.StartsWith(older + "  2026-01-01 12:00  ", lines[1]);

        using (var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time))
        {
            var output = new StringWriter();
            // Only sequences 1 and 2 exist. The refusal must leave the stage at 9.
            Assert.Equal(1, SaveGuard.RestoreBackup(session, "rp-00000077-20260101-120000-auto.db", output));
            Assert.Contains("no restore point named", output.ToString());
            Assert.Equal(9, session.Store!.GetInt("stage"));

            Assert.Equal(0, SaveGuard.RestoreBackup(session, older, output));
            // The session's open store shows the restored value at once; the new store below
            // proves it reached the file.
            Assert.Equal(4, session.Store.GetInt("stage"));
        }
        using var after = _f.OpenStore();
        Assert.Equal(4, after.GetInt("stage"));
    }

    [Fact]
    public void Attaching_a_session_gives_the_runtime_its_restore_points_and_the_scheduler()
    {
        using var session = SaveGuard.Open(_f.Dir, _f.Log, _f.Time);
        using var host = new HeadlessHost(new RuntimeOptions { Store = session.Store, TimeSource = _f.Time, Log = _f.Log });
        var scheduler = SaveGuard.Attach(host.Runtime, session);

        Assert.Same(session.Backups, host.Runtime.Services.Get<RestorePoints>());
        Assert.NotNull(scheduler);
        host.Step();
        // One second past the interval, so exactly one copy is due.
        host.StepSeconds(601, 0.25f);
        Assert.Single(session.Backups!.List());
    }
}
