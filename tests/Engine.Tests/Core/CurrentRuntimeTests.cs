using Hearth;

namespace Engine.Tests.Core;

public class CurrentRuntimeTests
{
    [Fact]
    public void A_thread_that_ran_frames_of_a_disposed_runtime_sees_the_live_one()
    {
        var old = new HeadlessHost();
        using var ranFrame = new ManualResetEventSlim();
        using var replaced = new ManualResetEventSlim();
        Runtime? seen = null;
        // A worker that ran a frame of the old runtime (an awaiting test, a pool lane) and asks again later.
        var worker = new Thread(() =>
        {
            old.Step();
            ranFrame.Set();
            replaced.Wait();
            seen = Runtime.Current;
        });
        worker.Start();
        ranFrame.Wait();
        old.Dispose();
        using var live = new HeadlessHost();
        replaced.Set();
        worker.Join();

        Assert.Same(live.Runtime, seen);
    }
}
