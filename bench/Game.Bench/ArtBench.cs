/*
 * Measures how long sprite generation takes and what it allocates. Both benchmark methods build a
 * new ResourceRegistry, register the art library in it and fetch sprites by path, so nothing a
 * previous registry holds can shorten a run. They return the summed widths, which keeps the
 * fetches from being discarded as unused work. Run either times the same methods with a Stopwatch
 * or hands the class to BenchmarkDotNet.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Hearth;
using Vorn.Content;

namespace Game.Bench;

/// <summary>
/// Cost of generating every sprite the home screen shows at start-up, in a fresh registry each time:
/// one background, one enemy, 65 heroes, 5 tiers x 3 plates, the UI kit and both effect families.
/// "art quick" times a few cold runs without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    public static IReadOnlyList<string> HomeScreenPaths()
    {
        var l = new List<string> { "Sprites/stage_bg/bg_1", "Sprites/stage_enemy/enemy_1", "Sprites/item_1", "Sprites/item_2", "Sprites/ads/box_1_n" };
        for (int tid = 1; tid <= Heroes.Count; tid++) l.Add(Heroes.Path(tid, Heroes.GenderOf(tid)));
        l.Add(Heroes.Path(0, 1));
        l.Add(Heroes.Path(0, 2));
        for (int t = 1; t <= 5; t++)
        {
            l.Add($"Sprites/levelup/hero_sprite_bg_{t}");
            l.Add($"Sprites/levelup/hero_sprite_frame_{t}");
            l.Add($"Sprites/levelup/hero_level_bg_{t}");
        }
        l.AddRange(UiSprites.All);
        for (int i = 0; i < UiSprites.ClickFrameCount; i++) l.Add(UiSprites.ClickFramePrefix + i);
        for (int i = 0; i < UiSprites.LevelUpFrameCount; i++) l.Add(UiSprites.LevelUpFramePrefix + i);
        return l;
    }

    private static readonly PlatformLog QuietLog = new() { WriteToConsole = false };
    /// <summary>
    /// Built with the instance, so putting the path strings together stays outside the measured
    /// methods.
    /// </summary>
    private readonly IReadOnlyList<string> _paths = HomeScreenPaths();

    [Benchmark]
    public int HomeScreenSprites()
    {
        var r = new ResourceRegistry(QuietLog);
        ArtLibrary.Register(r);
        int px = 0;
        // A path that yields no sprite throws here and stops the run, rather than counting as zero
        // pixels.
        foreach (var p in _paths) px += r.GetSprite(p)!.Width;
        return px;
    }

    [Benchmark]
    public int AllSprites()
    {
        var r = new ResourceRegistry(QuietLog);
        ArtLibrary.Register(r);
        int px = 0;
        // The loop walks a copy of the paths, so it does not depend on whether GetSprite changes
        // the registry.
        foreach (var p in r.SpritePaths.ToList()) px += r.GetSprite(p)!.Width;
        return px;
    }

    public static int Run(string[] args)
    {
        // Only a first argument of exactly "quick" selects the Stopwatch runs; otherwise the
        // arguments go to BenchmarkDotNet unchanged.
        if (args.Length > 0 && args[0] == "quick")
        {
            var b = new ArtBench();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // This call has to come first: it pays for JIT compilation, which the later figures
            // are meant to leave out.
            b.HomeScreenSprites();
            Console.WriteLine($"first home-screen generation (cold, includes JIT): {sw.Elapsed.TotalMilliseconds:F1} ms");
            for (int i = 0; i < 3; i++)
            {
                sw.Restart();
                b.HomeScreenSprites();
                Console.WriteLine($"home-screen generation, warm run {i + 1}: {sw.Elapsed.TotalMilliseconds:F1} ms ({b._paths.Count} sprites)");
            }
            sw.Restart();
            b.AllSprites();
            Console.WriteLine($"all sprites, warm: {sw.Elapsed.TotalMilliseconds:F1} ms");
            return 0;
        }
        BenchmarkRunner.Run<ArtBench>(args: args);
        return 0;
    }
}
