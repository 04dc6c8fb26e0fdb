using Hearth;
using Vorn.Content;
using Vorn.Release;

// build/package's helper:
//   icons DIR          VornHeroes.png (256), VornHeroes-SIZE.png, VornHeroes.ico and VornHeroes.icns into DIR
//   zip FOLDER FILE    FOLDER zipped into FILE, Unix modes kept
//   list FILE          the entries of a zip, one "MODE NAME" a line (octal Unix mode)
//   has-icon EXE ICO   exit 0 if every picture of the .ico is embedded in the executable
//   windows-gui EXE    exit 0 if the Windows executable starts without a console window
//   notices ASSETS RID LICENCES PRODUCT FILE [OWN...]
//                      THIRD-PARTY-NOTICES.txt for the RID build restored in ASSETS (project.assets.json), with
//                      standard licence texts from LICENCES and OWN (files of the game the assets do not list)
//   check-notices DIR  exit 0 if DIR/THIRD-PARTY-NOTICES.txt names every library under DIR and inside its programs
//   macos-min DIR      the highest minimum macOS of the Mach-O binaries under DIR ("15.0"), each file's on stderr
//   winres ICO VERSION FILE   the Windows resources (version, icon, manifest) as a .res file for the compiler
//   check-windows EXE VERSION exit 0 if the executable carries that version resource, the icon group and our manifest
//   bundle EXE         the files a single-file executable carries, one "SHA256 SIZE PATH" a line
if (args.Length == 2 && args[0] == "icons")
{
    string dir = Directory.CreateDirectory(args[1]).FullName;
    foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        File.WriteAllBytes(Path.Combine(dir, $"VornHeroes-{size}.png"), PngCodec.Encode(GameIcon.Draw(size)));
    File.Copy(Path.Combine(dir, "VornHeroes-256.png"), Path.Combine(dir, "VornHeroes.png"), overwrite: true);
    File.WriteAllBytes(Path.Combine(dir, "VornHeroes.ico"), IconFiles.Ico(new[] { 16, 24, 32, 48, 64, 256 }.Select(GameIcon.Draw).ToList()));
    File.WriteAllBytes(Path.Combine(dir, "VornHeroes.icns"), IconFiles.Icns(GameIcon.Draw));
    Console.WriteLine("icons written to " + dir);
    return 0;
}
if (args.Length == 3 && args[0] == "zip")
{
    ZipFolder.Write(args[1], args[2]);
    Console.WriteLine("zipped " + args[1] + " into " + args[2]);
    return 0;
}
if (args.Length == 2 && args[0] == "list")
{
    using var zip = System.IO.Compression.ZipFile.OpenRead(args[1]);
    foreach (var e in zip.Entries) Console.WriteLine(Convert.ToString((e.ExternalAttributes >> 16) & 0xFFF, 8) + " " + e.FullName);
    return 0;
}
if (args.Length == 3 && args[0] == "has-icon")
{
    var missing = IconFiles.MissingFrom(File.ReadAllBytes(args[1]), File.ReadAllBytes(args[2]));
    if (missing.Count == 0) { Console.WriteLine("icon embedded in " + args[1]); return 0; }
    Console.Error.WriteLine($"{args[1]} lacks the icon's {string.Join(", ", missing)} pixel pictures");
    return 1;
}
if (args.Length == 2 && args[0] == "windows-gui")
{
    int subsystem = PeFile.Subsystem(File.ReadAllBytes(args[1]));
    Console.WriteLine($"{args[1]}: subsystem {subsystem} ({(subsystem == PeFile.WindowsGui ? "no console window" : "console window")})");
    return subsystem == PeFile.WindowsGui ? 0 : 1;
}
if (args.Length >= 6 && args[0] == "notices")
{
    var works = Notices.Collect(args[1], args[2], args[3]);
    var own = Notices.OwnFiles(args[1], args[2]).Concat(args.Skip(6)).Distinct().Order(StringComparer.Ordinal).ToList();
    File.WriteAllText(args[5], Notices.Write(args[4], own, works));
    Console.WriteLine($"notices of {works.Count} works written to {args[5]}");
    return 0;
}
if (args.Length == 2 && args[0] == "check-notices")
{
    string notices = Path.Combine(args[1], "THIRD-PARTY-NOTICES.txt");
    if (!File.Exists(notices)) { Console.Error.WriteLine(args[1] + " has no THIRD-PARTY-NOTICES.txt"); return 1; }
    var missing = Notices.Unnamed(File.ReadAllText(notices), args[1]);
    if (missing.Count == 0) { Console.WriteLine("every library in " + args[1] + " is named in its notices"); return 0; }
    Console.Error.WriteLine($"{notices} does not name: {string.Join(", ", missing)}");
    return 1;
}
if (args.Length == 2 && args[0] == "macos-min")
{
    var highest = new Version(0, 0);
    foreach (string f in Directory.GetFiles(args[1], "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        byte[] b = File.ReadAllBytes(f);
        if (!MachO.Is(b)) continue;
        var v = MachO.MinimumMacOS(b);
        Console.Error.WriteLine($"{Path.GetRelativePath(args[1], f)}: macOS {v}");
        if (v > highest) highest = v;
    }
    if (highest.Major == 0) { Console.Error.WriteLine("no Mach-O binary under " + args[1]); return 1; }
    Console.WriteLine(highest.Build > 0 ? highest.ToString(3) : highest.ToString(2));
    return 0;
}
if (args.Length == 4 && args[0] == "winres")
{
    File.WriteAllBytes(args[3], WinResources.Res(args[2], File.ReadAllBytes(args[1])));
    Console.WriteLine("Windows resources written to " + args[3]);
    return 0;
}
if (args.Length == 3 && args[0] == "check-windows")
{
    var resources = PeFile.Resources(File.ReadAllBytes(args[1]));
    var faults = new List<string>();
    var version = resources.Where(r => r.Type == 16).ToList();
    if (version.Count != 1) faults.Add($"{version.Count} version resources");
    else
    {
        var found = WinResources.ReadStrings(version[0].Data);
        foreach (var (key, want) in WinResources.Strings(args[2]))
        {
            string got = found.GetValueOrDefault(key, "(none)");
            Console.WriteLine($"  {key}: {got}");
            if (got != want) faults.Add($"{key} is \"{got}\", not \"{want}\"");
        }
    }
    if (!resources.Any(r => r.Type == 14)) faults.Add("no icon group");
    var manifests = resources.Where(r => r.Type == 24).ToList();
    string identity = manifests.Count == 1 ? System.Text.RegularExpressions.Regex.Match(System.Text.Encoding.UTF8.GetString(manifests[0].Data), "<assemblyIdentity[^>]*>").Value : "";
    Console.WriteLine("  manifest: " + identity);
    if (manifests.Count != 1) faults.Add($"{manifests.Count} manifests");
    else if (!identity.Contains($"name=\"VornHeroes.Game\" version=\"{WinResources.Four(args[2])}\"", StringComparison.Ordinal)) faults.Add("the manifest is not the game's: " + identity);
    foreach (var f in faults) Console.Error.WriteLine(args[1] + ": " + f);
    return faults.Count == 0 ? 0 : 1;
}
if (args.Length == 2 && args[0] == "bundle")
{
    byte[] exe = File.ReadAllBytes(args[1]);
    foreach (var e in Bundle.Entries(exe))
        Console.WriteLine($"{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Bundle.Read(exe, e)))} {e.Size} {e.Path}");
    return 0;
}
Console.Error.WriteLine("usage: ReleaseTool icons DIR | zip FOLDER FILE | list FILE | has-icon EXE ICO | windows-gui EXE | notices ASSETS RID LICENCES PRODUCT FILE [OWN...] | check-notices DIR | macos-min DIR | winres ICO VERSION FILE | check-windows EXE VERSION | bundle EXE");
return 2;
