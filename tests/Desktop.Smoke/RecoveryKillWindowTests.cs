/*
 * Seeds a save with one restore point, ruins the start of the database, then runs the game on it
 * twice. The first run is told through an environment variable to hold at a named point and is
 * killed there; the second runs freely and must exit with 0. Both share one data folder, so the
 * second meets whatever the kill left behind.
 */
using Tests.Shared;
using System.Diagnostics;
using Hearth;

namespace Desktop.Smoke;

/// <summary>The window killed in the middle of recovering a damaged save: its next start brings the progress back.</summary>
[Trait("Category", "Slow")]
public class RecoveryKillWindowTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    [DisplayTheory]
    [InlineData("recovery-fresh-store")]
    public void A_window_killed_mid_recovery_resumes_it_at_the_next_start(string point)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-rk-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(dir, SaveGuard.StoreFileName);
        var log = new PlatformLog { WriteToConsole = false };
        try
        {
            using (var store = new SqliteKeyValueStore(db, log, null))
            {
                store.SetString("user_stage_info", "{\"tid\":7,\"hp\":\"5000\"}");
                store.Commit();
                // Taken while the store is still whole, so the restore point holds stage 7, which
                // the last assertion looks for.
                Assert.NotNull(new RestorePoints(store, log, new SystemTimeSource()).Create("auto"));
            }
            // Overwrites only the first 64 bytes, SQLite's signature among them; the rest of the
            // file stays.
            using (var f = new FileStream(db, FileMode.Open, FileAccess.Write)) f.Write(new byte[64]);

            using (var held = Start(("HEARTH_HOLD_AT", point), "--data-dir", dir, "--frames", "600"))
            {
                // Killing only after this line appears puts the kill at the hold point, however
                // slow the start.
                held.WaitForLine(l => l.StartsWith("holding at " + point, StringComparison.Ordinal), TimeSpan.FromSeconds(90), $"'holding at {point}'", onStderr: true);
                held.Kill();
            }

            using (var next = Start(null, "--data-dir", dir, "--frames", "60"))
            {
                next.AssertExit(0, TimeSpan.FromSeconds(90));
            }
            Assert.False(File.Exists(db + ".recovering"));
            using var after = new SqliteKeyValueStore(db, log, null, readOnly: true);
            Assert.Contains("\"tid\":7", after.GetString("user_stage_info"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static ChildProcess Start((string Name, string Value)? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // An inherited value would make the second start hold too.
        psi.Environment.Remove("HEARTH_HOLD_AT");
        if (env is { } e) psi.Environment[e.Name] = e.Value;
        // Callers must pass --data-dir with a value: without it IndexOf gives -1 and args[0] would
        // be taken as the folder.
        return ChildProcess.Start(psi, "the game", args[Array.IndexOf(args, "--data-dir") + 1]);
    }
}
