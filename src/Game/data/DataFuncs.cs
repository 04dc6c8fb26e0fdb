using System.Text;
using System.Text.Json;

namespace Vorn;

/// <summary>The JSON form of the stored records, and the "|"-terminated list form of record lists.</summary>
public static class DataFuncs
{
    // Fields only, in declaration order, no whitespace, nulls written as null: the form the saves have always had.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = SaveJson.Default,
    };

    // A type the generated code does not know is refused (NotSupportedException) instead of reflected over.
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> Info<T>() =>
        (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Info<T>());

    /// <summary>
    /// Writes and reads one empty record of every stored kind, so the serializer's first-use work (reflection,
    /// generated accessors) is done, on whatever thread calls this, before the save is loaded. Changes nothing.
    /// </summary>
    public static void WarmUp()
    {
        Both<UserInfo>();
        Both<SettingsInfo>();
        Both<ItemInfo>();
        Both<AdsInfo>();
        Both<HeroInfo>();
        Both<StageInfo>();

        static void Both<T>() where T : class, new() => TryFromJson<T>(JsonSerializer.Serialize(new T(), Info<T>()), out _);
    }

    // The two records every hit rewrites (coins, enemy health) are written by hand: the same text as above, far cheaper.
    [ThreadStatic] private static StringBuilder? _sb;

    private static StringBuilder Builder()
    {
        var sb = _sb ??= new StringBuilder(256);
        sb.Clear();
        return sb;
    }

    public static string ToJson(ItemInfo record)
    {
        var sb = Builder();
        if (!Write(sb, record)) return JsonSerializer.Serialize(record, Info<ItemInfo>());
        return sb.ToString();
    }

    public static string ToJson(StageInfo record)
    {
        var sb = Builder();
        if (!WriteRecord(sb, "{\"tid\":", record.tid, ",\"hp\":", record.hp)) return JsonSerializer.Serialize(record, Info<StageInfo>());
        return sb.ToString();
    }

    public static string ListToString(List<ItemInfo>? listData)
    {
        if (listData == null || listData.Count == 0) return string.Empty;
        var sb = Builder();
        foreach (var item in listData)
        {
            // A count the quick form cannot write as the serializer would: the whole list the slow way.
            if (!Write(sb, item)) return ListToString<ItemInfo>(listData);
            sb.Append('|');
        }
        return sb.ToString();
    }

    private static bool Write(StringBuilder sb, ItemInfo? r) =>
        r != null && WriteRecord(sb, "{\"tid\":", r.tid, ",\"count\":", r.count);

    private static bool WriteRecord(StringBuilder sb, string head, int number, string key, string? text)
    {
        if (text != null && !NeedsNoEscape(text)) return false;
        sb.Append(head);
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        sb.Append(digits[..n]).Append(key);
        if (text == null) sb.Append("null");
        else sb.Append('"').Append(text).Append('"');
        sb.Append('}');
        return true;
    }

    // Only what the serializer's default encoder leaves as it is; anything else takes the serializer's path.
    private static bool NeedsNoEscape(string s)
    {
        foreach (char c in s)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-' or '.' or '_' or ' ')) return false;
        return true;
    }

    /// <summary>Reads one record; false (and no record) for text that is not a JSON object of this shape.</summary>
    public static bool TryFromJson<T>(string text, out T record) where T : class
    {
        record = null!;
        try
        {
            var r = JsonSerializer.Deserialize(text, Info<T>());
            if (r == null) return false;
            record = r;
            return true;
        }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
        catch (ArgumentException) { return false; }
    }

    public static string ListToString<T>(List<T>? listData)
    {
        if (listData == null || listData.Count == 0) return string.Empty;
        var sb = new StringBuilder(listData.Count * 24);
        foreach (var item in listData) sb.Append(ToJson(item)).Append('|');
        return sb.ToString();
    }

    /// <summary>Appends every record of a stored list to <paramref name="listData"/>; throws <see cref="JsonException"/> on a piece that is not a record.</summary>
    public static void StringToList<T>(List<T> listData, string v) where T : class
    {
        if (!TryStringToList(listData, v)) throw new JsonException("stored list holds a piece that is not a " + typeof(T).Name);
    }

    /// <summary>Like <see cref="StringToList{T}"/>, but all or nothing: on a bad piece the list is left as it was and false returned.</summary>
    public static bool TryStringToList<T>(List<T> listData, string? v) where T : class
    {
        if (string.IsNullOrEmpty(v)) return true;
        var pieces = v.Split(VornConsts.StringSplit, StringSplitOptions.RemoveEmptyEntries);
        var read = new List<T>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (!TryFromJson<T>(piece, out var r)) return false;
            read.Add(r);
        }
        listData.AddRange(read);
        return true;
    }

    /// <summary>True for the decimal text a big number is stored as (optional "-", then digits).</summary>
    public static bool IsDecimal(string? s)
    {
        if (string.IsNullOrEmpty(s)) return false;
        int i = s[0] == '-' ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }
}
