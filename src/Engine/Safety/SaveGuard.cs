using System.Globalization;

namespace Hearth;

/// <summary>What <see cref="SaveGuard.Open"/> found and opened, with what the player has to be told.</summary>
public sealed class SaveSession : IDisposable
{
    private readonly List<string> _messages = new();

    internal SaveSession(string dataDir) => DataDir = dataDir;

    public string DataDir { get; }

    /// <summary>The store the game runs on; null only when <see cref="Refused"/>.</summary>
    public IKeyValueStore? Store { get; internal set; }

    /// <summary>The SQLite store behind <see cref="Store"/> (null when even a read-only open failed and memory stands in).</summary>
    public SqliteKeyValueStore? SqliteStore { get; internal set; }

    public RestorePoints? Backups { get; internal set; }

    public DataFolderLock? Lock { get; internal set; }

    /// <summary>Another copy of the game holds the data folder: show the message and quit.</summary>
    public bool Refused { get; internal set; }

    /// <summary>The restore point loaded after the save was found damaged.</summary>
    public RestorePointInfo? RecoveredFrom { get; internal set; }

    /// <summary>Texts for the player, to show in a message box at start-up, in order.</summary>
    public IReadOnlyList<string> MessagesForPlayer => _messages;

    internal void Tell(string text)
    {
        if (!_messages.Contains(text)) _messages.Add(text);
    }

    /// <summary>Where notices about the save wait until the player has seen them (a kill before that keeps them).</summary>
    public string PendingNoticesPath => Path.Combine(DataDir, SaveGuard.PendingNoticesFileName);

    /// <summary>Tells the player, and keeps the text on disk until <see cref="NoticesShown"/>: what was restored must not be lost to a kill.</summary>
    internal void TellAndKeep(string text, PlatformLog log)
    {
        Tell(text);
        try
        {
            using var f = new FileStream(PendingNoticesPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings(" ") + "\n"));
            f.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"notice not kept for the next start: {e.Message}");
        }
    }

    /// <summary>Notices an earlier start could not show before it stopped.</summary>
    internal void TakePending(PlatformLog log)
    {
        try
        {
            if (!File.Exists(PendingNoticesPath)) return;
            foreach (var line in File.ReadAllLines(PendingNoticesPath))
                if (line.Trim() is { Length: > 0 } text) Tell(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"notices of the last start could not be read: {e.Message}");
        }
    }

    /// <summary>The host has shown <see cref="MessagesForPlayer"/> to the player: they are not shown again.</summary>
    public void NoticesShown()
    {
        try { File.Delete(PendingNoticesPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Deconstruct(out IKeyValueStore? store, out RestorePoints? backups, out DataFolderLock? folderLock, out IReadOnlyList<string> messagesForPlayer)
    {
        store = Store;
        backups = Backups;
        folderLock = Lock;
        messagesForPlayer = MessagesForPlayer;
    }

    /// <summary>Closes the store (committing what it can), then lets the folder go.</summary>
    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        Lock?.Dispose();
    }
}

/// <summary>
/// The start-up path of the save: one copy per data folder, a damaged file set aside and the newest good restore
/// point brought back, a newer build's save opened read-only, and the player told about each in plain words.
/// </summary>
public static partial class SaveGuard
{
    public const string StoreFileName = "save.db";

    /// <summary>The longest file path SQLite opens on Unix, in bytes.</summary>
    private const int MaxPathBytes = 511;

    /// <summary>Beside the save: the notices about it the player has not seen yet.</summary>
    public const string PendingNoticesFileName = "notices.pending";

    /// <summary>What the player is told the game is called when the caller does not say.</summary>
    public const string DefaultProductName = "The game";

    /// <summary>What a newer build's save says when opened read-only.</summary>
    public static string NewerVersionMessage(string productName = DefaultProductName) =>
        $"This save was made by a newer version of {productName}. It is opened read-only; nothing will be saved.";

    /// <summary>
    /// Opens the save of <paramref name="dataDir"/>. Never throws for a bad file or folder; see the session's messages.
    /// <paramref name="productName"/> is the game's name as the player's messages say it.
    /// </summary>
    public static SaveSession Open(string dataDir, PlatformLog log, ITimeSource time, TimeZoneInfo? zone = null, string productName = DefaultProductName) =>
        Open(dataDir, log, time, new SaveOpenOptions { Zone = zone, ProductName = productName });

    /// <summary>As above, with the game's records checked (and mended from restore points) after the file itself.</summary>
    public static SaveSession Open(string dataDir, PlatformLog log, ITimeSource time, SaveOpenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var zone = options.Zone;
        string productName = options.ProductName;
        string dir = Path.GetFullPath(dataDir);
        var session = new SaveSession(dir);
        var outcome = DataFolderLock.Acquire(dir, productName, out var folderLock, out var lockMessage, out var lockDetail);
        if (lockDetail != null) log.Error($"save folder '{dir}' cannot be written: {lockDetail}");
        if (outcome == DataFolderLock.Outcome.HeldByAnother)
        {
            log.Error("save folder refused: " + lockMessage);
            session.Refused = true;
            session.Tell(lockMessage!);
            return session;
        }
        session.Lock = folderLock;
        string path = Path.Combine(dir, StoreFileName);

        SqliteKeyValueStore? store = null;
        string? cannotWrite = outcome == DataFolderLock.Outcome.CannotWrite ? lockMessage : null;
        // Two things SQLite only calls "cannot open", which would blame the folder.
        if (cannotWrite == null && Directory.Exists(path))
        {
            log.Error($"save store '{path}' is a folder");
            session.Store = new MemoryKeyValueStore();
            session.Tell($"The save file {path} is a folder, not a file. Move that folder away and start again; nothing will be saved this time.");
            return session;
        }
        if (cannotWrite == null && System.Text.Encoding.UTF8.GetByteCount(path + "-journal") > MaxPathBytes)
        {
            log.Error($"save store path is {System.Text.Encoding.UTF8.GetByteCount(path)} bytes, longer than SQLite opens");
            session.Store = new MemoryKeyValueStore();
            session.Tell($"The save folder's path is too long for the save file ({System.Text.Encoding.UTF8.GetByteCount(path)} bytes; at most about {MaxPathBytes - 20}). Choose a shorter --data-dir; nothing will be saved this time.");
            return session;
        }
        if (cannotWrite == null)
        {
            try { store = new SqliteKeyValueStore(path, log, time, readOnly: false, options.Reached); }
            catch (Exception e) when (IsHeld(e))
            {
                return HeldElsewhere(session, log, productName, e);
            }
            catch (Exception e) when (SqliteFile.IsFailure(e) || e is IOException or UnauthorizedAccessException)
            {
                // The reason in SQLite's words is for the log; the player needs to know where and what.
                cannotWrite = SqliteFile.Code(e) == 13 || e is IOException io && DataFolderLock.IsDiskFull(io)
                    ? $"The disk holding the save folder {dir} is full."
                    : SqliteFile.IsFailure(e) && SqliteFile.Code(e) is not (8 or 14)
                    ? $"The save could not be opened for writing ({e.Message})."
                    : $"The save folder {dir} cannot be written to.";
                log.Error($"save store '{path}' could not be opened for writing: {e.Message}");
            }
        }
        if (store == null)
        {
            // Show the player their progress rather than a blank new game, and write nothing.
            try
            {
                store = File.Exists(path) ? new SqliteKeyValueStore(path, log, time, readOnly: true) : null;
            }
            catch (Exception e) when (IsHeld(e))
            {
                return HeldElsewhere(session, log, productName, e);
            }
            catch (Exception e) when (SqliteFile.IsFailure(e) || e is IOException or UnauthorizedAccessException)
            {
                log.Error($"save store '{path}' could not be read either: {e.Message}");
            }
            if (store != null)
            {
                session.Tell(cannotWrite + " Your save is opened read-only: you can play, but nothing will be saved.");
            }
            else
            {
                session.Store = new MemoryKeyValueStore();
                session.Tell(cannotWrite + " Nothing will be saved this time.");
                return session;
            }
        }

        store.ProductName = productName;
        session.TakePending(log);
        session.Store = store;
        session.SqliteStore = store;
        session.Backups = new RestorePoints(store, log, time);
        // A recovery cut short (the game was killed in the middle) is done again: the fresh save it left is empty.
        // The restore point goes in in one transaction, so a save with anything in it already has it.
        bool resumed = !store.RecoveredFromDamage && !store.IsReadOnly && store.RecoveryPending;
        if (resumed && store.Keys().Count > 0)
        {
            string done = store.PendingDamagedCopy ?? "a damaged copy";
            log.Warning($"save recovery from '{done}' was cut short after its restore point was loaded; finishing it");
            session.TellAndKeep($"Your save file was damaged. It was set aside as {done} and your progress from its newest restore point was restored.", log);
            store.FinishRecovery();
            resumed = false;
        }
        if (store.RecoveredFromDamage || resumed)
        {
            string aside = store.RecoveredFromDamage ? Path.GetFileName(store.DamagedCopyPath!) : store.PendingDamagedCopy ?? "a damaged copy";
            if (resumed) log.Warning($"save recovery from '{aside}' was not finished; doing it again");
            var point = session.Backups.RecoverNewest();
            options.Reached?.Invoke("recovery-restored");
            session.RecoveredFrom = point;
            session.TellAndKeep(point != null
                ? $"Your save file was damaged. It was set aside as {aside} and your progress from {LocalTime(point.CreatedUtc, zone)} was restored."
                : session.Backups.LastError != null
                    ? $"Your save file was damaged. It was set aside as {aside}; its restore point could not be loaded, so a new game was started for now (your backups are kept in {session.Backups.Folder})."
                    : $"Your save file was damaged. It was set aside as {aside}; no restore point was found, so a new game was started.", log);
            store.FinishRecovery();
        }
        if (options.Records != null && !store.IsReadOnly) MendRecords(session, store, options, log, time);
        if (store.IsFromNewerVersion) session.Tell(NewerVersionMessage(productName));
        return session;
    }

    private static bool IsHeld(Exception e) =>
        SqliteFile.IsFailure(e) && SqliteFile.Code(e) is SqliteKeyValueStore.SqliteBusy or SqliteKeyValueStore.SqliteLocked;

    // Another copy holds the save file itself: its save.lock was deleted under it, and this copy made a new one.
    private static SaveSession HeldElsewhere(SaveSession session, PlatformLog log, string productName, Exception e)
    {
        string message = DataFolderLock.HeldMessage(productName, null);
        log.Error($"save folder refused: the save is held by another process ({e.Message})");
        session.Lock?.Dispose();
        session.Lock = null;
        session.Refused = true;
        session.Tell(message);
        return session;
    }

    /// <summary>Hands the session to a runtime: the restore points as a service and the ten-minute scheduler.</summary>
    public static RestorePointScheduler? Attach(Runtime runtime, SaveSession session)
    {
        runtime.Services.Set(session);
        if (session.Backups == null) return null;
        runtime.Services.Set(session.Backups);
        var node = runtime.CreateNode("restore-points", runtime.Persistent);
        var scheduler = node.AddBehaviour<RestorePointScheduler>();
        scheduler.Points = session.Backups;
        return scheduler;
    }

    /// <summary><c>--list-backups</c>: prints the restore points of a data folder, newest first. Exit code 0.</summary>
    public static int ListBackups(string dataDir, TextWriter output, TimeZoneInfo? zone = null)
    {
        var list = RestorePoints.ListIn(Path.Combine(Path.GetFullPath(dataDir), RestorePoints.FolderName));
        if (list.Count == 0)
        {
            output.WriteLine("no backups in " + Path.Combine(Path.GetFullPath(dataDir), RestorePoints.FolderName));
            return 0;
        }
        foreach (var p in list)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Name}  {LocalTime(p.CreatedUtc, zone)}  {p.SizeBytes} bytes  {p.Reason}"));
        return 0;
    }

    /// <summary>
    /// <c>--restore-backup NAME</c> on an opened session (before the game loads its data). Exit code 0 when
    /// restored, 1 when refused (the reason is printed and the save is left as it was).
    /// </summary>
    public static int RestoreBackup(SaveSession session, string name, TextWriter output)
    {
        if (session.Refused || session.Backups == null)
        {
            output.WriteLine(session.MessagesForPlayer.Count > 0 ? session.MessagesForPlayer[^1] : "the save is not open");
            return 1;
        }
        bool ok = session.Backups.Restore(name, out var message);
        output.WriteLine(message);
        return ok ? 0 : 1;
    }

    private static string LocalTime(DateTime utc, TimeZoneInfo? zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone ?? TimeZoneInfo.Local)
            .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
