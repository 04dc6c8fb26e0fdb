/*
 * Pins down which runtime Runtime.Current returns when several exist or one has been disposed. The
 * answer follows the thread and the workers it starts, not the newest runtime made. Both tests
 * force the thread order with barriers or events, so they don't depend on timing.
 */
using Hearth;

namespace Engine.Tests.Scene;

public class CurrentRuntimeTests
{
    [Fact]
    public void Two_runtimes_on_two_threads_each_see_their_own_and_so_do_the_workers_they_start()
    {
        using var bothMade = new Barrier(2);
        var seen = new (Runtime Made, Runtime? Before, Runtime? Worker, Runtime? After)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new HeadlessHost();
            // Both exist before either asks: the newest-made one must not win for the other.
            bothMade.SignalAndWait();
            var before = Runtime.Current;
            Runtime? worker = null;
            var t = new Thread(() => worker = Runtime.Current);
            t.Start();
            t.Join();
            host.Step();
            // Both threads have now run a frame, so the last read would show one thread's frame
            // replacing the other's runtime.
            bothMade.SignalAndWait();
            // Each thread writes its own slot, and the joins below come before the slots are read,
            // so no lock is needed.
            seen[i] = (host.Runtime, before, worker, Runtime.Current);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.NotSame(seen[0].Made, seen[1].Made);
        foreach (var s in seen) Assert.Equal((s.Made, s.Made, s.Made), (s.Before!, s.Worker!, s.After!));
    }

    [Fact]
    public void A_thread_that_ran_frames_of_a_disposed_runtime_sees_none_never_another_live_one()
    {
        var old = new HeadlessHost();
        using var ranFrame = new ManualResetEventSlim();
        using var replaced = new ManualResetEventSlim();
        // Starts as a real runtime so that the final null can only come from the worker's read.
        Runtime? seen = old.Runtime;
        var worker = new Thread(() =>
        {
            old.Step();
            ranFrame.Set();
            // Holds the worker until the old runtime is gone and a live one exists, the moment
            // when a fallback to the newest would show.
            replaced.Wait();
            seen = Runtime.Current;
        });
        worker.Start();
        ranFrame.Wait();
        old.Dispose();
        using var live = new HeadlessHost();
        replaced.Set();
        worker.Join();

        Assert.Null(seen);
        Assert.Same(live.Runtime, Runtime.Current);
    }
}
