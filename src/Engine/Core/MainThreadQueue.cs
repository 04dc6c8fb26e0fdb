using System.Collections.Concurrent;

namespace Hearth;

/// <summary>Callbacks posted from worker threads (ad networks, sockets, HTTP), run on the main thread in the order posted.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; callbacks posted while draining wait for the next frame.</summary>
    internal void Drain(PlatformLog log)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Error("posted callback failed: " + e); }
        }
    }
}
