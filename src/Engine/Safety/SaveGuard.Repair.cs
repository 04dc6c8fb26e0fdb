namespace Hearth;

// A record inside a sound file that cannot be read: the file passes every check, so only the game can tell.
public static partial class SaveGuard
{
    /// <summary>
    /// Mends the records <see cref="SaveRecordRules.Damage"/> finds unreadable: each from the newest restore point of
    /// the same run whose copy reads, or, where only another run's point has one, the whole save from that point.
    /// The damaged text stays in the save under a kept-aside key, and the player is told what came back from when.
    /// </summary>
    private static void MendRecords(SaveSession session, SqliteKeyValueStore store, SaveOpenOptions options, PlatformLog log, ITimeSource time)
    {
        var rules = options.Records!;
        var damaged = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var sound = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys())
        {
            string text = store.GetString(key);
            if (!SaveRecordRules.IsKeptAside(key) && rules.Damage(key, text) is string why)
            {
                damaged[key] = text;
                log.Error($"save record '{key}' cannot be read ({why})");
            }
            else sound[key] = text;
        }
        if (damaged.Count == 0) return;

        string names = string.Join(", ", damaged.Keys.Select(k => rules.Describe?.Invoke(k) ?? k));
        string? run = rules.RunOf?.Invoke(sound);
        (RestorePointInfo Point, Dictionary<string, string> Values)? otherRun = null;
        foreach (var point in session.Backups!.List())
        {
            if (RestorePoints.Verify(point.FullPath, out var values) is string bad)
            {
                log.Warning($"restore point '{point.Name}' passed over for the damaged records: {bad}");
                continue;
            }
            if (!damaged.Keys.All(k => values!.TryGetValue(k, out var copy) && rules.Damage(k, copy) == null)) continue;
            bool sameRun = rules.RunOf == null || (run != null && string.Equals(rules.RunOf(values!), run, StringComparison.Ordinal));
            if (!sameRun)
            {
                otherRun ??= (point, values!);
                continue;
            }
            string when = LocalTime(point.CreatedUtc, options.Zone);
            session.TellAndKeep($"Part of your save could not be read ({names}). It was restored from your restore point of {when}; everything else is as you left it, and the damaged copy is kept in the save.", log);
            foreach (var (key, text) in damaged)
            {
                store.SetString(SaveRecordRules.AsideKey(store.HasKey, key, time.UtcNow), text);
                store.SetString(key, values![key]);
            }
            Written(store, options, log, $"records {string.Join(", ", damaged.Keys)} taken from restore point '{point.Name}'");
            return;
        }

        if (otherRun is var (from, fromValues))
        {
            // The damaged record ties the rest to an earlier run: the whole save goes back, and the save as it is now
            // stays a restore point of its own.
            var before = session.Backups.Create("before-repair");
            if (before != null)
            {
                var whole = new Dictionary<string, string>(fromValues, StringComparer.Ordinal);
                foreach (var (key, text) in sound)
                    if (SaveRecordRules.IsKeptAside(key)) whole[key] = text;
                foreach (var (key, text) in damaged) whole[SaveRecordRules.AsideKey(whole.ContainsKey, key, time.UtcNow)] = text;
                string when = LocalTime(from.CreatedUtc, options.Zone);
                session.TellAndKeep($"Part of your save could not be read ({names}), and the rest of your progress depends on it, so your whole save was restored from your restore point of {when}. Your save as it was is kept as the restore point {before.Name}.", log);
                try
                {
                    store.ReplaceAll(whole);
                    session.RecoveredFrom = from;
                    log.Warning($"save restored whole from restore point '{from.Name}' for its damaged records; the save as it was is '{before.Name}'");
                    options.Reached?.Invoke("repair-written");
                    return;
                }
                catch (Exception e) when (SqliteFile.IsFailure(e))
                {
                    log.Error($"restore point '{from.Name}' could not be written into the save: {e.Message}");
                }
            }
        }

        // No copy reads anywhere: the game starts those records afresh, and the text stays in the save for later.
        session.TellAndKeep($"Part of your save could not be read ({names}) and no restore point holds a copy that reads, so that part starts afresh. The damaged copy is kept in the save.", log);
        foreach (var (key, text) in damaged)
        {
            store.SetString(SaveRecordRules.AsideKey(store.HasKey, key, time.UtcNow), text);
            store.DeleteKey(key);
        }
        Written(store, options, log, $"records {string.Join(", ", damaged.Keys)} kept aside with no copy to restore");
    }

    private static void Written(SqliteKeyValueStore store, SaveOpenOptions options, PlatformLog log, string what)
    {
        if (store.CommitNow()) log.Warning("save mended: " + what);
        else log.Error($"save mended in memory only ({what}): {store.LastCommitError}");
        options.Reached?.Invoke("repair-written");
    }
}
