/*
 * Checks where screenshots go and how the window settings survive the trip to disk and back. The
 * folder test hands DataFolders.Screenshots its environment, special folders and file reader as
 * functions, so the machine's own setup does not decide the result. The settings tests that use
 * the disk each make a temporary directory and delete it in a finally block, so they share no
 * files. For the JSON itself System.Text.Json is the reference: WindowSettings.Parse and Save must
 * agree with it, refusals included.
 */
using System.Runtime.InteropServices;
using Hearth;
using Vorn;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

/// <summary>The launcher's files beside the save: window.json and where screenshots go.</summary>
public sealed class WindowSettingsTests
{
    /// <summary>
    /// The rows follow the order of precedence on Linux: an absolute variable beats user-dirs.dirs;
    /// with no variable the file decides, its comment line is passed over and $HOME becomes
    /// /home/ada; a relative variable is ignored and, with no file, Pictures under the home is
    /// used. Windows takes the system's own pictures folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string> PictureCases => new()
    {
        // os, XDG_PICTURES_DIR, user-dirs.dirs text, expected folder
        { "linux", "/data/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/data/pics/Vorn Heroes" },
        { "linux", null, "# made by xdg-user-dirs\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ada/Bilder/Vorn Heroes" },
        { "linux", "relative", null, "/home/ada/Pictures/Vorn Heroes" },
        { "windows", null, null, "/users/ada/My Pictures/Vorn Heroes" },
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void Screenshots_go_to_the_users_pictures(string os, string? xdg, string? userDirs, string expected)
    {
        var platform = os == "windows" ? OSPlatform.Windows : OSPlatform.Linux;
        // Any other variable reads as unset, whatever the test machine has.
        string? Env(string n) => n == "XDG_PICTURES_DIR" ? xdg : null;
        string Folder(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.UserProfile => "/home/ada",
            Environment.SpecialFolder.MyPictures => "/users/ada/My Pictures",
            _ => "",
        };
        // The file exists at this one path, so a lookup elsewhere gets null and the Bilder row
        // fails.
        string? Read(string p) => p == "/home/ada/.config/user-dirs.dirs" ? userDirs : null;
        // Separators may follow the machine running the test, so both kinds are compared as
        // forward slashes.
        Assert.Equal(expected, DataFolders.Screenshots(platform, Env, Folder, Read).Replace('\\', '/'));
    }

    /// <summary>
    /// The saved window is 700x900 and fullscreen. A size alone also turns fullscreen off, since
    /// asking for 640x480 means a window; with both flags the size is kept and fullscreen stays on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 700, 900, true)]
    [InlineData(new[] { "--window", "640x480" }, 640, 480, false)]
    [InlineData(new[] { "--fullscreen" }, 700, 900, true)]
    [InlineData(new[] { "--window", "640x480", "--fullscreen" }, 640, 480, true)]
    public void Flags_win_over_the_remembered_window(string[] args, int w, int h, bool full)
    {
        var dir = Directory.CreateTempSubdirectory("vorn-window").FullName;
        try
        {
            var log = new PlatformLog { WriteToConsole = false };
            new WindowSettings { width = 700, height = 900, x = 10, y = 20, fullscreen = true }.Save(dir, log);
            var s = WindowSettings.Load(dir, log);
            s.ApplyFlags(CommandLine.Parse(args).Options!);
            // No flag here concerns the position, so 10, 20 must come through untouched.
            Assert.Equal((w, h, full, 10, 20), (s.width, s.height, s.fullscreen, s.x, s.y));
            // Never set above, so this is the default after a save and a load.
            Assert.True(s.muteWhenUnfocused);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_window_file_gives_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-window").FullName;
        try
        {
            // Wrong twice over: the width is a string and the closing brace is missing.
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\": \"wide\"");
            var mem = new List<(LogSeverity, string)>();
            var s = WindowSettings.Load(dir, new PlatformLog { WriteToConsole = false, Memory = mem });
            Assert.Equal((540, 960, false), (s.width, s.height, s.fullscreen));
            // Falling back must not be silent: exactly one log entry names the file.
            Assert.Single(mem, l => l.Item2.Contains(WindowSettings.FileName, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    // The settings are read by hand at start; they must read as the serializer read them, refusals included.
    [Theory]
    [InlineData("{\"width\":700,\"height\":900,\"x\":-5,\"y\":null,\"fullscreen\":true,\"muteWhenUnfocused\":false,\"unfocusedDrawRate\":3,\"unfocusedFrameRate\":0}")]
    [InlineData("{\"height\":720}")]
    [InlineData("{\"numberFormat\":\"scientific\",\"reducedMotion\":true}")]
    [InlineData("{\"numberFormat\":7}")]
    [InlineData("{\"reducedMotion\":\"yes\"}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"width\":800,\"width\":600,\"extra\":[1,{\"a\":2}]}")]
    [InlineData("{\"Width\":800}")]
    [InlineData("{\"width\":\"wide\"}")]
    [InlineData("{\"width\":540.5}")]
    [InlineData("{\"width\":null}")]
    [InlineData("{\"fullscreen\":1}")]
    [InlineData("{\"x\":99999999999}")]
    [InlineData("[1,2]")]
    [InlineData("{\"width\":700,}")]
    [InlineData("{\"width\":700")]
    [InlineData(" \r\n{ \"x\" : -0 ,\t\"y\":-12, \"numberFormat\":\"sci\\u0065ntific\\n\" } \n")]
    [InlineData("{\"width\":1e3}")]
    [InlineData("{\"width\":0700}")]
    [InlineData("{\"width\":+700}")]
    [InlineData("{\"width\":700} x")]
    [InlineData("{\"note\":\"a \\\"quoted\\\" \\/ \\\\ \\b\\f\\r\\t\", \"extra\":{\"deep\":[true,false,null,-1.5e-3,\"s\",[]]},\"width\":600}")]
    [InlineData("{\"note\":\"bad \\q escape\"}")]
    [InlineData("{\"note\":[1 2]}")]
    [InlineData("{\"numberFormat\":null}")]
    [InlineData("{\"width\":600 // comment\n}")]
    [InlineData("")]
    [InlineData("  ")]
    public void The_window_file_reads_as_the_serializer_read_it(string text)
    {
        // Boils a read down to one comparable string. A null result counts as the defaults, and a
        // JsonException becomes "refused"; any other exception fails the test. For example,
        // {"height":720} must show 720 beside the default width of 540 from both readers.
        static string Seen(Func<WindowSettings?> read)
        {
            try
            {
                var s = read() ?? new WindowSettings();
                return $"{s.width} {s.height} {s.x} {s.y} {s.fullscreen} {s.muteWhenUnfocused} {s.unfocusedDrawRate} {s.unfocusedFrameRate} {s.numberFormat} {s.reducedMotion}";
            }
            catch (System.Text.Json.JsonException) { return "refused"; }
        }
        // The serializer's answer is the expected one, quirks included: a repeated width ends as
        // the last value, 600, and "Width" is an unknown name because matching is case-sensitive.
        Assert.Equal(Seen(() => System.Text.Json.JsonSerializer.Deserialize<WindowSettings>(text)), Seen(() => WindowSettings.Parse(text)));
    }

    [Fact]
    public void The_window_file_is_written_as_the_serializer_wrote_it()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-window-").FullName;
        try
        {
            // Covers a negative x and a null y, which must be written as null rather than left
            // out.
            var s = new WindowSettings { width = 800, height = 1000, x = -20, y = null, fullscreen = true, numberFormat = "scientific" };
            s.Save(dir, new Hearth.PlatformLog { WriteToConsole = false });
            var expected = System.Text.Json.JsonSerializer.Serialize(s, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
            // Compares the whole text, so property order, indentation and line breaks count too.
            Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, WindowSettings.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_look_settings_are_kept_in_the_window_file_and_written_when_changed()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-prefs").FullName;
        var log = new PlatformLog { WriteToConsole = false };
        try
        {
            var s = new WindowSettings();
            var prefs = new DesktopPrefs();
            // The prefs are copied before saving; the other way round the file would lag one
            // change behind. Nothing else writes the file before it is loaded below, so the values
            // read there got in through this event.
            prefs.Changed += () => { s.TakePrefs(prefs); s.Save(dir, log); };
            prefs.NextNotation();
            prefs.ReducedMotion = true;
            var read = WindowSettings.Load(dir, log);
            Assert.Equal(("scientific", true), (read.numberFormat, read.reducedMotion));
            var next = new DesktopPrefs();
            // The way back: the stored name "scientific" must become the enum value in fresh
            // prefs.
            read.ApplyPrefs(next);
            Assert.Equal((NumberNotation.Scientific, true), (next.Notation, next.ReducedMotion));

            // Well-formed JSON with an unknown notation name: it loads, and the name falls back to
            // "units".
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"numberFormat\":\"roman\"}");
            Assert.Equal("units", WindowSettings.Load(dir, log).numberFormat);
        }
        finally { Directory.Delete(dir, true); }
    }
}
