using System.Buffers.Binary;

namespace Vorn.Release;

/// <summary>What the release checks in a Windows executable: its subsystem and its resources.</summary>
public static class PeFile
{
    public const int WindowsGui = 2, WindowsConsole = 3;

    /// <summary>The subsystem field: 2 starts without a console window, 3 opens one.</summary>
    public static int Subsystem(byte[] exe)
    {
        if (exe.Length < 0x40 || exe[0] != 'M' || exe[1] != 'Z') throw new InvalidDataException("not a Windows executable");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 70 > exe.Length || BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(pe)) != 0x00004550)
            throw new InvalidDataException("no PE header");
        // The optional header follows the 4-byte signature and the 20-byte file header; the subsystem sits at 68.
        return BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68));
    }

    public sealed record Resource(int Type, int Name, int Language, byte[] Data);

    /// <summary>Every resource of the executable, read through its resource table as Windows does.</summary>
    public static IReadOnlyList<Resource> Resources(byte[] exe)
    {
        Subsystem(exe); // the same header checks
        var b = exe.AsSpan();
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 6)..]), optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 20)..]);
        int optional = pe + 24;
        int directories = optional + (BinaryPrimitives.ReadUInt16LittleEndian(b[optional..]) == 0x20b ? 112 : 96);
        uint rva = BinaryPrimitives.ReadUInt32LittleEndian(b[(directories + 16)..]);
        var list = new List<Resource>();
        if (rva == 0) return list;
        int Offset(uint r)
        {
            for (int i = 0; i < sections; i++)
            {
                var s = exe.AsSpan(optional + optionalSize + 40 * i, 40);
                uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), size = Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(s[8..]), BinaryPrimitives.ReadUInt32LittleEndian(s[16..]));
                if (r >= va && r < va + size) return (int)(r - va + BinaryPrimitives.ReadUInt32LittleEndian(s[20..]));
            }
            throw new InvalidDataException($"address 0x{r:X} lies in no section");
        }
        int root = Offset(rva);
        // Three levels: type, name, language; names given as text are skipped (ours are numbers).
        foreach (var (type, typeDir) in Directory(exe, root, root))
            foreach (var (name, nameDir) in Directory(exe, root, typeDir))
                foreach (var (language, leaf) in Directory(exe, root, nameDir))
                {
                    uint dataRva = BinaryPrimitives.ReadUInt32LittleEndian(b[leaf..]);
                    int size = BinaryPrimitives.ReadInt32LittleEndian(b[(leaf + 4)..]);
                    list.Add(new Resource(type, name, language, b.Slice(Offset(dataRva), size).ToArray()));
                }
        return list;
    }

    private static IEnumerable<(int Id, int At)> Directory(byte[] exe, int root, int at)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 14));
        for (int i = 0; i < named + ids; i++)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(at + 16 + 8 * i));
            uint to = BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(at + 20 + 8 * i));
            if ((id & 0x80000000) != 0) continue;
            yield return ((int)id, root + (int)(to & 0x7FFFFFFF));
        }
    }
}
