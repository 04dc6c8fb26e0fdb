/*
 * Checks three release pieces: the zipped game folder, the version number and the reader of
 * Windows executable headers. The zip test writes a real tree to a temporary folder and reads the
 * archive back with ZipFile. The version test climbs from the test binaries to the build props,
 * and the header tests work on byte arrays made in memory.
 */
using System.IO.Compression;
using Vorn.Desktop;
using Vorn.Release;

namespace Release.Tests;

public class ZipFolderTests
{
    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_folder_is_the_top_entry_and_unix_modes_survive()
    {
        string tmp = Directory.CreateTempSubdirectory("vorn-zip-").FullName;
        try
        {
            string app = Path.Combine(tmp, "Game-1.0.0", "Game.app", "Contents", "MacOS");
            Directory.CreateDirectory(app);
            File.WriteAllText(Path.Combine(app, "Game"), "#!/bin/sh\n");
            // The bits are rwxr-xr-x (octal 755); without the execute bits an unpacked game could
            // not be started.
            File.SetUnixFileMode(Path.Combine(app, "Game"), (UnixFileMode)0b111_101_101);
            File.WriteAllText(Path.Combine(tmp, "Game-1.0.0", "README.txt"), "read me");
            // The archive lies beside the zipped folder, not inside it, so it cannot pick itself
            // up.
            string zipPath = Path.Combine(tmp, "out.zip");

            ZipFolder.Write(Path.Combine(tmp, "Game-1.0.0"), zipPath);

            using var zip = ZipFile.OpenRead(zipPath);
            // The Unix mode sits in the high 16 bits. A regular file's 0x8000 makes the signed
            // value negative, so the mask strips the copied sign bits: 0xFFFF81ED becomes 0x81ED.
            var modes = zip.Entries.ToDictionary(e => e.FullName, e => (e.ExternalAttributes >> 16) & 0xFFFF);
            Assert.All(modes.Keys, k => Assert.StartsWith("Game-1.0.0/", k));
            Assert.Equal(0x8000 | 0b111_101_101, modes["Game-1.0.0/Game.app/Contents/MacOS/Game"]);
            // The README's mode depends on the umask of whoever runs the test, so it is read from
            // disk.
            Assert.Equal(0x8000 | (int)File.GetUnixFileMode(Path.Combine(tmp, "Game-1.0.0", "README.txt")), modes["Game-1.0.0/README.txt"]);
            Assert.Equal(0x4000, modes["Game-1.0.0/Game.app/"] & 0xF000);
            using var r = new StreamReader(zip.GetEntry("Game-1.0.0/README.txt")!.Open());
            Assert.Equal("read me", r.ReadToEnd());
        }
        finally { Directory.Delete(tmp, true); }
    }
}

public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        // Setting Skip makes the runner report the test as skipped with this reason.
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes do not exist on Windows";
    }
}

public class VersionTests
{
    [Fact]
    public void The_game_carries_the_one_version_of_the_build_props()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // One number in one place: a second <Version> would silently win over the first.
        string version = Assert.Single(props.Descendants("Version")).Value;
        Assert.Equal(version, Vorn.Desktop.Program.Version);
    }
}

public class PeFileTests
{
    // The smallest header the reader walks: "MZ", the PE offset at 0x3C, "PE\0\0", file header, optional header.
    private static byte[] Exe(int subsystem, int peOffset = 0x80)
    {
        // 24 is the 4-byte signature plus the 20-byte file header, and 96 the optional header: 248
        // bytes at the default offset.
        var b = new byte[peOffset + 24 + 96];
        b[0] = (byte)'M'; b[1] = (byte)'Z';
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0x3C), peOffset);
        "PE\0\0"u8.CopyTo(b.AsSpan(peOffset));
        // The subsystem lies 68 bytes into the optional header, here at 128 + 24 + 68 = 220.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(peOffset + 24 + 68), (ushort)subsystem);
        return b;
    }

    [Theory]
    [InlineData(PeFile.WindowsGui)]
    [InlineData(PeFile.WindowsConsole)]
    public void The_subsystem_is_read_where_windows_reads_it(int subsystem) => Assert.Equal(subsystem, PeFile.Subsystem(Exe(subsystem)));

    [Fact]
    public void Files_that_are_not_windows_executables_are_refused()
    {
        // Each case spoils one thing in a valid header: the first letter, an offset far beyond the
        // 248 bytes, or the signature at 0x80. The 10-byte array ends before the offset field at
        // 0x3C.
        var notMz = Exe(2);
        notMz[0] = (byte)'X';
        var badOffset = Exe(2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(badOffset.AsSpan(0x3C), 1 << 20);
        var noSignature = Exe(2);
        noSignature[0x80] = 0;
        foreach (var b in new[] { notMz, badOffset, noSignature, new byte[10] })
            Assert.Throws<InvalidDataException>(() => PeFile.Subsystem(b));
    }
}
