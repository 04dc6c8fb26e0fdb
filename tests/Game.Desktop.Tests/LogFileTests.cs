/*
 * Runs LogFile against real files in a temp folder: the header line of each run, lines forwarded
 * from PlatformLog, the move to older files at the size cap, and two writers on one path. Begin
 * comes before any Write or listener, because it puts the header first; the tests then read the
 * text back from disk. xUnit builds a new instance for each test, so _dir is not shared, and
 * Dispose deletes it afterwards.
 */
using Hearth;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-log-" + Guid.NewGuid().ToString("N"));
    private string Current => Path.Combine(_dir, "logs", "game.log");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test. An UnauthorizedAccessException would still come through.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static readonly DateTime Start = new(2026, 12, 24, 0, 30, 5, DateTimeKind.Utc);

    [Fact]
    public void Each_run_starts_with_a_dated_line_naming_the_version_and_follows_the_last()
    {
        for (int run = 1; run <= 2; run++)
        {
            using var file = new LogFile(Current);
            Assert.True(file.Begin("1.2.3", Start.AddMinutes(run), "window"));
            // Declared after the file and so disposed before it: the log lets go first, then the
            // file closes, and run 2 opens a file that run 1 has finished with.
            using var log = new PlatformLog { WriteToConsole = false };
            log.AddListener(file.Write);
            log.Warning("run " + run);
        }
        var lines = File.ReadAllLines(Current);
        // Two runs of one header and one warning each; a Begin that emptied the file would leave
        // 2.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("==== Vorn Heroes 1.2.3 started 2026-12-24 00:31:05Z, process ", lines[0]);
        Assert.EndsWith(", window", lines[0]);
        Assert.Equal("W run 1", lines[1]);
        Assert.StartsWith("==== Vorn Heroes 1.2.3 started 2026-12-24 00:32:05Z", lines[2]);
        Assert.Equal("W run 2", lines[3]);
    }

    // The window run opens the file on a worker: what is logged before it is open follows its first line, in order.
    [Fact]
    public async Task Lines_written_while_the_file_opens_follow_its_first_line_in_order()
    {
        using var log = new PlatformLog { WriteToConsole = false };
        log.Hold();
        log.Warning("early 1");
        log.Info("early 2");
        using (var file = new LogFile(Current))
        {
            var opening = Task.Run(() =>
            {
                file.Begin("1.2.3", Start, "window");
                log.AddListener(file.Write);
            });
            // Races with the worker, so it may be logged before or after the listener is added.
            // The expected order is the same either way.
            log.Error("meanwhile");
            // Without this wait "after" could be logged before the listener is there, and an
            // exception from Begin would go unseen.
            await opening;
            log.Info("after");
        }
        var lines = File.ReadAllLines(Current);
        Assert.StartsWith("==== Vorn Heroes 1.2.3", lines[0]);
        Assert.Equal(new[] { "W early 1", "I early 2", "E meanwhile", "I after" }, lines[1..]);
    }

    [Fact]
    public void A_long_run_keeps_the_current_file_and_three_older_each_under_the_cap()
    {
        const long cap = 4096;
        using (var file = new LogFile(Current, cap, olderKept: 3))
        {
            file.Begin("1.0.0", Start);
            // Each line takes 49 to 52 bytes with its newline, about 103,000 in all against 4 x
            // 4096 = 16,384 kept, so the oldest lines must be dropped.
            for (int i = 0; i < 2000; i++) file.Write(LogSeverity.Info, "line " + i + new string('.', 40));
            // One huge message is cut, not allowed to fill a file on its own.
            file.Write(LogSeverity.Error, new string('x', 100_000));
            file.Write(LogSeverity.Info, "last");
        }
        var files = Directory.GetFiles(Path.GetDirectoryName(Current)!).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.3.log", "game.log" }, files);
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(Current)!))
            Assert.True(new FileInfo(f).Length <= cap, $"{f} is {new FileInfo(f).Length} bytes");
        Assert.EndsWith("last", File.ReadAllLines(Current)[^1]);
        // Writing "last" may have moved the cut message into game.1.log, so both files are
        // searched.
        Assert.Contains("more characters]", File.ReadAllText(LogFile.OlderPath(Current, 1)) + File.ReadAllText(Current));
        // Oldest to newest, the kept files run on line after line: a move loses nothing in between.
        var numbers = new[] { 3, 2, 1 }.Select(n => LogFile.OlderPath(Current, n)).Append(Current)
            .SelectMany(File.ReadAllLines).Where(l => l.StartsWith("I line ", StringComparison.Ordinal))
            .Select(l => int.Parse(l[7..l.IndexOf('.')], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(1999, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_file_left_over_the_cap_moves_on_at_the_next_start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Current)!);
        // 5000 characters and a newline make 5001 bytes, over the cap of 4096. The old file must
        // move whole, not cut to the cap, and the header must start a fresh one.
        File.WriteAllText(Current, new string('o', 5000) + "\n");
        using (var file = new LogFile(Current, 4096)) file.Begin("1.0.0", Start);
        Assert.Equal(5001, new FileInfo(LogFile.OlderPath(Current, 1)).Length);
        Assert.StartsWith("==== Vorn Heroes", File.ReadAllText(Current));
    }

    // A second copy refused by the running one logs why into the same file; the running copy's next lines go
    // after them, not over them.
    [Fact]
    public void Two_writers_of_one_file_keep_each_others_lines()
    {
        using var running = new LogFile(Current);
        running.Begin("1.0.0", Start, "window");
        running.Write(LogSeverity.Info, "running 1");
        using (var second = new LogFile(Current))
        {
            second.Begin("1.0.0", Start, "window");
            second.Write(LogSeverity.Warning, "second refused");
            // The second writer has made the file longer since "running 1". A writer that kept its
            // own offset would put this line over the second header.
            running.Write(LogSeverity.Info, "running 2");
            second.Write(LogSeverity.Warning, "second gone");
        }
        running.Write(LogSeverity.Info, "running 3");
        var lines = File.ReadAllLines(Current).Select(l => l.StartsWith("====", StringComparison.Ordinal) ? "====" : l);
        Assert.Equal(new[] { "====", "I running 1", "====", "W second refused", "I running 2", "W second gone", "I running 3" }, lines);
    }
}
