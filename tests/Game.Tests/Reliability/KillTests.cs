using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hearth;

namespace Game.Tests.Reliability;

/// <summary>
/// The built game plays headless with a scripted player and is killed (SIGKILL) at random moments, again and
/// again on one data folder. After each kill the save must open clean, hold every frame the game said it saved,
/// and every record in it must read.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string Executable()
    {
        string name = OperatingSystem.IsWindows() ? "VornHeroes.exe" : "VornHeroes";
        return Path.Combine(AppContext.BaseDirectory, name);
    }

    [Fact]
    public void Twenty_kills_in_a_row_lose_no_saved_frame_and_tear_no_record()
    {
        // A run well under way, rich enough that the scripted player buys as soon as the battle shows.
        var fixture = Game.Tests.Home.HomeWorld.Fixture(stage: 3, hp: "50000", coins: "1" + new string('0', 30),
            levels: new Dictionary<int, int> { [1] = 5 });
        using (var seed = new SqliteKeyValueStore(Path.Combine(_dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null))
        {
            foreach (var key in fixture.Keys()) seed.SetString(key, fixture.GetString(key));
        }
        var random = new Random(4711);
        int stored = 0;
        int reported = 0;
        string heroes = "";
        for (int run = 0; run < 20; run++)
        {
            // From the boot screen to well into the battle (the home screen shows after about 0.4 s).
            double killAfter = 0.15 + random.NextDouble() * 3.35;
            var (lastReported, lines) = PlayAndKill(killAfter);

            using var store = new SqliteKeyValueStore(Path.Combine(_dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
            Assert.False(store.RecoveredFromDamage, $"run {run}: the save was damaged after a kill at {killAfter:0.00}s: {store.DamageReason}");
            int now = store.GetInt("autoplay_frame");
            Assert.True(now >= lastReported, $"run {run}: the game reported frame {lastReported} saved, the store holds {now}");
            Assert.True(now >= stored, $"run {run}: the save went back from frame {stored} to {now}");
            stored = now;
            foreach (var key in store.Keys())
            {
                Assert.DoesNotContain("_bad_", key);
                AssertReadable(key, store.GetString(key));
            }
            heroes = store.GetString("user_hero_list_info");
            if (lines > 0) reported++;
        }
        // The kills did land in play, not only at start-up: the scripted player bought heroes along the way.
        Assert.False(heroes.StartsWith("{\"tid\":1,\"level\":5}|{\"tid\":2,\"level\":0}", StringComparison.Ordinal), "no run got as far as buying a hero: " + heroes[..60]);
        Assert.True(reported >= 15, $"only {reported} runs reported a saved frame before the kill");
        Assert.True(stored > 200, $"only {stored} frames were played in all");
    }

    /// <summary>Runs the game, kills it after the given seconds, returns the last frame it reported saved.</summary>
    private (int LastReported, int Lines) PlayAndKill(double seconds)
    {
        var info = new ProcessStartInfo(Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--autoplay", "--fps", "120", "--scene", Vorn.VornScenes.HOME, "--data-dir", _dir }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        int last = 0, lines = 0;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("frame ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref last, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                    lines++;
                }
            }
        }) { IsBackground = true };
        reader.Start();
        var err = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(seconds));
        Assert.False(exited, "the game stopped by itself: " + (exited ? err.Result : ""));
        p.Kill(); // SIGKILL on Unix: no quit hook, no flush
        Assert.True(p.WaitForExit(10_000));
        // Every line still in the pipe was printed after its commit, so it counts as reported.
        reader.Join(5_000);
        return (Volatile.Read(ref last), lines);
    }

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
