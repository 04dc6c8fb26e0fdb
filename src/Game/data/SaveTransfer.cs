using System.Globalization;
using System.Text;
using System.Text.Json;
using Hearth;

namespace Vorn;

/// <summary>A save file offered for import that is not one of ours; the store was not touched.</summary>
public sealed class SaveTransferException : Exception
{
    public SaveTransferException(string message) : base(message) { }
    public SaveTransferException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Moves a whole store in and out as one JSON object: every key with its text (or, for the integer markers,
/// its number). Used by the desktop's export and import switches.
/// </summary>
public static class SaveTransfer
{
    /// <summary>
    /// Largest save file taken for import. A save after long play is some tens of kilobytes (the roster, the chart
    /// and a few kept-aside records); anything near this is not one of ours.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Export(IKeyValueStore store, string file)
    {
        ArgumentNullException.ThrowIfNull(store);
        WriteAtomically(file, ToJson(store));
    }

    /// <summary>
    /// Replaces the store's content with the file's. The file is checked first; a file that is not such an
    /// object is refused with <see cref="SaveTransferException"/> and nothing changes. The store's current
    /// content is written to <paramref name="backupFile"/> before it is replaced.
    /// </summary>
    public static void Import(IKeyValueStore store, string file, string backupFile)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Into a save that is only read, an import would seem to work and be gone at the next start.
        if (store is SqliteKeyValueStore { IsReadOnly: true })
            throw new SaveTransferException($"the save is open read-only, so '{file}' was not imported");
        string text;
        try { text = BoundedFile.ReadAllText(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveTransferException($"cannot read save file '{file}': {e.Message}", e);
        }
        var entries = Parse(text, file);
        // Amounts are bounded by what play at the file's own reset count reaches.
        int resets = SaveBounds.ResetsOf(entries.Where(e => e.Key == User.INFO_KEY).Select(e => e.Value as string).FirstOrDefault());
        foreach (var (key, value) in entries)
        {
            if (SaveBounds.Check(key, value, resets) is string wrong)
                throw new SaveTransferException($"save file '{file}' refused, nothing imported: '{SaveBounds.Quote(key)}': {wrong}");
        }

        try { WriteAtomically(backupFile, ToJson(store)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveTransferException($"cannot write the backup '{backupFile}', nothing imported: {e.Message}", e);
        }

        store.DeleteAll();
        foreach (var (key, value) in entries)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        store.Commit();
        if (store is SqliteKeyValueStore { PendingCount: > 0 } sqlite)
            throw new SaveTransferException($"the imported save could not be written ({sqlite.LastCommitError}); the save file is as it was, and its content is kept in '{backupFile}'");
    }

    private static List<(string Key, object Value)> Parse(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new SaveTransferException($"save file '{file}' is not JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SaveTransferException($"save file '{file}' is not a JSON object of keys and values");
            var list = new List<(string, object)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A lone surrogate (\ud800) cannot become UTF-8 again: neither the store nor an export could keep it.
                if (HasLoneSurrogate(p))
                    throw new SaveTransferException($"save file '{file}' holds a broken character (a lone UTF-16 surrogate) in a key or its value");
                if (!seen.Add(p.Name))
                    throw new SaveTransferException($"save file '{file}' names key '{p.Name}' twice");
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        list.Add((p.Name, p.Value.GetString()!));
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        list.Add((p.Name, i));
                        break;
                    default:
                        throw new SaveTransferException(
                            $"save file '{file}': the value of '{p.Name}' is neither text nor a whole number");
                }
            }
            return list;
        }
    }

    private static bool HasLoneSurrogate(JsonProperty p)
    {
        try
        {
            return SaveBounds.HasLoneSurrogate(p.Name)
                || (p.Value.ValueKind == JsonValueKind.String && SaveBounds.HasLoneSurrogate(p.Value.GetString()!));
        }
        catch (InvalidOperationException)
        {
            // The reader itself will not turn such an escape into a string.
            return true;
        }
    }

    /// <summary>The store as the export writes it.</summary>
    public static string ToJson(IKeyValueStore store)
    {
        var keys = store.Keys().OrderBy(k => k, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                var v = store.GetString(k, string.Empty);
                // The once-only markers are integers; everything else is record text.
                if (IsCanonicalInt(v, out int i)) w.WriteNumber(k, i);
                else w.WriteString(k, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static bool IsCanonicalInt(string v, out int i) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i)
        && i.ToString(CultureInfo.InvariantCulture) == v;

    // A crash mid-write must not leave half a save where a whole one was.
    private static void WriteAtomically(string file, string content)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, content, new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }
}
