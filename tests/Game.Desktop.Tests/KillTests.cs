using System.Diagnostics;
using Hearth;
using Tests.Shared;

namespace Game.Desktop.Tests;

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
    [Trait("Category", "Slow")]
    public void Twenty_kills_in_a_row_lose_no_saved_frame_and_tear_no_record()
    {
        // A run well under way, rich enough that the scripted player buys as soon as the battle shows.
        var fixture = LateSave.Records(stage: 3, hp: "50000", coins: "1" + new string('0', 30),
            levels: new Dictionary<int, int> { [1] = 5 });
        using (var seed = new SqliteKeyValueStore(Path.Combine(_dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null))
        {
            foreach (var key in fixture.Keys()) seed.SetString(key, fixture.GetString(key));
        }
        var random = new Random(4711);
        int stored = 0;
        string heroes = "";
        for (int run = 0; run < 20; run++)
        {
            // Kill moments counted in the frames the game reports played, so a slow machine moves them nowhere: the first
            // two runs die during the start (before any frame), one plays long enough to buy on the home screen
            // (it shows some fifty frames in), the rest anywhere in the first three hundred frames.
            int frames = run < 2 ? 0 : run == 10 ? 600 : 1 + random.Next(300);
            var last = PlayAndKill(stored, frames);
            (stored, heroes) = KilledGame.AssertSaveSurvived(_dir, run, frames, last, stored, fps: 120);
        }
        // The kills did land in play, not only at start-up: the scripted player bought heroes along the way.
        Assert.False(heroes.StartsWith("{\"tid\":1,\"level\":5}|{\"tid\":2,\"level\":0}", StringComparison.Ordinal), "no run got as far as buying a hero: " + heroes[..60]);
    }

    /// <summary>
    /// Runs the game and kills it once it has played frame <paramref name="from"/> + <paramref name="frames"/>,
    /// or straight after starting it when <paramref name="frames"/> is 0; returns the last frames it reported saved and played.
    /// </summary>
    private (int Reported, int Played) PlayAndKill(int from, int frames)
    {
        var info = new ProcessStartInfo(Executable());
        foreach (var a in new[] { "--headless", "--autoplay", "--fps", "120", "--scene", Vorn.VornScenes.HOME, "--data-dir", _dir }) info.ArgumentList.Add(a);
        return KilledGame.PlayUntil(info, from + frames, frames == 0, TimeSpan.FromMinutes(2), "game");
    }
}
