using System.Collections.Concurrent;
using System.Net.WebSockets;
using Hearth;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Net;

/// <summary>A real Kestrel server on loopback: a scripted WebSocket peer at /ws and web endpoints for the HTTP tests.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly TaskCompletionSource<WebSocket> _accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LoopbackServer(WebApplication app) => _app = app;

    public int Port { get; private set; }

    /// <summary>Answer no WebSocket upgrade at all: hold the request open until the client gives up.</summary>
    public bool HangUpgrade { get; set; }

    /// <summary>Upgrade requests held open so far (with <see cref="HangUpgrade"/>).</summary>
    public int HeldUpgrades => Volatile.Read(ref _heldUpgrades);

    private int _heldUpgrades;

    /// <summary>Binary frames the server has received, in order.</summary>
    public ConcurrentQueue<byte[]> Frames { get; } = new();

    /// <summary>Handler of POST /version; replies 404 until set.</summary>
    public Func<HttpContext, Task>? Version { get; set; }

    public ConcurrentQueue<IReadOnlyDictionary<string, string>> Forms { get; } = new();

    public string VersionUrl => $"http://127.0.0.1:{Port}/version";

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.UseWebSockets();
        app.Map("/ws", server.HandleSocketAsync);
        app.MapPost("/version", async ctx =>
        {
            if (ctx.Request.HasFormContentType)
                server.Forms.Enqueue((await ctx.Request.ReadFormAsync()).ToDictionary(kv => kv.Key, kv => kv.Value.ToString()));
            if (server.Version == null) ctx.Response.StatusCode = 404;
            else await server.Version(ctx);
        });
        await app.StartAsync();
        server.Port = new Uri(app.Urls.First()).Port;
        return server;
    }

    private async Task HandleSocketAsync(HttpContext ctx)
    {
        if (HangUpgrade)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _app.Lifetime.ApplicationStopping);
            Interlocked.Increment(ref _heldUpgrades);
            try { await Task.Delay(Timeout.Infinite, both.Token); } catch (OperationCanceledException) { }
            return;
        }
        if (!ctx.WebSockets.IsWebSocketRequest)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
        _accepted.TrySetResult(ws);
        var chunk = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var r = await ws.ReceiveAsync(chunk, _app.Lifetime.ApplicationStopping);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    if (ws.State == WebSocketState.CloseReceived)
                        await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);
                    break;
                }
                message.Write(chunk, 0, r.Count);
                if (!r.EndOfMessage) continue;
                Frames.Enqueue(message.ToArray());
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away or the server is stopping.
        }
    }

    // A hang guard only: callers ask once the client has seen the connection open.
    public async Task<WebSocket> PeerAsync() => await _accepted.Task.WaitAsync(TimeSpan.FromMinutes(1));

    public async Task SendAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        await (await PeerAsync()).SendAsync(frame, type, true, CancellationToken.None);

    public async Task CloseAsync(string reason) =>
        await (await PeerAsync()).CloseOutputAsync(WebSocketCloseStatus.NormalClosure, reason, CancellationToken.None);

    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { await _app.StopAsync(limit.Token); } catch (OperationCanceledException) { }
        await _app.DisposeAsync();
    }
}

/// <summary>Runs frames of a headless host while the network answers from other threads.</summary>
internal static class NetPump
{
    /// <summary>
    /// Steps frames (a couple of milliseconds of real time apart, so the socket threads get to answer) until the
    /// condition holds; false after the budget. What is awaited comes from another thread, so the budget is only a
    /// hang guard: a wait that holds returns at once, however generous it is.
    /// </summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, int budgetMs = 60_000)
    {
        for (int waited = 0; ; waited += 2)
        {
            if (condition()) return true;
            if (waited >= budgetMs) return false;
            host.Step();
            Thread.Sleep(2);
        }
    }

    public static bool Logged(HeadlessHost host, string text) => host.LogLines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
}
