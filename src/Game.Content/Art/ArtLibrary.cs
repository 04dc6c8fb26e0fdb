/*
 * Fills the resource registry with a path and a factory for each generated sprite, so Register
 * itself draws nothing. The factories call the art classes, turn the canvas into an image and wrap
 * it in a Sprite named after its path. Add serves plain images, RegisterButton and UiArt.Sliced
 * serve those with stretch borders, and FrameFallback answers for animation frames beyond the
 * registered ones. Heroes supplies the hero ids, genders and paths, so registration and lookup
 * build the same key.
 */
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
            // The factory runs after the loop has ended, and a for loop has one variable for all
            // its passes. Without the copy, the factories would see tid = 66 and draw the wrong
            // hero. The other for loops below copy their counter for the same reason.
            int id = tid, g = Heroes.GenderOf(tid);
            Add(resources, Heroes.Path(id, g), () => HeroArt.Draw(id, g).ToImage());
        }
        // Id 0 lies outside the real hero ids, so the silhouettes' paths hero_0_1 and hero_0_2
        // cannot clash with a hero's.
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
        for (int t = 1; t <= 5; t++)
        {
            int tier = t;
            Add(resources, $"Sprites/levelup/hero_sprite_bg_{tier}", () => UiArt.TierBg(tier).ToImage());
            Add(resources, $"Sprites/levelup/hero_sprite_frame_{tier}", () => UiArt.TierFrame(tier).ToImage());
            Add(resources, $"Sprites/levelup/hero_level_bg_{tier}", () => UiArt.TierLevelBg(tier).ToImage());
        }
        Add(resources, "Sprites/ads/box_1_n", () => UiArt.AdsBox(1).ToImage());
        Add(resources, "Sprites/ads/box_2_n", () => UiArt.AdsBox(2).ToImage());
        // item ids: 1 gem, 2 coin
        foreach (var a in Vorn.AchievementTable.All)
        {
            var shown = a;
            Add(resources, Vorn.AchievementsOverlay.IconPath + a.Id, () => AchievementArt.Draw(shown).ToImage());
        }
        Add(resources, "Sprites/item_1", () => UiArt.Gem(24).ToImage());
        Add(resources, "Sprites/item_2", () => UiArt.Coin(24).ToImage());

        // Sliced returns a complete Sprite with its border, so these go to the registry directly
        // instead of through Add, which takes an image.
        resources.RegisterSprite(UiSprites.Panel, () => UiArt.Sliced(UiSprites.Panel, UiArt.Panel(false), 8));
        resources.RegisterSprite(UiSprites.PanelDark, () => UiArt.Sliced(UiSprites.PanelDark, UiArt.Panel(true), 8));
        RegisterButton(resources, UiSprites.ButtonGreen, Pal.Rgb(0x4c, 0xc0, 0x4a));
        RegisterButton(resources, UiSprites.ButtonBlue, Pal.Rgb(0x3a, 0x8c, 0xe8));
        RegisterButton(resources, UiSprites.ButtonOrange, Pal.Rgb(0xf0, 0x98, 0x2a));
        RegisterButton(resources, UiSprites.ButtonGrey, Pal.Rgb(0x8a, 0x8a, 0x9a));
        Add(resources, UiSprites.ToggleOn, () => UiArt.Toggle(true).ToImage(UiArt.UiScale));
        Add(resources, UiSprites.ToggleOff, () => UiArt.Toggle(false).ToImage(UiArt.UiScale));
        resources.RegisterSprite(UiSprites.BarBg, () => UiArt.Sliced(UiSprites.BarBg, UiArt.Bar(false), 3));
        resources.RegisterSprite(UiSprites.BarFill, () => UiArt.Sliced(UiSprites.BarFill, UiArt.Bar(true), 3));
        Add(resources, UiSprites.Badge, () => UiArt.Badge().ToImage(UiArt.UiScale));
        foreach (var (path, icon) in new[]
        {
            (UiSprites.IconSettings, "settings"), (UiSprites.IconSound, "sound"), (UiSprites.IconMusic, "music"), (UiSprites.IconVibrate, "vibrate"),
            (UiSprites.IconClose, "close"), (UiSprites.IconVideo, "video"), (UiSprites.IconGift, "gift"), (UiSprites.IconLock, "lock"),
            (UiSprites.IconArrowUp, "arrow_up"), (UiSprites.IconCoin, "coin"), (UiSprites.IconGem, "gem"),
        })
        {
            string name = icon;
            Add(resources, path, () => UiArt.Icon(name).ToImage(UiArt.UiScale));
        }
        // Soft gradients turn point filtering off, as it would show them as blocks when stretched.
        Add(resources, UiSprites.Glow, () => UiArt.SoftGlow().ToImage(1, pointFilter: false));
        Add(resources, UiSprites.White, () => { var c = new Canvas(4, 4); c.Fill(Pal.White); return c.ToImage(); });
        Add(resources, UiSprites.Vignette, () => UiArt.Vignette().ToImage(1, pointFilter: false));

        for (int i = 0; i < UiSprites.ClickFrameCount; i++)
        {
            int f = i;
            Add(resources, UiSprites.ClickFramePrefix + f, () => UiArt.ClickFrame(f).ToImage());
        }
        for (int i = 0; i < UiSprites.LevelUpFrameCount; i++)
        {
            int f = i;
            Add(resources, UiSprites.LevelUpFramePrefix + f, () => UiArt.LevelUpFrame(f).ToImage());
        }
        // a template asking for a frame past the drawn ones gets the last frame rather than nothing
        resources.AddSpriteFallback(path => FrameFallback(path, UiSprites.ClickFramePrefix, UiSprites.ClickFrameCount, UiArt.ClickFrame)
            ?? FrameFallback(path, UiSprites.LevelUpFramePrefix, UiSprites.LevelUpFrameCount, UiArt.LevelUpFrame));
    }

    /// <summary>
    /// Returns null for a path that is not the prefix plus one to four ASCII digits, which lets the
    /// next fallback try. Otherwise it draws the requested frame, capped at the last: with a count
    /// of 6, the number 12 gives frame 5. The sprite keeps the path that was asked for.
    /// </summary>
    private static Sprite? FrameFallback(string path, string prefix, int count, Func<int, Canvas> draw)
    {
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var digits = path.AsSpan(prefix.Length);
        // At most four digits means at most 9999, so the parse below cannot overflow; the digit
        // check also rules out signs and spaces.
        if (digits.IsEmpty || digits.Length > 4) return null;
        foreach (char ch in digits) if (ch is < '0' or > '9') return null;
        int n = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        return new Sprite(path, draw(Math.Min(n, count - 1)).ToImage());
    }

    /// <summary>
    /// The 18 on each side is a fixed number that does not follow UiScale, though the image does.
    /// Changing the scale or the button's corners means setting the border again.
    /// </summary>
    private static void RegisterButton(ResourceRegistry r, string path, uint color) =>
        r.RegisterSprite(path, () => new Sprite(path, UiArt.Button(color).ToImage(UiArt.UiScale), new System.Numerics.Vector4(18, 18, 18, 18)));

    /// <summary>
    /// The call to make sits inside the factory, so the drawing waits until the registry asks for
    /// the sprite.
    /// </summary>
    private static void Add(ResourceRegistry r, string path, Func<PixelImage> make, System.Numerics.Vector4 border = default) =>
        r.RegisterSprite(path, () => new Sprite(path, make(), border));
}

/// <summary>The hero sprite keys: one sprite per hero id with that hero's gender, and the two silhouettes.</summary>
public static class Heroes
{
    public const int Count = 65;

    // Gender column of the hero table (1 or 2), hero 1 first.
    private const string Genders = "12121212121212121212121212121212121211111111211111111112111111112";

    /// <summary>
    /// Hero 2 reads index 1, the character '2', and subtracting '0' turns it into the number 2. Ids
    /// outside 1 to Count give 0, including id 0, so a caller that wants a silhouette has to choose
    /// gender 1 or 2 itself.
    /// </summary>
    public static int GenderOf(int tid) => tid >= 1 && tid <= Count ? Genders[tid - 1] - '0' : 0;

    public static string Path(int tid, int gender) => $"Sprites/stage_hero/hero_{tid}_{gender}";
}
