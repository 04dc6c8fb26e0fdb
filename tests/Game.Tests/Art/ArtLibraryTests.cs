/*
 * Checks the art and sounds that ArtLibrary and SoundLibrary put into a ResourceRegistry: that the
 * keys resolve, that two registries hold identical data, and that the pictures and clips keep the
 * properties the game relies on. Sprites are judged from their raw RGBA bytes, by hash when
 * pictures are compared and by the alpha byte when shape or opacity matters. Most tests read a
 * static registry made once per class; those that compare registries or try unusual lookups make
 * their own.
 */
using System.Security.Cryptography;
using Hearth;
using Vorn.Content;

namespace Game.Tests.Art;

public class ArtLibraryTests
{
    private static ResourceRegistry NewRegistry()
    {
        var r = new ResourceRegistry(new PlatformLog { WriteToConsole = false });
        ArtLibrary.Register(r);
        SoundLibrary.Register(r);
        return r;
    }

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case, and the
    /// theories here have many; an instance field would register the whole library again for every
    /// one.
    /// </summary>
    private static readonly ResourceRegistry Shared = NewRegistry();

    /// <summary>
    /// Hashes the pixel bytes only, so the width and height of the sprite do not enter the result.
    /// </summary>
    private static string PixelHash(Sprite s) => Convert.ToHexString(SHA256.HashData(s.Image.Rgba));

    [Fact]
    public void Same_key_gives_the_same_pixels_in_a_fresh_registry()
    {
        var a = NewRegistry();
        var b = NewRegistry();
        Assert.NotEmpty(a.SpritePaths);
        foreach (var path in a.SpritePaths)
            Assert.True(PixelHash(a.GetSprite(path)!) == PixelHash(b.GetSprite(path)!), path);
    }

    // genders straight from the hero table: 1..36 alternate, then 45, 56 and 65 are the only gender 2
    public static TheoryData<int, int> HeroGenders()
    {
        var d = new TheoryData<int, int>();
        // For example 7 gives 1 and 8 gives 2 by the odd and even rule, while past 36 the rule
        // stops: 44 gives 1 and 45 gives 2.
        for (int tid = 1; tid <= 65; tid++) d.Add(tid, tid <= 36 ? (tid % 2 == 1 ? 1 : 2) : tid is 45 or 56 or 65 ? 2 : 1);
        return d;
    }

    [Theory]
    [MemberData(nameof(HeroGenders))]
    public void Every_hero_has_its_sprite_for_its_own_gender_only(int tid, int gender)
    {
        Assert.NotNull(Shared.GetSprite($"Sprites/stage_hero/hero_{tid}_{gender}", logMissing: false));
        // 3 - gender is the other gender (1 gives 2, 2 gives 1), so a hero registered under both
        // fails here.
        Assert.DoesNotContain($"Sprites/stage_hero/hero_{tid}_{3 - gender}", Shared.SpritePaths);
    }

    public static TheoryData<string> GameKeys()
    {
        // Hero 0 is the one hero listed with both genders; the numbered heroes are covered by
        // HeroGenders.
        var d = new TheoryData<string> { "Sprites/stage_hero/hero_0_1", "Sprites/stage_hero/hero_0_2", "Sprites/ads/box_1_n", "Sprites/ads/box_2_n", "Sprites/item_1", "Sprites/item_2" };
        for (int n = 1; n <= 81; n++) d.Add($"Sprites/stage_enemy/enemy_{n}");
        for (int n = 1; n <= 20; n++) d.Add($"Sprites/stage_bg/bg_{n}");
        for (int t = 1; t <= 5; t++)
        {
            d.Add($"Sprites/levelup/hero_sprite_bg_{t}");
            d.Add($"Sprites/levelup/hero_sprite_frame_{t}");
            d.Add($"Sprites/levelup/hero_level_bg_{t}");
        }
        for (int f = 0; f < UiSprites.ClickFrameCount; f++) d.Add(UiSprites.ClickFramePrefix + f);
        for (int f = 0; f < UiSprites.LevelUpFrameCount; f++) d.Add(UiSprites.LevelUpFramePrefix + f);
        foreach (var p in UiSprites.All) d.Add(p);
        return d;
    }

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void Every_sprite_key_the_game_names_resolves(string path)
    {
        var s = Shared.GetSprite(path, logMissing: false);
        Assert.NotNull(s);
        Assert.Equal(s.Width * s.Height * 4, s.Image.Rgba.Length);
    }

    [Fact]
    public void Every_stage_row_finds_its_background_and_enemy()
    {
        for (int n = 1; n <= 81; n++)
        {
            // Backgrounds repeat every 20 stages: 20 gives bg_20, 21 gives bg_1 and 80 gives
            // bg_20. Stage 81 breaks the cycle, which would have given bg_1, and takes bg_10.
            string bg = n == 81 ? "bg_10" : $"bg_{(n - 1) % 20 + 1}";
            Assert.NotNull(Shared.GetSprite("Sprites/stage_bg/" + bg, logMissing: false));
            Assert.NotNull(Shared.GetSprite($"Sprites/stage_enemy/enemy_{n}", logMissing: false));
        }
    }

    [Theory]
    [InlineData("fx/click_", 6, true)]
    [InlineData("fx/click_", 40, true)]
    [InlineData("fx/levelup_", 12, true)]
    [InlineData("fx/click_", -1, false)]
    [InlineData("fx/clickx_", 2, false)]
    public void Frame_families_cover_frames_past_the_drawn_ones(string prefix, int n, bool found)
    {
        // A registry of its own keeps these odd lookups away from the one the other tests share.
        var r = NewRegistry();
        Assert.Equal(found, r.GetSprite(prefix + n, logMissing: false) != null);
    }

    private static bool Transparent(Sprite s, int x, int y) => s.Image.GetPixel(x, y).A == 0;

    [Theory]
    [InlineData("Sprites/stage_hero/hero_", 48)]
    [InlineData("Sprites/stage_enemy/enemy_", 64)]
    public void Characters_are_square_with_transparent_corners(string prefix, int size)
    {
        var paths = Shared.SpritePaths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        // 67 is heroes 1 to 65 with one gender each plus hero 0 with two. The count also keeps the
        // loop below from passing on an empty list.
        Assert.True(paths.Count >= 67 || prefix.Contains("enemy") && paths.Count == 81, $"{paths.Count} sprites under {prefix}");
        foreach (var p in paths)
        {
            var s = Shared.GetSprite(p)!;
            Assert.Equal((size, size), (s.Width, s.Height));
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.True(Transparent(s, x, y), $"{p} corner {x},{y}");
            int opaque = 0;
            // Bytes go R, G, B, A, so starting at 3 and stepping by 4 visits alpha alone. More
            // than an eighth of the pixels must be fully opaque: over 288 for a 48-pixel hero,
            // over 512 for a 64-pixel enemy.
            for (int i = 3; i < s.Image.Rgba.Length; i += 4) if (s.Image.Rgba[i] == 255) opaque++;
            Assert.True(opaque > size * size / 8, $"{p} is nearly empty");
        }
    }

    [Fact]
    public void Backgrounds_are_opaque_portrait_pictures()
    {
        for (int n = 1; n <= 20; n++)
        {
            var s = Shared.GetSprite($"Sprites/stage_bg/bg_{n}")!;
            Assert.True(s.Height > s.Width);
            for (int i = 3; i < s.Image.Rgba.Length; i += 4) Assert.True(s.Image.Rgba[i] == 255, $"bg_{n} has a see-through pixel");
        }
    }

    [Theory]
    [InlineData("Sprites/stage_hero/hero_")]
    [InlineData("Sprites/stage_enemy/enemy_")]
    [InlineData("Sprites/stage_bg/bg_")]
    [InlineData("Sprites/levelup/hero_sprite_frame_")]
    public void No_two_sprites_of_a_family_are_the_same_picture(string prefix)
    {
        var hashes = Shared.SpritePaths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Select(p => PixelHash(Shared.GetSprite(p)!)).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public void No_enemy_is_another_one_recoloured()
    {
        // A recolour keeps the outline: compare which pixels are solid.
        var outlines = Enumerable.Range(1, 81).Select(n =>
        {
            var rgba = Shared.GetSprite($"Sprites/stage_enemy/enemy_{n}")!.Image.Rgba;
            var solid = new byte[rgba.Length / 4];
            // Pixel i has its alpha at byte i * 4 + 3, so pixel 2 reads byte 11. Colour is dropped
            // and alpha of 200 or less counts as empty, which leaves only the outline to be
            // hashed.
            for (int i = 0; i < solid.Length; i++) solid[i] = rgba[i * 4 + 3] > 200 ? (byte)1 : (byte)0;
            return Convert.ToHexString(SHA256.HashData(solid));
        }).ToList();
        Assert.Equal(81, outlines.Distinct().Count());
    }

    [Theory]
    [InlineData(UiSprites.Panel)]
    [InlineData(UiSprites.PanelDark)]
    [InlineData(UiSprites.ButtonGreen)]
    [InlineData(UiSprites.ButtonGrey)]
    [InlineData(UiSprites.BarBg)]
    [InlineData(UiSprites.BarFill)]
    public void Nine_slice_pieces_leave_a_middle_to_stretch(string path)
    {
        var s = Shared.GetSprite(path)!;
        Assert.True(s.HasBorder);
        // X and Z are taken from the width, Y and W from the height; the strict comparison leaves
        // at least one pixel between the borders each way.
        Assert.True(s.Border.X + s.Border.Z < s.Width && s.Border.Y + s.Border.W < s.Height, $"{path} borders {s.Border} on {s.Width}x{s.Height}");
    }

    [Fact]
    public void Contact_sheet_shows_every_registered_sprite()
    {
        // The random name keeps test runs that share the temp folder from writing over each
        // other's sheet.
        var file = Path.Combine(Path.GetTempPath(), $"vorn_sheet_{Guid.NewGuid():N}.png");
        try
        {
            var r = NewRegistry();
            int shown = ContactSheet.Write(r, file);
            Assert.Equal(r.SpritePaths.Count, shown);
            var img = PngCodec.Decode(File.ReadAllBytes(file));
            Assert.True(img.Width >= 1000 && img.Height > 500);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

public class SoundLibraryTests
{
    /// <summary>
    /// Separate from the registry of ArtLibraryTests, since the two classes may run at the same
    /// time.
    /// </summary>
    private static readonly ResourceRegistry Shared = Make();

    private static ResourceRegistry Make()
    {
        var r = new ResourceRegistry(new PlatformLog { WriteToConsole = false });
        SoundLibrary.Register(r);
        return r;
    }

    public static TheoryData<string> Keys() => new(SoundKeys.All);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_clip_is_audible_and_has_no_click_at_either_end(string key)
    {
        var clip = Shared.GetSound("Audios/" + key, logMissing: false);
        Assert.NotNull(clip);
        var s = clip.Samples;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        Assert.True(s.Max(v => Math.Abs((int)v)) > 10000, "too quiet");
        // The music has to join its own end to its start, so it is judged by the seam and may
        // begin at any level. The other clips start from and fall back to silence, so their ends
        // must lie near zero.
        if (key == SoundKeys.HomeMusic)
        {
            Assert.InRange(clip.Length, 8f, 16f);
            // seamless: the jump from the last sample back to the first is no bigger than an ordinary step
            int maxStep = 0;
            for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[^1] - s[0]) <= maxStep, $"seam {s[^1]} -> {s[0]}");
        }
        else
        {
            Assert.True(clip.Length < 1.5f);
            Assert.InRange((int)s[0], -300, 300);
            Assert.InRange((int)s[^1], -300, 300);
            Assert.True(s.Take(20).All(v => Math.Abs((int)v) < 3000), "attack starts too hard");
        }
    }

    [Fact]
    public void Clips_are_the_same_every_time()
    {
        var other = Make();
        // The arrays are compared sample by sample, so a single differing value fails the clip.
        foreach (var key in SoundKeys.All)
            Assert.Equal(Shared.GetSound(SoundKeys.Path(key))!.Samples, other.GetSound(SoundKeys.Path(key))!.Samples);
    }
}
