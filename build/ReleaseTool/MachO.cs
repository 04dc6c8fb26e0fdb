using System.Buffers.Binary;

namespace Vorn.Release;

/// <summary>
/// The oldest macOS a Mach-O binary says it runs on: the app's LSMinimumSystemVersion must be the highest of its
/// binaries', or a Mac that the plist lets in fails to load a library.
/// </summary>
public static class MachO
{
    private const uint Magic64 = 0xfeedfacf, FatMagic = 0xcafebabe;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>True when the file starts as a Mach-O binary (thin 64-bit or universal).</summary>
    public static bool Is(ReadOnlySpan<byte> b) =>
        b.Length >= 8 && (BinaryPrimitives.ReadUInt32LittleEndian(b) == Magic64 || BinaryPrimitives.ReadUInt32BigEndian(b) == FatMagic);

    /// <summary>The highest minimum macOS version over the binary's architectures, as (major, minor, patch).</summary>
    public static Version MinimumMacOS(byte[] file)
    {
        var span = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32BigEndian(span) == FatMagic)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
            Version highest = new(0, 0);
            for (int i = 0; i < count; i++)
            {
                int at = 8 + i * 20;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 8)..]), size = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 12)..]);
                var v = Thin(span.Slice(offset, size));
                if (v > highest) highest = v;
            }
            return highest;
        }
        return Thin(span);
    }

    private static Version Thin(ReadOnlySpan<byte> b)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic64) throw new InvalidDataException("not a 64-bit Mach-O binary");
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]), size = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: the version first.
            if (cmd == BuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]) == 1) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]));
            if (cmd == VersionMinMacOS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]));
            if (size < 8) throw new InvalidDataException($"load command {i} has size {size}");
            at += (int)size;
        }
        throw new InvalidDataException("the binary names no minimum macOS version");
    }

    // xxxx.yy.zz in nibbles: 15.0.0 is 0x000F0000.
    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}
