/*
 * Turns the argument list into a DesktopOptions or a single error message. Each entry of the Flags
 * table carries an Apply delegate, made by Switch, Text, Whole, Number or Choice or written
 * inline, that checks one value and stores it. ByName indexes the table by name and alias. Parse
 * looks each argument up there, works out its value, calls Apply, and checks combinations of flags
 * once all of them are read. Usage prints the same table, so a new entry is parsed and listed in
 * the help together.
 */
using System.Globalization;
using System.Text;

namespace Vorn.Desktop;

/// <summary>
/// Flags to options, with no side effects, so every flag and every bad value can be checked in tests. One table
/// holds each flag once: parsing, --help and the README's table all come from (or are checked against) it.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// One flag: its name, the word for its value (null for a switch), the --help line, and what it sets.
    /// <c>Apply</c> gets the value (ignored for a switch) and returns an error, or null when it took.
    /// </summary>
    public sealed record Flag(string Name, string? Value, string Group, string Help, Func<DesktopOptions, string, string?> Apply)
    {
        /// <summary>
        /// Other spellings that ByName maps to this same flag, as "-h" for "--help". Error messages
        /// and Synopsis still use Name.
        /// </summary>
        public IReadOnlyList<string> Aliases { get; init; } = Array.Empty<string>();

        /// <summary>As the usage and the README write it: "--window WxH".</summary>
        public string Synopsis => Value == null ? Name : Name + " " + Value;
    }

    /// <summary>
    /// The group texts are both the grouping key and the printed heading in MakeUsage, so flags
    /// share a section only when they use the same constant.
    /// </summary>
    public const string WindowGroup = "Window and folders";
    public const string GameGroup = "Game";
    public const string ToolGroup = "Save tools (run instead of the game)";
    public const string DesktopGroup = "Desktop menu (run instead of the game)";

    /// <summary>
    /// Must stay above ByName: static initialisers run in textual order, and IndexByName reads this
    /// list. The order of entries is also the order of the help text.
    /// </summary>
    public static IReadOnlyList<Flag> Flags { get; } = new Flag[]
    {
        new("--data-dir", "DIR", WindowGroup, "where the save, logs and analytics live (default: the per-user data folder)", Text((o, v) => o.DataDir = v)),
        new("--content-dir", "DIR", WindowGroup, "folder of art, sounds and shaders that override the built-in ones", Text((o, v) => o.ContentDir = v)),
        new("--window", "WxH", WindowGroup, "window size in pixels (default: the size last used, else 540x960)", (o, v) =>
        {
            // This message already begins with "--", so Parse shows it as it is instead of putting
            // the flag's name in front again.
            if (!TryParseSize(v, out int w, out int h)) return $"--window wants WIDTHxHEIGHT such as 540x960, not '{v}'";
            (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven) = (w, h, true);
            return null;
        }),
        new("--fullscreen", null, WindowGroup, "borderless full screen, kept for later starts (F11, Alt+Enter or --window go back)", Switch(o => o.Fullscreen = true)),
        new("--simulate-unfocused", null, WindowGroup, "behave as if the window never has focus (mute, fewer pictures)", Switch(o => o.SimulateUnfocused = true)),
        new("--frames", "N", WindowGroup, "run N frames, then quit normally", Whole(1, int.MaxValue, (o, n) => o.Frames = n)),
        new("--screenshot", "FILE", WindowGroup, "write the last frame as a PNG before quitting (needs the window)", Text((o, v) => o.Screenshot = v)),
        new("--seed", "N", WindowGroup, "seed of the shared random generator", Whole(int.MinValue, int.MaxValue, (o, n) => o.Seed = n)),
        new("--check-png", "FILE", WindowGroup, "exit 0 if FILE is a PNG showing at least three colours that each cover 1/2000 of it, 1 otherwise", Text((o, v) => o.CheckPng = v)),
        new("--headless", null, WindowGroup, "run the game without a window (real save and clock, paced frames)", Switch(o => o.Headless = true)),
        new("--autoplay", null, WindowGroup, "a scripted player taps and buys (headless or in the window); prints \"frame N\" per saved frame", Switch(o => o.Autoplay = true)),
        new("--fps", "N", WindowGroup, "frames a second of a headless run (default 60)", Whole(1, 1000, (o, n) => o.Fps = n)),
        new("--startup-report", null, WindowGroup, "print the seconds each start step took; quit at the menu's first picture", Switch(o => o.StartupReport = true)),
        new("--version", null, WindowGroup, "print the version and exit", Switch(o => o.Version = true)),
        new("--help", null, WindowGroup, "print this and exit", Switch(o => o.Help = true)) { Aliases = new[] { "-h" } },

        new("--dev-mode", null, GameGroup, "developer mode", Switch(o => o.Launch.DevMode = true)),
        new("--dev-fill-stats", null, GameGroup, "fill the statistics with an hour of simulated play", Switch(o => o.DevFillStats = true)),
        new("--delete-save", null, GameGroup, "start from an empty save (the old one is kept as a restore point first)", Switch(o => o.Launch.DeleteSave = true)),
        new("--scene", "NAME", GameGroup, "scene to open after the boot screen: " + string.Join(", ", Content.GameContent.SceneNames),
            Choice(Content.GameContent.SceneNames, StringComparer.Ordinal, (o, v) => o.Launch.StartScene = v)),
        new("--ads-test-mode", null, GameGroup, "test ads", Switch(o => o.Launch.AdsTestMode = true)),
        new("--ads-channel", "NAME", GameGroup, "which ad network serves: KNOWN, PIVO or GOOGLE",
            Choice(new[] { "KNOWN", "PIVO", "GOOGLE" }, StringComparer.OrdinalIgnoreCase, (o, v) => o.Launch.AdsChannel = v.ToUpperInvariant())),
        new("--ads-fill", "F", GameGroup, "share of ad requests that fill, 0 to 1 (default 1)", Number(0, 1, (o, f) => o.Launch.AdsFill = f)),
        new("--ads-latency", "S", GameGroup, "seconds an ad takes to load (default 1.5)", Number(0, 3600, (o, f) => o.Launch.AdsLatency = f)),

        new("--export-save", "FILE", ToolGroup, "write the save to FILE as JSON (- for standard output)", Text((o, v) => o.ExportSave = v)),
        new("--import-save", "FILE", ToolGroup, "replace the save with FILE (the old save is kept beside it first)", Text((o, v) => o.ImportSave = v)),
        new("--contact-sheet", "FILE", ToolGroup, "write a PNG sheet of the game's art", Text((o, v) => o.ContactSheet = v)),
        new("--list-backups", null, ToolGroup, "list the restore points, newest first", Switch(o => o.ListBackups = true)),
        new("--restore-backup", "NAME", ToolGroup, "put a restore point back (the current save becomes one first)", Text((o, v) => o.RestoreBackup = v)),

        new("--install-desktop-entry", null, DesktopGroup, "Linux: put the game in the desktop's menu (a .desktop file naming this executable, and the icon, in ~/.local/share)", Switch(o => o.InstallDesktopEntry = true)),
        new("--uninstall-desktop-entry", null, DesktopGroup, "Linux: take that menu entry and icon out again", Switch(o => o.UninstallDesktopEntry = true)),
    };

    // Plain loops, and --help made only when asked: this runs first on every start, and the query operators'
    // generic code over tuples is compiled there, not ahead.
    private static readonly Dictionary<string, Flag> ByName = IndexByName();

    private static Dictionary<string, Flag> IndexByName()
    {
        // Ordinal comparison makes flags case-sensitive: "--Help" is an unknown option.
        var byName = new Dictionary<string, Flag>(StringComparer.Ordinal);
        foreach (var f in Flags)
        {
            // Add throws on a name or alias used twice, so a clash in the table fails as soon as
            // the class is initialised rather than one flag silently hiding another.
            byName.Add(f.Name, f);
            foreach (var alias in f.Aliases) byName.Add(alias, f);
        }
        return byName;
    }

    /// <summary>The --help text, made from <see cref="Flags"/>.</summary>
    public static string Usage => MakeUsage();

    /// <summary>
    /// GroupBy keeps groups in order of first appearance and flags in table order within them, so
    /// the help follows the table without sorting.
    /// </summary>
    private static string MakeUsage()
    {
        var sb = new StringBuilder("Usage: VornHeroes [options]\n");
        // Every help text starts in the same column: the longest synopsis,
        // "--uninstall-desktop-entry" with 25 characters, gives a width of 27, so "--fps N" is
        // padded with 20 spaces.
        int width = Flags.Max(f => f.Synopsis.Length) + 2;
        foreach (var group in Flags.GroupBy(f => f.Group))
        {
            sb.Append('\n').Append(group.Key).Append(":\n");
            foreach (var f in group) sb.Append("  ").Append(f.Synopsis.PadRight(width)).Append(f.Help).Append('\n');
        }
        sb.Append("\nFolders: the save, analytics and backups in ").Append(FolderOf("data"))
          .Append(";\nwindow.json in ").Append(FolderOf("config")).Append("; the logs in ").Append(FolderOf("logs"))
          .Append(".\nWith --data-dir DIR all of them are in DIR (the logs in DIR/logs).\n");
        sb.Append("\nValues may also be given as --flag=value. Exit codes: 0 done, 1 refused or stopped by an error (the save is untouched),\n")
          .Append("2 a bad command line, 3 the game could not start (no display, no OpenGL 3.3, or the save folder is in use).\n");
        return sb.ToString();
    }

    /// <summary>The folder as --help names it on this OS.</summary>
    private static string FolderOf(string which)
    {
        // These are display strings with variables left unexpanded, written apart from the code in
        // DataFolders that picks the real folders. A change to the rules there has to be repeated
        // here.
        var os = DataFolders.CurrentOs();
        if (os == System.Runtime.InteropServices.OSPlatform.Linux)
            return which switch
            {
                "data" => "$XDG_DATA_HOME/VornHeroes (~/.local/share/VornHeroes)",
                "config" => "$XDG_CONFIG_HOME/VornHeroes (~/.config/VornHeroes)",
                _ => "$XDG_STATE_HOME/VornHeroes (~/.local/state/VornHeroes)",
            };
        string data = os == System.Runtime.InteropServices.OSPlatform.Windows ? "%APPDATA%\\VornHeroes" : "~/Library/Application Support/VornHeroes";
        // Outside Linux, "data" and "config" give the same folder and only the logs get a
        // subfolder, as in DataFolders.For.
        return which == "logs" ? data + (os == System.Runtime.InteropServices.OSPlatform.Windows ? "\\logs" : "/logs") : data;
    }

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure. Check Ok before
    /// using Options.
    /// </summary>
    public readonly record struct Result(DesktopOptions? Options, string? Error)
    {
        public bool Ok => Error == null;
    }

    /// <summary>
    /// Reads left to right and stops at the first error; the partly filled options are then
    /// dropped. A repeated value flag overwrites the earlier one, so "--frames 5 --frames 9" leaves
    /// 9.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? inlineValue = null;
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". Requiring eq >
            // 2 means at least one character of name: "--=x" stays whole and is reported as
            // unknown.
            int eq = name.IndexOf('=');
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = name[(eq + 1)..];
                name = name[..eq];
            }
            if (!ByName.TryGetValue(name, out var flag))
                return Fail(name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'");

            string value = "";
            // A value flag takes the inline value first, else the next argument, which ++i then
            // skips. A following argument that starts with "--" is not consumed, while "--seed -5"
            // works because of its single dash. A value that itself begins with "--" has to be
            // given with "=".
            if (flag.Value == null)
            {
                // A switch can only be turned on by being present; even "--headless=true" is
                // refused.
                if (inlineValue != null) return Fail($"{flag.Name} takes no value");
            }
            else if (inlineValue != null) value = inlineValue;
            // "-" alone is a value (standard output), not a flag.
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{flag.Name} needs a value");

            // Catches "--seed=" and blank arguments here, so the Apply delegates never see an
            // empty value for a flag that needs one.
            if (flag.Value != null && string.IsNullOrWhiteSpace(value)) return Fail($"{flag.Name} needs a value");
            // The shared helpers don't know which flag they serve, so their messages start with a
            // verb and the name is added here: "--fps wants a whole number of at least 1, not
            // 'abc'".
            if (flag.Apply(o, value) is string error)
                return Fail(error.StartsWith("--", StringComparison.Ordinal) ? error : flag.Name + " " + error);
        }
        // Checks between flags wait until the loop is over, so the result does not depend on the
        // order they were typed in.
        if (o.StartupReport && o.Headless) return Fail("--startup-report needs the window, not --headless");
        var tools = o.SaveToolsAsked().ToList();
        if (tools.Count > 1) return Fail($"one save tool at a time, not {string.Join(" and ", tools)}");
        if (o.InstallDesktopEntry && o.UninstallDesktopEntry) return Fail("--install-desktop-entry and --uninstall-desktop-entry exclude each other");
        if (o.Screenshot != null && o.Headless) return Fail("--screenshot needs the window: a --headless run draws nothing");
        return new Result(o, null);
    }

    private static Result Fail(string error) => new(null, error);

    private static Func<DesktopOptions, string, string?> Switch(Action<DesktopOptions> set) => (o, _) => { set(o); return null; };

    private static Func<DesktopOptions, string, string?> Text(Action<DesktopOptions, string> set) => (o, v) => { set(o, v); return null; };

    /// <summary>
    /// Both bounds are inclusive. Only digits with an optional leading sign parse: "1,000", "5.0"
    /// and numbers too big for an int are refused, and set is not called.
    /// </summary>
    private static Func<DesktopOptions, string, string?> Whole(int min, int max, Action<DesktopOptions, int> set) => (o, v) =>
    {
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) { set(o, n); return null; }
        // The lower bound is named only when there is a real one; "--seed" accepts the full int
        // range.
        return min > int.MinValue ? $"wants a whole number of at least {min}, not '{v}'" : $"wants a whole number, not '{v}'";
    };

    private static Func<DesktopOptions, string, string?> Number(float min, float max, Action<DesktopOptions, float> set) => (o, v) =>
    {
        // The invariant culture makes "0.5" valid whatever the system's language, and "0,5"
        // invalid. "NaN" parses as a float, so parsing alone is not enough.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= min && f <= max) { set(o, f); return null; }
        return $"wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'";
    };

    /// <summary>
    /// Passes on the value as typed, not the matching entry of the list. With a comparer that
    /// ignores case the setter must normalise it, as "--ads-channel" does: "google" is stored as
    /// "GOOGLE".
    /// </summary>
    private static Func<DesktopOptions, string, string?> Choice(IReadOnlyList<string> allowed, StringComparer comparer, Action<DesktopOptions, string> set) => (o, v) =>
    {
        if (allowed.Contains(v, comparer)) { set(o, v); return null; }
        return $"must be one of {string.Join(", ", allowed)}, not '{v}'";
    };

    /// <summary>
    /// Use the sizes only when this returns true: "32x960" fails the range check but still leaves
    /// 32 and 960 in the out values.
    /// </summary>
    public static bool TryParseSize(string v, out int width, out int height)
    {
        width = height = 0;
        var parts = v.Split('x', 'X');
        // Exactly two parts of plain digits, each from 64 to 16384: "540X960" passes, while
        // "540x960x2", "x960", "-540x960" and "540 x 960" fail.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
