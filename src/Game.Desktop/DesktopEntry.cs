using System.Text;
using Hearth;
using Vorn.Content;

namespace Vorn.Desktop;

/// <summary>
/// The game in the Linux desktop's menu without hand edits: a .desktop file naming this very executable, and the
/// icon, in the user's own XDG folders ($XDG_DATA_HOME, else ~/.local/share): applications/ and
/// icons/hicolor/SIZE/apps/. Removed again by the uninstall flag; files not made by it are left alone.
/// </summary>
public static class DesktopEntry
{
    public const string EntryName = "VornHeroes.desktop", IconName = "VornHeroes";
    /// <summary>The icon sizes written: menus, docks and the application grid each pick the nearest.</summary>
    public static readonly int[] IconSizes = { 48, 128, 256 };
    /// <summary>Marks the entry as this flag's own, so the uninstall flag never removes one the player wrote.</summary>
    private const string Marker = "X-VornHeroes-Installed=true";

    /// <summary>$XDG_DATA_HOME, else ~/.local/share (a relative value is ignored, as the XDG rules say).</summary>
    public static string DataHome(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share");
    }

    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", EntryName);

    public static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    /// <summary>The command that starts this build: the executable, or the .NET host with the game's assembly.</summary>
    public static IReadOnlyList<string> Command()
    {
        string process = Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, "VornHeroes");
        string name = Path.GetFileNameWithoutExtension(process);
        if (name == "dotnet") return new[] { process, Path.Combine(AppContext.BaseDirectory, "VornHeroes.dll") };
        return new[] { process };
    }

    /// <summary>The entry's text for <paramref name="command"/>.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n")
          .Append("Type=Application\n")
          .Append("Name=Vorn Heroes\n")
          .Append("Comment=Idle battler: tap, unlock heroes, climb 81 stages\n")
          .Append("Exec=").Append(string.Join(' ', command.Select(Quote))).Append('\n')
          .Append("TryExec=").Append(EscapeValue(command[0])).Append('\n')
          .Append("Icon=").Append(IconName).Append('\n')
          .Append("Terminal=false\n")
          .Append("StartupWMClass=").Append(DataFolders.AppFolder).Append('\n')
          .Append("Categories=Game;\n")
          .Append(Marker).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// One argument of Exec as the desktop entry rules want it: quoted when it holds anything but plain characters,
    /// with '"', '`', '$' and '\' escaped inside the quotes, '%' doubled, and the string's own escapes on top.
    /// </summary>
    internal static string Quote(string arg)
    {
        bool plain = arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@".Contains(c));
        string field = plain ? arg : "\"" + string.Concat(arg.Select(c => c is '"' or '`' or '$' or '\\' ? "\\" + c : c.ToString())) + "\"";
        return EscapeValue(field.Replace("%", "%%", StringComparison.Ordinal));
    }

    // A value's own escapes (a backslash is written twice; no line may break).
    private static string EscapeValue(string v) =>
        v.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    public static int Install(TextWriter output)
    {
        if (!OperatingSystem.IsLinux()) return NotHere("--install-desktop-entry");
        string home = DataHome(Environment.GetEnvironmentVariable);
        string entry = EntryPath(home);
        try
        {
            foreach (int size in IconSizes)
            {
                var icon = IconPath(home, size);
                Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
                WriteAtomically(icon, PngCodec.Encode(GameIcon.Draw(size)));
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            WriteAtomically(entry, Encoding.UTF8.GetBytes(Text(Command())));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--install-desktop-entry: cannot write into {home}: {e.Message}");
            return Program.Failed;
        }
        output.WriteLine($"Vorn Heroes is in the menu: {entry} starts {string.Join(' ', Command())}; the icon is in {Path.Combine(home, "icons", "hicolor")}.");
        output.WriteLine("Moved the game? Run --install-desktop-entry again from its new place; --uninstall-desktop-entry takes it out.");
        return Program.Done;
    }

    public static int Uninstall(TextWriter output)
    {
        if (!OperatingSystem.IsLinux()) return NotHere("--uninstall-desktop-entry");
        string home = DataHome(Environment.GetEnvironmentVariable);
        string entry = EntryPath(home);
        var removed = new List<string>();
        try
        {
            if (File.Exists(entry))
            {
                if (!File.ReadAllText(entry).Contains(Marker, StringComparison.Ordinal))
                {
                    Console.Error.WriteLine($"--uninstall-desktop-entry: {entry} was not made by --install-desktop-entry, so it is left as it is.");
                    return Program.Failed;
                }
                File.Delete(entry);
                removed.Add(entry);
            }
            foreach (int size in IconSizes)
            {
                var icon = IconPath(home, size);
                if (!File.Exists(icon)) continue;
                File.Delete(icon);
                removed.Add(icon);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--uninstall-desktop-entry: cannot remove from {home}: {e.Message}");
            return Program.Failed;
        }
        output.WriteLine(removed.Count == 0 ? $"No menu entry of Vorn Heroes in {home}: nothing to remove." : "Removed " + string.Join(", ", removed) + ".");
        return Program.Done;
    }

    private static int NotHere(string flag)
    {
        Console.Error.WriteLine($"{flag} is for Linux desktops; on Windows and macOS the game is started from its own folder or app.");
        return Program.Failed;
    }

    private static void WriteAtomically(string file, byte[] bytes)
    {
        var tmp = file + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, file, overwrite: true);
    }
}
