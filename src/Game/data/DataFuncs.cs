using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vorn;

/// <summary>The JSON form of the stored records, and the "|"-terminated list form of record lists.</summary>
public static class DataFuncs
{
    /// <summary>The record as stored: its kind's generated writer (<see cref="SaveJson"/>).</summary>
    public static string ToJson<T>(T record)
    {
        var w = Writer(out var bytes);
        JsonSerializer.Serialize(w, record, Info<T>());
        w.Flush();
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    /// <summary>
    /// The same text as <see cref="ToJson{T}"/>, in a buffer of this thread's that the next call rewrites: for
    /// records written on every hit, handed to the store as characters so no string is made.
    /// </summary>
    public static ReadOnlySpan<char> ToJsonChars<T>(T record)
    {
        var w = Writer(out var bytes);
        JsonSerializer.Serialize(w, record, Info<T>());
        w.Flush();
        return Chars(bytes.WrittenSpan);
    }

    /// <summary>
    /// A stage record's text, as <see cref="ToJsonChars{T}"/> gives for a <see cref="StageInfo"/> with these
    /// fields: written from the stage's own digits, so a hit makes no text for its hit points.
    /// </summary>
    public static ReadOnlySpan<char> StageToChars(int tid, ReadOnlySpan<char> hp)
    {
        var w = Writer(out var bytes);
        w.WriteStartObject();
        w.WriteNumber("tid"u8, tid);
        w.WriteString("hp"u8, hp);
        w.WriteEndObject();
        w.Flush();
        return Chars(bytes.WrittenSpan);
    }

    /// <summary>
    /// An item list's text, as <see cref="ListToChars{T}"/> gives: written with each count's own digits, so the
    /// coins a hit sets need no text of their own.
    /// </summary>
    public static ReadOnlySpan<char> ItemsToChars(List<ItemInfo>? items)
    {
        if (items == null || items.Count == 0) return default;
        var w = Writer(out var bytes);
        foreach (var item in items)
        {
            w.WriteStartObject();
            w.WriteNumber("tid"u8, item.tid);
            if (item.TryCountChars(out var count)) w.WriteString("count"u8, count);
            else w.WriteNull("count"u8);
            w.WriteEndObject();
            w.Flush();
            bytes.GetSpan(1)[0] = (byte)'|';
            bytes.Advance(1);
            w.Reset(bytes);
        }
        return Chars(bytes.WrittenSpan);
    }

    // Every hit rewrites two records: one writer and buffers per thread, reused, so a record costs no new text.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_bytes;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;
    [ThreadStatic] private static char[]? t_chars;

    private static ReadOnlySpan<char> Chars(ReadOnlySpan<byte> utf8)
    {
        int need = Encoding.UTF8.GetMaxCharCount(utf8.Length);
        var chars = t_chars;
        if (chars == null || chars.Length < need) t_chars = chars = new char[Math.Max(need, 2 * (chars?.Length ?? 256))];
        return chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, chars));
    }

    private static Utf8JsonWriter Writer(out ArrayBufferWriter<byte> bytes)
    {
        bytes = t_bytes ??= new ArrayBufferWriter<byte>(256);
        bytes.ResetWrittenCount();
        var w = t_writer ??= new Utf8JsonWriter(bytes);
        w.Reset(bytes);
        return w;
    }

    private static JsonTypeInfo<T> Info<T>() =>
        Kind<T>.Info ?? throw new NotSupportedException(typeof(T).Name + " is not a stored record kind");

    private static class Kind<T>
    {
        public static readonly JsonTypeInfo<T>? Info = SaveJson.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;
    }

    /// <summary>
    /// Writes and reads one empty record of every stored kind, so the boot's first load of the save does not
    /// compile the serializer's generic parts over our records (the build-time code has them, but they are not
    /// compiled ahead: about 160 methods). Any thread; changes nothing; never throws (a launcher runs it on a
    /// thread of its own, and the real load reports any trouble).
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            Both<UserInfo>();
            Both<SettingsInfo>();
            Both<ItemInfo>();
            Both<AdsInfo>();
            Both<HeroInfo>();
            Both<StageInfo>();
            Both<StatsInfo>();
            Both<AchievementsInfo>();
        }
        catch (Exception)
        {
            // Nothing of it is kept: the load that follows does the same work and reports what goes wrong.
        }

        static void Both<T>() where T : class, new() => TryFromJson<T>(ToJson(new T()), out _);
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
        return Encoding.UTF8.GetString(WriteList(listData));
    }

    /// <summary>The same text as <see cref="ListToString{T}"/>, in this thread's buffer as <see cref="ToJsonChars{T}"/>.</summary>
    public static ReadOnlySpan<char> ListToChars<T>(List<T>? listData)
    {
        if (listData == null || listData.Count == 0) return default;
        return Chars(WriteList(listData));
    }

    private static ReadOnlySpan<byte> WriteList<T>(List<T> listData)
    {
        var w = Writer(out var bytes);
        var info = Info<T>();
        foreach (var item in listData)
        {
            JsonSerializer.Serialize(w, item, info);
            w.Flush();
            bytes.GetSpan(1)[0] = (byte)'|';
            bytes.Advance(1);
            // The next record starts a document of its own after the separator.
            w.Reset(bytes);
        }
        return bytes.WrittenSpan;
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
