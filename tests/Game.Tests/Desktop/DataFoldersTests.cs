/*
 * Checks which per-user data and cache folders DataFolders picks on Linux, macOS and Windows. The
 * platform, the environment lookup and the special-folder lookup are passed in as arguments, so
 * one machine can test the rules of all three systems.
 */
using System.Runtime.InteropServices;
using Vorn.Desktop;

namespace Game.Tests.Desktop;

public class DataFoldersTests
{
    /// <summary>
    /// On Linux an absolute XDG path wins, and a missing or relative one falls back to the home
    /// folder. The macOS rows and the Windows cache row set the variable to show that it is ignored
    /// there.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> Cases => new()
    {
        // folder, os, its XDG variable, home / appdata, expected
        { "data", "linux", "/xdg/data", "/home/ada", "/xdg/data/VornHeroes" },
        { "data", "linux", null, "/home/ada", "/home/ada/.local/share/VornHeroes" },
        { "data", "linux", "relative/dir", "/home/ada", "/home/ada/.local/share/VornHeroes" },
        { "data", "osx", "/xdg/data", "/Users/ada", "/Users/ada/Library/Application Support/VornHeroes" },
        { "data", "windows", null, "/appdata/roaming", Path.Combine("/appdata/roaming", "VornHeroes") },
        { "cache", "linux", "/xdg/cache", "/home/ada", "/xdg/cache/VornHeroes" },
        { "cache", "linux", null, "/home/ada", "/home/ada/.cache/VornHeroes" },
        { "cache", "linux", "relative/dir", "/home/ada", "/home/ada/.cache/VornHeroes" },
        { "cache", "osx", "/xdg/cache", "/Users/ada", "/Users/ada/Library/Caches/VornHeroes" },
        { "cache", "windows", "/xdg/cache", "/appdata/local", Path.Combine("/appdata/local", "VornHeroes", "Cache") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Per_user_folders_follow_the_conventions_of_each_OS(string which, string os, string? xdg, string home, string expected)
    {
        var platform = os switch { "osx" => OSPlatform.OSX, "windows" => OSPlatform.Windows, _ => OSPlatform.Linux };
        bool cache = which == "cache";
        // Answers for the one variable that belongs to the folder under test, so asking for the
        // other gets null and the expected path is missed.
        string? Env(string name) => name == (cache ? "XDG_CACHE_HOME" : "XDG_DATA_HOME") ? xdg : null;
        var windowsFolder = cache ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
        // Any other special folder gives an empty text, so a lookup of the wrong one loses the
        // home part and fails the comparison.
        string Folder(Environment.SpecialFolder f) =>
            f == (platform == OSPlatform.Windows ? windowsFolder : Environment.SpecialFolder.UserProfile) ? home : "";
        string got = cache ? DataFolders.Cache(platform, Env, Folder) : DataFolders.Default(platform, Env, Folder);
        // Path.Combine uses the separator of the machine running the test, not of the platform
        // asked about, so both sides are brought to the same one.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }
}
