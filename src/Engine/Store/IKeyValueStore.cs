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

    void SetInt(string key, int value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every key, in no particular order.</summary>
    IReadOnlyList<string> Keys();

    /// <summary>Makes the pending writes durable (one transaction). No-op when nothing changed.</summary>
    void Commit();

    /// <summary>Commits that actually wrote something.</summary>
    long CommitCount { get; }
}

/// <summary>The store of tests and headless runs: same behaviour, no file.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public long CommitCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetString(string key, string value) { _values[key] = value; _dirty = true; }

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public IReadOnlyList<string> Keys() => _values.Keys.ToList();

    public void Commit()
    {
        if (!_dirty) return;
        _dirty = false;
        CommitCount++;
    }
}
