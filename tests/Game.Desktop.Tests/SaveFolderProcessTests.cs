using Tests.Shared;
using System.Diagnostics;
using Hearth;

namespace Game.Desktop.Tests;

/// <summary>
/// The built game on a data folder in trouble: killed in the middle of a damaged-save recovery, a second copy after
/// the lock file was deleted, a folder that cannot be written. Each case runs the real executable.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveFolderProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-folder-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog _log = new() { WriteToConsole = false };

    public SaveFolderProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, SaveGuard.StoreFileName);

    /// <summary>A run on stage 7 with its restore point, as the game would have made it.</summary>
    private void SeedRunOnStage7(bool withRestorePoint)
    {
        var fixture = LateSave.Records(stage: 7, hp: "5000", coins: "123456789", levels: new Dictionary<int, int> { [1] = 40, [2] = 12 });
        using var store = new SqliteKeyValueStore(DbPath, _log, null);
        foreach (var key in fixture.Keys()) store.SetString(key, fixture.GetString(key));
        store.Commit();
        if (withRestorePoint) Assert.NotNull(new RestorePoints(store, _log, new SystemTimeSource()).Create("auto"));
    }

    private static string StageOf(string dataDir)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dataDir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null, readOnly: true);
        return store.GetString("user_stage_info");
    }

    public static TheoryData<string> DangerousPoints => new() { "recovery-fresh-store", "recovery-restored" };

    [Theory]
    [MemberData(nameof(DangerousPoints))]
    public void A_kill_in_the_middle_of_recovering_a_damaged_save_is_finished_by_the_next_start(string point)
    {
        SeedRunOnStage7(withRestorePoint: true);
        // Damage the save where SQLite looks first.
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write)) f.Write(new byte[64]);

        using (var held = GameProcess.Start(new[] { "--headless", "--frames", "600", "--data-dir", _dir }, ("HEARTH_HOLD_AT", point)))
        {
            held.WaitForError("holding at " + point);
            held.Kill();
        }
        // The empty save the cut-short start left behind is not what the player gets.
        using (var next = GameProcess.Start(new[] { "--headless", "--frames", "10", "--data-dir", _dir }))
        {
            next.AssertExit(0);
            Assert.Contains("was restored", next.Errors);
        }
        Assert.Contains("\"tid\":7", StageOf(_dir));
        Assert.False(File.Exists(DbPath + ".recovering"));
        Assert.Single(Directory.GetFiles(_dir, "save.db.damaged-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        // The good restore point is still there, first in line.
        Assert.Contains(RestorePoints.ListIn(Path.Combine(_dir, RestorePoints.FolderName)), p => p.Reason == "auto");

        // And a start after that is an ordinary one.
        using var third = GameProcess.Start(new[] { "--headless", "--frames", "10", "--data-dir", _dir });
        third.AssertExit(0);
        Assert.DoesNotContain("damaged", third.Errors);
        Assert.Contains("\"tid\":7", StageOf(_dir));
    }

    [Fact]
    public void A_second_copy_stays_off_the_save_after_the_lock_file_is_deleted_under_the_first()
    {
        SeedRunOnStage7(withRestorePoint: false);
        using var first = GameProcess.Start(new[] { "--headless", "--autoplay", "--fps", "120", "--scene", Vorn.VornScenes.HOME, "--data-dir", _dir });
        first.WaitForOutput("frame ");
        File.Delete(Path.Combine(_dir, DataFolderLock.FileName));
        File.Delete(Path.Combine(_dir, DataFolderLock.FileName + ".owner"));

        using (var second = GameProcess.Start(new[] { "--headless", "--frames", "30", "--data-dir", _dir }))
        {
            second.AssertExit(3);
            Assert.Contains("Vorn Heroes is already running with this save folder", second.Errors);
        }
        // The first copy saves on as if nothing happened.
        int before = first.OutputLines.Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
        first.WaitForOutput("frame ", after: before);
        first.Kill();
        using var store = new SqliteKeyValueStore(DbPath, _log, null);
        Assert.False(store.RecoveredFromDamage);
        Assert.True(store.GetInt("autoplay_frame") > 0);
    }

    public static TheoryData<string> Unwritable => new() { "mounted read-only", "not the player's to write" };

    [ReadOnlyTheory]
    [MemberData(nameof(Unwritable))]
    public void A_save_folder_that_cannot_be_written_plays_read_only_and_exports(string how)
    {
        SeedRunOnStage7(withRestorePoint: false);
        // A normal quit leaves save.lock behind; the next start on a read-only folder crashed on it.
        using (var quit = GameProcess.Start(new[] { "--headless", "--frames", "5", "--data-dir", _dir })) quit.AssertExit(0);
        Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        if (how == "not the player's to write") GameProcess.HandToNobody(_dir);
        var before = Directory.GetFiles(_dir, SaveGuard.StoreFileName + "*")
            .ToDictionary(f => f, File.ReadAllBytes);

        using (var play = GameProcess.StartReadOnly(how, _dir, new[] { "--headless", "--frames", "30", "--data-dir", _dir }))
        {
            play.AssertExit(0);
            Assert.Contains($"The save folder {_dir} cannot be written to", play.Errors);
            Assert.Contains("Your save is opened read-only: you can play, but nothing will be saved.", play.Errors);
        }
        string export = Path.Combine(Path.GetTempPath(), "vorn-export-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var tool = GameProcess.StartReadOnly(how, _dir, new[] { "--export-save", export, "--data-dir", _dir }))
                tool.AssertExit(0);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(export));
            Assert.Contains("\"tid\":7", doc.RootElement.GetProperty("user_stage_info").GetString());
        }
        finally { File.Delete(export); }

        var after = Directory.GetFiles(_dir, SaveGuard.StoreFileName + "*")
            .ToDictionary(f => f, File.ReadAllBytes);
        // The save's files are as they were (files that exist and may be written, the log, the lock, can change).
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), file + " changed");
    }
}

/// <summary>
/// Runs only where a folder can be made unwritable for the game even though the tests run as root: a read-only bind
/// mount in a private mount namespace, and the game run as nobody (Linux, unshare(1) and setpriv(1), as root).
/// </summary>
public sealed class ReadOnlyTheoryAttribute : TheoryAttribute
{
    public ReadOnlyTheoryAttribute()
    {
        if (!GameProcess.CanMountReadOnly) Skip = "no private read-only mount here: needs Linux, unshare(1), setpriv(1) and the right to mount (root)";
    }
}

/// <summary>The built game as a child process, its output read as it comes.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly ChildProcess _p;

    // Long enough for a loaded machine; a case that needs it has failed anyway.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private GameProcess(ProcessStartInfo info, string? dataDir) => _p = ChildProcess.Start(info, "the game", dataDir);

    private static string? DataDirOf(string[] args)
    {
        int i = Array.IndexOf(args, "--data-dir");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "VornHeroes.exe" : "VornHeroes");

    public static GameProcess Start(string[] args, params (string Name, string Value)[] env)
    {
        var info = new ProcessStartInfo(Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("HEARTH_HOLD_AT");
        foreach (var (name, value) in env) info.Environment[name] = value;
        return new GameProcess(info, DataDirOf(args));
    }

    /// <summary>
    /// The game on a folder it cannot write: mounted read-only under it (the real EROFS, even for root), or run as
    /// nobody on a folder whose files are nobody's but whose directory has no write bit (a player's chmod).
    /// </summary>
    public static GameProcess StartReadOnly(string how, string dir, string[] args)
    {
        if (how == "not the player's to write")
        {
            var asNobody = new ProcessStartInfo("/usr/bin/setpriv");
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Executable }) asNobody.ArgumentList.Add(a);
            foreach (var a in args) asNobody.ArgumentList.Add(a);
            asNobody.Environment["HOME"] = Path.GetTempPath();
            return new GameProcess(asNobody, DataDirOf(args));
        }
        var info = new ProcessStartInfo("/usr/bin/unshare");
        foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && shift && exec \"$@\"", "sh", dir, Executable })
            info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new GameProcess(info, DataDirOf(args));
    }

    /// <summary>Everything in the folder becomes nobody's; the folder itself loses its write bits.</summary>
    public static void HandToNobody(string dir)
    {
        foreach (var path in Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Append(dir))
            Assert.Equal(0, Chown(path, 65534, 65534));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    public static bool CanMountReadOnly { get; } = File.Exists("/usr/bin/setpriv") && ProbeMount();

    private static bool ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return false;
        string probe = Path.Combine(Path.GetTempPath(), "vorn-ro-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            var info = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && ! touch \"$1/x\" 2>/dev/null", "sh", probe })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(30_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        finally { Directory.Delete(probe, recursive: true); }
    }

    public IReadOnlyList<string> OutputLines => _p.OutputLines;

    public string Errors => _p.Errors;

    public void WaitForOutput(string prefix, int after = 0) => _p.WaitForOutput(prefix, Patience, after);

    public void WaitForError(string prefix) =>
        _p.WaitForLine(l => l.StartsWith(prefix, StringComparison.Ordinal), Patience, $"'{prefix}' on stderr", onStderr: true);

    /// <summary>Waits for the end; an exit other than <paramref name="expected"/> fails with what the game said.</summary>
    public void AssertExit(int expected) => _p.AssertExit(expected, Patience);

    /// <summary>Waits until the game has reported frame <paramref name="n"/> (or a later one) saved; returns the frame it reported.</summary>
    public int WaitForFrame(int n)
    {
        _p.WaitForLine(l => l.StartsWith("frame ", StringComparison.Ordinal) && FrameOf(l) >= n, Patience, $"frame {n} saved");
        return LastSavedFrame;
    }

    /// <summary>The last frame the game reported saved, 0 before any.</summary>
    public int LastSavedFrame => _p.OutputLines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(FrameOf).DefaultIfEmpty(0).Max();

    private static int FrameOf(string line) => int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>SIGTERM: the game quits its normal way; returns the exit code.</summary>
    public int Stop()
    {
        if (!_p.HasExited) Signal(_p.Id, 15);
        return _p.WaitForExit(Patience);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int sig);

    /// <summary>SIGKILL: no quit hook, no flush.</summary>
    public void Kill() => _p.Kill();

    public void Dispose() => _p.Dispose();
}
