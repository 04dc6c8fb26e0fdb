using System.Text.Json;

namespace Vorn;

/// <summary>Objects to bytes and back, as JSON of their data.</summary>
public static partial class VornExtensions
{
    private static readonly JsonSerializerOptions BytesJson = new() { IncludeFields = true };

    /// <summary>Plain-data bytes (JSON) of an object's public fields and properties.</summary>
    public static byte[] ObjectToBytes(object? obj)
    {
        VornLogger.DEBUG("VornExtensions ObjectToBytes Start", obj);
        return JsonSerializer.SerializeToUtf8Bytes(obj, obj?.GetType() ?? typeof(object), BytesJson);
    }

    /// <summary>
    /// Rebuilds an object of a type the caller names. The bytes only ever carry data, never a type to create,
    /// so nothing read from them can choose what gets instantiated.
    /// </summary>
    public static T? BytesToObject<T>(byte[] buff)
    {
        VornLogger.DEBUG("VornExtensions BytesToObject Start", buff);
        using var stream = new MemoryStream(buff, writable: false);
        return JsonSerializer.Deserialize<T>(stream, BytesJson);
    }

    /// <summary>Without a named type the bytes come back as a plain data tree (objects, arrays, numbers, text).</summary>
    public static object BytesToObject(byte[] buff)
    {
        VornLogger.DEBUG("VornExtensions BytesToObject Start", buff);
        using var stream = new MemoryStream(buff, writable: false);
        using var doc = JsonDocument.Parse(stream);
        return doc.RootElement.Clone();
    }
}
