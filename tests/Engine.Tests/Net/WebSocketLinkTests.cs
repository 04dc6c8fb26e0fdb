using Hearth;
using Microsoft.Extensions.Time.Testing;
using Tests.Shared;

namespace Engine.Tests.Net;

/// <summary>The engine's WebSocket client against a hand-written peer.</summary>
public sealed class WebSocketLinkTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private readonly RawPeer _peer = new();
    private readonly FakeTimeProvider _time = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await _peer.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// Steps frames, a couple of milliseconds apart so the socket threads get to answer, until the condition holds;
    /// false after the budget (a hang guard only: a wait that holds returns at once).
    /// </summary>
    private bool Pump(Func<bool> condition, int budgetMs = 60_000)
    {
        for (int waited = 0; ; waited += 2)
        {
            if (condition()) return true;
            if (waited >= budgetMs) return false;
            _host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public async Task After_Close_the_link_tells_its_close_and_nothing_it_had_received()
    {
        using var link = new WebSocketLink(new Uri($"ws://127.0.0.1:{_peer.Port}/ws"), _host.Runtime.MainThread) { Time = _time };
        var got = new List<string>();
        link.Connected += () => got.Add("open");
        link.BinaryReceived += _ => got.Add("frame");
        link.TextReceived += _ => got.Add("text");
        link.Closed += (code, _) => got.Add("closed " + code);
        link.Failed += e => got.Add("failed " + e.Message);
        link.Open();
        Assert.True(Pump( () => got.Count > 0));
        await _peer.Connections[^1].SendAsync(new byte[] { 1, 2, 3, 4 }, 40);
        Assert.True(SpinWait.SpinUntil(() => link.PendingMessages == 40, TimeSpan.FromMinutes(1)), "the frames never arrived");

        link.Close();
        Assert.Equal(0, link.PendingMessages);
        Assert.True(Pump( () => got.Count > 1), "the close was not told");
        Assert.False(Pump( () => got.Count > 2, 150));
        Assert.Equal(new[] { "open", "closed 1000" }, got);
        Assert.False(link.IsConnected);
    }
}
