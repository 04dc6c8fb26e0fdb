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
