using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Hearth;
using VornNet;

namespace Game.Bench;

/// <summary>
/// The game server connection under a flood: a loopback peer sends N frames of 4 bytes (an identifier nobody
/// registered) as fast as the socket takes them; the headless game steps frames until every frame was read.
/// Prints the frame times, the managed heap, the log lines and what was held in memory at most.
/// </summary>
public static class NetFloodBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 300_000;
        // With a frame rate, frames are paced as a window would run them; without, they run back to back.
        int fps = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 0;
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var flood = Task.Run(() => Flood(listener, count));

        using var host = new HeadlessHost();
        // One log window for the whole run, so the held-back count is the number of frames read.
        NetSettings.Current = new NetSettings { GameServers = new() { new NetServerAddress("127.0.0.1", port.ToString(CultureInfo.InvariantCulture)) }, LogWindow = TimeSpan.FromHours(1) };
        WSMngr.CreateInstance();
        var mngr = WSMngr.Instance!;
        bool opened = false;
        mngr.ConnectToGameServ(0, _ => opened = true, e => throw new InvalidOperationException("connect failed: " + e));
        while (!opened) { host.Step(); Thread.Sleep(1); }
        var gate = mngr.gameClient!.logGate;
        int burst = NetSettings.Current.LogBurst;

        GC.Collect();
        long heapBefore = GC.GetTotalMemory(true);
        long heapMost = heapBefore;
        var frames = new List<double>();
        int pendingMost = 0, postedMost = 0;
        var all = Stopwatch.StartNew();
        while (gate.HeldBack("recv") + burst < count)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            mngr.OnUpdate();
            var took = Stopwatch.GetElapsedTime(t);
            frames.Add(took.TotalMilliseconds);
            if (fps > 0 && took < TimeSpan.FromSeconds(1.0 / fps)) Thread.Sleep(TimeSpan.FromSeconds(1.0 / fps) - took);
            pendingMost = Math.Max(pendingMost, mngr.gameClient.client.PendingMessages);
            postedMost = Math.Max(postedMost, host.Runtime.MainThread.Pending);
            if (frames.Count % 256 == 0) heapMost = Math.Max(heapMost, GC.GetTotalMemory(false));
            if (all.Elapsed > TimeSpan.FromMinutes(10)) { Console.Error.WriteLine("gave up after 10 minutes"); return 1; }
        }
        all.Stop();
        flood.Wait();
        heapMost = Math.Max(heapMost, GC.GetTotalMemory(false));
        long heapAfter = GC.GetTotalMemory(true);
        int slowest = frames.IndexOf(frames.Max());
        frames.Sort();
        int netLines = host.LogLines.Count(l => l.Text.Contains("Net WS Recv", StringComparison.Ordinal) || l.Text.Contains("OnRecv ERROR", StringComparison.Ordinal));
        Console.WriteLine($"net-flood frames sent: {count}");
        Console.WriteLine($"net-flood game frames to read them: {frames.Count} in {all.Elapsed.TotalSeconds:0.00} s ({(fps > 0 ? fps + " frames a second" : "back to back")})");
        Console.WriteLine($"net-flood frame time median / p99 / max: {frames[frames.Count / 2]:0.000} / {frames[(int)(frames.Count * 0.99)]:0.000} / {frames[^1]:0.000} ms");
        Console.WriteLine($"net-flood slowest frame: number {slowest + 1} of {frames.Count}");
        Console.WriteLine($"net-flood managed heap growth at most (garbage included) / kept after: {(heapMost - heapBefore) / 1024.0 / 1024.0:0.0} / {(heapAfter - heapBefore) / 1024.0 / 1024.0:0.0} MB");
        Console.WriteLine($"net-flood messages held by the link at most: {pendingMost}; callbacks waiting for the main thread at most: {postedMost}");
        Console.WriteLine($"net-flood log lines for received frames: {netLines}");
        mngr.OnDestroy();
        listener.Stop();
        return 0;
    }

    private static void Flood(TcpListener listener, int count)
    {
        using var client = listener.AcceptTcpClient();
        var stream = client.GetStream();
        var head = new List<byte>();
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) return;
            head.Add((byte)b);
        }
        string key = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
        // One frame: binary, 4 bytes of payload, identifier 4242.
        byte[] one = { 0x82, 4, 0x92, 0x10, 0, 0 };
        var block = new byte[one.Length * 10_000];
        for (int i = 0; i < block.Length; i += one.Length) one.CopyTo(block, i);
        for (int sent = 0; sent < count; sent += 10_000)
            stream.Write(block, 0, one.Length * Math.Min(10_000, count - sent));
        // Hold the connection until the client hangs up.
        try { while (stream.Read(new byte[256]) > 0) { } } catch (IOException) { }
    }
}
