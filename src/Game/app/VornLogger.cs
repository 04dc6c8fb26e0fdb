using System.Globalization;
using System.Text;
using Hearth;

namespace Vorn;

/// <summary>Leveled game log: every line is the seconds since start-up, then each value, each in square brackets.</summary>
public static class VornLogger
{
    public enum LogLevel
    {
        DEBUG = 1,
        WARN = 2,
        ERROR = 3,
        FATAL = 4,
    }

    /// <summary>One world's threshold and last line.</summary>
    public sealed class State
    {
        public volatile string Msg = string.Empty;
        public volatile LogLevel Level = LogLevel.DEBUG;
    }

    /// <summary>The running world's state; null while no world runs.</summary>
    private static State? Current => World.Runtime?.Services.GetOrAdd(static () => new State());

    /// <summary>
    /// The running world's line built last; every call that passes the threshold overwrites it (read it, never
    /// build in it). Empty while no world runs.
    /// </summary>
    public static string msg => Current?.Msg ?? string.Empty;

    /// <summary>Where lines go while no game runs (the save tools check a save against the tables, which log).</summary>
    public static PlatformLog? OutsideTheGame { get; set; }

    /// <summary>The running world's threshold: a level below it builds no line. Without a world every level passes.</summary>
    public static LogLevel lv
    {
        get => Current?.Level ?? LogLevel.DEBUG;
        set
        {
            if (Current is { } state) state.Level = value;
        }
    }

    public static void DEBUG(params object?[] arrParams)
    {
        if (lv > LogLevel.DEBUG) return;
        PlatformWrite(LogSeverity.Info, Build(arrParams));
    }

    public static void WARN(params object?[] arrParams)
    {
        if (lv > LogLevel.WARN) return;
        PlatformWrite(LogSeverity.Warning, Build(arrParams));
    }

    public static void ERROR(params object?[] arrParams)
    {
        if (lv > LogLevel.ERROR) return;
        PlatformWrite(LogSeverity.Error, Build(arrParams));
    }

    // Each call builds its own line and only then publishes it as the last one: an ad network logs from its own
    // thread, and a line built in the shared field could be swapped for another thread's before it was written.
    private static string Build(object?[] arrParams)
    {
        string line = string.Empty;
        ParseParams(ref line, arrParams);
        if (Current is { } state) state.Msg = line;
        return line;
    }

    public static void ParseParams(ref string str, params object?[] arrParams)
    {
        double seconds = World.Runtime?.Clock.RealtimeSinceStartup ?? 0d;
        var sb = new StringBuilder(64);
        sb.Append('[').Append(((float)seconds).ToString("F2", CultureInfo.InvariantCulture)).Append(']');
        if (arrParams != null)
        {
            foreach (var value in arrParams)
            {
                sb.Append('[');
                if (value is IFormattable f)
                    sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
                else if (value != null)
                    sb.Append(value.ToString());
                sb.Append(']');
            }
        }
        str = sb.ToString();
    }

    /// <summary>Writes a finished line straight to the platform log (console when there is no runtime).</summary>
    internal static void PlatformWrite(LogSeverity severity, string line)
    {
        // Logging must never take its caller down, whatever state the platform log is in.
        try
        {
            var log = World.Runtime?.Log ?? OutsideTheGame;
            if (log != null)
            {
                switch (severity)
                {
                    case LogSeverity.Info: log.Info(line); break;
                    case LogSeverity.Warning: log.Warning(line); break;
                    default: log.Error(line); break;
                }
                return;
            }
            if (severity == LogSeverity.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
        }
    }
}
