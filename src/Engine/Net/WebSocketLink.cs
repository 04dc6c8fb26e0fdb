using System.Net.WebSockets;
using System.Threading.Channels;

namespace Hearth;

/// <summary>
/// One WebSocket connection whose events (connected, closed, failed, binary and text messages) are delivered on the
/// main thread through the runtime's <see cref="MainThreadQueue"/>, so game code never sees a worker thread.
/// Reading, writing and connecting run on worker tasks; <see cref="IsConnected"/> changes only on the main thread.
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

    /// <summary>Keep-alive switch. ClientWebSocket fixes its keep-alive at connect, so a change applies from the next connect.</summary>
    public bool KeepAlive { get; set; } = true;

    /// <summary>How often the socket sends its keep-alive frame while <see cref="KeepAlive"/> is on.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the opening handshake may take before the link gives up and reports a failure.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock the connect and close time-outs are measured on (tests hand in one they step).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>How long a polite close may wait for the peer before the socket is dropped.</summary>
    internal static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Largest message accepted; a bigger one fails the link instead of being buffered without bound.</summary>
    public int MaxMessageBytes { get; set; } = 1 << 20;

    public event Action? Connected;

    /// <summary>The peer closed (or the link was closed here): close code and reason.</summary>
    public event Action<ushort, string>? Closed;

    public event Action<Exception>? Failed;

    public event Action<byte[]>? BinaryReceived;

    public event Action<string>? TextReceived;

    /// <summary>True between <see cref="Open"/> and the end or the closing of that connection attempt or connection.</summary>
    public bool IsBusy => _session is { Ended: false, Closing: false };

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

    /// <summary>Closes the connection politely; events of this connection that were not yet delivered are dropped, except the close itself.</summary>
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

    private void Post(Session session, Action action) => _mainThread.Post(() =>
    {
        // A later Open replaced this connection: what the old one says no longer matters.
        if (!ReferenceEquals(session, _session)) return;
        action();
    });

    private sealed class Session
    {
        private readonly WebSocketLink _owner;
        private readonly ClientWebSocket _socket = new();
        private readonly CancellationTokenSource _stop = new();
        private volatile bool _closeRequested;
        private volatile bool _ended;

        public Session(WebSocketLink owner)
        {
            _owner = owner;
            _socket.Options.KeepAliveInterval = owner.KeepAlive ? owner.KeepAliveInterval : TimeSpan.Zero;
        }

        public Channel<byte[]> Outgoing { get; } = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

        public bool Ended => _ended;

        public bool Closing => _closeRequested;

        public void RequestClose()
        {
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
                }
                catch (Exception)
                {
                    // The peer is gone already; aborting below is all that is left to do.
                    Abort();
                }
            });
        }

        public void Abort()
        {
            _closeRequested = true;
            Outgoing.Writer.TryComplete();
            try { _stop.Cancel(); } catch (ObjectDisposedException) { }
            _socket.Abort();
        }

        public async Task RunAsync()
        {
            try
            {
                using (var limit = new CancellationTokenSource(_owner.ConnectTimeout, _owner.Time))
                using (var connectLimit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, limit.Token))
                {
                    try
                    {
                        await _socket.ConnectAsync(_owner.Endpoint, connectLimit.Token).ConfigureAwait(false);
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
                _owner.Post(this, () =>
                {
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
                _socket.Dispose();
                _stop.Dispose();
            }
        }

        private void Fail(Exception e)
        {
            _closeRequested = true;
            Outgoing.Writer.TryComplete();
            _socket.Abort();
            _owner.Post(this, () =>
            {
                _owner.IsConnected = false;
                _owner.Failed?.Invoke(e);
            });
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
                    _owner.Post(this, () =>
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
                    _owner.Post(this, () => _owner.BinaryReceived?.Invoke(data));
                else
                {
                    string text = System.Text.Encoding.UTF8.GetString(data);
                    _owner.Post(this, () => _owner.TextReceived?.Invoke(text));
                }
            }
        }
    }
}
