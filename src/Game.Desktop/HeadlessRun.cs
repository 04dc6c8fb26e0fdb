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
        // Silent voices end when their clip would, or every one-shot of a long run stays "playing" for good.
        var start = DesktopApp.StartOptions(o, dataDir, log, time, () => Console.Error) with
        {
            Device = DesktopApp.DescribeDevice(o, dataDir, log),
            Audio = new NullAudioOutput(() => time.MonotonicSeconds, keepRecord: false),
        };
        using var game = GameSession.Start(start);
        if (DesktopApp.Refused(game) is int refused) return refused;
        log.Info($"Vorn Heroes starting headless: data in {dataDir}, {o.Fps} frames a second{(o.Autoplay ? ", autoplay" : "")}");

        long frames = game.RunFrames(new Clocked(stop, time, o.Fps));
        Console.Out.Flush();
        var sqlite = game.Save?.SqliteStore;
        if (sqlite != null && !sqlite.CommitNow())
            Console.Error.WriteLine($"{GameName.Title} could not save the last {Math.Round(sqlite.UnsavedSeconds)} seconds of play before quitting: {sqlite.LastCommitError}");
        log.Info($"Vorn Heroes quit after {frames} headless frames, {sqlite?.CommitCount ?? 0} commits");
        return 0;
    }

    /// <summary>Frames at a fixed rate of the wall clock; notices to stderr.</summary>
    private sealed class Clocked(StopSignals stop, ITimeSource time, int fps) : ISessionHost
    {
        private readonly double _frameSeconds = 1.0 / fps;
        private double _next = time.MonotonicSeconds;

        public bool StopAsked() => stop.Asked;

        public void BeforeFrame(GameSession session) { }

        public void AfterFrame(GameSession session)
        {
            _next += _frameSeconds;
            double wait = _next - time.MonotonicSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -1) _next = time.MonotonicSeconds; // fell far behind (stall): pick the pace up from now
        }

        public void Show(PlayerNotice notice)
        {
            Console.Error.WriteLine(notice.Text);
            Console.Error.Flush();
            notice.Seen?.Invoke();
        }
    }
}
