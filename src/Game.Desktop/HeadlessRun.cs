using Hearth;
using Vorn.Content;

namespace Vorn.Desktop;

/// <summary>
/// The real game without a window: same data folder, save guard, store, clock and content as a windowed start,
/// frames paced at a fixed rate. With --autoplay a scripted player taps and buys, and every frame whose writes
/// reached the disk is announced on stdout ("frame N"), so a crash test can kill us and check what survived.
/// </summary>
public static class HeadlessRun
{
    /// <summary>The headless run, on a data folder that exists and a log that is open (stdout carries the progress lines only).</summary>
    internal static int Run(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time)
    {
        // A polite stop (Ctrl+C, SIGTERM, SIGHUP) quits through the normal path, which writes the pause time and commits.
        using var stop = new StopSignals();
        var device = DesktopApp.DescribeDevice(o, dataDir, log);

        using var session = SaveOpening.Open(dataDir, log, time);
        if (!session.Refused && session.Store != null)
        {
            foreach (var m in session.MessagesForPlayer) Console.Error.WriteLine(m);
            Console.Error.Flush();
            session.NoticesShown();
        }
        if (DesktopApp.SaveRefused(session, o, () => Console.Error) is int refused) return refused;
        // Silent voices end when their clip would, or every one-shot of a long run stays "playing" for good.
        var audio = new NullAudioOutput(() => time.MonotonicSeconds, keepRecord: false);
        var start = DesktopApp.StartOptions(o, session, log, time, device, audio, prefetch: false, shellScreenshots: null);
        using var runtime = GameStart.CreateRuntime(start);
        using var analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), runtime.Clock, log);
        runtime.Analytics = analytics;
        runtime.Resources.ContentSkipped += (file, why) => Console.Error.WriteLine($"content file {file} skipped: {why}");
        SaveGuard.Attach(runtime, session);

        GameStart.Install(runtime, start);
        AutoPlayer? player = null;
        if (o.Autoplay) player = runtime.CreateNode("autoplay", runtime.Persistent).AddBehaviour<AutoPlayer>();
        GameStart.Boot(runtime, start);
        log.Info($"Vorn Heroes starting headless: data in {dataDir}, {o.Fps} frames a second{(o.Autoplay ? ", autoplay" : "")}");

        var sqlite = session.SqliteStore;
        double frameSeconds = 1.0 / o.Fps;
        double next = time.MonotonicSeconds;
        long frames = 0;
        while (!runtime.HasQuit)
        {
            if (stop.Asked) runtime.Quit();
            else runtime.RunFrame();
            frames++;
            player?.AnnounceWritten(sqlite);
            if (o.Frames is int n && frames >= n) runtime.Quit();

            next += frameSeconds;
            double wait = next - time.MonotonicSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -1) next = time.MonotonicSeconds; // fell far behind (stall): pick the pace up from now
        }
        Console.Out.Flush();
        log.Info($"Vorn Heroes quit after {frames} headless frames");
        return 0;
    }
}
