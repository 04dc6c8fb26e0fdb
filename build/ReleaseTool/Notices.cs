/*
 * Makes the third-party notices text for one target from a restore's project.assets.json and its
 * package folder, and checks a finished folder against such a text. Collect turns the target's
 * packages into Work records through FromPackage and DotNet, OwnFiles lists the assemblies of the
 * projects, and Write lays both out as text. Unnamed works from the other end: it takes the words
 * of a written text and reports the libraries whose file names are not among them. A package
 * without a licence element or a licence without a text stops the run with an exception, so no
 * partial text comes out.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Vorn.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt of an archive, made from what the restore put into the build for one target: every
/// package whose files the build carries, with the package's own licence file where it ships one and otherwise
/// the standard text of the licence its manifest names (build/licenses/), and the .NET runtime's own notices.
/// </summary>
public static partial class Notices
{
    /// <summary>
    /// Licence holds the licence expression, or a phrase pointing to the text below when the
    /// package ships its own file. Files are bare file names, without duplicates and in ordinal
    /// order. A null Url makes Write leave out the "From:" line.
    /// </summary>
    public sealed record Work(string Name, string Version, string Licence, IReadOnlyList<string> Copyright, string? Url, IReadOnlyList<string> Files, string Text);

    // Owners the package manifests leave out, and libraries compiled into a package's native file.
    private static readonly Dictionary<string, string[]> MoreCopyright = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] =
        [
            "Raylib-cs: Copyright (C) 2018 ChrisDill",
            "raylib (the native raylib library beside the program): Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)",
            "GLFW (compiled into raylib): Copyright (c) 2002-2006 Marcus Geelnard, Copyright (c) 2006-2019 Camilla Löwy",
        ],
    };

    /// <summary>
    /// The works a build for <paramref name="rid"/> carries, read from its project.assets.json. Packages that only
    /// take part in building (compilers, source generators) carry no file into the build and are left out.
    /// </summary>
    public static IReadOnlyList<Work> Collect(string assetsJson, string rid, string licenceDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsJson));
        var root = doc.RootElement;
        // The first package folder is the root for all package paths built below.
        string packages = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        // Framework and rid together form the key of the target, as in "net10.0/linux-x64".
        string framework = root.GetProperty("project").GetProperty("frameworks").EnumerateObject().First().Name;
        if (!root.GetProperty("targets").TryGetProperty(framework + "/" + rid, out var target))
            throw new InvalidDataException($"{assetsJson} was not restored for {rid}: publish for it first");

        var works = new List<Work>();
        var runtime = new List<(string Name, string Version)>();
        foreach (var lib in target.EnumerateObject())
        {
            // A key in the target reads "name/version".
            string[] nameVersion = lib.Name.Split('/');
            string name = nameVersion[0], version = nameVersion[1];
            // Entries of type "project" are the game's own and are listed by OwnFiles instead.
            if (lib.Value.GetProperty("type").GetString() != "package") continue;
            // Native AOT compiles the runtime these packages hold into the program itself.
            if (IsDotNet(name)) { runtime.Add((name, version)); continue; }
            var files = new List<string>();
            // "_._" is NuGet's placeholder for a deliberately empty folder. It is dropped so that
            // a package holding nothing else counts as carrying no files.
            foreach (string group in new[] { "runtime", "native" })
                if (lib.Value.TryGetProperty(group, out var g))
                    files.AddRange(g.EnumerateObject().Select(f => Path.GetFileName(f.Name)).Where(f => f != "_._"));
            // These entries can belong to several platforms, each naming its rid. The comparison
            // is exact: an entry for "win" is not taken for "win-x64".
            if (lib.Value.TryGetProperty("runtimeTargets", out var targets))
                foreach (var f in targets.EnumerateObject())
                    if (f.Value.TryGetProperty("rid", out var r) && r.GetString() == rid) files.Add(Path.GetFileName(f.Name));
            // Packages that only take part in building end here, before their manifest is opened,
            // so they need no licence text.
            if (files.Count == 0) continue;
            // NuGet's package folder uses lower-case names and versions, which matters on
            // case-sensitive file systems.
            works.Add(FromPackage(Path.Combine(packages, name.ToLowerInvariant(), version.ToLowerInvariant()), name, version, files, licenceDir));
        }

        // Runtime packs and the app host are restored as plain downloads, so they are looked up
        // here and not among the target's libraries.
        if (root.GetProperty("project").GetProperty("frameworks").GetProperty(framework).TryGetProperty("downloadDependencies", out var downloads))
            foreach (var d in downloads.EnumerateArray())
            {
                // The version is an exact range: "[1.2.3, 1.2.3]" loses its brackets, is cut at
                // the comma and gives "1.2.3", the name of the pack's folder.
                string name = d.GetProperty("name").GetString()!;
                if (name.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal) && name.EndsWith("." + rid, StringComparison.Ordinal)
                    || name == "Microsoft.NETCore.App.Host." + rid)
                    runtime.Add((name, d.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim()));
            }
        // All runtime packs become a single work, placed first. With no such pack there is no .NET
        // entry.
        if (runtime.Count > 0) works.Insert(0, DotNet(packages, runtime, rid));
        return works;
    }

    /// <summary>The game's own assemblies: the projects the assets list.</summary>
    public static IReadOnlyList<string> OwnFiles(string assetsJson, string rid)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsJson));
        var root = doc.RootElement;
        string framework = root.GetProperty("project").GetProperty("frameworks").EnumerateObject().First().Name;
        var own = new List<string>();
        // A missing target throws a bare KeyNotFoundException here. The notices command calls
        // Collect first, which reports the same case with a message saying what to do.
        foreach (var lib in root.GetProperty("targets").GetProperty(framework + "/" + rid).EnumerateObject())
            if (lib.Value.GetProperty("type").GetString() == "project" && lib.Value.TryGetProperty("runtime", out var r))
                own.AddRange(r.EnumerateObject().Select(f => Path.GetFileName(f.Name)));
        return own;
    }

    /// <summary>
    /// The compiler package comes under its plain name and with a platform prefix, as in
    /// "runtime.linux-x64.Microsoft.DotNet.ILCompiler"; both forms count.
    /// </summary>
    private static bool IsDotNet(string name) =>
        name.Equals("Microsoft.DotNet.ILCompiler", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".Microsoft.DotNet.ILCompiler", StringComparison.OrdinalIgnoreCase);

    private static Work FromPackage(string dir, string name, string version, List<string> files, string licenceDir)
    {
        // Single throws unless the package folder holds exactly one manifest.
        string nuspec = Directory.GetFiles(dir, "*.nuspec").Single();
        // Elements are matched by local name because the XML namespace of a nuspec differs between
        // schema versions.
        var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Get(string n) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == n)?.Value.Trim();
        // Only a "license" element is accepted; a manifest with just the older licenseUrl stops
        // the run here.
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license")
            ?? throw new InvalidDataException($"{name} {version} names no licence in {nuspec}");
        var copyright = new List<string>();
        if (Get("copyright") is { Length: > 0 } c) copyright.Add(c);
        if (MoreCopyright.TryGetValue(name, out var more)) copyright.AddRange(more);
        string text, id;
        // With type "file" the element's value is a path inside the package; otherwise it is a
        // licence expression.
        if ((string?)licence.Attribute("type") == "file")
        {
            id = "the package's own licence file, below";
            text = File.ReadAllText(Path.Combine(dir, licence.Value.Trim()));
        }
        else
        {
            id = licence.Value.Trim();
            // Each id in the expression gets its text under its own heading, so "MIT OR
            // Apache-2.0" prints both licences.
            text = string.Join("\n\n", Ids(id).Select(i => $"---- {i}\n\n" + Standard(licenceDir, i, name)));
        }
        // One file name can turn up in several groups, hence Distinct.
        return new Work(name, version, id, copyright, Get("projectUrl"), files.Distinct().Order(StringComparer.Ordinal).ToList(), text);
    }

    /// <summary>
    /// Splits a licence expression into its ids: "(MIT OR Apache-2.0) AND MIT" loses its brackets,
    /// splits into three words and yields MIT and Apache-2.0. An exception after WITH counts as an
    /// id too and needs its own text file.
    /// </summary>
    private static IEnumerable<string> Ids(string expression) =>
        SpdxWord().Split(expression.Replace("(", " ").Replace(")", " ")).Select(s => s.Trim()).Where(s => s.Length > 0).Distinct();

    /// <summary>
    /// Whitespace is required on both sides, so an id that merely contains these letters stays
    /// whole.
    /// </summary>
    [GeneratedRegex(@"\s+(?:OR|AND|WITH)\s+")]
    private static partial Regex SpdxWord();

    private static string Standard(string licenceDir, string id, string package)
    {
        string path = Path.Combine(licenceDir, id + ".txt");
        // Failing here keeps a licence from being listed without its text.
        if (!File.Exists(path)) throw new InvalidDataException($"{package} is licensed {id}, which has no text in {licenceDir}: add it");
        return File.ReadAllText(path);
    }

    private static Work DotNet(string packages, List<(string Name, string Version)> packs, string rid)
    {
        var files = new List<string>();
        string? licence = null, notices = null;
        foreach (var (name, version) in packs)
        {
            string dir = Path.Combine(packages, name.ToLowerInvariant(), version.ToLowerInvariant());
            // The first pack that has the file supplies it, so the licence and the notices may
            // come from different packs.
            licence ??= Existing(Path.Combine(dir, "LICENSE.TXT"));
            notices ??= Existing(Path.Combine(dir, "THIRD-PARTY-NOTICES.TXT"));
            // Packs differ in layout, so each folder is tried and an absent one is skipped. The
            // names are those the packs hold, without symbols and XML documentation.
            foreach (string sub in new[] { "runtimes/" + rid + "/lib", "runtimes/" + rid + "/native", "framework", "sdk" })
            {
                string d = Path.Combine(dir, sub);
                if (Directory.Exists(d))
                    files.AddRange(Directory.GetFiles(d, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Where(f => !f!.EndsWith(".pdb", StringComparison.Ordinal) && !f.EndsWith(".xml", StringComparison.Ordinal))!);
            }
        }
        if (licence == null || notices == null) throw new InvalidDataException("the .NET runtime packs " + string.Join(", ", packs.Select(p => p.Name)) + " hold no LICENSE.TXT and THIRD-PARTY-NOTICES.TXT");
        // The packs must all share one version, since the entry shows only one; Single throws if
        // they differ.
        string packVersion = packs.Select(p => p.Version).Distinct().Single();
        return new Work(".NET runtime and class libraries", packVersion, "MIT", [], "https://dot.net/",
            files.Distinct().Order(StringComparer.Ordinal).ToList(), File.ReadAllText(licence) + "\n\n" + File.ReadAllText(notices));
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>The notices' text: the game's own files first, then each work with its files and its licence.</summary>
    public static string Write(string product, IReadOnlyList<string> ownFiles, IReadOnlyList<Work> works)
    {
        // Lines end in "\n" on every platform, so the text does not depend on where it is made.
        var sb = new StringBuilder();
        sb.Append(product).Append(": third-party notices\n\n");
        sb.Append("Vorn Heroes itself is under the MIT licence (LICENSE in its source). Its own assemblies, in or beside the program:\n");
        Wrap(sb, ownFiles);
        sb.Append("\nIt carries these works of others, each under its own licence, given in full below:\n\n");
        // A short list of all works comes first; the second loop prints them in the same order in
        // full.
        foreach (var w in works) sb.Append($"  {w.Name} {w.Version} ({w.Licence})\n");
        foreach (var w in works)
        {
            sb.Append("\n\n").Append(new string('=', 100)).Append('\n');
            sb.Append($"{w.Name} {w.Version}\nLicence: {w.Licence}\n");
            if (w.Url != null) sb.Append("From: ").Append(w.Url).Append('\n');
            foreach (string c in w.Copyright) sb.Append(c).Append('\n');
            sb.Append("Files:\n");
            Wrap(sb, w.Files);
            sb.Append(new string('=', 100)).Append("\n\n");
            // Licence files come with various line endings and trailing blanks, which are evened
            // out here.
            sb.Append(w.Text.ReplaceLineEndings("\n").TrimEnd()).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes names separated by spaces on indented lines and never splits a name, because Unnamed
    /// has to find each one whole. An empty list writes nothing.
    /// </summary>
    private static void Wrap(StringBuilder sb, IReadOnlyList<string> words)
    {
        var line = new StringBuilder("   ");
        foreach (string w in words)
        {
            // The 1 is the space before the name: a line of 90 characters still takes a name of 9
            // (100 in all), while one of 10 starts a new line.
            if (line.Length + 1 + w.Length > 100) { sb.Append(line).Append('\n'); line.Clear().Append("   "); }
            line.Append(' ').Append(w);
        }
        // A length of 3 is the bare indent, with no name waiting to be written.
        if (line.Length > 3) sb.Append(line).Append('\n');
    }

    /// <summary>
    /// The libraries under <paramref name="folder"/> (files beside the program, and the files a single-file
    /// program carries inside it) that <paramref name="notices"/> does not name.
    /// </summary>
    public static IReadOnlyList<string> Unnamed(string notices, string folder)
    {
        // Names are compared as whole words with case respected, so "xa.dll" in the text does not
        // cover "a.dll".
        var named = new HashSet<string>(NoticeWord().Matches(notices).Select(m => m.Value), StringComparer.Ordinal);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string f in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            string file = Path.GetFileName(f);
            if (IsLibrary(file) && !named.Contains(file)) missing.Add(Path.GetRelativePath(folder, f));
            // Other files over 1 MiB (1,048,576 bytes) are also searched for libraries bundled
            // inside them. Such a find is reported as the program's path, "!" and the inner path.
            if (!IsLibrary(file) && new FileInfo(f).Length > 1 << 20)
                foreach (var e in Bundle.Entries(File.ReadAllBytes(f)))
                    if (IsLibrary(Path.GetFileName(e.Path)) && !named.Contains(Path.GetFileName(e.Path)))
                        missing.Add(Path.GetRelativePath(folder, f) + "!" + e.Path);
        }
        return missing.ToList();
    }

    /// <summary>
    /// The ".so." test catches versioned names such as "libx.so.1", which do not end in ".so".
    /// </summary>
    private static bool IsLibrary(string file) =>
        file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".dylib", StringComparison.Ordinal)
        || file.EndsWith(".so", StringComparison.Ordinal) || file.Contains(".so.", StringComparison.Ordinal);

    /// <summary>
    /// The characters a file name may have here, dots and hyphens included; spaces, commas and
    /// brackets end a word.
    /// </summary>
    [GeneratedRegex(@"[\w.+-]+")]
    private static partial Regex NoticeWord();
}
