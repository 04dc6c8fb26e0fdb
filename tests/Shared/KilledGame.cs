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
    /// Starts <paramref name="start"/> and kills it (SIGKILL) once it has reported frame <paramref name="until"/>
    /// saved, or straight after starting it when <paramref name="killAtOnce"/>; returns the last frame it reported.
    /// </summary>
    public static int PlayUntil(ProcessStartInfo start, int until, bool killAtOnce, TimeSpan hangGuard, string what)
    {
        int i = start.ArgumentList.IndexOf("--data-dir");
        using var p = ChildProcess.Start(start, "the " + what, i >= 0 ? start.ArgumentList[i + 1] : null);
        if (!killAtOnce)
        {
            // A hang guard only; the kill moment is the reported frame.
            p.WaitForLine(l => l.StartsWith("frame ", StringComparison.Ordinal) && FrameOf(l) >= until, hangGuard, $"frame {until} saved");
        }
        bool exited = p.HasExited;
        if (exited) Assert.Fail(p.Describe("stopped by itself before the kill"));
        p.Kill(); // SIGKILL on Unix: no quit hook, no flush
        // Every line still in the pipe was printed after its commit, so it counts as reported.
        p.WaitForExit(hangGuard);
        return p.OutputLines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(FrameOf).DefaultIfEmpty(0).Max();
    }

    private static int FrameOf(string line) => int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);

    /// <summary>
    /// After a kill: the save opens clean, holds every frame the game reported saved (and at least the one the
    /// kill waited for), never goes back, and every record in it reads. Returns the frame it holds and the heroes.
    /// </summary>
    public static (int Stored, string Heroes) AssertSaveSurvived(string dir, int run, int frames, int lastReported, int stored)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
        Assert.False(store.RecoveredFromDamage, $"run {run}: the save was damaged after a kill {frames} frames in: {store.DamageReason}");
        int now = store.GetInt("autoplay_frame");
        Assert.True(now >= lastReported, $"run {run}: the game reported frame {lastReported} saved, the store holds {now}");
        Assert.True(now >= stored, $"run {run}: the save went back from frame {stored} to {now}");
        if (frames > 0) Assert.True(now >= stored + frames, $"run {run}: killed after frame {stored + frames} was reported, the store holds {now}");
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
