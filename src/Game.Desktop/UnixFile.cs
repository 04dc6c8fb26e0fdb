using System.Runtime.InteropServices;

namespace Vorn.Desktop;

/// <summary>
/// What kind of thing a path names, and whether two paths name one file (links and hard links included).
/// .NET has no public call for either; the runtime's own native helper has both and ships beside every app.
/// </summary>
internal static partial class UnixFile
{
    public enum FileKind { Missing, Regular, Directory, Other }

    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, FifoType = 0x1000;

    // The runtime's status record: the mode at byte 4, the device at 88, the inode at 104. Larger than needed on purpose.
    private const int ModeAt = 4, DeviceAt = 88, InodeAt = 104, RecordBytes = 256;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStat(string path, [Out] byte[] output);

    // Checked once against what is known for sure (our own folder is a folder, our own program a file): a runtime
    // with another record layout then falls back to the portable view rather than misreading it. The program, not
    // the assembly: a single-file or natively compiled build has no assembly file.
    private static readonly bool Trusted = !OperatingSystem.IsWindows() && LayoutHolds();

    private static bool LayoutHolds()
    {
        return Read(AppContext.BaseDirectory, out int dirMode, out _, out long dirInode) && (dirMode & TypeMask) == DirectoryType && dirInode != 0
            && Environment.ProcessPath is string self && Read(self, out int fileMode, out _, out long fileInode) && (fileMode & TypeMask) == RegularType
            && fileInode != 0 && fileInode != dirInode;
    }

    private static bool TryStat(string path, out int mode, out long device, out long inode)
    {
        mode = 0;
        device = inode = 0;
        return Trusted && Read(path, out mode, out device, out inode);
    }

    private static bool Read(string path, out int mode, out long device, out long inode)
    {
        mode = 0;
        device = inode = 0;
        var record = new byte[RecordBytes];
        try
        {
            if (NativeStat(path, record) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToInt32(record, ModeAt);
        device = BitConverter.ToInt64(record, DeviceAt);
        inode = BitConverter.ToInt64(record, InodeAt);
        return true;
    }

    /// <summary>The kind of what <paramref name="path"/> names, following links.</summary>
    public static FileKind Kind(string path)
    {
        if (TryStat(path, out int mode, out _, out _))
            return (mode & TypeMask) switch { RegularType => FileKind.Regular, DirectoryType => FileKind.Directory, _ => FileKind.Other };
        // Where the helper is missing, the portable view (it cannot tell a device from a file).
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>True when <paramref name="path"/> names a pipe (following links, so /proc/self/fd/2 tells stderr's kind).</summary>
    public static bool IsPipe(string path) => TryStat(path, out int mode, out _, out _) && (mode & TypeMask) == FifoType;

    /// <summary>True when both paths exist and are one file.</summary>
    public static bool SameFile(string a, string b) =>
        TryStat(a, out _, out long da, out long ia) && TryStat(b, out _, out long db, out long ib) && da == db && ia == ib && ia != 0;
}
