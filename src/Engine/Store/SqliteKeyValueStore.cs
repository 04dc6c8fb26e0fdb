using System.Buffers;
using System.Globalization;
using System.Runtime.ExceptionServices;
using SQLitePCL;

namespace Hearth;

/// <summary>
/// The key-value store on a SQLite file: one table, WAL journal. Reads come from memory and always see the latest
/// write; <see cref="Commit"/> writes what changed since the last one in a single transaction, which a killed game
/// keeps at once and the disk itself holds within <see cref="SyncSeconds"/>.
/// A damaged file is moved aside (with its -wal and -shm) and a fresh store opens in its place, so a bad disk
/// day costs the save, never the game; <see cref="RecoveredFromDamage"/> tells the game to say so.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The schema this build writes (kept in the file's user_version).</summary>
    public const int CurrentSchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private const int SqliteFull = 13;
    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;
    internal const int SqliteBusy = 5;
    internal const int SqliteLocked = 6;

    private readonly PlatformLog _log;
    private readonly ITimeSource _time;
    // Null: the text was written as characters and lives in _texts.
    private Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    private readonly CharTexts _texts = new();
    // Changes since the last commit.
    private Dictionary<string, Change> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    // Write-behind: the writes handed to the writer thread, and how their transaction went. The writer touches
    // the connection only between a hand-over and _writerIdle being set; the committing thread only outside that.
    private bool _writeBehind;
    private Dictionary<string, Change> _batch = new(StringComparer.Ordinal);
    private bool _batchDeleteAll;
    private long _batchVersion;
    private long _writeVersion;
    private bool _sent;
    private double _sentAt;
    // A failure SQLite reported (only SqliteFile names its type: see there).
    private Exception? _batchError;
    private ExceptionDispatchInfo? _batchFault;
    private Thread? _writer;
    private volatile bool _stopWriter;
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _writerIdle = new(true);
    private SqliteFile _connection = null!;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _upsertChars;
    private bool _commitFailing;
    private double _nextAttempt;
    private bool _disposed;
    // The file SQLite opens: the save itself, or a private copy of it when its folder cannot be written at all.
    private string _openPath;
    private string? _snapshotDir;
    // The file did not exist before this open (or a damaged one was just moved away): the only case where a file
    // without our table is a new save rather than an emptied one.
    private bool _creating;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. The clock names a damaged copy and paces retries.</summary>
    public SqliteKeyValueStore(string path, PlatformLog log, ITimeSource? time = null) : this(path, log, time, readOnly: false) { }

    /// <summary>
    /// With <paramref name="readOnly"/> the file is only read: writes stay in memory and are never committed.
    /// A save from a newer build opens that way by itself.
    /// </summary>
    public SqliteKeyValueStore(string path, PlatformLog log, ITimeSource? time, bool readOnly) : this(path, log, time, readOnly, null) { }

    /// <summary>As above; <paramref name="reached"/> hears the recovery's most fragile moment by name (see <see cref="SaveOpenOptions.Reached"/>).</summary>
    internal SqliteKeyValueStore(string path, PlatformLog log, ITimeSource? time, bool readOnly, Action<string>? reached)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _openPath = Path;
        _log = log;
        _time = time ?? new SystemTimeSource();
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir) && !readOnly) Directory.CreateDirectory(dir);

        // Opening lets SQLite replay or drop the -wal and rewrite the -shm, so copies of them as they were on disk
        // are taken first: a damaged store is kept aside exactly as it was found. A read-only open touches neither.
        _creating = !File.Exists(Path);
        // Read before the open touches the files: the journal holds the last commit, when there is one.
        if (!_creating)
            LastWrittenUtc = new[] { Path, Path + "-wal" }.Where(File.Exists).Select(File.GetLastWriteTimeUtc).Max();
        var before = readOnly ? new Dictionary<string, string>() : SnapshotCompanions();
        string? damage;
        try
        {
            var (headerDamage, headerVersion) = CheckHeader();
            damage = headerDamage ?? (readOnly ? OpenReadOnly() : TryOpen(headerVersion > CurrentSchemaVersion));
        }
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
            if (readOnly)
            {
                DropSnapshot();
                throw new IOException($"save store '{Path}' is damaged ({damage}) and its folder cannot be written to set it aside");
            }
            DamageReason = damage;
            // Written before anything moves: a start that finds it finishes the recovery instead of playing on an empty save.
            WriteRecoveryMarker();
            DamagedCopyPath = MoveAside(_time.UtcNow, before);
            NoteDamagedCopy(DamagedCopyPath);
            RecoveredFromDamage = true;
            _creating = true;
            _log.Error($"save store '{Path}' could not be read ({damage}); kept it aside as '{DamagedCopyPath}' and started a fresh store");
            damage = TryOpen(false);
            if (damage != null) throw new IOException($"a fresh save store at '{Path}' could not be opened: {damage}");
            reached?.Invoke("recovery-fresh-store");
        }
    }

    public string Path { get; }

    public DateTime? LastWrittenUtc { get; }

    /// <summary>The file was damaged at open and a fresh store replaced it.</summary>
    public bool RecoveredFromDamage { get; }

    /// <summary>Where the damaged file was moved (null when nothing was damaged).</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>What was wrong with the file that was moved aside.</summary>
    public string? DamageReason { get; }

    /// <summary>The schema version found in the file at open (a fresh file gets <see cref="CurrentSchemaVersion"/>).</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>The file is only read; every write stays in memory.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The file was written by a newer build (its schema is above ours), so it is opened read-only.</summary>
    public bool IsFromNewerVersion => SchemaVersion > CurrentSchemaVersion;

    public long CommitCount { get; private set; }

    /// <summary>Writes waiting for the next commit (a failed commit keeps them).</summary>
    public int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0) + (_sent ? _batch.Count + (_batchDeleteAll ? 1 : 0) : 0);

    /// <summary>Counts the writes (sets and deletes) made so far; see <see cref="DurableVersion"/>.</summary>
    public long WriteVersion => _writeVersion;

    /// <summary>
    /// The <see cref="WriteVersion"/> up to which every write is committed to the file. With <see cref="WriteBehind"/>
    /// it moves when the commit that took a write has been written and taken in, at a later commit.
    /// </summary>
    public long DurableVersion { get; private set; }

    /// <summary>Why the last commit failed; null after one that worked.</summary>
    public string? LastCommitError { get; private set; }

    /// <summary>Seconds between write attempts while writing fails, so a failing disk is not hammered every frame.</summary>
    public double RetryIntervalSeconds { get; set; } = 2.0;

    /// <summary>For the player while writes fail (disk full, folder read-only); null once a commit works again.</summary>
    public string? WriteTroubleMessage { get; private set; }

    /// <summary>Raised once when writes start failing, with <see cref="WriteTroubleMessage"/>.</summary>
    public event Action<string>? WriteTroubleStarted;

    /// <summary>Raised once when a commit works again after trouble.</summary>
    public event Action? WriteTroubleCleared;

    /// <summary>Test seam: returns an SQLite error code to fail the next commit with (after its first write), or null.</summary>
    internal Func<int?>? WriteFault { get; set; }

    internal SqliteFile Connection
    {
        get
        {
            Settle();
            return _connection;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v ?? _texts.Get(key) : fallback;

    public int GetInt(string key, int fallback = 0) =>
        HasKey(key) && int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        NoteUnsaved();
        _values[key] = value;
        Put(_pending, key, new Change(value, null, 0));
        _writeVersion++;
        _urgent = true;
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        if (PutText(key, value)) _urgent = true;
    }

    public void SetGathered(string key, ReadOnlySpan<char> value) => SetGathered(key, value, GatherSeconds);

    public void SetGathered(string key, ReadOnlySpan<char> value, double within)
    {
        if (PutText(key, value)) _dueAt = Math.Min(_dueAt, _time.MonotonicSeconds + (GatherSeconds > 0 ? Math.Max(within, GatherSeconds) : 0));
    }

    /// <summary>As <see cref="CommitNow"/> for the frame loop: gathered writes go too, without waiting for the writer.</summary>
    public void CommitAll()
    {
        CheckFile(always: true);
        _urgent = true;
        // A pause or a quit may be followed by the machine going off: this one goes to the disk itself.
        _syncAsked = true;
        Commit();
    }

    /// <summary>
    /// The shortest wait of a gathered write: a commit carrying only gathered writes comes at most this often (a
    /// disk written once a second instead of every frame). Zero commits every frame.
    /// </summary>
    public double GatherSeconds { get; set; } = 1.0;

    // Whether what is pending holds a write that commits at the end of its frame, not only gathered ones; and by
    // when the gathered ones must be written (each write's own wait from when it was made, the soonest of them).
    private bool _urgent;
    private double _dueAt = double.PositiveInfinity;

    private bool StillGathering => !_urgent && _time.MonotonicSeconds < _dueAt;

    private void HandedOver()
    {
        _urgent = false;
        _dueAt = double.PositiveInfinity;
    }

    /// <summary>Puts text given as characters; false when it took the string path (which counts as urgent already).</summary>
    private bool PutText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // SQLite binds an empty run of characters as NULL; an empty text or key takes the string path.
        if (value.IsEmpty || key.Length == 0)
        {
            SetString(key, value.ToString());
            return false;
        }
        ThrowIfDisposed();
        NoteUnsaved();
        _texts.Set(key, value);
        _values[key] = null;
        // The pending copy is the commit's own: with write-behind the writer reads it while the next frame
        // rewrites the text above.
        var copy = ArrayPool<char>.Shared.Rent(value.Length);
        value.CopyTo(copy);
        Put(_pending, key, new Change(null, copy, value.Length));
        _writeVersion++;
        return true;
    }

    /// <summary>A write waiting for a commit: a string, characters in a pooled copy, or neither for a delete.</summary>
    private readonly record struct Change(string? Text, char[]? Chars, int Length)
    {
        public bool IsDelete => Text == null && Chars == null;
    }

    private static void Put(Dictionary<string, Change> changes, string key, Change change)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(changes, key, out bool had);
        if (had) Release(slot);
        slot = change;
    }

    private static void Release(Change change)
    {
        if (change.Chars != null) ArrayPool<char>.Shared.Return(change.Chars);
    }

    private static void ClearChanges(Dictionary<string, Change> changes)
    {
        foreach (var change in changes.Values) Release(change);
        changes.Clear();
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!_values.Remove(key)) return;
        _texts.Remove(key);
        _writeVersion++;
        _urgent = true;
        // After a delete-all nothing of this key is left in the file to remove.
        if (!_pendingDeleteAll) Put(_pending, key, default);
        else if (_pending.Remove(key, out var dropped)) Release(dropped);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
        _texts.Clear();
        ClearChanges(_pending);
        _pendingDeleteAll = true;
        _writeVersion++;
        _urgent = true;
    }

    public IReadOnlyList<string> Keys() => new List<string>(_values.Keys);

    /// <summary>
    /// Writes what is pending; while writes fail it tries again at most every <see cref="RetryIntervalSeconds"/>.
    /// With <see cref="WriteBehind"/> it hands the writes to the writer thread and returns at once.
    /// </summary>
    public void Commit()
    {
        CheckFile(always: false);
        if (_writeBehind) CommitBehind();
        else CommitCore(force: false);
    }

    /// <summary>Tries to write now even while backing off (before a backup, at close). True when nothing is left pending.</summary>
    public bool CommitNow()
    {
        CommitCore(force: true);
        return PendingCount == 0 || IsReadOnly;
    }

    /// <summary>
    /// Commits run on a writer thread of the store's own: a commit waits for the disk to sync, which on a busy disk
    /// took up to seconds and held up the frame that asked. A frame's writes go in the next commit while the last
    /// one is still being written; reads never wait (they come from memory). Forced commits, backups and closing
    /// wait for the writer. Failures are told on the thread that commits, as without it.
    /// </summary>
    public bool WriteBehind
    {
        get => _writeBehind;
        set
        {
            Settle();
            _writeBehind = value;
        }
    }

    private void CommitCore(bool force)
    {
        if (_disposed || IsReadOnly) return;
        Settle();
        if (!force && _commitFailing && _time.MonotonicSeconds < _nextAttempt) return;
        if ((!_pendingDeleteAll && _pending.Count == 0) || (!force && StillGathering))
        {
            if (force || SyncOverdue) SyncWritten();
            else if (_unsyncedSince == null) _syncAsked = false;
            return;
        }
        HandedOver();
        double at = _time.MonotonicSeconds;
        bool sync = SyncDue(force);
        var error = Write(_pending, _pendingDeleteAll, sync);
        if (error != null)
        {
            // Still pending: tried again once the retry wait is over, gathered or not.
            _urgent = true;
            _syncAsked |= sync;
            Failed(error, at);
            return;
        }
        ClearChanges(_pending);
        _pendingDeleteAll = false;
        DurableVersion = _writeVersion;
        Committed(sync, DurableVersion, at);
        Written();
    }

    private void CommitBehind()
    {
        if (_disposed || IsReadOnly) return;
        if (_sent)
        {
            // The last commit is still being written: what came since waits for the next frame's.
            if (!_writerIdle.IsSet) return;
            Land();
        }
        if (_commitFailing && _time.MonotonicSeconds < _nextAttempt) return;
        if ((!_pendingDeleteAll && _pending.Count == 0) || StillGathering)
        {
            if (SyncOverdue) Send(syncOnly: true);
            else if (_unsyncedSince == null) _syncAsked = false;
            return;
        }
        HandedOver();
        (_batch, _pending) = (_pending, _batch);
        _batchDeleteAll = _pendingDeleteAll;
        _pendingDeleteAll = false;
        Send(syncOnly: false);
    }

    /// <summary>Wakes the writer for the batch (or, with <paramref name="syncOnly"/>, to put what is written on the disk itself).</summary>
    private void Send(bool syncOnly)
    {
        _batchSyncOnly = syncOnly;
        _batchSync = syncOnly || SyncDue(force: false);
        if (_batchSync) _syncAsked = false;
        _batchVersion = syncOnly ? DurableVersion : _writeVersion;
        _sentAt = _time.MonotonicSeconds;
        _sent = true;
        _writerIdle.Reset();
        if (_writer == null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "save writer" };
            _writer.Start();
        }
        _wake.Set();
    }

    private void WriterLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stopWriter) return;
            try { _batchError = _batchSyncOnly ? Checkpoint() : Write(_batch, _batchDeleteAll, _batchSync); }
            catch (Exception e) { _batchFault = ExceptionDispatchInfo.Capture(e); }
            _writerIdle.Set();
        }
    }

    /// <summary>Waits until the writer has finished what it was given; the next commit takes in how it went.</summary>
    internal void WaitForWriter()
    {
        if (_sent) _writerIdle.Wait();
    }

    /// <summary>Waits for a write in flight and takes in how it went.</summary>
    private void Settle()
    {
        if (!_sent) return;
        _writerIdle.Wait();
        Land();
    }

    /// <summary>The finished write's outcome: counted, or its writes kept under what was written since.</summary>
    private void Land()
    {
        _sent = false;
        var error = _batchError;
        var fault = _batchFault;
        _batchError = null;
        _batchFault = null;
        if (_batchSyncOnly)
        {
            _batchSyncOnly = false;
            if (fault == null) SyncLanded(error?.Message, _batchVersion, _sentAt);
            fault?.Throw();
            return;
        }
        if (error == null && fault == null)
        {
            DurableVersion = _batchVersion;
            Committed(_batchSync, _batchVersion, _sentAt);
            Written();
        }
        else if (!_pendingDeleteAll)
        {
            // Newer writes win; a delete-all in the failed batch came before them all.
            _urgent = true;
            _syncAsked |= _batchSync;
            foreach (var (key, value) in _batch)
                if (!_pending.TryAdd(key, value)) Release(value);
            _pendingDeleteAll = _batchDeleteAll;
            // What was not taken back was let go just above.
            _batch.Clear();
        }
        ClearChanges(_batch);
        _batchDeleteAll = false;
        if (error != null) Failed(error, _sentAt);
        fault?.Throw();
    }

    /// <summary>One transaction of the given writes; the failure (rolled back) is returned, not thrown. A full disk gets one more try after the journal makes room.</summary>
    private Exception? Write(Dictionary<string, Change> writes, bool deleteAll, bool sync)
    {
        var error = WriteOnce(writes, deleteAll, sync);
        // Once a streak: after the fold the journal starts over, so later tries write into the room it holds anyway.
        if (error != null && SqliteFile.Code(error) == SqliteFull && !_commitFailing && MakeRoom()) error = WriteOnce(writes, deleteAll, sync);
        return error;
    }

    private Exception? WriteOnce(Dictionary<string, Change> writes, bool deleteAll, bool sync)
    {
        bool begun = false;
        try
        {
            UseSync(sync);
            _connection.Begin();
            begun = true;
            if (deleteAll) _connection.Run(_deleteAll!);
            bool first = true;
            foreach (var (key, value) in writes)
            {
                if (value.IsDelete) _connection.Run(_delete!, key);
                else if (value.Chars != null) UpsertChars(key, value.Chars.AsSpan(0, value.Length));
                else _connection.Run(_upsert!, key, value.Text);
                if (first && WriteFault?.Invoke() is int code) throw SqliteFile.Simulated(code);
                first = false;
            }
            _connection.Commit();
            return null;
        }
        catch (Exception e)
        {
            if (begun)
            {
                try { _connection.Rollback(); }
                catch (Exception r) when (SqliteFile.IsFailure(r)) { }
            }
            if (SqliteFile.IsFailure(e)) return e;
            throw;
        }
    }

    // Binds both as TEXT straight from UTF-16, with no copy of ours. SQLite keeps text in the file's own encoding
    // however it was bound, so the file holds what the string path writes.
    private void UpsertChars(string key, ReadOnlySpan<char> value)
    {
        var stmt = _upsertChars!;
        try
        {
            int rc = raw.sqlite3_bind_text16(stmt, 1, key);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text16(stmt, 2, value);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(stmt);
            if (rc != raw.SQLITE_DONE) _connection.Check(rc);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
    }

    // The first write after everything was on disk starts the time that would be lost.
    private void NoteUnsaved()
    {
        if (PendingCount == 0) _unsavedSince = _time.MonotonicSeconds;
    }

    private void Written()
    {
        _unsavedSince = _time.MonotonicSeconds;
        CommitCount++;
        LastCommitError = null;
        if (!_commitFailing) return;
        _commitFailing = false;
        WriteTroubleMessage = null;
        _log.Info($"save store '{Path}' writes again");
        WriteTroubleCleared?.Invoke();
    }

    private void Failed(Exception e, double attemptedAt)
    {
        // The writes stay pending and are tried again after a short wait; the player hears once per streak.
        LastCommitError = e.Message;
        _nextAttempt = attemptedAt + RetryIntervalSeconds;
        if (_commitFailing) return;
        _commitFailing = true;
        WriteTroubleMessage = TroubleText(SqliteFile.Code(e));
        _log.Error($"save store '{Path}' could not write: {e.Message}");
        WriteTroubleStarted?.Invoke(WriteTroubleMessage);
    }

    private string TroubleText(int code) => code switch
    {
        SqliteFull => $"{ProductName} cannot save: the disk is full. {Unsaved()} Your progress is kept while the game runs and is saved as soon as there is room again; quitting now would lose it.",
        SqliteReadOnly => $"{ProductName} cannot save: the save folder cannot be written to. {Unsaved()} Your progress is kept while the game runs and is saved as soon as writing works again.",
        _ => $"{ProductName} cannot save right now. {Unsaved()} Your progress is kept while the game runs and is saved as soon as writing works again.",
    };

    /// <summary>How much play is not on disk, as the trouble texts say it (play since then keeps adding to it).</summary>
    private string Unsaved()
    {
        double s = UnsavedSeconds;
        var since = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(_time.UtcNow.AddSeconds(-s), DateTimeKind.Utc), TimeZoneInfo.Local);
        int n = s < 90 ? Math.Max(1, (int)Math.Round(s)) : (int)Math.Round(s / 60);
        string span = n == 1 ? "1 second" : s < 90 ? $"{n} seconds" : $"{n} minutes";
        return string.Create(CultureInfo.InvariantCulture, $"Play since {since:HH:mm:ss} (the last {span}) is not saved yet.");
    }

    /// <summary>The name the player knows the game by, for the texts above.</summary>
    public string ProductName { get; set; } = SaveGuard.DefaultProductName;

    /// <summary>
    /// Replaces the whole content with <paramref name="values"/> in one transaction (a restore point coming back).
    /// Anything pending is dropped with the rest. On failure the file and memory are left as they were.
    /// </summary>
    internal void ReplaceAll(IReadOnlyDictionary<string, string> values)
    {
        ThrowIfDisposed();
        if (IsReadOnly) throw new InvalidOperationException("the save store is read-only");
        Settle();
        UseSync(true);
        _connection.Begin();
        try
        {
            _connection.Run(_deleteAll!);
            foreach (var (key, value) in values) _connection.Run(_upsert!, key, value);
            _connection.Commit();
        }
        catch
        {
            try { _connection.Rollback(); }
            catch (Exception r) when (SqliteFile.IsFailure(r)) { }
            throw;
        }
        _values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in values) _values[key] = value;
        _texts.Clear();
        ClearChanges(_pending);
        _pendingDeleteAll = false;
        _writeVersion++;
        DurableVersion = _writeVersion;
        Committed(true, DurableVersion, _time.MonotonicSeconds);
        CommitCount++;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (!CommitNow())
            _log.Error($"save store '{Path}' closed with {PendingCount} writes it could not save: {LastCommitError}");
        _disposed = true;
        if (_writer != null)
        {
            _stopWriter = true;
            _wake.Set();
            _writer.Join();
        }
        _wake.Dispose();
        _writerIdle.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsertChars?.Dispose();
        _connection.Dispose();
        DropSnapshot();
    }
}
