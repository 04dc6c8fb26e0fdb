using System.Diagnostics;
using Hearth;

namespace Engine.Tests.Safety;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    private string LockPath => Path.Combine(_f.Dir, DataFolderLock.FileName);

    [Fact]
    public void A_second_copy_is_refused_until_the_first_lets_go()
    {
        Assert.True(DataFolderLock.TryAcquire(_f.Dir, out var first, out var none));
        Assert.Null(none);
        using (first)
        {
            Assert.False(DataFolderLock.TryAcquire(_f.Dir, out var second, out var message, productName: "Test Quest"));
            Assert.Null(second);
            Assert.Equal($"Test Quest is already running with this save folder (process {Environment.ProcessId}). Close the other copy first; only one can use a save at a time.", message);

            using var refused = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, productName: "Test Quest");
            Assert.True(refused.Refused);
            Assert.Null(refused.Store);
            Assert.Equal(new[] { message! }, refused.MessagesForPlayer);
            // The refused copy did not so much as create the store.
            Assert.False(File.Exists(_f.DbPath));
        }
        Assert.True(DataFolderLock.TryAcquire(_f.Dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_lock_left_by_a_process_that_died_does_not_block()
    {
        // A leftover file naming a process long gone, as after a crash.
        File.WriteAllText(LockPath, "999999\n");
        File.WriteAllText(LockPath + ".owner", "999999\n");
        Assert.True(DataFolderLock.TryAcquire(_f.Dir, out var held, out _));
        held!.Dispose();
    }

    [FlockFact]
    public void A_lock_held_by_another_process_blocks_and_is_freed_when_that_process_is_killed()
    {
        // flock(1) takes the same kind of hold the game does, from a process of its own, and says when it has it.
        var info = new ProcessStartInfo(FlockFactAttribute.Flock, new[] { "-x", "-o", LockPath, "sh", "-c", "echo held; exec sleep 600" })
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        using var other = Process.Start(info)!;
        try
        {
            Assert.Equal("held", other.StandardOutput.ReadLine());
            Assert.False(DataFolderLock.TryAcquire(_f.Dir, out var l, out _));
            Assert.Null(l);
        }
        finally
        {
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
        }
        Assert.True(DataFolderLock.TryAcquire(_f.Dir, out var mine, out var message), message);
        mine!.Dispose();
    }

    [Fact]
    public void Deleting_the_lock_file_under_a_running_copy_still_keeps_a_second_copy_off_the_save()
    {
        using var first = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, productName: "Test Quest");
        first.Store!.SetString("user_info", "first");
        first.Store.Commit();
        File.Delete(LockPath);
        File.Delete(LockPath + ".owner");

        using (var second = SaveGuard.Open(_f.Dir, _f.Log, _f.Time, productName: "Test Quest"))
        {
            Assert.True(second.Refused);
            Assert.Null(second.Store);
            Assert.StartsWith("Test Quest is already running with this save folder.", Assert.Single(second.MessagesForPlayer));
            // It let go of the lock file it made, so the first copy's next start is not blocked by it.
            Assert.Null(second.Lock);
        }

        // The first copy never noticed and goes on saving.
        first.Store.SetString("user_info", "first, later");
        first.Store.Commit();
        Assert.Null(first.SqliteStore!.LastCommitError);
        first.Dispose();
        using var after = SaveGuard.Open(_f.Dir, _f.Log, _f.Time);
        Assert.False(after.Refused);
        Assert.Equal("first, later", after.Store!.GetString("user_info"));
    }
}

/// <summary>A test that needs flock(1) on Linux; skipped (with the reason) elsewhere.</summary>
public sealed class FlockFactAttribute : FactAttribute
{
    public const string Flock = "/usr/bin/flock";

    public FlockFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "flock(1) holds are a Linux test";
        else if (!File.Exists(Flock)) Skip = "flock(1) is not installed (Debian package util-linux)";
    }
}
