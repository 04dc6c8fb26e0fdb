/*
 * Checks the licence notices that go with a release, and the reader that lists the files inside a
 * single-file program. The notices tests lay out a small package folder and a project.assets.json
 * in a temporary directory, let Notices.Collect gather the works, and pass these with the game's
 * own files to Notices.Write. Notices.Unnamed then works the other way, from a finished game
 * folder back to the text. BundleFixture builds the executables in memory for both that check and
 * BundleTests.
 */
using System.Text;
using Vorn.Release;

namespace Release.Tests;

public sealed class NoticesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vorn-notices-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Package(string name, string version, string licence, string? copyright = null, string? licenceFile = null)
    {
        // Folder and nuspec names are in lower case, as NuGet lays out its package folder, while
        // the id inside the nuspec keeps its case. If licenceFile is given, the nuspec points to
        // that file and the licence argument is not used.
        string dir = Directory.CreateDirectory(Path.Combine(_dir, "packages", name.ToLowerInvariant(), version)).FullName;
        string licenceXml = licenceFile == null ? $"<license type=\"expression\">{licence}</license>" : "<license type=\"file\">LICENSE.txt</license>";
        if (licenceFile != null) File.WriteAllText(Path.Combine(dir, "LICENSE.txt"), licenceFile);
        File.WriteAllText(Path.Combine(dir, name.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{name}</id>"
            + $"<version>{version}</version>{licenceXml}{(copyright == null ? "" : $"<copyright>{copyright}</copyright>")}</metadata></package>");
        return dir;
    }

    // A restore for linux-x64 in the shape project.assets.json has.
    private string Assets(string targets, string downloads = "")
    {
        // The shared licence texts, one file per licence identifier. MIT and Zlib are the only
        // ones here, so a package under another expression has to bring its own text.
        string licences = Directory.CreateDirectory(Path.Combine(_dir, "licences")).FullName;
        File.WriteAllText(Path.Combine(licences, "MIT.txt"), "MIT TEXT");
        File.WriteAllText(Path.Combine(licences, "Zlib.txt"), "ZLIB TEXT");
        string path = Path.Combine(_dir, "project.assets.json");
        // Backslashes are doubled because the path goes into a JSON string, where a single one
        // from a Windows path would start an escape.
        string packages = Path.Combine(_dir, "packages").Replace("\\", "\\\\") + "/";
        // The packages go under the target with the runtime identifier and the plain "net10.0"
        // target stays empty, so a reader that took the plain one would find nothing.
        File.WriteAllText(path, $$"""
            { "targets": { "net10.0": {}, "net10.0/linux-x64": { {{targets}} } },
              "packageFolders": { "{{packages}}": {} },
              "project": { "frameworks": { "net10.0": { "downloadDependencies": [ {{downloads}} ] } } } }
            """);
        return path;
    }

    [Fact]
    public void Every_package_that_carries_files_is_named_with_its_files_and_licence_and_tools_are_left_out()
    {
        Package("Lib.Managed", "1.2.0", "MIT", "Copyright Lib Makers");
        Package("Lib.Native", "2.0.0", "", licenceFile: "NATIVE OWN LICENCE");
        Package("Lib.Meta", "1.0.0", "MIT");
        Package("Build.Tool", "3.0.0", "MIT");
        // The runtime is not among the targets; it is reached through downloadDependencies below.
        // Its files are therefore found in the package folder itself, where an empty
        // System.Core.dll is enough because its name is what counts.
        string runtime = Package("Microsoft.NETCore.App.Runtime.linux-x64", "10.0.1", "MIT");
        File.WriteAllText(Path.Combine(runtime, "LICENSE.TXT"), "DOTNET LICENCE");
        File.WriteAllText(Path.Combine(runtime, "THIRD-PARTY-NOTICES.TXT"), "DOTNET NOTICES");
        Directory.CreateDirectory(Path.Combine(runtime, "runtimes", "linux-x64", "lib", "net10.0"));
        File.WriteAllText(Path.Combine(runtime, "runtimes", "linux-x64", "lib", "net10.0", "System.Core.dll"), "");
        string assets = Assets("""
            "Lib.Managed/1.2.0": { "type": "package", "runtime": { "lib/net8.0/Lib.Managed.dll": {} } },
            "Lib.Native/2.0.0": { "type": "package", "runtimeTargets": {
                "runtimes/linux-x64/native/liblib.so": { "assetType": "native", "rid": "linux-x64" },
                "runtimes/win-x64/native/lib.dll": { "assetType": "native", "rid": "win-x64" } } },
            "Lib.Meta/1.0.0": { "type": "package", "runtime": { "lib/net10.0/_._": {} } },
            "Build.Tool/3.0.0": { "type": "package", "build": { "build/Build.Tool.targets": {} } },
            "Game/1.0.0": { "type": "project", "runtime": { "bin/placeholder/Game.dll": {} } }
            """, """{ "name": "Microsoft.NETCore.App.Runtime.linux-x64", "version": "[10.0.1, 10.0.1]" }""");

        var works = Notices.Collect(assets, "linux-x64", Path.Combine(_dir, "licences"));
        string text = Notices.Write("Game 1.0", Notices.OwnFiles(assets, "linux-x64"), works);

        // Lib.Meta is left out because its one entry is the "_._" placeholder, Build.Tool because
        // it brings only build files, and Game because it is a project and not a package.
        Assert.Equal([".NET runtime and class libraries", "Lib.Managed", "Lib.Native"], works.Select(w => w.Name));
        Assert.Equal(["System.Core.dll"], works[0].Files);
        // The package lists a Windows library too, but the notices are for linux-x64 and name just
        // that platform's file.
        Assert.Equal(["liblib.so"], works[2].Files);
        // Game.dll reaches the text through OwnFiles, not through the collected works. The licence
        // texts come from all three sources: the shared folder, a package's own file and the
        // runtime package.
        foreach (string want in new[] { "Game.dll", "Lib.Managed.dll", "liblib.so", "Copyright Lib Makers", "MIT TEXT", "NATIVE OWN LICENCE", "DOTNET LICENCE", "DOTNET NOTICES" })
            Assert.Contains(want, text);
        Assert.DoesNotContain("lib.dll", text);
    }

    [Fact]
    public void A_licence_with_no_text_to_give_stops_the_notices()
    {
        // A text for MIT is at hand but none for WTFPL, so a choice between the two still stops
        // the notices, and the message names the one without a text.
        Package("Odd.Lib", "1.0.0", "MIT OR WTFPL");
        string assets = Assets(""" "Odd.Lib/1.0.0": { "type": "package", "runtime": { "lib/net8.0/Odd.Lib.dll": {} } } """);
        var e = Assert.Throws<InvalidDataException>(() => Notices.Collect(assets, "linux-x64", Path.Combine(_dir, "licences")));
        Assert.Contains("Odd.Lib is licensed WTFPL", e.Message);
    }

    [Fact]
    public void A_library_beside_the_program_or_inside_its_bundle_that_the_notices_leave_out_is_found()
    {
        string game = Directory.CreateDirectory(Path.Combine(_dir, "Game-1.0")).FullName;
        // Game.deps.json is in the bundle and not in the text either, yet it is not expected in
        // the result: its entry has type 3, where the two libraries have type 1.
        File.WriteAllBytes(Path.Combine(game, "Game.exe"), BundleFixture.Exe(("Named.dll", 1), ("Hidden.dll", 1), ("Game.deps.json", 3)));
        File.WriteAllText(Path.Combine(game, "libnamed.so"), "");
        File.WriteAllText(Path.Combine(game, "libother.so.1"), "");
        File.WriteAllText(Path.Combine(game, "README.txt"), "");

        var missing = Notices.Unnamed("Files: Named.dll libnamed.so", game);

        // A file inside the bundle is reported as the program's name, "!" and its path, and one
        // beside it by its name alone. "libother.so.1" shows that a version after ".so" still
        // counts as a library, while README.txt is passed over.
        Assert.Equal(["Game.exe!Hidden.dll", "libother.so.1"], missing);
    }
}

/// <summary>A single-file executable's tail as the .NET host writes it: the bundle header's offset before the signature, then the header.</summary>
public static class BundleFixture
{
    public static byte[] Exe(params (string Path, int Type)[] files)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(new byte[1 << 20]); // a host's size, so the check looks inside
        long at = ms.Position;
        // Room for the header's offset, which is not known until the files are written; it is
        // filled in at the end. It must stay directly before the signature, where BundleTests also
        // looks for it.
        w.Write(0L);
        w.Write(new byte[] { 0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
            0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae });
        var data = new List<long>();
        // Each file's content is its own path, so a test can tell from the bytes alone that the
        // right entry was read. The positions are kept for the entries in the header.
        foreach (var f in files) { data.Add(ms.Position); w.Write(Encoding.UTF8.GetBytes(f.Path)); }
        long header = ms.Position;
        // Strings written by BinaryWriter carry their length in front, which is how the identifier
        // and the paths below are stored.
        w.Write(6u); w.Write(0u); w.Write(files.Length); w.Write("bundle-id");
        w.Write(new byte[8 * 5]);
        for (int i = 0; i < files.Length; i++)
        {
            // One entry per file, in the order given: the content's position, its length in bytes,
            // a zero, the type as one byte, then the path.
            w.Write(data[i]); w.Write((long)Encoding.UTF8.GetByteCount(files[i].Path)); w.Write(0L);
            w.Write((byte)files[i].Type); w.Write(files[i].Path);
        }
        w.Flush();
        byte[] b = ms.ToArray();
        // Patches the reserved eight bytes, now that the header's position is known.
        BitConverter.TryWriteBytes(b.AsSpan((int)at), header);
        return b;
    }
}

public class BundleTests
{
    [Fact]
    public void The_files_a_single_file_program_carries_are_read_with_their_bytes()
    {
        byte[] exe = BundleFixture.Exe(("Game.dll", 1), ("sub/libx.so", 2));
        var entries = Bundle.Entries(exe);
        Assert.Equal(["Game.dll", "sub/libx.so"], entries.Select(e => e.Path));
        Assert.Equal([1, 2], entries.Select(e => e.Type));
        // The content equals the path, so a wrong offset or length for the second entry would show
        // here.
        Assert.Equal("sub/libx.so", Encoding.UTF8.GetString(Bundle.Read(exe, entries[1])));
    }

    [Fact]
    public void A_program_with_no_bundle_has_no_files_and_a_broken_header_is_refused()
    {
        // Without the signature the answer is an empty list and not an error, so an ordinary
        // executable can be asked too.
        Assert.Empty(Bundle.Entries(new byte[4096]));
        byte[] broken = BundleFixture.Exe(("Game.dll", 1));
        // The first four bytes of the signature are enough to find it here; the eight bytes before
        // it hold the header's offset.
        int sig = broken.AsSpan().IndexOf(new byte[] { 0x8b, 0x12, 0x02, 0xb9 });
        // Points the header ten bytes past the end of the file. The signature is still there, so
        // this counts as a damaged bundle and not as a program without one.
        BitConverter.TryWriteBytes(broken.AsSpan(sig - 8), (long)broken.Length + 10);
        Assert.Throws<InvalidDataException>(() => Bundle.Entries(broken));
    }
}
