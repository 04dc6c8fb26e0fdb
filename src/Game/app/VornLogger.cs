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

    /// <summary>The line built last; every call that passes the threshold overwrites it.</summary>
    public static string msg = string.Empty;

    /// <summary>Threshold: a level below it builds no line.</summary>
    public static LogLevel lv = LogLevel.DEBUG;

    public static void DEBUG(params object?[] arrParams)
    {
        if (lv > LogLevel.DEBUG) return;
        ParseParams(ref msg, arrParams);
        PlatformWrite(LogSeverity.Info, msg);
    }

    public static void WARN(params object?[] arrParams)
    {
        if (lv > LogLevel.WARN) return;
        ParseParams(ref msg, arrParams);
        PlatformWrite(LogSeverity.Warning, msg);
    }

    public static void ERROR(params object?[] arrParams)
    {
        if (lv > LogLevel.ERROR) return;
        ParseParams(ref msg, arrParams);
        PlatformWrite(LogSeverity.Error, msg);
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
            var log = World.Runtime?.Log;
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
