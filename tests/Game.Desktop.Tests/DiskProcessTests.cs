using Tests.Shared;
using System.Diagnostics;
using Hearth;

namespace Game.Desktop.Tests;

/// <summary>
/// The built game on a disk in trouble while it plays: a small disk that fills up, and the save file deleted under
/// it. Each case checks that the progress from before is there afterwards and that the player was told.
/// </summary>
[Trait("Category", "Slow")]
public sealed class DiskProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorn-disk-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog _log = new() { WriteToConsole = false };
    private bool _mounted;

    public DiskProcessTests() => Directory.CreateDirectory(_root);

    private string Disk => Path.Combine(_root, "disk");
    private string DataDir => Path.Combine(Disk, "data");
    private string DbPath => Path.Combine(DataDir, SaveGuard.StoreFileName);

    public void Dispose()
    {
        if (_mounted) Tmpfs.Unmount(Disk);
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void SeedRunOnStage7()
    {
        var fixture = LateSave.Records(stage: 7, hp: "5000", coins: "123456789", levels: new Dictionary<int, int> { [1] = 40, [2] = 12 });
        using var store = new SqliteKeyValueStore(DbPath, _log, null);
        foreach (var key in fixture.Keys()) store.SetString(key, fixture.GetString(key));
    }

    private GameProcess Play() =>
        GameProcess.Start(new[] { "--headless", "--autoplay", "--fps", "60", "--scene", Vorn.VornScenes.HOME, "--data-dir", DataDir });

    /// <summary>Writes zeros into a new file on the disk until there is no room left.</summary>
    private static void FillUp(string file)
    {
        var block = new byte[1024];
        using var f = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
        try { f.Dispose(); }
        catch (IOException) { }
    }

    private (int Frame, string Stage) Saved()
    {
        using var store = new SqliteKeyValueStore(DbPath, _log, null, readOnly: true);
        return (store.GetInt("autoplay_frame"), store.GetString("user_stage_info"));
    }

    [TmpfsFact]
    public void A_disk_that_fills_up_keeps_the_saves_going_in_the_room_held_and_a_full_one_is_told_and_loses_nothing()
    {
        Directory.CreateDirectory(Disk);
        Tmpfs.Mount(Disk, "1m");
        _mounted = true;
        SeedRunOnStage7();

        // Saving under way, then the disk fills up: the game goes on saving in the room its journal holds.
        int full;
        using (var game = Play())
        {
            full = game.WaitForFrame(1);
            FillUp(Path.Combine(Disk, "filler-1"));
            full = game.WaitForFrame(full + 180);
            Assert.InRange(new FileInfo(DbPath + "-wal").Length, 0, 256 * 1024);
            Assert.Equal(0, game.Stop());
        }
        // (Reading the save needs a little room of its own.)
        File.Delete(Path.Combine(Disk, "filler-1"));
        Assert.True(Saved().Frame >= full);

        // No room at all, not even for the journal: the game says the disk is full and plays without saving.
        FillUp(Path.Combine(Disk, "filler-2"));
        using (var game = Play())
        {
            game.WaitForError("The disk holding the save folder ");
            Assert.Contains("is full. Your save is opened read-only", game.Errors);
            Assert.Equal(0, game.Stop());
            Assert.DoesNotContain("stopped", game.Errors);
        }
        File.Delete(Path.Combine(Disk, "filler-2"));
        var (frame, stage) = Saved();
        Assert.True(frame >= full, $"the game reported frame {full} saved, the save holds {frame}");
        Assert.Matches("\"tid\":([7-9]|[1-9][0-9])[,}]", stage);

        // With room again, play goes on from there.
        using (var game = Play())
        {
            Assert.True(game.WaitForFrame(frame + 60) > frame);
            Assert.Equal(0, game.Stop());
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced by an older copy")]
    public void A_save_file_gone_while_playing_is_written_anew_with_everything_and_the_player_is_told(string how)
    {
        Directory.CreateDirectory(DataDir);
        SeedRunOnStage7();
        string older = Path.Combine(_root, "older.db");
        File.Copy(DbPath, older);
        int deletedAt;
        int after;
        using (var game = Play())
        {
            deletedAt = game.WaitForFrame(60);
            if (how == "deleted")
            {
                File.Delete(DbPath);
                File.Delete(DbPath + "-wal");
            }
            else File.Move(older, DbPath, overwrite: true);
            game.WaitForError("Vorn Heroes's save file was deleted or replaced while the game was running.");
            after = game.WaitForFrame(deletedAt + 60);
            Assert.Equal(0, game.Stop());
        }
        var (frame, stage) = Saved();
        Assert.True(frame >= after, $"the game reported frame {after} saved, the save holds {frame}");
        Assert.Matches("\"tid\":([7-9]|[1-9][0-9])[,}]", stage);
        using var store = new SqliteKeyValueStore(DbPath, _log, null, readOnly: true);
        Assert.Contains("\"level\":", store.GetString("user_hero_list_info"));
        Assert.NotEqual("", store.GetString("user_info"));
        // What took the save's place is kept as found.
        Assert.Equal(how == "deleted" ? 0 : 1, Directory.GetFiles(DataDir, "save.db.found-*").Length);
    }
}

/// <summary>A small RAM disk, as a full or tiny disk on a player's machine; root only.</summary>
internal static class Tmpfs
{
    public static void Mount(string dir, string size) => Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir));

    public static void Unmount(string dir) => Run("umount", dir);

    public static bool CanMount { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/mount") && !File.Exists("/usr/bin/mount")) return false;
        string probe = Path.Combine(Path.GetTempPath(), "vorn-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return false;
            Run("umount", probe);
            return true;
        }
        finally { Directory.Delete(probe); }
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute() { if (!Tmpfs.CanMount) Skip = "mounting a small tmpfs is not allowed here: needs Linux, mount(8) and root"; }
}
