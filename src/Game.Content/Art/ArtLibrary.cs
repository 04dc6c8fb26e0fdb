using Hearth;

namespace Vorn.Content;

/// <summary>Registers every generated sprite of the game by its resource path; pixels are made on first use.</summary>
public static class ArtLibrary
{
    /// <summary>Bump when any generator changes its output, so cached files are not reused.</summary>
    public const int GeneratorVersion = 1;

    public static void Register(ResourceRegistry resources)
    {
        for (int tid = 1; tid <= Heroes.Count; tid++)
        {
            int id = tid, g = Heroes.GenderOf(tid);
            Add(resources, Heroes.Path(id, g), () => HeroArt.Draw(id, g).ToImage());
        }
        Add(resources, Heroes.Path(0, 1), () => HeroArt.Silhouette(1).ToImage());
        Add(resources, Heroes.Path(0, 2), () => HeroArt.Silhouette(2).ToImage());
        for (int n = 1; n <= EnemyArt.Count; n++)
        {
            int id = n;
            Add(resources, $"Sprites/stage_enemy/enemy_{id}", () => EnemyArt.Draw(id).ToImage());
        }
        for (int n = 1; n <= BackgroundArt.Count; n++)
        {
            int id = n;
            Add(resources, $"Sprites/stage_bg/bg_{id}", () => BackgroundArt.Draw(id).ToImage());
        }
    }

    private static void Add(ResourceRegistry r, string path, Func<PixelImage> make, System.Numerics.Vector4 border = default) =>
        r.RegisterSprite(path, () => new Sprite(path, make(), border));
}

/// <summary>The hero sprite keys: one sprite per hero id with that hero's gender, and the two silhouettes.</summary>
public static class Heroes
{
    public const int Count = 65;

    // Gender column of the hero table (1 or 2), hero 1 first.
    private const string Genders = "12121212121212121212121212121212121211111111211111111112111111112";

    public static int GenderOf(int tid) => tid >= 1 && tid <= Count ? Genders[tid - 1] - '0' : 0;

    public static string Path(int tid, int gender) => $"Sprites/stage_hero/hero_{tid}_{gender}";
}
