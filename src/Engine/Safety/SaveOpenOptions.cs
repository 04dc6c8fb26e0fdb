namespace Hearth;

/// <summary>How <see cref="SaveGuard.Open(string, PlatformLog, ITimeSource, SaveOpenOptions)"/> opens a save, given by the host at the start.</summary>
public sealed class SaveOpenOptions
{
    /// <summary>The game's name as the player's messages say it.</summary>
    public string ProductName { get; init; } = SaveGuard.DefaultProductName;

    /// <summary>The zone the player's messages give times in (the machine's when null).</summary>
    public TimeZoneInfo? Zone { get; init; }

    /// <summary>The game's records: how to tell one that cannot be read. Without it only the file itself is checked.</summary>
    public SaveRecordRules? Records { get; init; }

    /// <summary>
    /// Called with a name at each moment where a stop would hurt most ("recovery-fresh-store", "recovery-restored",
    /// "repair-written"): a kill test's host waits there to be killed. Null in play.
    /// </summary>
    public Action<string>? Reached { get; init; }
}

/// <summary>What a game tells the save's guard about its records, so one that cannot be read is mended at the start.</summary>
public sealed class SaveRecordRules
{
    /// <summary>Why a stored text cannot be read as the record its key holds; null when it reads (or the key holds no record).</summary>
    public required Func<string, string, string?> Damage { get; init; }

    /// <summary>What the player calls the record of a key ("your progress"); the key itself when null.</summary>
    public Func<string, string>? Describe { get; init; }

    /// <summary>
    /// Which run of play a save's records belong to (a game that resets its runs starts another), or null when that cannot be
    /// read. A record is only ever taken from a restore point of the same run: records of two runs do not mix, so
    /// otherwise the whole save is restored from the point.
    /// </summary>
    public Func<IReadOnlyDictionary<string, string>, string?>? RunOf { get; init; }

    /// <summary>Keys of damaged text kept aside; such a key is never checked or mended itself.</summary>
    public static bool IsKeptAside(string key) => key.Contains("_bad_", StringComparison.Ordinal);

    /// <summary>The key a damaged text is kept under: the record's key, "_bad_" and the second it was found.</summary>
    public static string AsideKey(Func<string, bool> taken, string key, DateTime utc)
    {
        long tick = utc.Ticks / TimeSpan.TicksPerSecond;
        string aside = key + "_bad_" + tick.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 2; taken(aside); n++) aside = key + "_bad_" + tick.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }
}
