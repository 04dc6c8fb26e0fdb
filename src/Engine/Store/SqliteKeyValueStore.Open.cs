using System.Globalization;

namespace Hearth;

// Opening the file: the read-only copy, the damage checks, moving a damaged file aside, and the SQL helpers.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Loads SQLite and its bindings on the calling thread by opening a database in memory: the first connection
    /// of a process pays for the bindings' set-up, the native library and the calls' stubs.
    /// A launcher runs it on a spare thread at its start, so the save's open finds it done. Never fails: the real
    /// open reports any trouble.
    /// </summary>
    public static void LoadLibrary()
    {
        try
        {
            using var conn = SqliteFile.Open(":memory:", readOnly: false);
            Exec(conn, "PRAGMA user_version;");
        }
        catch (Exception)
        {
            // Run on a thread of its own, so nothing may escape; the save's own open meets the same trouble and says so.
        }
    }

    /// <summary>
    /// A read-only open. SQLite needs to create the -shm (and maybe the -wal) beside a WAL save even to read it, which
    /// a folder that cannot be written refuses; then a private copy in the temp folder is read instead.
    /// </summary>
    private string? OpenReadOnly()
    {
        try
        {
            return TryOpen(true);
        }
        catch (Exception e) when (SqliteFile.Code(e) is SqliteCantOpen or SqliteReadOnly)
        {
            _snapshotDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hearth-save-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_snapshotDir);
            _openPath = System.IO.Path.Combine(_snapshotDir, System.IO.Path.GetFileName(Path));
            try
            {
                File.Copy(Path, _openPath);
                foreach (var c in Companions)
                    if (File.Exists(Path + c)) File.Copy(Path + c, _openPath + c);
                _log.Warning($"save store '{Path}' cannot be opened in place ({e.Message}); reading a copy of it");
                return TryOpen(true);
            }
            catch
            {
                DropSnapshot();
                throw;
            }
        }
    }

    private void DropSnapshot()
    {
        if (_snapshotDir == null) return;
        try { Directory.Delete(_snapshotDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _snapshotDir = null;
    }

    /// <summary>Opens the file and loads every value; returns why the file counts as damaged, or null.</summary>
    private string? TryOpen(bool readOnly)
    {
        SqliteFile? conn = null;
        try
        {
            conn = SqliteFile.Open(_openPath, readOnly);
            // Before anything touches the new file: the first write fixes its page size.
            if (!readOnly && _creating) Exec(conn, string.Create(CultureInfo.InvariantCulture, $"PRAGMA page_size={NewPageSize};"));
            if (!readOnly)
            {
                // Held for as long as the store is open, on the save itself: deleting save.lock cannot let a second
                // copy in. Set before the first read so the WAL index lives in memory and the lock is never let go.
                Exec(conn, "PRAGMA locking_mode=EXCLUSIVE;");
                conn.BusyTimeout(1000);
                conn.Exec("BEGIN IMMEDIATE; COMMIT;");
                conn.BusyTimeout(SqliteFile.DefaultBusyMilliseconds);
            }
            string check = Scalar(conn, "PRAGMA integrity_check;") as string ?? "no answer";
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                conn.Dispose();
                return "integrity check: " + check;
            }
            int version = Convert.ToInt32(Scalar(conn, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (!readOnly && version > CurrentSchemaVersion)
            {
                // The header said otherwise but the journal carries a newer build's schema: not ours to write.
                conn.Dispose();
                return TryOpen(true);
            }
            var shape = KvShape(conn);
            _values.Clear();
            if (readOnly)
            {
                // A newer build may have moved things; what we cannot read we leave alone.
                if (shape == TableShape.Ours) LoadValues(conn, (k, v) => _values[k] = v);
                IsReadOnly = true;
                SchemaVersion = version;
                if (version > CurrentSchemaVersion)
                    _log.Warning($"save store '{Path}' has schema {version}, newer than this build's {CurrentSchemaVersion}; opened read-only");
                else
                    _log.Warning($"save store '{Path}' opened read-only; nothing will be written");
                _connection = conn;
                return null;
            }

            if (shape == TableShape.Other)
            {
                conn.Dispose();
                return "the table kv is not the shape this game writes";
            }
            if (shape == TableShape.Missing)
            {
                var tables = TableNames(conn);
                if (tables.Count > 0)
                {
                    conn.Dispose();
                    return "not a save of this game (tables: " + string.Join(", ", tables) + ")";
                }
                // Only a file made just now may be empty: the table goes in with the file's first write, so one
                // found without it was emptied by something else.
                if (!_creating)
                {
                    conn.Dispose();
                    return "a database with no save table in it";
                }
                if (version == 0) version = CurrentSchemaVersion;
                Exec(conn, "BEGIN IMMEDIATE; CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL); " +
                    string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version={version}; COMMIT;"));
            }
            string journal = Scalar(conn, "PRAGMA journal_mode=WAL;") as string ?? "";
            _walJournal = string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase);
            if (!_walJournal)
                _log.Warning($"save store '{Path}' runs without a WAL journal (the file system gave '{journal}')");
            Exec(conn, "PRAGMA synchronous=FULL;");
            _syncFull = true;
            BoundWal(conn);
            SchemaVersion = version;
            LoadValues(conn, (k, v) => _values[k] = v);

            _connection = conn;
            _upsert = conn.Prepare(UpsertSql);
            _delete = conn.Prepare("DELETE FROM kv WHERE key = $key;");
            _deleteAll = conn.Prepare("DELETE FROM kv;");
            _upsertChars = conn.Prepare(UpsertSql);
            return null;
        }
        catch (Exception e) when (SqliteFile.Code(e) is SqliteCorrupt or SqliteNotADatabase)
        {
            conn?.Dispose();
            return e.Message;
        }
        catch
        {
            // Locked, no permission, disk gone: not damage, so the file stays where it is.
            conn?.Dispose();
            throw;
        }
    }

    internal enum TableShape { Missing, Ours, Other }

    /// <summary>Whether the file has our kv table with its key and value columns.</summary>
    internal static TableShape KvShape(SqliteFile conn)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        conn.Rows("SELECT name FROM pragma_table_info('kv');", 1, r => columns.Add(r[0] ?? ""));
        if (columns.Count == 0) return TableShape.Missing;
        return columns.Contains("key") && columns.Contains("value") ? TableShape.Ours : TableShape.Other;
    }

    private static List<string> TableNames(SqliteFile conn)
    {
        var names = new List<string>();
        conn.Rows("SELECT name FROM sqlite_master WHERE type='table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!' ORDER BY name;", 1, r => names.Add(r[0] ?? ""));
        return names;
    }

    internal static void LoadValues(SqliteFile conn, Dictionary<string, string> into) => LoadValues(conn, (k, v) => into[k] = v);

    private static void LoadValues(SqliteFile conn, Action<string, string> into) =>
        conn.Rows("SELECT key, value FROM kv;", 2, r =>
        {
            if (r[0] is { } key && r[1] is { } value) into(key, value);
        });

    /// <summary>Keys in the file as committed (what a backup of it must hold).</summary>
    internal long CountCommittedKeys() => Convert.ToInt64(Scalar(Connection, "SELECT count(*) FROM kv;"), CultureInfo.InvariantCulture);

    private Dictionary<string, string> SnapshotCompanions()
    {
        var copies = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in Companions)
        {
            if (!File.Exists(Path + c)) continue;
            string copy = Path + c + ".pre-open";
            File.Copy(Path + c, copy, overwrite: true);
            copies[c] = copy;
        }
        return copies;
    }

    /// <summary>
    /// A file that does not even start like a database is damage; SQLite need not touch it to know. Also reads the
    /// schema version from the header, so a newer build's save is never opened for writing.
    /// </summary>
    private (string? Damage, int Version) CheckHeader()
    {
        var info = new FileInfo(Path);
        if (!info.Exists) return (null, 0);
        // The game writes its tables the moment it creates the file, so an empty one lost what it had.
        if (info.Length == 0) return ("an empty file", 0);
        Span<byte> head = stackalloc byte[100];
        using (var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (info.Length < 100 || f.ReadAtLeast(head, 100, throwOnEndOfStream: false) < 100) return ("too short to be a database", 0);
        }
        if (!head[..16].SequenceEqual("SQLite format 3\0"u8)) return ("not a database file", 0);
        return (null, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.Slice(60, 4)));
    }

    private string MoveAside(DateTime utc, Dictionary<string, string> before)
    {
        string stamp = ".damaged-" + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path + stamp;
        for (int n = 2; File.Exists(aside) || Companions.Any(c => File.Exists(aside + c)); n++)
            aside = Path + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(Path, aside);
        foreach (var c in Companions)
        {
            if (before.TryGetValue(c, out var copy))
            {
                // What SQLite left in place is its own rewrite; the copy is what was on disk.
                File.Move(copy, aside + c);
                TryDelete(Path + c);
            }
            else if (File.Exists(Path + c))
            {
                File.Move(Path + c, aside + c);
            }
        }
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private const string UpsertSql = "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";

    internal static object? Scalar(SqliteFile conn, string sql) => conn.Scalar(sql);

    internal static void Exec(SqliteFile conn, string sql) => conn.Exec(sql);
}
