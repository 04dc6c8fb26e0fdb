using System.Globalization;

namespace Vorn.Desktop;

/// <summary>Flags to options, with no side effects, so every flag and every bad value can be checked in tests.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: VornHeroes [options]

        Window and folders:
          --data-dir DIR          where the save, logs and analytics live (default: the per-user data folder)
          --content-dir DIR       folder of art, sounds and shaders that override the built-in ones
          --window WxH            window size in pixels (default: the size last used, else 540x960)
          --fullscreen            borderless full screen (F11 or Alt+Enter switch while playing)
          --simulate-unfocused    behave as if the window never has focus (mute, fewer pictures)
          --frames N              run N frames, then quit normally
          --screenshot FILE       write the last frame as a PNG before quitting
          --seed N                seed of the shared random generator
          --check-png FILE        exit 0 if FILE is a PNG showing a picture (not one flat colour), 1 otherwise
          --headless              run the game without a window (real store and clock, paced frames)
          --autoplay              with --headless: a scripted player taps and buys; prints "frame N" per saved frame
          --fps N                 frames a second of a headless run (default 60)
          --startup-report        print the seconds each start step took; quit at the menu's first picture
          --help                  print this and exit

        Game:
          --dev-mode              developer mode
          --dev-fill-stats        fill the statistics with an hour of simulated play
          --delete-save           start from an empty save
          --scene NAME            scene to open after the boot screen
          --ads-test-mode         test ads
          --ads-channel NAME      KNOWN, PIVO or GOOGLE
          --ads-fill F            share of ad requests that fill, 0 to 1
          --ads-latency S         seconds an ad takes to load

        Save tools (run instead of the game):
          --export-save FILE      write the save to FILE
          --import-save FILE      replace the save with FILE
          --contact-sheet FILE    write a PNG sheet of the game's art
          --list-backups          list the save backups
          --restore-backup NAME   restore a backup by name
        """;

    public readonly record struct Result(DesktopOptions? Options, string? Error)
    {
        public bool Ok => Error == null;
    }

    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var l = o.Launch;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? inlineValue = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            string? error = null;
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{flag} needs a value";
                    return "";
                }
                return args[++i];
            }
            bool Switch()
            {
                if (inlineValue != null) error = $"{flag} takes no value";
                return true;
            }

            switch (flag)
            {
                case "--help": case "-h": o.Help = Switch(); break;
                case "--data-dir": o.DataDir = NonEmpty(flag, Value(), ref error); break;
                case "--content-dir": o.ContentDir = NonEmpty(flag, Value(), ref error); break;
                case "--window":
                {
                    var v = Value();
                    if (error == null)
                    {
                        if (TryParseSize(v, out int w, out int h)) { o.WindowWidth = w; o.WindowHeight = h; o.WindowSizeGiven = true; }
                        else error = $"--window wants WIDTHxHEIGHT such as 540x960, not '{v}'";
                    }
                    break;
                }
                case "--fullscreen": o.Fullscreen = Switch(); break;
                case "--simulate-unfocused": o.SimulateUnfocused = Switch(); break;
                case "--dev-fill-stats": o.DevFillStats = Switch(); break;
                case "--frames": o.Frames = Int(flag, Value(), 1, int.MaxValue, ref error); break;
                case "--screenshot": o.Screenshot = NonEmpty(flag, Value(), ref error); break;
                case "--seed": o.Seed = Int(flag, Value(), int.MinValue, int.MaxValue, ref error); break;
                case "--headless": o.Headless = Switch(); break;
                case "--startup-report": o.StartupReport = Switch(); break;
                case "--autoplay": o.Autoplay = Switch(); break;
                case "--fps": o.Fps = Int(flag, Value(), 1, 1000, ref error) ?? o.Fps; break;
                case "--check-png": o.CheckPng = NonEmpty(flag, Value(), ref error); break;
                case "--dev-mode": l.DevMode = Switch(); break;
                case "--delete-save": l.DeleteSave = Switch(); break;
                case "--ads-test-mode": l.AdsTestMode = Switch(); break;
                case "--ads-channel":
                {
                    var v = Value();
                    if (error == null)
                    {
                        var up = v.ToUpperInvariant();
                        if (up is "KNOWN" or "PIVO" or "GOOGLE") l.AdsChannel = up;
                        else error = $"--ads-channel must be KNOWN, PIVO or GOOGLE, not '{v}'";
                    }
                    break;
                }
                case "--scene": l.StartScene = NonEmpty(flag, Value(), ref error); break;
                case "--ads-fill": l.AdsFill = Float(flag, Value(), 0, 1, ref error) ?? l.AdsFill; break;
                case "--ads-latency": l.AdsLatency = Float(flag, Value(), 0, 3600, ref error) ?? l.AdsLatency; break;
                case "--export-save": o.ExportSave = NonEmpty(flag, Value(), ref error); break;
                case "--import-save": o.ImportSave = NonEmpty(flag, Value(), ref error); break;
                case "--contact-sheet": o.ContactSheet = NonEmpty(flag, Value(), ref error); break;
                case "--list-backups": o.ListBackups = Switch(); break;
                case "--restore-backup": o.RestoreBackup = NonEmpty(flag, Value(), ref error); break;
                default:
                    error = flag.StartsWith('-') ? $"unknown option '{flag}'" : $"unexpected argument '{flag}'";
                    break;
            }
            if (error != null) return new Result(null, error);
        }
        if (o.Autoplay && !o.Headless) return new Result(null, "--autoplay needs --headless");
        if (o.StartupReport && o.Headless) return new Result(null, "--startup-report needs the window, not --headless");
        return new Result(o, null);
    }

    private static string? NonEmpty(string flag, string v, ref string? error)
    {
        if (error != null) return null;
        if (string.IsNullOrWhiteSpace(v)) { error = $"{flag} needs a value"; return null; }
        return v;
    }

    private static int? Int(string flag, string v, int min, int max, ref string? error)
    {
        if (error != null) return null;
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        error = min > int.MinValue ? $"{flag} wants a whole number of at least {min}, not '{v}'" : $"{flag} wants a whole number, not '{v}'";
        return null;
    }

    private static float? Float(string flag, string v, float min, float max, ref string? error)
    {
        if (error != null) return null;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= min && f <= max) return f;
        error = $"{flag} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'";
        return null;
    }

    public static bool TryParseSize(string v, out int width, out int height)
    {
        width = height = 0;
        var parts = v.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
