/*
 * Plays the server side of WebSocket by hand on a loopback port, for tests that need control over
 * each frame. The constructor starts an accept loop, and each client gets its own task that
 * answers the handshake, lists a Conn and then reads frames until the client closes or the socket
 * fails. Tests read what arrived from the Conn and send through it, while the reading task may be
 * writing pongs on the same stream. Disposal cancels the shared token, which ends the accept loop
 * and pending reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tests.Shared;

/// <summary>
/// A WebSocket server written straight on a TCP socket, so a test can see what a real server hides (pings) and
/// behave as no well-made server would: stay silent, flood, ignore pings.
/// </summary>
public sealed class RawPeer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Conn> _conns = new();
    private readonly Task _accepting;

    public RawPeer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>Answer the client's pings; a peer that does not is, to the client, gone.</summary>
    public volatile bool AnswerPings = true;

    /// <summary>Connections whose handshake was answered, in order.</summary>
    public IReadOnlyList<Conn> Connections { get { lock (_conns) return _conns.ToArray(); } }

    public sealed class Conn
    {
        internal readonly NetworkStream Stream;
        /// <summary>
        /// Held for one whole write, because a test's SendAsync and the reading task's pong or
        /// close reply can overlap, and frames mixed together would break the stream.
        /// </summary>
        internal readonly SemaphoreSlim WriteLock = new(1, 1);
        /// <summary>
        /// Raised by the reading task and read from the test's thread, hence the interlocked and
        /// volatile access.
        /// </summary>
        private int _pings;

        internal Conn(NetworkStream stream) => Stream = stream;

        public int Pings => Volatile.Read(ref _pings);
        internal void Pinged() => Interlocked.Increment(ref _pings);

        /// <summary>Binary messages the client sent on this connection.</summary>
        public ConcurrentQueue<byte[]> Frames { get; } = new();

        public volatile bool CloseReceived;

        /// <summary>Sends binary messages, many per write, as fast as the socket takes them.</summary>
        public async Task SendAsync(byte[] payload, int count = 1, bool text = false)
        {
            var one = ServerFrame(text ? 0x1 : 0x2, payload);
            // Whole frames are packed into blocks of about 64 KB. A 100-byte payload makes a
            // 102-byte frame, so 642 fit in a block, and a count of 1000 goes out as 642 and then
            // 358. A frame larger than the block still goes out, one per write.
            int perWrite = Math.Max(1, 64 * 1024 / one.Length);
            var block = new byte[one.Length * Math.Min(perWrite, count)];
            for (int i = 0; i < block.Length; i += one.Length) one.CopyTo(block, i);
            for (int sent = 0; sent < count;)
            {
                int n = Math.Min(perWrite, count - sent);
                await WriteAsync(block.AsMemory(0, n * one.Length));
                sent += n;
            }
        }

        internal async Task WriteAsync(ReadOnlyMemory<byte> bytes)
        {
            await WriteLock.WaitAsync();
            try { await Stream.WriteAsync(bytes); }
            finally { WriteLock.Release(); }
        }
    }

    /// <summary>
    /// Builds one complete, unmasked frame, as a server must send it. Lengths below 126 fit in the
    /// second byte; up to 65535 they follow a 126 marker, high byte first, so 300 becomes 126, 1,
    /// 44. Longer payloads throw.
    /// </summary>
    internal static byte[] ServerFrame(int opcode, ReadOnlySpan<byte> payload)
    {
        var head = new List<byte> { (byte)(0x80 | opcode) };
        if (payload.Length < 126) head.Add((byte)payload.Length);
        else if (payload.Length <= ushort.MaxValue) { head.Add(126); head.Add((byte)(payload.Length >> 8)); head.Add((byte)payload.Length); }
        else throw new ArgumentOutOfRangeException(nameof(payload));
        return head.Concat(payload.ToArray()).ToArray();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a silent or slow client does not hold up the next one.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            string request = await ReadHeadAsync(stream);
            // The header name with its colon is 18 characters long, so the slice leaves only the
            // key.
            string key = request.Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
            // The protocol's proof of handshake: the client's key joined to a fixed GUID, hashed
            // with SHA-1. A client refuses the connection if it does not match.
            string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            // Listed before the answer goes out: a client that has seen its connection open finds it here.
            var conn = new Conn(stream);
            lock (_conns) _conns.Add(conn);
            await conn.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
            await ReadFramesAsync(conn);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException or EndOfStreamException) { }
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly at the blank line; a larger read could swallow
        // the start of the first frame.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new EndOfStreamException();
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray());
    }

    private async Task ReadFramesAsync(Conn conn)
    {
        var stream = conn.Stream;
        while (true)
        {
            var h = await ReadExactlyAsync(stream, 2);
            int opcode = h[0] & 0x0F;
            long len = h[1] & 0x7F;
            // Extended lengths come high byte first: 1, 44 means 300.
            if (len == 126) { var l = await ReadExactlyAsync(stream, 2); len = (l[0] << 8) | l[1]; }
            else if (len == 127) { var l = await ReadExactlyAsync(stream, 8); len = 0; foreach (var b in l) len = (len << 8) | b; }
            // Without the mask bit the key is four zeros, which makes the XOR below change
            // nothing.
            var mask = (h[1] & 0x80) != 0 ? await ReadExactlyAsync(stream, 4) : new byte[4];
            var payload = await ReadExactlyAsync(stream, (int)len);
            for (int i = 0; i < payload.Length; i++) payload[i] ^= mask[i % 4];
            // Other opcodes, such as text or pong, are consumed and dropped, which keeps the
            // reader at a frame boundary.
            switch (opcode)
            {
                case 0x2:
                    conn.Frames.Enqueue(payload);
                    break;
                case 0x8:
                    conn.CloseReceived = true;
                    // Echoes just the two-byte status code without the reason text; an empty close
                    // gets an empty reply.
                    await conn.WriteAsync(ServerFrame(0x8, payload.AsSpan(0, Math.Min(2, payload.Length))));
                    return;
                case 0x9:
                    // Counted before the check, so a test sees pings even when they go unanswered.
                    conn.Pinged();
                    if (AnswerPings) await conn.WriteAsync(ServerFrame(0xA, payload));
                    break;
            }
        }
    }

    private async Task<byte[]> ReadExactlyAsync(NetworkStream stream, int n)
    {
        var buf = new byte[n];
        // Throws if the client closes before n bytes arrive, and ServeAsync takes that as the end
        // of the connection.
        await stream.ReadExactlyAsync(buf, _stop.Token);
        return buf;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        // Closing the streams also breaks off writes, which do not take the stop token. Only the
        // accept loop is awaited afterwards, not the tasks serving clients.
        foreach (var c in Connections) c.Stream.Dispose();
        await _accepting;
    }
}
