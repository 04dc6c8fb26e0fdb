using Tests.Shared;
using System.Diagnostics;
using Hearth;
using Xunit.Abstractions;

namespace Desktop.Smoke;

/// <summary>
/// The window's cached drawing (text textures, redrawing only what changed, kept in the window's back buffer or in
/// an offscreen texture) against drawing everything every frame. Both runs step the same fixed frame clock from
/// the same seed, so they draw the same frames and any difference is the cache's.
/// </summary>
[Trait("Category", "Slow")]
public class CachedDrawingTests(ITestOutputHelper output)
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    // The last number is how many pixels may differ: what each case differs by now, plus a little. Two runs of
    // one kind match exactly, so what is left is text: cached text is drawn from one texture, the full redraw
    // draws it glyph by glyph, and at half scale and in the outlined labels (the home's prices) the two disagree
    // by a few hundred pixels per label. A redraw that stops a pixel short of each changed area is over all of them.
    [DisplayTheory]
    [InlineData("1.menu", 540, 960, true, Save.None, 20)]
    [InlineData("dev.ui", 1280, 720, true, Save.None, 150)]
    [InlineData("3.home", 540, 960, true, Save.None, 8000)]
    // Offscreen, a quad edge on exactly half a pixel takes the row on the other side; with shrunk sprites filtered
    // that row shows a faint blend of the sprite's edge along each button (about 1 900 pixels in all), and the
    // focus ring round the first button is such an edge too (about 400 more).
    [InlineData("dev.ui", 1280, 720, false, Save.None, 2500)]
    [InlineData("3.home", 540, 960, true, Save.Battle, 7300)]
    // Amounts of thousands of digits: each label shows their leading digits and unit, so the list's attack and gain
    // lines and three fading damage numbers are all outlined text, each differing from the full redraw as outlined
    // labels do. A fading number fades its unit and outline with it in both, as one picture.
    [InlineData("3.home", 540, 960, true, Save.LongNumbers, 8500)]
    public void Cached_picture_matches_a_full_redraw(string scene, int width, int height, bool keepInWindow, Save save, int limit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cached = Shot(dir, "cached", scene, width, height, direct: false, keepInWindow, save);
            var direct = Shot(dir, "direct", scene, width, height, direct: true, keepInWindow, save);
            Assert.Equal((direct.Width, direct.Height), (cached.Width, cached.Height));
            int off = Unmatched(direct, cached) + Unmatched(cached, direct);
            output.WriteLine($"{off} pixels differ (at most {limit} may)");
            // Outlines on half pixels land a pixel apart; a stale or missed area leaves whole blocks with nothing
            // alike nearby.
            Assert.True(off <= limit, $"{off} pixels differ (at most {limit} may)");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_label_longer_than_a_texture_is_drawn_not_left_black()
    {
        // 3 000 digits of coins (what 10 000 resets can reach) run past the unit letters: the label is some 50 000
        // pixels long, past what a texture may be.
        var dir = Path.Combine(Path.GetTempPath(), "vorn-long-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(dir, "long");
            Directory.CreateDirectory(data);
            using (var store = new SqliteKeyValueStore(Path.Combine(data, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null))
            {
                store.SetString("user_info", "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":true,\"totalResetCount\":10000,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}");
                store.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"" + new string('8', 3000) + "\"}|");
            }
            var png = Shot(dir, "long", "3.home", 540, 960, direct: false, keepInWindow: true, Save.None);
            // The coin total's box on the top bar, right of the coin.
            int black = 0, all = 0;
            for (int y = 18; y < 44; y++)
                for (int x = 200; x < 390; x++, all++)
                {
                    int i = (y * png.Width + x) * 4;
                    if (png.Rgba[i] < 12 && png.Rgba[i + 1] < 12 && png.Rgba[i + 2] < 12) black++;
                }
            output.WriteLine($"{black} of {all} pixels black");
            Assert.True(black < all / 10, $"{black} of {all} pixels of the coin total are black");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Pixels of <paramref name="a"/> with no close colour in <paramref name="b"/> at or next to the same place.</summary>
    private static int Unmatched(PixelImage a, PixelImage b)
    {
        int off = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                bool found = false;
                for (int dy = -1; dy <= 1 && !found; dy++)
                    for (int dx = -1; dx <= 1 && !found; dx++)
                    {
                        int bx = x + dx, by = y + dy;
                        if (bx >= 0 && by >= 0 && bx < b.Width && by < b.Height && Close(a, x, y, b, bx, by)) found = true;
                    }
                if (!found) off++;
            }
        return off;
    }

    private static bool Close(PixelImage a, int ax, int ay, PixelImage b, int bx, int by)
    {
        int i = (ay * a.Width + ax) * 4, j = (by * b.Width + bx) * 4;
        for (int c = 0; c < 3; c++)
            if (Math.Abs(a.Rgba[i + c] - b.Rgba[j + c]) > 8) return false;
        return true;
    }

    /// <summary>
    /// A save in the middle of a fight: five heroes strike on their cooldowns, so damage numbers come, float and go,
    /// the coins change and the monster falls, all without a player.
    /// </summary>
    private static void SeedBattle(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new SqliteKeyValueStore(Path.Combine(dataDir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
        store.SetString("user_info", "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":true,\"totalResetCount\":0,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}");
        store.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"1000\"}|");
        store.SetString("user_hero_list_info", string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":" + (t <= 5 ? 20 : 0) + "}|")));
        store.SetString("user_stage_info", "{\"tid\":1,\"hp\":\"400\"}");
    }

    public enum Save { None, Battle, LongNumbers }

    /// <summary>A late run at the import limit: every reset there is, coins and the enemy's health of the most digits allowed.</summary>
    private static void SeedLongNumbers(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new SqliteKeyValueStore(Path.Combine(dataDir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
        int digits = Vorn.SaveBounds.MaxNumberDigits;
        store.SetString("user_info", "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":true,\"totalResetCount\":" + Vorn.SaveBounds.MaxResets + ",\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}");
        store.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"" + string.Concat(Enumerable.Range(0, digits).Select(i => (char)('1' + i % 9))) + "\"}|");
        store.SetString("user_hero_list_info", string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":300}|")));
        store.SetString("user_stage_info", "{\"tid\":80,\"hp\":\"9" + new string('0', digits - 1) + "\"}");
    }

    private static PixelImage Shot(string dir, string tag, string scene, int width, int height, bool direct, bool keepInWindow, Save save)
    {
        var shot = Path.Combine(dir, tag + ".png");
        if (save == Save.Battle) SeedBattle(Path.Combine(dir, tag));
        if (save == Save.LongNumbers) SeedLongNumbers(Path.Combine(dir, tag));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--data-dir", Path.Combine(dir, tag), "--frames", save != Save.None ? "420" : "90", "--screenshot", shot, "--window", $"{width}x{height}", "--scene", scene, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["HEARTH_STEPPED_CLOCK"] = "1";
        psi.Environment["HEARTH_DIRECT_DRAW"] = direct ? "1" : "0";
        // Without it the picture is kept in an offscreen texture even where the window's back buffer would keep it.
        psi.Environment["HEARTH_NO_WINDOW_KEEP"] = keepInWindow ? "0" : "1";
        using var p = ChildProcess.Start(psi, "the game", Path.Combine(dir, tag));
        // A hang guard only: the run is 90 frames, however long a loaded machine takes to draw them.
        p.AssertExit(0, TimeSpan.FromMinutes(5));
        return PngCodec.Decode(File.ReadAllBytes(shot));
    }
}
