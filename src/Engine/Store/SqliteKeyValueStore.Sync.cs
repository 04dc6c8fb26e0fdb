using SQLitePCL;

namespace Hearth;

// When a commit goes to the disk itself. A commit is in the file the moment it is written: the system holds it, so
// a killed or crashed game keeps it; only a power cut or a crash of the machine can take what is not yet synced.
// Every sync makes the disk write the journal's last block afresh, and a level-up every few frames with a sync of
// its own wore the disk several times faster than one sync a second carrying them all.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// The longest a commit waits for a sync to the disk itself (a power cut loses at most this much); zero syncs
    /// every commit. A pause, a quit, a forced commit and the first commit after a quiet spell sync at once.
    /// </summary>
    public double SyncSeconds { get; set; } = 1.0;

    /// <summary>The <see cref="WriteVersion"/> up to which every write is on the disk itself (see <see cref="SyncSeconds"/>).</summary>
    public long SyncedVersion { get; private set; }

    // Kept on the committing thread: when the last sync was handed over, since when a commit waits for one, and
    // whether a pause or a quit asked for the next commit to sync.
    private double _syncedAt = double.NegativeInfinity;
    private double? _unsyncedSince;
    private bool _syncAsked;
    // The batch in flight syncs; or it is no batch, only a sync of what is written.
    private bool _batchSync;
    private bool _batchSyncOnly;
    private bool _syncFailTold;

    // The connection's synchronous setting now (it was opened with a full sync), and whether it may leave one out:
    // only a WAL journal stays whole through a power cut with commits the disk has not taken yet.
    private bool _syncFull;
    private bool _walJournal;

    /// <summary>Whether a commit handed over now syncs: asked for, or the last sync is older than <see cref="SyncSeconds"/>.</summary>
    private bool SyncDue(bool force) =>
        force || _syncAsked || !_walJournal || SyncSeconds <= 0 || _time.MonotonicSeconds - _syncedAt >= SyncSeconds;

    /// <summary>A commit has waited its time for a sync (or a pause asked for one) and no commit comes to carry it.</summary>
    private bool SyncOverdue => _unsyncedSince is double since && (_syncAsked || _time.MonotonicSeconds - since >= SyncSeconds);

    /// <summary>
    /// Sets how the next transaction commits: synced to the disk itself (full), or handed to the system (normal).
    /// Only between transactions. Run afresh each time: SQLite applies this setting when it compiles the statement,
    /// so a prepared one run again changes nothing.
    /// </summary>
    private void UseSync(bool full)
    {
        if (_syncFull == full) return;
        _connection.Exec(full ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        _syncFull = full;
    }

    /// <summary>A commit of writes up to <paramref name="version"/>, handed over at <paramref name="at"/>, is in the file.</summary>
    private void Committed(bool synced, long version, double at)
    {
        if (synced)
        {
            SyncedVersion = version;
            _syncedAt = at;
            _unsyncedSince = null;
        }
        else
        {
            _unsyncedSince ??= at;
        }
    }

    /// <summary>Puts what is written on the disk itself, with nothing new to write (on the committing thread, writer settled).</summary>
    private void SyncWritten()
    {
        _syncAsked = false;
        if (_unsyncedSince == null) return;
        double at = _time.MonotonicSeconds;
        SyncLanded(Checkpoint()?.Message, DurableVersion, at);
    }

    // With the normal setting a checkpoint syncs the journal before it copies it into the save.
    private Exception? Checkpoint()
    {
        int rc = raw.sqlite3_wal_checkpoint_v2(_connection.Handle, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
        return rc == raw.SQLITE_OK ? null : _connection.Error(rc);
    }

    /// <summary>How a sync of what was written went. A failed one is tried again a <see cref="SyncSeconds"/> later: the writes are in the file all the same.</summary>
    private void SyncLanded(string? error, long version, double at)
    {
        if (error == null)
        {
            Committed(true, version, at);
            _syncFailTold = false;
            return;
        }
        _unsyncedSince = at;
        if (_syncFailTold) return;
        _syncFailTold = true;
        _log.Warning($"save store '{Path}' could not flush its journal to the disk: {error}");
    }
}
