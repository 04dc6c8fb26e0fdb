using System.Diagnostics;
using Hearth;
using Tests.Shared;
using Vorn;

namespace Desktop.Smoke;

/// <summary>
/// The real window, played by the scripted player, killed (SIGKILL) at random moments on one data folder: the
/// headless crash test's checks against the process a player actually runs (its own frame loop, drawing, workers
/// opening the save and the sound device while the window opens).
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowKillTests : IDisposable
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-wk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [DisplayFact]
    public void Kills_of_the_playing_window_lose_no_saved_frame_and_tear_no_record()
    {
        var log = new PlatformLog { WriteToConsole = false };
        using (var seed = new SqliteKeyValueStore(Path.Combine(_dir, SaveGuard.StoreFileName), log, null))
        {
            seed.SetString("user_info", "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":true,\"totalResetCount\":0,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}");
            seed.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"1" + new string('0', 30) + "\"}|");
            seed.SetString("user_hero_list_info", string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":" + (t == 1 ? 5 : 0) + "}|")));
            seed.SetString("user_stage_info", "{\"tid\":3,\"hp\":\"50000\"}");
        }
        var random = new Random(4711);
        int stored = 0;
        string heroes = "";
        for (int run = 0; run < 8; run++)
        {
            // Counted in played frames, so a slow machine moves no kill: the first dies while the window opens,
            // one plays long enough to buy, the rest anywhere in the first two hundred frames.
            int frames = run == 0 ? 0 : run == 4 ? 400 : 1 + random.Next(200);
            var last = PlayAndKill(stored, frames);
            (stored, heroes) = KilledGame.AssertSaveSurvived(_dir, run, frames, last, stored, fps: 60);
        }
        Assert.False(heroes.StartsWith("{\"tid\":1,\"level\":5}|{\"tid\":2,\"level\":0}", StringComparison.Ordinal), "no run got as far as buying a hero: " + heroes[..60]);
    }

    private (int Reported, int Played) PlayAndKill(int from, int frames)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameDll, "--autoplay", "--scene", VornScenes.HOME, "--data-dir", _dir }) psi.ArgumentList.Add(a);
        return KilledGame.PlayUntil(psi, from + frames, frames == 0, TimeSpan.FromMinutes(3), "window");
    }
}
