/*
 * Checks the log line that VornLogger builds, the level threshold and logging from two threads, by
 * reading back what a HeadlessHost collects in LogLines. xUnit creates the class anew for each
 * case, so each starts with its own host and an empty list, and Dispose ends that host. The
 * logger's level and last message are static, so they do not belong to one host.
 */
using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.Rules;

public class LoggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Line_is_the_time_since_start_then_each_value_in_brackets_on_the_matching_channel()
    {
        _host.Time.Advance(12.5);
        VornLogger.ERROR("OnButton_Unlock: ", 1200, new BigInteger(5000));
        VornLogger.WARN(true, null, "x");
        VornLogger.DEBUG();

        Assert.Equal(new[]
        {
            (LogSeverity.Error, "[12.50][OnButton_Unlock: ][1200][5000]"),
            (LogSeverity.Warning, "[12.50][True][][x]"),
            (LogSeverity.Info, "[12.50]"),
        }, _host.LogLines);
        // msg holds only the latest line, here the DEBUG call without values, which leaves just
        // the time.
        Assert.Equal("[12.50]", VornLogger.msg);
    }

    [Theory]
    [InlineData(VornLogger.LogLevel.WARN, 2)]
    [InlineData(VornLogger.LogLevel.ERROR, 1)]
    [InlineData(VornLogger.LogLevel.FATAL, 0)]
    public void Threshold_silences_lower_levels(VornLogger.LogLevel threshold, int lines)
    {
        // One call is made per level, so WARN drops the debug line and keeps two, while FATAL
        // keeps none.
        VornLogger.lv = threshold;
        VornLogger.DEBUG("d");
        VornLogger.WARN("w");
        VornLogger.ERROR("e");
        Assert.Equal(lines, _host.LogLines.Count);
    }

    [Fact]
    public void Lines_logged_from_two_threads_at_once_each_reach_the_log_as_built()
    {
        const int PerThread = 200_000;
        using var start = new Barrier(2);
        void Log(string who)
        {
            // The barrier releases both threads together, so their loops overlap instead of one
            // finishing first.
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++) VornLogger.DEBUG(who, i);
        }
        var a = new Thread(() => Log("a"));
        var b = new Thread(() => Log("b"));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        var lines = _host.LogLines.Select(l => l.Text).ToList();
        Assert.Equal(2 * PerThread, lines.Count);
        foreach (var who in new[] { "a", "b" })
        {
            // The clock never moves, so the time is 0.00 throughout. A line mixing both threads'
            // values would miss this prefix or break the number sequence below.
            var mine = lines.Where(l => l.StartsWith("[0.00][" + who + "]", StringComparison.Ordinal)).ToList();
            // Each thread's lines arrive once each and in the order it wrote them.
            Assert.Equal(Enumerable.Range(0, PerThread).Select(i => "[0.00][" + who + "][" + i + "]"), mine);
        }
    }
}
