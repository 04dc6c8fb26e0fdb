using System.Runtime.InteropServices;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public class DataFoldersTests
{
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // os, XDG_DATA_HOME, home / appdata, expected
        { "linux", "/xdg/data", "/home/ada", "/xdg/data/VornHeroes" },
        { "linux", null, "/home/ada", "/home/ada/.local/share/VornHeroes" },
        { "linux", "relative/dir", "/home/ada", "/home/ada/.local/share/VornHeroes" },
        { "osx", "/xdg/data", "/Users/ada", "/Users/ada/Library/Application Support/VornHeroes" },
        { "windows", null, "/appdata/roaming", Path.Combine("/appdata/roaming", "VornHeroes") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Per_user_folder_follows_the_conventions_of_each_OS(string os, string? xdg, string home, string expected)
    {
        var platform = os switch { "osx" => OSPlatform.OSX, "windows" => OSPlatform.Windows, _ => OSPlatform.Linux };
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        string Folder(Environment.SpecialFolder f) =>
            f == (platform == OSPlatform.Windows ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.UserProfile) ? home : "";
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolders.Default(platform, Env, Folder).Replace('/', Path.DirectorySeparatorChar));
    }
}
