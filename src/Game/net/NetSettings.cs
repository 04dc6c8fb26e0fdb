namespace VornNet;

/// <summary>One game server a client may connect to.</summary>
public sealed record NetServerAddress(string Host, string Port);

/// <summary>
/// Tunable values of the networking client. Everything points at loopback until a build is given its servers;
/// tests step the time-outs' clock.
/// </summary>
public sealed class NetSettings
{
    /// <summary>The settings of the running world (the defaults until a host sets its own); outside any world, the defaults, kept nowhere.</summary>
    public static NetSettings Current
    {
        get => Vorn.World.Runtime is null ? new NetSettings() : Vorn.World.GetOrAdd(static () => new NetSettings());
        set => Vorn.World.Set(value);
    }

    /// <summary>Game servers by the index that <see cref="WSMngr.ConnectToGameServ"/> takes.</summary>
    public List<NetServerAddress> GameServers { get; set; } = new() { new NetServerAddress("127.0.0.1", "10000") };

    public string VersionUrl { get; set; } = "http://127.0.0.1:10001/version";

    public TimeSpan WSConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Keep-alive period of the game server socket while its ping is on.</summary>
    public TimeSpan WSKeepAliveInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A game server silent this long, not even answering the keep-alive, is taken for gone.</summary>
    public TimeSpan WSKeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(75);

    /// <summary>A request left unanswered this long closes the connection and tells the error callback.</summary>
    public TimeSpan WSReplyTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Frames received and not yet handled; past this the socket is read no further until there is room.</summary>
    public int WSMaxPendingFrames { get; set; } = 256;

    /// <summary>Received frames (and web replies) handled per frame at most, within <see cref="FrameBudget"/>.</summary>
    public int FramesPerUpdate { get; set; } = 32;

    /// <summary>Time one frame may spend on received frames or web replies; the rest wait for the next frame.</summary>
    public TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>A repeated network log line is written this many times per <see cref="LogWindow"/>, then counted.</summary>
    public int LogBurst { get; set; } = 5;
    public TimeSpan LogWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A received frame longer than this closes the connection rather than being buffered.</summary>
    public int WSMaxFrameBytes { get; set; } = 1 << 20;

    /// <summary>Time-outs an owner hands to <see cref="HTTPMngr.Init"/>.</summary>
    public TimeSpan HTTPConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);
    public TimeSpan HTTPRequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock every network time-out is measured on; tests give one they step instead of waiting.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Longest reply body read from a web endpoint.</summary>
    public int HTTPMaxBodyBytes { get; set; } = 1 << 20;
}
