using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hearth;
using Microsoft.Win32.SafeHandles;

namespace Vorn.Desktop;

/// <summary>
/// logs/game.log: each run starts with a dated line naming the version; when the file passes its cap it becomes
/// game.1.log (game.1 becomes game.2, and so on) and the oldest goes, so no run, however long or noisy, fills the disk.
/// Two copies of the game may write it at once (the second one refused by the first): every line goes at the
/// file's end as it is then, never at a position remembered from the open, so neither writes over the other.
/// </summary>
public sealed partial class LogFile : IDisposable
{
    public const long DefaultCapBytes = 4 * 1024 * 1024;
    public const int DefaultOlderKept = 3;
    /// <summary>A single line is cut here: one huge message must not push every other line out.</summary>
    public const int MaxLineChars = 4096;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _cap;
    private readonly int _older;
    private SafeFileHandle? _file;
    private bool _failed;

    public LogFile(string path, long capBytes = DefaultCapBytes, int olderKept = DefaultOlderKept)
    {
        _path = Path.GetFullPath(path);
        _cap = Math.Max(1024, capBytes);
        _older = Math.Max(1, olderKept);
    }

    public string FilePath => _path;

    /// <summary>False once the file could not be opened or written (a read-only folder, a full disk).</summary>
    public bool Writing
    {
        get { lock (_gate) return _file != null && !_failed; }
    }

    /// <summary>The file of an older run: 1 is the newest of them.</summary>
    public static string OlderPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{n.ToString(CultureInfo.InvariantCulture)}{Path.GetExtension(path)}");

    /// <summary>Opens (making the folder) and writes the run's first line. False when the file cannot be written; the game runs on without it.</summary>
    public bool Begin(string version, DateTime utc, string? detail = null)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                return false;
            }
            Append(string.Create(CultureInfo.InvariantCulture,
                $"==== Vorn Heroes {version} started {utc:yyyy-MM-dd HH:mm:ss}Z, process {Environment.ProcessId}{(detail != null ? ", " + detail : "")}"));
            return !_failed;
        }
    }

    /// <summary>A <see cref="PlatformLog"/> listener: one line per message, with its severity letter.</summary>
    public void Write(LogSeverity severity, string text)
    {
        lock (_gate)
        {
            if (_file == null) return;
            Append((severity switch { LogSeverity.Warning => "W ", LogSeverity.Error => "E ", _ => "I " }) + text);
        }
    }

    private void Append(string line)
    {
        // Well inside the cap even at four bytes a character, so a cut line always fits a fresh file.
        int keep = (int)Math.Min(MaxLineChars, _cap / 8);
        if (line.Length > keep) line = line[..keep] + $" [... {line.Length - keep} more characters]";
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            long length = RandomAccess.GetLength(_file!);
            if (length > 0 && length + bytes.Length > _cap)
            {
                Rotate();
                length = RandomAccess.GetLength(_file!);
            }
            // Where the file was opened for appending (Linux) the system puts it at the end whatever the offset.
            RandomAccess.Write(_file!, bytes, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it: the log goes quiet instead.
            _failed = true;
        }
    }

    private void Open()
    {
        _file = OpenForAppending(_path);
        // A file left too big by an older build, or by a run that was killed, is moved on at once.
        if (RandomAccess.GetLength(_file) >= _cap) Rotate();
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        TryDelete(OlderPath(_path, _older));
        for (int n = _older - 1; n >= 1; n--)
        {
            var from = OlderPath(_path, n);
            if (File.Exists(from)) File.Move(from, OlderPath(_path, n + 1), overwrite: true);
        }
        if (File.Exists(_path)) File.Move(_path, OlderPath(_path, 1), overwrite: true);
        _file = OpenForAppending(_path);
    }

    /// <summary>
    /// .NET's FileMode.Append only seeks to the end once, at the open; on Linux the file is opened with O_APPEND
    /// instead, so that the system itself puts each write at the end, even between two processes' writes.
    /// </summary>
    private static SafeFileHandle OpenForAppending(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
            const int ReadWriteForOwner = 0x1A4; // 0644
            int fd = open(path, WriteOnly | Create | Append | CloseOnExec, ReadWriteForOwner);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            string why = $"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}";
            throw errno is 1 or 13 or 30 ? new UnauthorizedAccessException(why) : new IOException(why); // EPERM, EACCES, EROFS
        }
        return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
