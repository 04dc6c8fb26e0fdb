using Hearth;
using Vorn.Content;
using Vorn.Release;

// build/package's helper:
//   icons DIR          VornHeroes.png (256), VornHeroes-SIZE.png, VornHeroes.ico and VornHeroes.icns into DIR
//   zip FOLDER FILE    FOLDER zipped into FILE, Unix modes kept
//   list FILE          the entries of a zip, one "MODE NAME" a line (octal Unix mode)
//   has-icon EXE ICO   exit 0 if every picture of the .ico is embedded in the executable
//   windows-gui EXE    exit 0 if the Windows executable starts without a console window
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
Console.Error.WriteLine("usage: ReleaseTool icons DIR | zip FOLDER FILE | list FILE | has-icon EXE ICO | windows-gui EXE");
return 2;
