using System.Collections.Concurrent;

namespace Hearth;

/// <summary>
/// A serial background lane: actions run one after another, in the order posted, on a thread-pool thread and
/// never on the caller's. The banner-and-video network raises all of its events here, as its phone SDK does.
/// </summary>
public sealed class AdWorker
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly PlatformLog? _log;
    private int _pending;
    private int _draining;

    [ThreadStatic] private static bool _onWorker;

    public AdWorker(PlatformLog? log = null) => _log = log;

    /// <summary>True while running an action of any ad worker.</summary>
    public static bool OnWorkerThread => _onWorker;

    /// <summary>Posted actions not yet finished.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void Post(Action action)
    {
        Interlocked.Increment(ref _pending);
        _queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            Task.Run(Drain);
    }

    private void Drain()
    {
        _onWorker = true;
        try
        {
            while (true)
            {
                while (_queue.TryDequeue(out var action))
                {
                    try { action(); }
                    catch (Exception e) { _log?.Error("ad network event handler failed: " + e); }
                    Interlocked.Decrement(ref _pending);
                }
                Volatile.Write(ref _draining, 0);
                // Something posted between the last dequeue and the release: take the lane back if nobody else did.
                if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
            }
        }
        finally { _onWorker = false; }
    }

    /// <summary>Blocks until everything posted so far has run (tests); false on time-out.</summary>
    public bool WaitIdle(int timeoutMilliseconds = 5000) =>
        SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0, timeoutMilliseconds);
}
