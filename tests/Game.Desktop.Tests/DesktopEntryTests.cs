/*
 * Runs the built launcher's install and uninstall flags with HOME and XDG_DATA_HOME pointed into a
 * temporary folder, then inspects the files it wrote or removed there. Launch goes through
 * LauncherTests.Launch, which starts the real executable with those variables. The quoting theory
 * calls DesktopEntry directly, so it needs no Linux; the tests that start the launcher use the two
 * attributes at the end, which skip elsewhere.
 */
using System.Diagnostics;
using Hearth;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

/// <summary>The menu entry written and taken out by the built launcher, in a home folder of the test's own.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-entry-" + Guid.NewGuid().ToString("N"));

    public DesktopEntryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already been judged.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private LauncherTests.Run Launch(string flag, string? xdgDataHome) =>
        LauncherTests.Launch(new[] { flag }, new Dictionary<string, string?> { ["HOME"] = _dir, ["XDG_DATA_HOME"] = xdgDataHome });

    // A relative XDG_DATA_HOME is to be ignored, as an unset one is.
    [LinuxTheory]
    [InlineData("share", "share")]
    [InlineData(null, ".local/share")]
    [InlineData("relative/share", ".local/share")]
    public void Install_writes_the_entry_naming_this_executable_and_the_icons_and_uninstall_takes_them_out(string? xdg, string expected)
    {
        // An absolute path is built for "share", while null and the relative value are passed on
        // unchanged so that the launcher has to fall back to HOME.
        string? given = xdg != null && !xdg.StartsWith("relative", StringComparison.Ordinal) ? Path.Combine(_dir, xdg) : xdg;
        string home = Path.Combine(_dir, expected);

        var installed = Launch("--install-desktop-entry", given);
        Assert.True(installed.Exit == 0, installed.ToString());
        var entry = Path.Combine(home, "applications", "VornHeroes.desktop");
        var lines = File.ReadAllLines(entry);
        // The launcher lies beside the test assembly, so the path it writes for itself can be
        // worked out from the base directory.
        string exe = Path.Combine(AppContext.BaseDirectory, "VornHeroes");
        Assert.Contains("Exec=" + DesktopEntry.Quote(exe), lines);
        Assert.Contains("StartupWMClass=VornHeroes", lines);
        Assert.Contains("Icon=VornHeroes", lines);
        foreach (int size in DesktopEntry.IconSizes)
        {
            var icon = PngCodec.Decode(File.ReadAllBytes(Path.Combine(home, "icons", "hicolor", $"{size}x{size}", "apps", "VornHeroes.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        // The validator is an optional tool: OnPath gives null where it is not installed, and the
        // check is passed over.
        if (OnPath("desktop-file-validate") is string validate)
        {
            using var p = Process.Start(new ProcessStartInfo(validate, entry) { RedirectStandardOutput = true })!;
            // The output is read to its end before the wait; the other way round, a full pipe
            // could leave both processes waiting for each other.
            string said = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, said);
        }
        // Again (the game moved): the same files, no error.
        Assert.Equal(0, Launch("--install-desktop-entry", given).Exit);

        var removed = Launch("--uninstall-desktop-entry", given);
        Assert.True(removed.Exit == 0, removed.ToString());
        // Only files are counted, so emptied folders may stay. The home folder itself must still
        // exist, as GetFiles throws on a missing one.
        Assert.Empty(Directory.GetFiles(home, "*", SearchOption.AllDirectories));
        var again = Launch("--uninstall-desktop-entry", given);
        Assert.Equal(0, again.Exit);
        Assert.Contains("nothing to remove", again.Out);
    }

    [LinuxFact]
    public void Uninstall_leaves_an_entry_the_player_wrote()
    {
        var entry = Path.Combine(_dir, "share", "applications", "VornHeroes.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        // This entry uses the launcher's own file name but carries nothing that the install flag
        // wrote, so uninstall must refuse it with exit 1.
        File.WriteAllText(entry, "[Desktop Entry]\nType=Application\nName=Mine\nExec=/opt/vorn/VornHeroes\n");
        var r = Launch("--uninstall-desktop-entry", Path.Combine(_dir, "share"));
        Assert.Equal(1, r.Exit);
        Assert.Contains("was not made by --install-desktop-entry", r.Err);
        Assert.True(File.Exists(entry));
    }

    /// <summary>
    /// In the last row a percent sign is doubled, while $ and the quote are escaped twice: quoting
    /// turns $ into \$, and the file's string escaping then turns that into \\$.
    /// </summary>
    [Theory]
    [InlineData("/opt/vorn/VornHeroes", "/opt/vorn/VornHeroes")]
    [InlineData("/home/ada/My Games/VornHeroes", "\"/home/ada/My Games/VornHeroes\"")]
    [InlineData("/home/ada/100% $fun/Vorn\"Heroes", "\"/home/ada/100%% \\\\$fun/Vorn\\\\\"Heroes\"")]
    public void An_exec_argument_is_quoted_as_the_desktop_entry_rules_want(string path, string written)
    {
        Assert.Equal(written, DesktopEntry.Quote(path));
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute, so setting it here reports the test as skipped without
    /// running its body.
    /// </summary>
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "the menu entry is the Linux desktop's"; }
}

public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute() { if (!OperatingSystem.IsLinux()) Skip = "the menu entry is the Linux desktop's"; }
}
