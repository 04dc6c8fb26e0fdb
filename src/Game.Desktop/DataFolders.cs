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

    public static string ForThisMachine() =>
        Default(CurrentOs(), Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    public static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    public static string PlatformName(OSPlatform os) =>
        os == OSPlatform.Windows ? "Windows" : os == OSPlatform.OSX ? "macOS" : "Linux";
}
