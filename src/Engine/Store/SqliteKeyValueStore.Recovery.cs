namespace Hearth;

// The recovery marker: beside the save while a damaged save is being replaced by its restore point.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>Beside the save while a damaged save is being replaced by its restore point; names the copy set aside.</summary>
    public string RecoveryMarkerPath => Path + ".recovering";

    /// <summary>A recovery was started and not finished (the game was stopped in the middle): it has to be done again.</summary>
    public bool RecoveryPending => File.Exists(RecoveryMarkerPath);

    /// <summary>The damaged copy named by an unfinished recovery's marker (null when there is none or it is unreadable).</summary>
    public string? PendingDamagedCopy
    {
        get
        {
            try { return RecoveryPending ? File.ReadAllText(RecoveryMarkerPath).Trim() is { Length: > 0 } t ? t : null : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    private void WriteRecoveryMarker()
    {
        // Durable before the damaged file moves; the name of the copy is filled in once it is known.
        using var f = new FileStream(RecoveryMarkerPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        f.Flush(flushToDisk: true);
    }

    /// <summary>Writes the damaged copy's name into the marker (for the notice of a resumed recovery).</summary>
    internal void NoteDamagedCopy(string aside)
    {
        using var f = new FileStream(RecoveryMarkerPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        f.Write(System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetFileName(aside)));
        f.Flush(flushToDisk: true);
    }

    /// <summary>The restore point is in the store and committed: the recovery is over.</summary>
    internal void FinishRecovery()
    {
        try { File.Delete(RecoveryMarkerPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"recovery marker '{RecoveryMarkerPath}' could not be removed: {e.Message}");
        }
    }
}
