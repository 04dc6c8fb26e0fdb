using System.Globalization;
using System.Runtime.InteropServices;

namespace Hearth;

// What the disk does under a running game: it fills up, or the save file is deleted or replaced.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Bytes of pages the WAL may hold before SQLite copies them into the save and starts the WAL over: the WAL stays
    /// a couple of hundred kilobytes, and a full disk finds it already holding the room the next commits need.
    /// </summary>
    internal const long WalCheckpointBytes = 200 * 1024;

    /// <summary>What the WAL is cut back to after a checkpoint (a large import may grow it beyond its usual size).</summary>
    internal const long WalSizeLimit = 512 * 1024;

    /// <summary>The page size of a new save: a commit writes whole pages, and the records are small.</summary>
    internal const int NewPageSize = 1024;

    private bool _foldTold;

    private static void BoundWal(SqliteFile conn)
    {
        // In pages of the file's own size: a save made with larger pages gets as many bytes, not more.
        long pageSize = Convert.ToInt64(Scalar(conn, "PRAGMA page_size;"), CultureInfo.InvariantCulture);
        long pages = Math.Max(16, WalCheckpointBytes / Math.Max(512, pageSize));
        Exec(conn, string.Create(CultureInfo.InvariantCulture, $"PRAGMA wal_autocheckpoint={pages}; PRAGMA journal_size_limit={WalSizeLimit};"));
    }

    /// <summary>
    /// After a write failed for want of room: copies the WAL into the save and starts it over, so a retry writes
    /// into space the WAL already holds. False when there was nothing to copy (a retry would fail the same way).
    /// </summary>
    private bool MakeRoom()
    {
        try
        {
            // Its row: whether the checkpoint was blocked, the WAL's frames, the frames copied.
            bool freed = false;
            _connection.Rows("PRAGMA wal_checkpoint(RESTART);", 2, r => freed = r[0] == "0" && long.TryParse(r[1], CultureInfo.InvariantCulture, out long frames) && frames > 0);
            if (freed && !_foldTold)
            {
                // Said once: on a full disk it happens every few commits, and the log is on the same disk.
                _foldTold = true;
                _log.Warning($"save store '{Path}' found the disk full; it goes on saving in the room its journal holds");
            }
            return freed;
        }
        catch (Exception e) when (SqliteFile.IsFailure(e))
        {
            _log.Warning($"save store '{Path}' could not make room in its journal: {e.Message}");
            return false;
        }
    }

    /// <summary>Seconds between checks that the save file is still the one open (besides each pause and quit).</summary>
    public double FileCheckSeconds { get; set; } = 3;

    private double _nextFileCheck;

    /// <summary>Raised when the save file was deleted or replaced under the game and the whole save was written to a new one; the text is for the player.</summary>
    public event Action<string>? FileRemade;

    /// <summary>Times the save was written to a new file because the open one had gone.</summary>
    public int FileRemadeCount { get; private set; }

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FileControl(IntPtr db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, ref int arg);

    private const int FcntlHasMoved = 20;

    /// <summary>
    /// Whether the file at <see cref="Path"/> is no longer the one open (deleted, renamed or replaced: SQLite compares
    /// the open file's device and inode with the path's). False where the file system cannot tell.
    /// </summary>
    internal bool FileHasMoved()
    {
        if (_snapshotDir != null || OperatingSystem.IsWindows()) return false;
        int moved = 0;
        try
        {
            return FileControl(_connection.Handle!.DangerousGetHandle(), "main", FcntlHasMoved, ref moved) == 0 && moved != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks that the save file is still there (now, or when <paramref name="always"/> is false, every
    /// <see cref="FileCheckSeconds"/>); if not, writes the whole save to a new file at once. Returns true when it did.
    /// </summary>
    public bool CheckFile(bool always)
    {
        if (_disposed || IsReadOnly) return false;
        if (!always && _time.MonotonicSeconds < _nextFileCheck) return false;
        if (_sent && !always && !_writerIdle.IsSet) return false;
        Settle();
        _nextFileCheck = _time.MonotonicSeconds + FileCheckSeconds;
        if (!FileHasMoved()) return false;
        RemakeFile();
        return true;
    }

    /// <summary>The open file went away: everything the game holds goes into a fresh file at the path, in one transaction.</summary>
    private void RemakeFile()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in _values.Keys) all[key] = GetString(key);
        long pending = PendingCount;
        _log.Error($"save store '{Path}' is no longer the file the game has open (deleted or replaced); writing the whole save to a new file");
        CloseStatements();
        _connection.Dispose();
        // Whatever took the save's place is kept, never written over.
        if (File.Exists(Path))
        {
            string aside = Path + ".found-" + _time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 2; File.Exists(aside); n++) aside = Path + ".found-" + _time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(Path, aside);
            _log.Warning($"the file found at '{Path}' was kept as '{aside}'");
        }
        foreach (var c in Companions) TryDelete(Path + c);
        _creating = true;
        var damage = TryOpen(false);
        if (damage != null) throw new IOException($"a new save file at '{Path}' could not be made: {damage}");
        ReplaceAll(all);
        FileRemadeCount++;
        _log.Info($"save store '{Path}' written anew ({all.Count} keys, {pending} of them waiting for a commit)");
        FileRemade?.Invoke($"{ProductName}'s save file was deleted or replaced while the game was running. Everything up to now has been written to a new save file, {Path}.");
    }

    private void CloseStatements()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsertChars?.Dispose();
        _upsert = _delete = _deleteAll = _upsertChars = null;
    }

    /// <summary>Seconds of play since the oldest write that is not yet on disk; 0 when everything is saved.</summary>
    public double UnsavedSeconds => PendingCount == 0 ? 0 : Math.Max(0, _time.MonotonicSeconds - _unsavedSince);

    private double _unsavedSince;
}
