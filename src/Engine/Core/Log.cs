namespace Hearth;

public enum LogSeverity { Info, Warning, Error }

/// <summary>The platform log: three severities, to the console, a file and any listeners.</summary>
public sealed class PlatformLog : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly List<Action<LogSeverity, string>> _listeners = new();
    private List<HeldLine>? _held;

    // A class, not a tuple: a list of tuples is generic code compiled at the start instead of ahead.
    private sealed class HeldLine(LogSeverity severity, string text)
    {
        public readonly LogSeverity Severity = severity;
        public readonly string Text = text;
    }

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Lines kept in memory (tests read them); null keeps none.</summary>
    public List<(LogSeverity Severity, string Text)>? Memory { get; set; }

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void AddListener(Action<LogSeverity, string> listener)
    {
        lock (_gate)
        {
            _listeners.Add(listener);
            if (_held == null) return;
            foreach (var line in _held) listener(line.Severity, line.Text);
            _held = null;
        }
    }

    /// <summary>
    /// Keeps every line from now on until the next <see cref="AddListener"/>, which gets them first, in order: a log
    /// file opened on a worker misses nothing written meanwhile.
    /// </summary>
    public void Hold()
    {
        lock (_gate) _held ??= new List<HeldLine>();
    }

    public void Info(string text) => Write(LogSeverity.Info, text);
    public void Warning(string text) => Write(LogSeverity.Warning, text);
    public void Error(string text) => Write(LogSeverity.Error, text);

    public void Write(LogSeverity severity, string text)
    {
        lock (_gate)
        {
            Memory?.Add((severity, text));
            if (WriteToConsole)
            {
                var w = severity == LogSeverity.Info ? Console.Out : Console.Error;
                w.WriteLine(text);
            }
            if (_file != null)
            {
                try
                {
                    _file.Write(severity switch { LogSeverity.Warning => "W ", LogSeverity.Error => "E ", _ => "I " });
                    _file.WriteLine(text);
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; the console still has the line.
                }
            }
            _held?.Add(new HeldLine(severity, text));
            for (int i = 0; i < _listeners.Count; i++) _listeners[i](severity, text);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
