using System.Runtime.InteropServices;

namespace Vorn.Desktop;

/// <summary>Where the game keeps its files on each OS.</summary>
public static class DataFolders
{
    public const string AppFolder = "VornHeroes";

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/VornHeroes (else ~/.local/share/VornHeroes) on Linux,
    /// %APPDATA%\VornHeroes on Windows, ~/Library/Application Support/VornHeroes on macOS.
    /// </summary>
    public static string Default(OSPlatform os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (os == OSPlatform.Windows)
        {
            var appData = folder(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(appData)) appData = env("APPDATA") ?? "";
            return Path.Combine(appData, AppFolder);
        }
        var home = folder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = env("HOME") ?? ".";
        if (os == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", AppFolder);
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Where the game's files go: the save (with analytics and backups), window.json, and the logs.</summary>
    public sealed record Places(string Data, string Config, string Logs);

    /// <summary>
    /// The save's folder, and on Linux window.json in $XDG_CONFIG_HOME/VornHeroes (else ~/.config/VornHeroes) and
    /// the logs in $XDG_STATE_HOME/VornHeroes (else ~/.local/state/VornHeroes); elsewhere both in the data folder.
    /// A folder given with --data-dir holds all of them.
    /// </summary>
    public static Places For(OSPlatform os, string? dataDirFlag, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (dataDirFlag != null)
        {
            string given = Path.GetFullPath(dataDirFlag);
            return new Places(given, given, Path.Combine(given, OldLogsFolder));
        }
        string data = Default(os, env, folder);
        if (os != OSPlatform.Linux) return new Places(data, data, Path.Combine(data, OldLogsFolder));
        var home = folder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = env("HOME") ?? ".";
        return new Places(data, Xdg(env("XDG_CONFIG_HOME"), Path.Combine(home, ".config")), Xdg(env("XDG_STATE_HOME"), Path.Combine(home, ".local", "state")));
    }

    // The XDG rules say a relative value is to be ignored.
    private static string Xdg(string? value, string fallback) =>
        Path.Combine(!string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback, AppFolder);

    public static Places ForThisMachine(string? dataDirFlag) =>
        For(CurrentOs(), dataDirFlag, Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The logs' folder inside the data folder, where they all were before the XDG folders.</summary>
    public const string OldLogsFolder = "logs";

    /// <summary>
    /// Once, from the data folder where older builds kept them: window.json to the config folder, the logs to the
    /// state folder. A file already at the new place wins; one that cannot be moved stays where it was (returned).
    /// </summary>
    public static List<string> MoveOldFiles(Places places)
    {
        var left = new List<string>();
        void Move(string from, string to)
        {
            if (!File.Exists(from) || File.Exists(to)) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Move(from, to);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { left.Add($"{from}: {e.Message}"); }
        }
        if (places.Config != places.Data) Move(Path.Combine(places.Data, WindowSettings.FileName), Path.Combine(places.Config, WindowSettings.FileName));
        string oldLogs = Path.Combine(places.Data, OldLogsFolder);
        if (places.Logs != oldLogs && Directory.Exists(oldLogs))
        {
            foreach (var f in Directory.GetFiles(oldLogs, "game*.log")) Move(f, Path.Combine(places.Logs, Path.GetFileName(f)));
            try { if (Directory.GetFileSystemEntries(oldLogs).Length == 0) Directory.Delete(oldLogs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an empty folder left behind is harmless */ }
        }
        return left;
    }

    /// <summary>Sub-folder of the user's Pictures that F12 writes into.</summary>
    public const string ScreenshotFolder = "Vorn Heroes";

    /// <summary>
    /// Where screenshots go: $XDG_PICTURES_DIR (else the user-dirs file's entry, else ~/Pictures) on Linux, the
    /// Pictures folder of the OS elsewhere; "Vorn Heroes" below it.
    /// </summary>
    public static string Screenshots(OSPlatform os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder, Func<string, string?> readFile)
    {
        var home = folder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = env("HOME") ?? ".";
        string pictures;
        if (os == OSPlatform.Linux)
        {
            var xdg = env("XDG_PICTURES_DIR");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = UserDirsPictures(home, env, readFile);
            pictures = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, "Pictures");
        }
        else
        {
            pictures = folder(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, ScreenshotFolder);
    }

    /// <summary>The XDG_PICTURES_DIR line of ~/.config/user-dirs.dirs ("$HOME/..." or an absolute path), or null.</summary>
    private static string? UserDirsPictures(string home, Func<string, string?> env, Func<string, string?> readFile)
    {
        var config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var text = readFile(Path.Combine(config, "user-dirs.dirs"));
        if (text == null) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var v = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (v.StartsWith("$HOME", StringComparison.Ordinal)) v = home + v[5..];
            return Path.IsPathRooted(v) ? v : null;
        }
        return null;
    }

    public static string ScreenshotsForThisMachine() =>
        Screenshots(CurrentOs(), Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify),
            p => { try { return File.Exists(p) ? File.ReadAllText(p) : null; } catch (IOException) { return null; } catch (UnauthorizedAccessException) { return null; } });

    public static string ForThisMachine() =>
        Default(CurrentOs(), Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    public static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    public static string PlatformName(OSPlatform os) =>
        os == OSPlatform.Windows ? "Windows" : os == OSPlatform.OSX ? "macOS" : "Linux";
}
