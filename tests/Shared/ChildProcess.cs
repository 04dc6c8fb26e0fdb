using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace Tests.Shared;

/// <summary>
/// A process a test starts (the game, Xvfb, openbox, import, xdotool...), its output read as it comes. When the
/// test fails on it, <see cref="Describe"/> says what the process said: the exit code and, for a signal, its name,
/// the last lines of its stdout and stderr, and the tail of the game's log when a data folder is known. A red run
/// has to explain itself: "Expected: 0, Actual: 133" alone cannot be read.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    public const int TailLines = 40;

    private readonly Process _p;
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();
    private readonly object _gate = new();
    private readonly string _name;
    private int _readersOpen = 2;

    /// <summary>Where the game writes <c>logs/game.log</c>, when this child is the game.</summary>
    public string? DataDir { get; set; }

    public int Id => _p.Id;

    public bool HasExited => _p.HasExited;

    private readonly Action<string>? _onLine;

    private ChildProcess(ProcessStartInfo info, string name, string? dataDir, Action<string>? onLine)
    {
        _name = name;
        _onLine = onLine;
        DataDir = dataDir;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = false;
        info.UseShellExecute = false;
        // A .NET child that dies on a signal leaves a crash report (its threads' stacks) where Describe finds it.
        info.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        info.Environment["DOTNET_DbgMiniDumpType"] = "1";
        info.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(CrashFolder, "crash-%p.dmp");
        info.Environment["DOTNET_EnableCrashReport"] = "1";
        _p = new Process { StartInfo = info };
        _p.OutputDataReceived += (_, e) => { Take(_out, e.Data); if (e.Data != null) _onLine?.Invoke(e.Data); };
        _p.ErrorDataReceived += (_, e) => Take(_err, e.Data);
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    private void Take(List<string> lines, string? line)
    {
        lock (_gate)
        {
            if (line != null) lines.Add(line);
            else _readersOpen--;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Starts <paramref name="info"/>; <paramref name="name"/> names it in failures ("the game", "openbox"), and
    /// <paramref name="onLine"/>, when given, also gets each line of stdout as it comes.
    /// </summary>
    public static ChildProcess Start(ProcessStartInfo info, string name, string? dataDir = null, Action<string>? onLine = null) => new(info, name, dataDir, onLine);

    public static ChildProcess Start(string file, IEnumerable<string> args, string name, string? dataDir = null, IEnumerable<KeyValuePair<string, string>>? env = null)
    {
        var info = new ProcessStartInfo(file);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) info.Environment[kv.Key] = kv.Value;
        return new ChildProcess(info, name, dataDir, null);
    }

    /// <summary>Runs to the end and returns the exit code; a hang is a failure that says what the process said.</summary>
    public static (int Exit, string Out, string Err) Run(ProcessStartInfo info, string name, TimeSpan patience, string? dataDir = null)
    {
        using var p = Start(info, name, dataDir);
        int exit = p.WaitForExit(patience);
        return (exit, p.Output, p.Errors);
    }

    public IReadOnlyList<string> OutputLines { get { lock (_gate) return _out.ToList(); } }

    /// <summary>All of stdout so far, each line ended by "\n".</summary>
    public string Output { get { lock (_gate) return Text(_out); } }

    /// <summary>All of stderr so far, each line ended by "\n".</summary>
    public string Errors { get { lock (_gate) return Text(_err); } }

    private static string Text(List<string> lines) => lines.Count == 0 ? "" : string.Join("\n", lines) + "\n";

    /// <summary>Waits for the process to end (all its output read) and returns its exit code.</summary>
    public int WaitForExit(TimeSpan patience, string? tooSlow = null)
    {
        if (!_p.WaitForExit(patience))
        {
            string said = Describe(tooSlow ?? $"did not end within {patience.TotalSeconds:0} s");
            Kill();
            Assert.Fail(said);
        }
        _p.WaitForExit(); // drains the readers
        lock (_gate)
        {
            while (_readersOpen > 0) if (!Monitor.Wait(_gate, patience)) break;
        }
        return _p.ExitCode;
    }

    /// <summary>Whether the process ended within <paramref name="wait"/> (a short look, not a failure).</summary>
    public bool WaitForExitWithin(TimeSpan wait) => _p.WaitForExit(wait);

    /// <summary>Waits for the end and asserts the exit code, saying what the process said when it differs.</summary>
    public void AssertExit(int expected, TimeSpan patience, string? tooSlow = null)
    {
        int code = WaitForExit(patience, tooSlow);
        if (code != expected) Assert.Fail(Describe($"was expected to exit {expected}"));
    }

    /// <summary>Waits until a line of stdout (or stderr) matches; fails with the process's words if it ends or goes quiet first.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan patience, string what, bool onStderr = false, int after = 0)
    {
        var lines = onStderr ? _err : _out;
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        lock (_gate)
        {
            while (true)
            {
                for (int i = after; i < lines.Count; i++)
                    if (match(lines[i])) return lines[i];
                if (_p.HasExited && _readersOpen == 0)
                    Assert.Fail(DescribeLocked($"ended before saying {what}"));
                long left = deadline - Environment.TickCount64;
                if (left <= 0) Assert.Fail(DescribeLocked($"never said {what} within {patience.TotalSeconds:0} s"));
                Monitor.Wait(_gate, (int)Math.Min(left, 200));
            }
        }
    }

    public string WaitForOutput(string prefix, TimeSpan patience, int after = 0) =>
        WaitForLine(l => l.StartsWith(prefix, StringComparison.Ordinal), patience, $"'{prefix}'", after: after);

    /// <summary>What the process said, headed by <paramref name="problem"/>: the text a failing test shows.</summary>
    public string Describe(string problem)
    {
        lock (_gate) return DescribeLocked(problem);
    }

    private string DescribeLocked(string problem)
    {
        var s = new StringBuilder();
        s.Append(_name).Append(' ').Append(problem);
        if (_p.HasExited) s.Append("; it exited ").Append(ExitText(_p.ExitCode));
        else s.Append("; it is still running");
        s.Append('\n');
        AppendTail(s, "stdout", _out);
        AppendTail(s, "stderr", _err);
        if (DataDir != null) AppendLogTail(s, Path.Combine(DataDir, "logs", "game.log"));
        if (_p.HasExited && _p.ExitCode > 128) AppendCrashReport(s, Path.Combine(CrashFolder, $"crash-{_p.Id}.dmp"));
        return s.ToString();
    }

    /// <summary>
    /// Shared by every user a test runs the game as (root, nobody), so made open to all, like /tmp itself.
    /// </summary>
    private static readonly string CrashFolder = MakeCrashFolder();

    private static string MakeCrashFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-test-crashes");
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(dir, (UnixFileMode)0x3FF); } // rwxrwxrwx with the sticky bit, as /tmp
            catch (UnauthorizedAccessException) { }
        }
        return dir;
    }

    /// <summary>The crashed thread's frames from the runtime's crash report, when the child was .NET and left one.</summary>
    private static void AppendCrashReport(StringBuilder s, string dump)
    {
        string report = dump + ".crashreport.json";
        if (!File.Exists(report)) return;
        s.Append("--- crash report ").Append(report).Append(" (dump ").Append(dump).Append(")\n");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            if (!doc.RootElement.TryGetProperty("payload", out var payload) || !payload.TryGetProperty("threads", out var threads)) return;
            foreach (var thread in threads.EnumerateArray())
            {
                bool crashed = Text(thread, "crashed") == "true";
                if (!crashed || !thread.TryGetProperty("stack_frames", out var frames)) continue;
                if (Text(thread, "managed_exception_type") is { } type) s.Append("exception: ").Append(type).Append('\n');
                foreach (var frame in frames.EnumerateArray().Take(TailLines))
                {
                    string module = Text(frame, "filename") ?? Text(frame, "native_module") ?? "?";
                    string where = Text(frame, "method_name") ?? Text(frame, "unmanaged_name") ?? Text(frame, "native_image_offset") ?? "?";
                    s.Append("  ").Append(Path.GetFileName(module)).Append('!').Append(where).Append('\n');
                }
            }
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            s.Append("(unreadable: ").Append(e.Message).Append(")\n");
        }
    }

    private static void AppendTail(StringBuilder s, string title, IReadOnlyList<string> lines)
    {
        int from = Math.Max(0, lines.Count - TailLines);
        s.Append("--- ").Append(title);
        s.Append(lines.Count == 0 ? " (empty)" : from > 0 ? $" (last {TailLines} of {lines.Count} lines)" : "").Append('\n');
        for (int i = from; i < lines.Count; i++) s.Append(lines[i]).Append('\n');
    }

    private static void AppendLogTail(StringBuilder s, string log)
    {
        if (!File.Exists(log)) { s.Append("--- ").Append(log).Append(" (none)\n"); return; }
        try { AppendTail(s, log, ReadShared(log)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Append("--- ").Append(log).Append(": ").Append(e.Message).Append('\n');
        }
    }

    private static string[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string? Text(System.Text.Json.JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ToString() is { Length: > 0 } t ? t.ToLowerInvariant() == "true" ? "true" : t : null;

    /// <summary>"0", "2", or "133 (SIGTRAP)": a process ended by a signal reports 128 + the signal's number.</summary>
    public static string ExitText(int code)
    {
        string? signal = code > 128 && code < 128 + 65 ? SignalName(code - 128) : null;
        return signal == null ? code.ToString(CultureInfo.InvariantCulture) : $"{code} ({signal})";
    }

    private static string? SignalName(int n) => n switch
    {
        1 => "SIGHUP", 2 => "SIGINT", 3 => "SIGQUIT", 4 => "SIGILL", 5 => "SIGTRAP", 6 => "SIGABRT", 7 => "SIGBUS",
        8 => "SIGFPE", 9 => "SIGKILL", 10 => "SIGUSR1", 11 => "SIGSEGV", 12 => "SIGUSR2", 13 => "SIGPIPE",
        14 => "SIGALRM", 15 => "SIGTERM", 24 => "SIGXCPU", 25 => "SIGXFSZ", 31 => "SIGSYS",
        _ => $"signal {n}",
    };

    /// <summary>SIGKILL (the whole tree): no quit hook, no flush.</summary>
    public void Kill()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _p.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _p.Dispose();
    }
}
