using System.IO.Compression;

namespace Vorn.Release;

/// <summary>Zips a folder keeping the Unix file modes, so a Mac or Linux player's unpacked program still runs.</summary>
public static class ZipFolder
{
    /// <summary>Writes <paramref name="zipPath"/> holding <paramref name="folder"/> itself (its name as the top entry), files sorted.</summary>
    public static void Write(string folder, string zipPath)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("no folder " + folder);
        string parent = Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar))!;
        string tmp = zipPath + ".part";
        File.Delete(tmp);
        using (var zip = ZipFile.Open(tmp, ZipArchiveMode.Create))
        {
            var dirs = Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder).Order(StringComparer.Ordinal);
            foreach (var d in dirs)
            {
                var e = zip.CreateEntry(Rel(parent, d) + "/");
                e.LastWriteTime = Utc(Directory.GetLastWriteTimeUtc(d));
                e.ExternalAttributes = Mode(d, 0x4000 | 0b111_101_101);
            }
            foreach (var f in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var e = zip.CreateEntry(Rel(parent, f), CompressionLevel.SmallestSize);
                e.LastWriteTime = Utc(File.GetLastWriteTimeUtc(f));
                e.ExternalAttributes = Mode(f, 0x8000 | 0b110_100_100);
                using var from = File.OpenRead(f);
                using var to = e.Open();
                from.CopyTo(to);
            }
        }
        File.Move(tmp, zipPath, overwrite: true);
    }

    // A zip keeps a clock time with no zone: written as UTC, the same files zip to the same bytes in any time zone.
    private static DateTimeOffset Utc(DateTime utc) => new(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified), TimeSpan.Zero);

    private static string Rel(string parent, string path) => Path.GetRelativePath(parent, path).Replace('\\', '/');

    // The Unix mode sits in the high half of the external attributes.
    private static int Mode(string path, int fallback)
    {
        if (OperatingSystem.IsWindows()) return fallback << 16;
        int type = fallback & 0xF000;
        return (type | (int)File.GetUnixFileMode(path)) << 16;
    }
}
