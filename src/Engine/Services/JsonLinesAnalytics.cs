using System.Text.Json;

namespace Hearth;

/// <summary>Appends events as JSON lines to a file in the data folder.</summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly Clock? _clock;

    public JsonLinesAnalytics(string path, Clock? clock = null, PlatformLog? log = null)
    {
        _clock = clock;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("analytics file unavailable: " + e.Message);
        }
    }

    public void LogEvent(string name) => Write(name, null, null);
    public void LogEvent(string name, string parameter, int value) => Write(name, parameter, value);

    private void Write(string name, string? p, int? v)
    {
        if (_writer == null) return;
        try { _writer.WriteLine(Line((_clock?.UtcNow ?? DateTime.UtcNow).ToString("O"), name, p, v)); }
        catch (IOException) { /* a full disk loses analytics, never the game */ }
    }

    /// <summary>
    /// One event as the line the serializer made of {"t", "event", parameter} (a parameter named "t" or "event"
    /// took that key's place), written directly: the serializer's first use cost a noticeable part of the start.
    /// </summary>
    internal static string Line(string t, string name, string? p, int? v)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (p == "t") w.WriteNumber("t", v!.Value); else w.WriteString("t", t);
            if (p == "event") w.WriteNumber("event", v!.Value); else w.WriteString("event", name);
            if (p != null && p != "t" && p != "event") w.WriteNumber(p, v!.Value);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        // A line a full disk refused is still in the writer's buffer, and closing tries it again.
        try { _writer?.Dispose(); }
        catch (IOException) { }
    }
}
