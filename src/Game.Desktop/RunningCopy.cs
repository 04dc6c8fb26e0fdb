using System.Net.Sockets;
using System.Text;
using Hearth;

namespace Vorn.Desktop;

/// <summary>
/// One game per data folder, found again by a second start: the running window listens on a local socket in the
/// data folder, and a second start from the menu asks it to come to the front instead of being refused by the save's
/// lock. The socket is only made by the copy that holds the save's lock, so a socket file left by a copy that was
/// killed is stale and is replaced.
/// </summary>
public sealed class RunningCopy : IDisposable
{
    public const string SocketName = "game.sock";
    private const string Ask = "raise\n", Raised = "raised\n";
    /// <summary>A socket's path is limited to about a hundred bytes on every OS; a deeper data folder goes without.</summary>
    private const int MaxPathBytes = 100;
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Func<bool> _raise;
    private volatile bool _closed;

    private RunningCopy(Socket listener, string path, Func<bool> raise)
    {
        _listener = listener;
        _path = path;
        _raise = raise;
        new Thread(Serve) { IsBackground = true, Name = "running copy" }.Start();
    }

    /// <summary>The socket's path in <paramref name="dataDir"/>, or null when it would be too long.</summary>
    public static string? SocketPath(string dataDir)
    {
        string path = Path.Combine(Path.GetFullPath(dataDir), SocketName);
        return Encoding.UTF8.GetByteCount(path) < MaxPathBytes ? path : null;
    }

    /// <summary>A second start: true when a running copy on this data folder answered and brought its window to the front.</summary>
    public static bool AskToRaise(string dataDir)
    {
        // Most starts find no socket: no exception, no connection tried.
        if (SocketPath(dataDir) is not string path || !File.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.SendTimeout = s.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Encoding.ASCII.GetBytes(Ask));
            return ReadLine(s) + "\n" == Raised;
        }
        catch (SocketException)
        {
            // Nobody listens (a copy that was killed), or it did not answer in time: this start goes on.
            return false;
        }
    }

    /// <summary>
    /// Listens for second starts; <paramref name="raise"/> brings the window forward (false when it could not be
    /// done in time). Null when no socket can be made here (the game then runs on without).
    /// </summary>
    public static RunningCopy? Listen(string dataDir, Func<bool> raise, PlatformLog log)
    {
        if (SocketPath(dataDir) is not string path)
        {
            log.Info("the data folder's path is too long for the socket a second start finds the game by");
            return null;
        }
        Socket? listener = null;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(4);
            return new RunningCopy(listener, path, raise);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener?.Dispose();
            log.Warning($"a second start will not find this window ({path}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// <see cref="Listen"/> on a worker: the process's first socket takes a while to make, and the window's first
    /// picture need not wait for it. Disposing the result waits for the worker and closes what it made.
    /// </summary>
    public static IDisposable ListenBeside(string dataDir, Func<bool> raise, PlatformLog log) =>
        new Beside(Task.Run(() => Listen(dataDir, raise, log)));

    private sealed class Beside(Task<RunningCopy?> listening) : IDisposable
    {
        public void Dispose() => listening.GetAwaiter().GetResult()?.Dispose();
    }

    private void Serve()
    {
        while (!_closed)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.SendTimeout = client.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
                    if (ReadLine(client) + "\n" != Ask) continue;
                    client.Send(Encoding.ASCII.GetBytes(_raise() ? Raised : "busy\n"));
                }
                catch (SocketException)
                {
                    // A caller that went away: the next one is served.
                }
            }
        }
    }

    /// <summary>One short line, without its end; the exchange is a word each way.</summary>
    private static string ReadLine(Socket s)
    {
        var buffer = new byte[32];
        int n = 0;
        while (n < buffer.Length)
        {
            int got = s.Receive(buffer, n, buffer.Length - n, SocketFlags.None);
            if (got == 0) break;
            n += got;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, n);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return "";
    }

    public void Dispose()
    {
        _closed = true;
        _listener.Dispose();
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale socket is replaced at the next start */ }
    }
}
