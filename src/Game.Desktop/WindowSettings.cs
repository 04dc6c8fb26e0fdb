using System.Text.Json;
using Hearth;

namespace Vorn.Desktop;

/// <summary>The window's remembered size, place and mode, and the focus options: window.json in the config folder (<see cref="DataFolders.For"/>).</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public int? x { get; set; }
    public int? y { get; set; }
    public bool fullscreen { get; set; }

    /// <summary>Silence the game while another window has the keyboard.</summary>
    public bool muteWhenUnfocused { get; set; } = true;

    /// <summary>
    /// At most this many pictures a second while unfocused (the game itself keeps its pace); 0 draws every frame.
    /// Pictures fall on game frames: 2 at 12 frames a second draws every sixth. The pictures are most of the
    /// unfocused cost (their drawing and the rasteriser's work), and four a second cost a third more than two.
    /// </summary>
    public int unfocusedDrawRate { get; set; } = 2;

    /// <summary>
    /// Game frames per second while unfocused. Each frame gets the real time that passed, so heroes, tasks and
    /// rewards run at full speed; only the granularity drops (cooldowns are seconds long). 0 keeps the usual rate.
    /// </summary>
    public int unfocusedFrameRate { get; set; } = 12;

    /// <summary>How big numbers are written: "units" (the game's letters), "scientific", "engineering" or "named".</summary>
    public string numberFormat { get; set; } = "units";

    /// <summary>No screen shake and no breathing enemy.</summary>
    public bool reducedMotion { get; set; }


    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<WindowSettings> Json => WindowSettingsJson.Default.WindowSettings;

    /// <summary>The stored settings, or the defaults when the file is missing or unreadable (a bad file is logged, not fatal).</summary>
    public static WindowSettings Load(string configDir, PlatformLog log)
    {
        var path = Path.Combine(configDir, FileName);
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            var s = Parse(File.ReadAllText(path));
            if (!CommandLine.TryParseSize($"{s.width}x{s.height}", out _, out _)) { s.width = 540; s.height = 960; }
            s.unfocusedDrawRate = Math.Clamp(s.unfocusedDrawRate, 0, 60);
            s.unfocusedFrameRate = Math.Clamp(s.unfocusedFrameRate, 0, 240);
            s.numberFormat = DesktopPrefs.NotationName(DesktopPrefs.ParseNotation(s.numberFormat));
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} not read, using the defaults: {e.Message}");
            return new WindowSettings();
        }
    }

    /// <summary>
    /// The file's settings as the serializer would read them (same names, same refusals), read by hand: this runs
    /// before the window opens on every start, where the serializer's generic parts over our type (not compiled
    /// ahead) and even its reader would be compiled first (see <see cref="FlatJson"/>).
    /// </summary>
    internal static WindowSettings Parse(string text)
    {
        var r = new FlatJson(text);
        var s = new WindowSettings();
        if (!r.BeginRoot()) return s;
        while (r.NextName() is string name)
        {
            switch (name)
            {
                case "width": s.width = r.Int(); break;
                case "height": s.height = r.Int(); break;
                case "x": s.x = r.IntOrNull(); break;
                case "y": s.y = r.IntOrNull(); break;
                case "fullscreen": s.fullscreen = r.Bool(); break;
                case "muteWhenUnfocused": s.muteWhenUnfocused = r.Bool(); break;
                case "unfocusedDrawRate": s.unfocusedDrawRate = r.Int(); break;
                case "unfocusedFrameRate": s.unfocusedFrameRate = r.Int(); break;
                // Null as the serializer reads it; Load makes it the game's units.
                case "numberFormat": s.numberFormat = r.TextOrNull()!; break;
                case "reducedMotion": s.reducedMotion = r.Bool(); break;
                default: r.Skip(); break;
            }
        }
        return s;
    }

    /// <summary>Writes through a temporary file so a crash mid-write keeps the old settings.</summary>
    public void Save(string configDir, PlatformLog log)
    {
        var path = Path.Combine(configDir, FileName);
        try
        {
            // The config folder is the game's own, made on the first save of the settings.
            Directory.CreateDirectory(configDir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, Json));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} not written: {e.Message}");
        }
    }

    /// <summary>Hands the look choices to a world.</summary>
    public void ApplyPrefs(DesktopPrefs prefs)
    {
        prefs.Notation = DesktopPrefs.ParseNotation(numberFormat);
        prefs.ReducedMotion = reducedMotion;
    }

    /// <summary>Takes the look choices back from a world, to be written.</summary>
    public void TakePrefs(DesktopPrefs prefs)
    {
        numberFormat = DesktopPrefs.NotationName(prefs.Notation);
        reducedMotion = prefs.ReducedMotion;
    }

    /// <summary>The command line wins over the file: --window gives a window of that size, --fullscreen full screen.</summary>
    public void ApplyFlags(DesktopOptions o)
    {
        if (o.WindowSizeGiven)
        {
            width = o.WindowWidth;
            height = o.WindowHeight;
            fullscreen = false;
        }
        if (o.Fullscreen) fullscreen = true;
    }
}
