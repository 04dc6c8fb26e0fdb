using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hearth;

public enum HttpVerb { Get, Post }

/// <summary>
/// The game's HTTP client: one connection pool with a connect time-out and a per-request time-out, both measured on
/// <see cref="Time"/> (the system clock unless a test hands in one it steps). Finished calls are reported on the
/// main thread through the runtime's <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;

    public HttpService(MainThreadQueue mainThread, TimeSpan connectTimeout, TimeSpan requestTimeout, int maxBodyBytes = 1 << 20, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        MainThread = mainThread;
        ConnectTimeout = connectTimeout;
        RequestTimeout = requestTimeout;
        MaxBodyBytes = maxBodyBytes;
        Time = time ?? TimeProvider.System;
        var handler = new SocketsHttpHandler
        {
            // The handler's own connect time-out would run on the system clock whatever Time says.
            ConnectTimeout = Timeout.InfiniteTimeSpan,
            ConnectCallback = ConnectAsync,
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = maxBodyBytes };
    }

    public MainThreadQueue MainThread { get; }

    /// <summary>The clock the time-outs are measured on.</summary>
    public TimeProvider Time { get; }
    public TimeSpan ConnectTimeout { get; }
    public TimeSpan RequestTimeout { get; }

    /// <summary>Largest reply body read; a longer one fails the call.</summary>
    public int MaxBodyBytes { get; }

    internal HttpClient Client => _client;

    public void Dispose() => _client.Dispose();

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        using var limit = new CancellationTokenSource(ConnectTimeout, Time);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(token, limit.Token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, both.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"HTTP connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} gave up after {ConnectTimeout.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}

/// <summary>What came back from a finished call that reached the server.</summary>
public sealed class HttpReply
{
    internal HttpReply(int status, string body)
    {
        Status = status;
        Body = body;
    }

    public int Status { get; }

    /// <summary>2xx status.</summary>
    public bool Ok => Status is >= 200 and < 300;

    /// <summary>The body decoded as UTF-8; empty when there was none.</summary>
    public string Body { get; }
}

/// <summary>One HTTP call: URL, verb, form fields; started once, finished once (on the main thread).</summary>
public sealed class HttpCall
{
    private readonly List<KeyValuePair<string, string>> _form = new();
    private readonly Action<HttpCall> _finished;
    private int _started;

    public HttpCall(Uri url, HttpVerb verb, bool keepAlive, bool noCache, Action<HttpCall> finished)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(finished);
        Url = url;
        Verb = verb;
        KeepAlive = keepAlive;
        NoCache = noCache;
        _finished = finished;
    }

    public Uri Url { get; }
    public HttpVerb Verb { get; }
    public bool KeepAlive { get; }
    public bool NoCache { get; }

    /// <summary>Calls are never retried here; a caller that wants another try sends a new call.</summary>
    public bool RetriesOff => true;

    public IReadOnlyList<KeyValuePair<string, string>> Form => _form;

    /// <summary>The connect time-out in force, once started.</summary>
    public TimeSpan ConnectTimeout { get; private set; }

    /// <summary>The transport failure (time-out, refused connection, body too large), or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>The server's reply, or null when none arrived.</summary>
    public HttpReply? Reply { get; private set; }

    /// <summary>Bytes of body read so far and the length the server announced (-1 when it announced none).</summary>
    public long BytesReceived { get; private set; }
    public long ExpectedLength { get; private set; } = -1;

    public bool IsDone { get; private set; }

    /// <summary>True once <see cref="Start"/> has run; a call is started only once.</summary>
    public bool IsStarted => Volatile.Read(ref _started) != 0;

    public void AddFormField(string name, string value)
    {
        if (_started != 0) throw new InvalidOperationException("form fields are fixed once the call has started");
        _form.Add(new(name, value));
    }

    /// <summary>Starts the call on a worker; the finished callback runs later on the main thread.</summary>
    public void Start(HttpService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (Interlocked.Exchange(ref _started, 1) != 0) throw new InvalidOperationException("an HTTP call is started only once");
        ConnectTimeout = service.ConnectTimeout;
        _ = RunAsync(service);
    }

    private async Task RunAsync(HttpService service)
    {
        try
        {
            using var limit = new CancellationTokenSource(service.RequestTimeout, service.Time);
            using var request = new HttpRequestMessage(Verb == HttpVerb.Post ? HttpMethod.Post : HttpMethod.Get, Url);
            request.Headers.ConnectionClose = !KeepAlive;
            if (NoCache) request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            if (Verb == HttpVerb.Post) request.Content = new FormUrlEncodedContent(_form);
            try
            {
                using var response = await service.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                ExpectedLength = response.Content.Headers.ContentLength ?? -1;
                string body = await ReadBodyAsync(response.Content, service.MaxBodyBytes, limit.Token).ConfigureAwait(false);
                Reply = new HttpReply((int)response.StatusCode, body);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                throw new TimeoutException($"HTTP {Verb} {Url} got no full reply within {service.RequestTimeout.TotalSeconds:0.###} s");
            }
        }
        catch (Exception e)
        {
            Error = e;
        }
        service.MainThread.Post(() =>
        {
            IsDone = true;
            _finished(this);
        });
    }

    private async Task<string> ReadBodyAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new InvalidDataException($"HTTP reply from {Url} is longer than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
            BytesReceived = buffer.Length;
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
