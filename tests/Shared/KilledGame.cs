using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hearth;
using Xunit;

namespace Tests.Shared;

/// <summary>
/// The crash tests' common half, compiled into each project that kills the game: run the scripted player until it
/// reports a frame saved, SIGKILL it, and read back what the save holds.
/// </summary>
internal static class KilledGame
{
    /// <summary>
    /// Starts <paramref name="start"/> and kills it (SIGKILL) once it has played frame <paramref name="until"/>, or
    /// straight after starting it when <paramref name="killAtOnce"/>; returns the last frame it reported saved and
    /// the last it reported played.
    /// </summary>
    public static (int Reported, int Played) PlayUntil(ProcessStartInfo start, int until, bool killAtOnce, TimeSpan hangGuard, string what)
    {
        int i = start.ArgumentList.IndexOf("--data-dir");
        using var p = ChildProcess.Start(start, "the " + what, i >= 0 ? start.ArgumentList[i + 1] : null);
        if (!killAtOnce)
        {
            // A hang guard only; the kill moment is the played frame.
            p.WaitForLine(l => l.StartsWith("played ", StringComparison.Ordinal) && NumberOf(l) >= until, hangGuard, $"frame {until} played");
        }
        bool exited = p.HasExited;
        if (exited) Assert.Fail(p.Describe("stopped by itself before the kill"));
        p.Kill(); // SIGKILL on Unix: no quit hook, no flush
        // Every line still in the pipe was printed after its frame or commit, so it counts as reported.
        p.WaitForExit(hangGuard);
        return (Last(p.OutputLines, "frame "), Last(p.OutputLines, "played "));
    }

    private static int NumberOf(string line) => int.Parse(line.AsSpan(line.IndexOf(' ') + 1), CultureInfo.InvariantCulture);

    private static int Last(IEnumerable<string> lines, string prefix) =>
        lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(NumberOf).DefaultIfEmpty(0).Max();

    /// <summary>
    /// After a kill: the save opens clean, holds every frame the game reported saved, never goes back, loses at
    /// most about a second of the frames played, and every record in it reads. Returns the frame it holds and the
    /// heroes. Commits that only carry a hit's coins and hit points (and the frame counter) come at most once a
    /// second, so up to a second of frames may be gone; <paramref name="fps"/> frames, twice over, allow for the
    /// pace catching up after a short stall.
    /// </summary>
    public static (int Stored, string Heroes) AssertSaveSurvived(string dir, int run, int frames, (int Reported, int Played) last, int stored, int fps)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
        Assert.False(store.RecoveredFromDamage, $"run {run}: the save was damaged after a kill {frames} frames in: {store.DamageReason}");
        int now = store.GetInt("autoplay_frame");
        Assert.True(now >= last.Reported, $"run {run}: the game reported frame {last.Reported} saved, the store holds {now}");
        Assert.True(now >= stored, $"run {run}: the save went back from frame {stored} to {now}");
        if (frames > 0) Assert.True(last.Played - now <= 2 * fps, $"run {run}: killed after frame {last.Played} was played, the store holds {now}: more than a second lost");
        foreach (var key in store.Keys())
        {
            Assert.DoesNotContain("_bad_", key);
            AssertReadable(key, store.GetString(key));
        }
        return (now, store.GetString("user_hero_list_info"));
    }

    /// <summary>A stored value is a whole number or whole records; a torn write is neither.</summary>
    private static void AssertReadable(string key, string value)
    {
        Assert.False(string.IsNullOrEmpty(value), key + " is empty");
        if (value[0] != '{')
        {
            Assert.True(long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _), $"{key} = '{value}' reads neither as a number nor as a record");
            return;
        }
        // Lists are records each closed by '|'.
        var parts = value.Split('|');
        if (parts.Length > 1) Assert.Equal("", parts[^1]);
        foreach (var part in parts.Where(s => s.Length > 0))
        {
            using var doc = JsonDocument.Parse(part);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
    }
}
