using Hearth;

namespace Vorn;

/// <summary>The one way player records reach the key-value store. No cache: every call goes to the store.</summary>
public sealed class VornSaveMngr
{
    public static VornSaveMngr Instance => World.GetOrAdd(static () => new VornSaveMngr());

    private static IKeyValueStore Store =>
        World.Runtime?.Store ?? throw new InvalidOperationException("no running world to save into");

    public void Init() { }

    public bool HasKey(string key) => Store.HasKey(key);

    public string Load(string key) => Store.GetString(key, string.Empty);

    public void Save(string key, string v) => Store.SetString(key, v);

    /// <summary>As <see cref="Save(string, string)"/> for text in a buffer the caller rewrites (the store copies it).</summary>
    public void Save(string key, ReadOnlySpan<char> v) => Store.SetText(key, v);

    /// <summary>How long a tap's coins and hit points may wait for the disk: a kill loses at most this much of the player's taps.</summary>
    public const double TapSeconds = 1;

    /// <summary>How long what the heroes do by themselves (and the statistics) may wait: an idle screen writes the disk a few times a minute.</summary>
    public const double IdleSeconds = 5;

    /// <summary>As <see cref="Save(string, ReadOnlySpan{char})"/> for what every hit moves: the commit may wait up to <paramref name="within"/> seconds.</summary>
    public void SaveGathered(string key, ReadOnlySpan<char> v, double within) => Store.SetGathered(key, v, within);

    /// <summary>
    /// Reads a stored record. False when the key is absent, or when its text is not a record of this shape
    /// (or <paramref name="fits"/> rejects it): then the text is kept aside under a backup key first, so the
    /// defaults the caller writes next never overwrite the only copy of a player's save.
    /// </summary>
    public bool TryLoadRecord<T>(string key, Func<T, bool>? fits, out T record) where T : class
    {
        record = null!;
        if (!HasKey(key)) return false;
        var text = Load(key);
        if (DataFuncs.TryFromJson<T>(text, out var r) && (fits == null || fits(r)))
        {
            record = r;
            return true;
        }
        KeepAside(key, text);
        return false;
    }

    /// <summary>Reads a stored list of records into <paramref name="listData"/>, all or nothing; unreadable text is kept aside as above.</summary>
    public bool TryLoadList<T>(string key, Func<T, bool>? fits, List<T> listData) where T : class
    {
        if (!HasKey(key)) return false;
        var text = Load(key);
        var read = new List<T>();
        if (DataFuncs.TryStringToList(read, text) && (fits == null || read.TrueForAll(r => fits(r))))
        {
            listData.AddRange(read);
            return true;
        }
        KeepAside(key, text);
        return false;
    }

    /// <summary>Copies a value we cannot read to key + "_bad_" + tick and logs it; returns the backup key.</summary>
    public string KeepAside(string key, string text) => KeepAside(Store, key, text);

    /// <summary>As <see cref="KeepAside(string, string)"/>, into a given store (records kept outside the player's, such as the statistics).</summary>
    public static string KeepAside(IKeyValueStore store, string key, string text)
    {
        long tick = NowTicks();
        string backup = key + "_bad_" + tick;
        for (int n = 2; store.HasKey(backup); n++) backup = key + "_bad_" + tick + "_" + n;
        store.SetString(backup, text);
        VornLogger.ERROR("VornSaveMngr unreadable record kept aside: ", key, backup, text.Length);
        return backup;
    }

    private static long NowTicks()
    {
        var t = VornTimeMngr.Instance?.timeLine;
        if (t != null) return t.NowTicks();
        var utc = World.Runtime?.Clock.UtcNow ?? DateTime.UnixEpoch;
        return utc.Ticks / TimeSpan.TicksPerSecond;
    }
}
