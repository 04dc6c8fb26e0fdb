/*
 * Feeds DataFolders a platform, an environment lookup and a special-folder lookup made up for each
 * case, so the machine's own variables and folders play no part. One theory checks the single
 * folder from Default, the other the data, config and log places from For.
 */
using System.Runtime.InteropServices;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public class DataFoldersTests
{
    /// <summary>
    /// The row with "relative/dir" expects the same folder as the null row, because a relative XDG
    /// path counts as unset; the osx row shows the variable having no effect there.
    /// </summary>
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
        // Only the special folder that suits the platform yields a path. Asking for another gives
        // an empty string, so a wrong choice shows up in the result.
        string Folder(Environment.SpecialFolder f) =>
            f == (platform == OSPlatform.Windows ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.UserProfile) ? home : "";
        // Both sides are brought to the host's separator, so the rows written with slashes also
        // hold where Path.Combine joins with a backslash.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolders.Default(platform, Env, Folder).Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// A named data folder outranks both XDG variables: "/scratch/d" holds data and config itself,
    /// and the logs go to "/scratch/d/logs".
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string, string> PlaceCases => new()
    {
        // os, --data-dir, XDG_CONFIG_HOME, XDG_STATE_HOME, expected data, config, logs
        { "linux", null, "/xdg/config", "/xdg/state", "/home/ada/.local/share/VornHeroes", "/xdg/config/VornHeroes", "/xdg/state/VornHeroes" },
        { "linux", null, null, "relative", "/home/ada/.local/share/VornHeroes", "/home/ada/.config/VornHeroes", "/home/ada/.local/state/VornHeroes" },
        { "linux", "/scratch/d", "/xdg/config", "/xdg/state", "/scratch/d", "/scratch/d", "/scratch/d/logs" },
        { "osx", null, "/xdg/config", "/xdg/state", "/home/ada/Library/Application Support/VornHeroes", "/home/ada/Library/Application Support/VornHeroes", "/home/ada/Library/Application Support/VornHeroes/logs" },
    };

    [UnixTheory]
    [MemberData(nameof(PlaceCases))]
    public void Settings_and_logs_go_to_the_XDG_folders_unless_a_data_folder_is_named(string os, string? dataDir, string? config, string? state,
        string data, string expectedConfig, string logs)
    {
        var platform = os == "osx" ? OSPlatform.OSX : OSPlatform.Linux;
        // XDG_DATA_HOME is answered with null here, which is why the Linux rows without a data
        // folder expect .local/share.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => config, "XDG_STATE_HOME" => state, _ => null };
        string Folder(Environment.SpecialFolder f) => f == Environment.SpecialFolder.UserProfile ? "/home/ada" : "";
        Assert.Equal(new DataFolders.Places(data, expectedConfig, logs), DataFolders.For(platform, dataDir, Env, Folder));
    }
}
