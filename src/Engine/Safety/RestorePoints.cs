using System.Globalization;
using System.Text.RegularExpressions;

namespace Hearth;

/// <summary>One restore point on disk.</summary>
public sealed record RestorePointInfo(string Name, string FullPath, long Sequence, DateTime CreatedUtc, string Reason, long SizeBytes);

/// <summary>
/// Verified copies of the save store in a backups folder beside it. A copy is taken with SQLite's online backup,
/// checked under a temporary name and only then renamed into place; the newest <see cref="Keep"/> are kept.
/// Names start with a running number, so the order stays right when the player moves the system clock.
/// </summary>
public sealed partial class RestorePoints
{
    public const int Keep = 10;
    public const string FolderName = "backups";

    private const string TempPrefix = ".incoming-";

    private readonly SqliteKeyValueStore _store;
    private readonly PlatformLog _log;
    private readonly ITimeSource _time;

    public RestorePoints(SqliteKeyValueStore store, PlatformLog log, ITimeSource time)
    {
        _store = store;
        _log = log;
        _time = time;
        Folder = FolderFor(store.Path);
    }

    /// <summary>The backups folder of a store file.</summary>
    public static string FolderFor(string storePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", FolderName);

    public string Folder { get; }

    /// <summary>Why the last <see cref="Create"/> or <see cref="Restore"/> failed; null after one that worked.</summary>
    public string? LastError { get; private set; }

    [GeneratedRegex(@"^rp-(\d{8,18})-(\d{8}-\d{6})-([a-z0-9-]{1,32})\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>The restore points in a folder, newest first.</summary>
    public static IReadOnlyList<RestorePointInfo> ListIn(string folder)
    {
        var list = new List<RestorePointInfo>();
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.EnumerateFiles(folder, "rp-*.db"))
        {
            string name = Path.GetFileName(file);
            var m = NamePattern().Match(name);
            if (!m.Success) continue;
            if (!long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long seq)) continue;
            if (!DateTime.TryParseExact(m.Groups[2].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)) continue;
            long size;
            try { size = new FileInfo(file).Length; }
            catch (IOException) { continue; }
            list.Add(new RestorePointInfo(name, file, seq, utc, m.Groups[3].Value, size));
        }
        list.Sort((a, b) => b.Sequence.CompareTo(a.Sequence));
        return list;
    }

    /// <summary>This store's restore points, newest first.</summary>
    public IReadOnlyList<RestorePointInfo> List() => ListIn(Folder);

    /// <summary>
    /// Commits the store, copies it, checks the copy and puts it in place; then drops the oldest beyond
    /// <see cref="Keep"/>. Returns null (and logs why) when no verified copy could be made; nothing is lost then.
    /// </summary>
    public RestorePointInfo? Create(string reason)
    {
        string tag = CleanReason(reason);
        if (_store.IsReadOnly)
        {
            // Copies of a save we may not write would push the good ones out of the folder.
            return Fail($"no restore point ({tag}): the save is open read-only");
        }
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            DropLeftovers();
            if (!_store.CommitNow())
                _log.Warning($"restore point ({tag}) taken without {_store.PendingCount} writes the store could not save: {_store.LastCommitError}");

            long expected = _store.CountCommittedKeys();
            temp = Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N") + ".db");
            using (var dest = SqliteFile.Open(temp, readOnly: false))
            {
                _store.Connection.BackupTo(dest);
                // The copy carries the store's WAL flag; a copy is one self-contained file.
                SqliteKeyValueStore.Exec(dest, "PRAGMA journal_mode=DELETE;");
            }
            string? bad = Verify(temp, out var copied);
            if (bad == null && copied!.Count != expected) bad = $"the copy holds {copied.Count} keys, the store {expected}";
            if (bad != null) return Fail($"restore point ({tag}) failed its check: {bad}");
            using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) f.Flush(flushToDisk: true);

            var existing = List();
            long seq = existing.Count == 0 ? 1 : existing[0].Sequence + 1;
            var utc = _time.UtcNow;
            string name = string.Create(CultureInfo.InvariantCulture, $"rp-{seq:D8}-{utc:yyyyMMdd-HHmmss}-{tag}.db");
            string final = Path.Combine(Folder, name);
            File.Move(temp, final, overwrite: false);
            temp = null;

            // Only now that the new copy is in place do the old ones go.
            foreach (var old in List().Skip(Keep)) TryDelete(old.FullPath);
            LastError = null;
            _log.Info($"restore point '{name}' made ({expected} keys)");
            return new RestorePointInfo(name, final, seq, DateTime.SpecifyKind(utc, DateTimeKind.Utc), tag, new FileInfo(final).Length);
        }
        catch (Exception e) when (SqliteFile.IsFailure(e) || e is IOException or UnauthorizedAccessException)
        {
            return Fail($"restore point ({tag}) could not be made: {e.Message}");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>
    /// Puts a restore point's content back into the store. The current content is saved as a restore point first;
    /// the chosen copy is checked again. False (with the reason in <paramref name="message"/>) leaves the store as it was.
    /// Game records already in memory are stale afterwards: restore before the game loads its data.
    /// </summary>
    public bool Restore(string name, out string message)
    {
        var point = List().FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));
        if (point == null) return Refuse($"there is no restore point named '{name}'", out message);
        if (_store.IsReadOnly) return Refuse("the save is open read-only, so nothing can be restored into it", out message);
        string? bad = Verify(point.FullPath, out var values);
        if (bad != null) return Refuse($"restore point '{name}' failed its check: {bad}", out message);
        var safety = Create("before-restore");
        if (safety == null) return Refuse("the current save could not be backed up first, so it was left as it is: " + LastError, out message);
        try
        {
            _store.ReplaceAll(values!);
        }
        catch (Exception e) when (SqliteFile.IsFailure(e))
        {
            return Refuse($"restore point '{name}' could not be written into the save: {e.Message}", out message);
        }
        LastError = null;
        message = $"Restored '{name}' ({values!.Count} keys). The save as it was is kept as '{safety.Name}'.";
        _log.Info(message);
        return true;
    }

    /// <summary>
    /// Loads the newest restore point that passes its check into the (fresh) store; null when none does, or when
    /// writing it failed (then <see cref="LastError"/> says so).
    /// </summary>
    public RestorePointInfo? RecoverNewest()
    {
        LastError = null;
        foreach (var point in List())
        {
            string? bad = Verify(point.FullPath, out var values);
            if (bad != null)
            {
                _log.Warning($"restore point '{point.Name}' skipped: {bad}");
                continue;
            }
            try
            {
                _store.ReplaceAll(values!);
            }
            catch (Exception e) when (SqliteFile.IsFailure(e) || e is InvalidOperationException)
            {
                Fail($"restore point '{point.Name}' could not be loaded: {e.Message}");
                return null;
            }
            _log.Info($"restore point '{point.Name}' loaded ({values!.Count} keys)");
            return point;
        }
        return null;
    }

    /// <summary>Checks a copy (integrity, schema, our table) and reads it; returns what is wrong, or null.</summary>
    public static string? Verify(string file, out Dictionary<string, string>? values)
    {
        values = null;
        try
        {
            if (!File.Exists(file)) return "the file is missing";
            using var conn = SqliteFile.Open(Path.GetFullPath(file), readOnly: true);
            string check = SqliteKeyValueStore.Scalar(conn, "PRAGMA integrity_check;") as string ?? "no answer";
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return "integrity check: " + check;
            int version = Convert.ToInt32(SqliteKeyValueStore.Scalar(conn, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > SqliteKeyValueStore.CurrentSchemaVersion) return $"schema {version} is newer than this build's";
            if (SqliteKeyValueStore.KvShape(conn) != SqliteKeyValueStore.TableShape.Ours) return "not a save of this game";
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            SqliteKeyValueStore.LoadValues(conn, read);
            values = read;
            return null;
        }
        catch (Exception e) when (SqliteFile.IsFailure(e))
        {
            return e.Message;
        }
    }

    private void DropLeftovers()
    {
        // A copy cut short by a crash or a kill never got its final name.
        foreach (var file in Directory.EnumerateFiles(Folder, TempPrefix + "*")) TryDelete(file);
    }

    private static string CleanReason(string reason)
    {
        var chars = (reason ?? "").ToLowerInvariant().Select(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') ? c : '-').ToArray();
        string tag = new string(chars).Trim('-');
        if (tag.Length > 32) tag = tag[..32].TrimEnd('-');
        return tag.Length == 0 ? "manual" : tag;
    }

    private RestorePointInfo? Fail(string why)
    {
        LastError = why;
        _log.Error(why);
        return null;
    }

    private bool Refuse(string why, out string message)
    {
        LastError = why;
        message = why;
        _log.Error(why);
        return false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
