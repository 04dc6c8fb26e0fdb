using System.Buffers.Binary;

namespace Vorn.Release;

/// <summary>The one fact of a Windows executable's header the release cares about.</summary>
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
}
