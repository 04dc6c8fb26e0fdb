using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Hearth;

/// <summary>
/// The key-value store on a SQLite file: one table, WAL journal, full sync. Reads come from memory and always see
/// the latest write; <see cref="Commit"/> writes what changed since the last one in a single transaction.
/// A damaged file is moved aside (with its -wal and -shm) and a fresh store opens in its place, so a bad disk
/// day costs the save, never the game; <see cref="RecoveredFromDamage"/> tells the game to say so.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The schema this build writes (kept in the file's user_version).</summary>
    public const int CurrentSchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private readonly PlatformLog _log;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    // Changes since the last commit: a value to write, or null to delete.
    private readonly Dictionary<string, string?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private SqliteConnection _connection = null!;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;
    private SqliteCommand _deleteAll = null!;
    private bool _commitFailing;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. The clock only names a damaged copy.</summary>
    public SqliteKeyValueStore(string path, PlatformLog log, ITimeSource? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // Opening lets SQLite replay or drop the -wal and rewrite the -shm, so copies of them as they were on disk
        // are taken first: a damaged store is kept aside exactly as it was found.
        var before = SnapshotCompanions();
        string? damage;
        try { damage = CheckHeader() ?? TryOpen(); }
        catch
        {
            foreach (var copy in before.Values) TryDelete(copy);
            throw;
        }
        if (damage == null)
        {
            foreach (var copy in before.Values) TryDelete(copy);
        }
        else
        {
            DamagedCopyPath = MoveAside((time ?? new SystemTimeSource()).UtcNow, before);
            RecoveredFromDamage = true;
            _log.Error($"save store '{Path}' could not be read ({damage}); kept it aside as '{DamagedCopyPath}' and started a fresh store");
            damage = TryOpen();
            if (damage != null) throw new IOException($"a fresh save store at '{Path}' could not be opened: {damage}");
        }
    }

    public string Path { get; }

    /// <summary>The file was damaged at open and a fresh store replaced it.</summary>
    public bool RecoveredFromDamage { get; }

    /// <summary>Where the damaged file was moved (null when nothing was damaged).</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>The schema version found in the file at open (a fresh file gets <see cref="CurrentSchemaVersion"/>).</summary>
    public int SchemaVersion { get; private set; }

    public long CommitCount { get; private set; }

    /// <summary>Writes waiting for the next commit (a failed commit keeps them).</summary>
    public int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    /// <summary>Why the last commit failed; null after one that worked.</summary>
    public string? LastCommitError { get; private set; }

    /// <summary>Opens the file and loads every value; returns why the file counts as damaged, or null.</summary>
    private string? TryOpen()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections keep the file open after Dispose, and a damaged file has to be moved.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            string journal = Scalar(conn, "PRAGMA journal_mode=WAL;") as string ?? "";
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                _log.Warning($"save store '{Path}' runs without a WAL journal (the file system gave '{journal}')");
            Exec(conn, "PRAGMA synchronous=FULL;");
            string check = Scalar(conn, "PRAGMA integrity_check;") as string ?? "no answer";
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                conn.Dispose();
                return "integrity check: " + check;
            }
            int version = Convert.ToInt32(Scalar(conn, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            bool hasTable = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type='table' AND name='kv';"), CultureInfo.InvariantCulture) > 0;
            if (!hasTable)
            {
                Exec(conn, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");
                if (version == 0)
                {
                    Exec(conn, $"PRAGMA user_version={CurrentSchemaVersion};");
                    version = CurrentSchemaVersion;
                }
            }
            if (version > CurrentSchemaVersion)
                _log.Warning($"save store '{Path}' has schema {version}, newer than this build's {CurrentSchemaVersion}");
            SchemaVersion = version;

            _values.Clear();
            using (var read = conn.CreateCommand())
            {
                read.CommandText = "SELECT key, value FROM kv;";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                    _values[r.GetString(0)] = r.GetString(1);
                }
            }

            _connection = conn;
            _upsert = Prepare(conn, "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", "$key", "$value");
            _delete = Prepare(conn, "DELETE FROM kv WHERE key = $key;", "$key");
            _deleteAll = Prepare(conn, "DELETE FROM kv;");
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            conn.Dispose();
            return e.Message;
        }
        catch
        {
            // Locked, no permission, disk gone: not damage, so the file stays where it is.
            conn.Dispose();
            throw;
        }
    }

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

    /// <summary>A file that does not even start like a database is damage; SQLite need not touch it to know.</summary>
    private string? CheckHeader()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0) return null;
        Span<byte> head = stackalloc byte[16];
        using (var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (info.Length < 100 || f.ReadAtLeast(head, 16, throwOnEndOfStream: false) < 16) return "too short to be a database";
        }
        return head.SequenceEqual("SQLite format 3\0"u8) ? null : "not a database file";
    }

    private string MoveAside(DateTime utc, Dictionary<string, string> before)
    {
        SqliteConnection.ClearAllPools();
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

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "only this class's constant SQL comes through; values go in parameters")]
    private static SqliteCommand Prepare(SqliteConnection conn, string sql, params string[] names)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, SqliteType.Text));
        cmd.Prepare();
        return cmd;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "only this class's constant SQL comes through; values go in parameters")]
    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "only this class's constant SQL comes through; values go in parameters")]
    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        _values[key] = value;
        _pending[key] = value;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!_values.Remove(key)) return;
        // After a delete-all nothing of this key is left in the file to remove.
        if (_pendingDeleteAll) _pending.Remove(key);
        else _pending[key] = null;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
    }

    public IReadOnlyList<string> Keys() => new List<string>(_values.Keys);

    public void Commit()
    {
        if (_disposed || (!_pendingDeleteAll && _pending.Count == 0)) return;
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            _deleteAll.Transaction = tx;
            if (_pendingDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in _pending)
            {
                if (value == null)
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _upsert.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = value;
                    _upsert.ExecuteNonQuery();
                }
            }
            tx.Commit();
            _pending.Clear();
            _pendingDeleteAll = false;
            CommitCount++;
            LastCommitError = null;
            if (_commitFailing)
            {
                _commitFailing = false;
                _log.Info($"save store '{Path}' writes again");
            }
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            // The writes stay pending and the next frame tries again; one log line per failing streak.
            LastCommitError = e.Message;
            if (!_commitFailing)
            {
                _commitFailing = true;
                _log.Error($"save store '{Path}' could not write: {e.Message}");
            }
        }
        finally
        {
            tx?.Dispose();
            _upsert.Transaction = null;
            _delete.Transaction = null;
            _deleteAll.Transaction = null;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Commit();
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }
}
