namespace Hearth;

/// <summary>
/// The key-value store the game keeps its records in. Writes are visible to reads at once; the runtime commits
/// the frame's writes together at the end of the frame (and at once on pause and quit).
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The stored text, or <paramref name="fallback"/> when the key is absent. Integers read as their decimal text.</summary>
    string GetString(string key, string fallback = "");

    int GetInt(string key, int fallback = 0);

    void SetString(string key, string value);

    /// <summary>
    /// Writes text given as characters, read back as any other text. The characters are copied before this
    /// returns, so the caller may rewrite its buffer at once. For records rewritten every hit: the memory and
    /// SQLite stores keep such text in buffers of their own and make a string only when it is read.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    void SetInt(string key, int value);

    /// <summary>
    /// As <see cref="SetText"/>, for a write that may wait for the next commit of the next second (the coins and hit
    /// points every hit moves): a frame that wrote only such writes commits at most once a second. Any other write
    /// commits everything pending with it, and <see cref="CommitAll"/> (pause, quit) does too.
    /// </summary>
    void SetGathered(string key, ReadOnlySpan<char> value) => SetText(key, value);

    /// <summary>As above, waiting up to <paramref name="within"/> seconds (never less than a second) for its commit.</summary>
    void SetGathered(string key, ReadOnlySpan<char> value, double within) => SetText(key, value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every key, in no particular order.</summary>
    IReadOnlyList<string> Keys();

    /// <summary>Makes the pending writes durable (one transaction). No-op when nothing changed, or only gathered writes within their second.</summary>
    void Commit();

    /// <summary>As <see cref="Commit"/>, gathered writes included: for a pause or a quit.</summary>
    void CommitAll() => Commit();

    /// <summary>Commits that actually wrote something.</summary>
    long CommitCount { get; }

    /// <summary>When the store's file was last written before this open (null for a new or an in-memory store): after a crash, the last moment anything was saved.</summary>
    DateTime? LastWrittenUtc => null;
}

/// <summary>The store of tests and headless runs: same behaviour, no file.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    // Null: the text was written as characters and lives in _texts.
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    private readonly CharTexts _texts = new();
    private bool _dirty;

    public long CommitCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v ?? _texts.Get(key) : fallback;

    public int GetInt(string key, int fallback = 0) =>
        HasKey(key) && int.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        _dirty = true;
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        _texts.Set(key, value);
        _values[key] = null;
        _dirty = true;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _texts.Remove(key);
        _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _texts.Clear();
        _dirty = true;
    }

    public IReadOnlyList<string> Keys() => _values.Keys.ToList();

    public void Commit()
    {
        if (!_dirty) return;
        _dirty = false;
        CommitCount++;
    }
}
