using System.Buffers.Binary;
using System.Text;

namespace Vorn.Release;

/// <summary>
/// Reads the table of files a single-file .NET executable carries: what it bundles is what its notices must name,
/// and two builds are compared file by file.
/// </summary>
public static class Bundle
{
    // The host marks its bundle with this signature; the 8 bytes before it hold the offset of the bundle's header.
    private static readonly byte[] Signature =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    public sealed record Entry(string Path, long Offset, long Size, long CompressedSize, int Type);

    /// <summary>The bundled files, or an empty list when the executable bundles nothing (an ordinary host or no .NET at all).</summary>
    public static IReadOnlyList<Entry> Entries(byte[] exe)
    {
        int at = exe.AsSpan().IndexOf(Signature);
        if (at < 8) return [];
        long header = BinaryPrimitives.ReadInt64LittleEndian(exe.AsSpan(at - 8));
        if (header <= 0) return []; // a host published without a bundle keeps the placeholder at 0
        if (header >= exe.Length) throw new InvalidDataException($"bundle header at {header} lies past the file's end ({exe.Length})");
        using var r = new BinaryReader(new MemoryStream(exe, (int)header, exe.Length - (int)header), Encoding.UTF8);
        uint major = r.ReadUInt32();
        r.ReadUInt32();
        int count = r.ReadInt32();
        if (major < 6 || count < 0) throw new InvalidDataException($"bundle version {major} with {count} files is not one this tool reads");
        r.ReadString(); // bundle id
        r.ReadBytes(8 * 5); // where deps.json and runtimeconfig.json sit, and the flags
        var list = new List<Entry>(count);
        for (int i = 0; i < count; i++)
        {
            long offset = r.ReadInt64(), size = r.ReadInt64(), compressed = r.ReadInt64();
            int type = r.ReadByte();
            list.Add(new Entry(r.ReadString(), offset, size, compressed, type));
        }
        return list;
    }

    /// <summary>One bundled file's bytes as stored (still compressed when the bundle compressed it).</summary>
    public static byte[] Read(byte[] exe, Entry e) => exe.AsSpan((int)e.Offset, (int)(e.CompressedSize > 0 ? e.CompressedSize : e.Size)).ToArray();
}
