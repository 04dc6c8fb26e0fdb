using System.Net.Sockets;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Hearth;

/// <summary>
/// One WebSocket connection whose events (connected, closed, failed, binary and text messages) are delivered on the
/// main thread, so game code never sees a worker thread. Reading, writing and connecting run on worker tasks;
/// <see cref="IsConnected"/> changes only on the main thread.
/// Received messages wait in a bounded inbox: when the game falls behind, the socket stops being read and the
/// peer is held back by the network itself, so a flood costs neither memory nor a long frame.
/// </summary>
public sealed class WebSocketLink : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private Session? _session;

    public WebSocketLink(Uri endpoint, MainThreadQueue mainThread)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentNullException.ThrowIfNull(mainThread);
        Endpoint = endpoint;
        _mainThread = mainThread;
    }

    public Uri Endpoint { get; }

    /// <summary>True from the delivery of <see cref="Connected"/> until a close, a failure or <see cref="Close"/>.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Keep-alive switch. The socket fixes its keep-alive at connect, so a change applies from the next connect.</summary>
    public bool KeepAlive { get; set; } = true;

    /// <summary>How often the socket pings the peer while <see cref="KeepAlive"/> is on.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>With <see cref="KeepAlive"/> on: a peer silent this long (not even a pong) is taken for dead and the link fails.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(75);

    /// <summary>How long the opening handshake may take before the link gives up and reports a failure.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock the time-outs are measured on (tests hand in one they step).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>How long a polite close may wait for the peer before the socket is dropped.</summary>
    internal static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Largest message accepted; a bigger one fails the link instead of being buffered without bound.</summary>
    public int MaxMessageBytes { get; set; } = 1 << 20;

    /// <summary>Received messages held for the main thread; once full, the socket is not read until there is room.</summary>
    public int MaxPendingMessages { get; set; } = 256;

    /// <summary>Received messages delivered in one frame at most; the rest wait for the next frames.</summary>
    public int MaxMessagesPerFrame { get; set; } = 32;

    public event Action? Connected;

    /// <summary>The peer closed (or the link was closed here): close code and reason.</summary>
    public event Action<ushort, string>? Closed;

    public event Action<Exception>? Failed;

    public event Action<byte[]>? BinaryReceived;

    public event Action<string>? TextReceived;

    /// <summary>True between <see cref="Open"/> and the end or the closing of that connection attempt or connection.</summary>
    public bool IsBusy => _session is { Ended: false, Closing: false };

    /// <summary>Messages received and not yet delivered.</summary>
    public int PendingMessages => _session?.Inbox.Reader.Count ?? 0;

    /// <summary>Starts connecting; does nothing while a connection is being made or is up. A connection still closing is left to finish alone.</summary>
    public void Open()
    {
        if (IsBusy) return;
        var session = new Session(this);
        _session = session;
        _ = session.RunAsync();
    }

    /// <summary>Queues one binary message; false when the link is not connected.</summary>
    public bool SendBinary(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsConnected || _session == null) return false;
        return _session.Outgoing.Writer.TryWrite(data);
    }

    /// <summary>Closes the connection politely. Nothing this connection received is delivered any more; only its close is still told.</summary>
    public void Close()
    {
        IsConnected = false;
        _session?.RequestClose();
    }

    public void Dispose()
    {
        IsConnected = false;
        _session?.Abort();
        _session = null;
    }

    private bool IsCurrent(Session session) => ReferenceEquals(session, _session);

    private void Post(Session session, Action action) => _mainThread.Post(() =>
    {
        // A later Open replaced this connection: what the old one says no longer matters.
        if (!IsCurrent(session)) return;
        action();
    });

    /// <summary>A received message: binary, or text.</summary>
    private readonly record struct Incoming(byte[]? Binary, string? Text);

    /// <summary>
    /// The connection's byte stream, noting when the peer was last heard from: any byte counts, pongs included,
    /// which the socket API itself never shows.
    /// </summary>
    private sealed class HeardStream : Stream
    {
        private readonly NetworkStream _inner;
        private readonly TimeProvider _time;
        private long _lastHeard;

        public HeardStream(NetworkStream inner, TimeProvider time)
        {
            _inner = inner;
            _time = time;
            _lastHeard = time.GetTimestamp();
        }

        public long LastHeard => Interlocked.Read(ref _lastHeard);

        public void Heard() => Interlocked.Exchange(ref _lastHeard, _time.GetTimestamp());

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => _inner.Flush();
        public override Task FlushAsync(CancellationToken token) => _inner.FlushAsync(token);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Note(_inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default) =>
            Note(await _inner.ReadAsync(buffer, token).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
            ReadAsync(buffer.AsMemory(offset, count), token).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => _inner.Write(buffer, offset, count);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default) => _inner.WriteAsync(buffer, token);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) => _inner.WriteAsync(buffer, offset, count, token);

        private int Note(int n)
        {
            if (n > 0) Heard();
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private sealed class Session
    {
        private readonly WebSocketLink _owner;
        private readonly ClientWebSocket _socket = new();
        private readonly CancellationTokenSource _stop = new();
        // Cancelled once the game closed the link: a read still waiting for room in the inbox throws its message away.
        private readonly CancellationTokenSource _discard = new();
        private readonly TaskCompletionSource _endedTask = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly bool _keepAlive;
        private readonly TimeSpan _keepAliveTimeout;
        private readonly int _perFrame;
        private HeardStream? _stream;
        private ITimer? _watch;
        private volatile bool _closeRequested;
        private volatile bool _closedHere;
        private volatile bool _ended;
        private int _pumpPosted;
        private int _endTold;
        private Action? _end;

        public Session(WebSocketLink owner)
        {
            _owner = owner;
            _keepAlive = owner.KeepAlive && owner.KeepAliveInterval > TimeSpan.Zero;
            _keepAliveTimeout = owner.KeepAliveTimeout;
            _perFrame = Math.Max(1, owner.MaxMessagesPerFrame);
            _socket.Options.KeepAliveInterval = _keepAlive ? owner.KeepAliveInterval : TimeSpan.Zero;
            // Pings the peer must answer, not bare pongs: an idle peer that is alive then still sends bytes. The
            // socket's own pong deadline is left far out; the watch below, on the game's clock, decides.
            if (_keepAlive) _socket.Options.KeepAliveTimeout = TimeSpan.FromDays(1);
            Inbox = Channel.CreateBounded<Incoming>(new BoundedChannelOptions(Math.Max(1, owner.MaxPendingMessages))
            {
                SingleReader = true,
                SingleWriter = true,
                FullMode = BoundedChannelFullMode.Wait,
            });
        }

        public Channel<byte[]> Outgoing { get; } = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

        public Channel<Incoming> Inbox { get; }

        public bool Ended => _ended;

        public bool Closing => _closeRequested;

        public void RequestClose()
        {
            _closedHere = true;
            try { _discard.Cancel(); } catch (ObjectDisposedException) { }
            while (Inbox.Reader.TryRead(out _)) { }
            StopWatch();
            if (_closeRequested) return;
            _closeRequested = true;
            Outgoing.Writer.TryComplete();
            if (_socket.State != WebSocketState.Open)
            {
                Abort();
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    using var timeout = new CancellationTokenSource(CloseTimeout, _owner.Time);
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by client", timeout.Token).ConfigureAwait(false);
                    // A peer that never answers the close is not waited for past the close time-out.
                    await _endedTask.Task.WaitAsync(CloseTimeout, _owner.Time).ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // The peer is gone already or never answered; aborting is all that is left to do.
                    Abort();
                }
            });
        }

        public void Abort()
        {
            _closeRequested = true;
            _closedHere = true;
            StopWatch();
            Outgoing.Writer.TryComplete();
            try { _stop.Cancel(); } catch (ObjectDisposedException) { }
            try { _discard.Cancel(); } catch (ObjectDisposedException) { }
            _socket.Abort();
        }

        public async Task RunAsync()
        {
            using var handler = new SocketsHttpHandler
            {
                // Its own connect time-out would run on the system clock; ours below runs on the link's clock.
                ConnectTimeout = Timeout.InfiniteTimeSpan,
                ConnectCallback = ConnectStreamAsync,
                UseCookies = false,
            };
            using var invoker = new HttpMessageInvoker(handler);
            try
            {
                using (var limit = new CancellationTokenSource(_owner.ConnectTimeout, _owner.Time))
                using (var connectLimit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, limit.Token))
                {
                    try
                    {
                        await _socket.ConnectAsync(_owner.Endpoint, invoker, connectLimit.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
                    {
                        throw new TimeoutException($"WebSocket connect to {_owner.Endpoint} gave up after {_owner.ConnectTimeout.TotalSeconds:0.###} s");
                    }
                    catch (WebSocketException) when (connectLimit.IsCancellationRequested && !_stop.IsCancellationRequested)
                    {
                        throw new TimeoutException($"WebSocket connect to {_owner.Endpoint} gave up after {_owner.ConnectTimeout.TotalSeconds:0.###} s");
                    }
                }
                if (_closeRequested) { Abort(); return; }
                StartWatch();
                _owner.Post(this, () =>
                {
                    // Closed by the game while the news was on its way: it never hears of this connection.
                    if (_closedHere) return;
                    _owner.IsConnected = true;
                    _owner.Connected?.Invoke();
                });
                var writer = WriteLoopAsync();
                await ReadLoopAsync().ConfigureAwait(false);
                Outgoing.Writer.TryComplete();
                await writer.ConfigureAwait(false);
            }
            catch (Exception e) when (!_closeRequested || e is not (OperationCanceledException or WebSocketException or ObjectDisposedException))
            {
                Fail(e);
            }
            catch (Exception)
            {
                // Closed from our side: the abort noise is expected.
            }
            finally
            {
                _ended = true;
                StopWatch();
                _socket.Dispose();
                _stop.Dispose();
                _endedTask.TrySetResult();
            }
        }

        private async ValueTask<Stream> ConnectStreamAsync(SocketsHttpConnectionContext context, CancellationToken token)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            var stream = new HeardStream(new NetworkStream(socket, ownsSocket: true), _owner.Time);
            _stream = stream;
            return stream;
        }

        private void StartWatch()
        {
            if (!_keepAlive || _keepAliveTimeout <= TimeSpan.Zero || _stream == null) return;
            // The silence counts from the moment the connection is up, not from the handshake's first byte.
            _stream.Heard();
            _watch = _owner.Time.CreateTimer(_ => Watch(), null, _keepAliveTimeout, Timeout.InfiniteTimeSpan);
        }

        private void Watch()
        {
            var stream = _stream;
            if (stream == null || _closeRequested) return;
            var quiet = _owner.Time.GetElapsedTime(stream.LastHeard);
            if (quiet >= _keepAliveTimeout)
            {
                Fail(new TimeoutException($"WebSocket peer {_owner.Endpoint} was silent for {quiet.TotalSeconds:0.###} s (keep-alive time-out {_keepAliveTimeout.TotalSeconds:0.###} s)"));
                return;
            }
            try { _watch?.Change(_keepAliveTimeout - quiet, Timeout.InfiniteTimeSpan); } catch (ObjectDisposedException) { }
        }

        private void StopWatch()
        {
            var watch = Interlocked.Exchange(ref _watch, null);
            watch?.Dispose();
        }

        private void Fail(Exception e)
        {
            if (_closeRequested && _closedHere) return;
            _closeRequested = true;
            StopWatch();
            Outgoing.Writer.TryComplete();
            try { _stop.Cancel(); } catch (ObjectDisposedException) { }
            _socket.Abort();
            End(() =>
            {
                _owner.IsConnected = false;
                _owner.Failed?.Invoke(e);
            });
        }

        /// <summary>Tells the end of the connection once, after the messages received before it.</summary>
        private void End(Action end)
        {
            if (Interlocked.CompareExchange(ref _end, end, null) != null) return;
            RequestPump();
        }

        private void RequestPump()
        {
            if (Interlocked.Exchange(ref _pumpPosted, 1) == 0) _owner.Post(this, Pump);
        }

        /// <summary>On the main thread: delivers up to a frame's share of the inbox; what is left goes on the next frame.</summary>
        private void Pump()
        {
            Volatile.Write(ref _pumpPosted, 0);
            try
            {
                for (int n = 0; n < _perFrame; n++)
                {
                    if (_closedHere || !_owner.IsCurrent(this)) break;
                    if (!Inbox.Reader.TryRead(out var item)) break;
                    if (item.Binary != null) _owner.BinaryReceived?.Invoke(item.Binary);
                    else if (item.Text != null) _owner.TextReceived?.Invoke(item.Text);
                }
            }
            finally
            {
                // A handler that threw still leaves the rest of the inbox to the next frame.
                AfterPump();
            }
        }

        private void AfterPump()
        {
            if (!_owner.IsCurrent(this)) return;
            if (_closedHere) while (Inbox.Reader.TryRead(out _)) { }
            if (Inbox.Reader.Count > 0)
            {
                RequestPump();
                return;
            }
            if (Volatile.Read(ref _end) is { } end && Interlocked.Exchange(ref _endTold, 1) == 0) end();
        }

        private async Task WriteLoopAsync()
        {
            try
            {
                await foreach (var data in Outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                {
                    if (_closeRequested) break;
                    await _socket.SendAsync(data, WebSocketMessageType.Binary, true, _stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (!_closeRequested)
            {
                Fail(e);
            }
            catch (Exception)
            {
                // Closing: unsent messages go with the connection.
            }
        }

        private async Task Deliver(Incoming item)
        {
            if (_closedHere) return;
            try
            {
                await Inbox.Writer.WriteAsync(item, _discard.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_closedHere)
            {
                return;
            }
            RequestPump();
        }

        private async Task ReadLoopAsync()
        {
            var chunk = new byte[16 * 1024];
            using var message = new MemoryStream();
            while (true)
            {
                var result = await _socket.ReceiveAsync(chunk, _stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    ushort code = (ushort)(result.CloseStatus ?? WebSocketCloseStatus.Empty);
                    string reason = result.CloseStatusDescription ?? string.Empty;
                    if (_socket.State == WebSocketState.CloseReceived)
                    {
                        try
                        {
                            using var timeout = new CancellationTokenSource(CloseTimeout, _owner.Time);
                            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, timeout.Token).ConfigureAwait(false);
                        }
                        catch (Exception)
                        {
                            // The peer hung up without waiting for our answer; it is closed either way.
                        }
                    }
                    _closeRequested = true;
                    StopWatch();
                    End(() =>
                    {
                        _owner.IsConnected = false;
                        _owner.Closed?.Invoke(code, reason);
                    });
                    return;
                }
                if (message.Length + result.Count > _owner.MaxMessageBytes)
                {
                    try
                    {
                        using var timeout = new CancellationTokenSource(CloseTimeout, _owner.Time);
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", timeout.Token).ConfigureAwait(false);
                    }
                    catch (Exception)
                    {
                        // Failing the link below is what matters.
                    }
                    throw new InvalidDataException($"WebSocket message of more than {_owner.MaxMessageBytes} bytes refused from {_owner.Endpoint}");
                }
                message.Write(chunk, 0, result.Count);
                if (!result.EndOfMessage) continue;
                byte[] data = message.ToArray();
                message.SetLength(0);
                if (result.MessageType == WebSocketMessageType.Binary)
                    await Deliver(new Incoming(data, null)).ConfigureAwait(false);
                else
                    await Deliver(new Incoming(null, System.Text.Encoding.UTF8.GetString(data))).ConfigureAwait(false);
            }
        }
    }
}
