/*
 * Paints one 48x48 medal icon per achievement with fixed drawing calls on a fresh canvas. Draw
 * works from back to front: glow, ribbon tails, rim disc, dark inner disc, picture, sparkles,
 * outline. Tier picks the colours and the number of sparkles, and Kind picks the picture method.
 * The picture methods share nothing but the canvas they are handed. Their coordinates are absolute
 * and suit the inner disc centred on (24, 22), so moving or resizing that disc means redoing their
 * numbers.
 */
namespace Vorn.Content;

/// <summary>
/// Achievement icons, 48x48: a medal whose rim is the tier (bronze, silver, gold, and a glowing violet for the last
/// of each kind) around a picture of what it counts.
/// </summary>
internal static class AchievementArt
{
    public const int Size = 48;

    public static Canvas Draw(Vorn.Achievement a)
    {
        var c = new Canvas(Size, Size);
        var rim = Rim(a.Tier);
        // Glow and violet ribbon need the tier to be exactly 4, while Rim gives violet to any
        // number outside 1 to 3.
        if (a.Tier == 4) c.Glow(24, 24, 24, Pal.Rgb(0xc8, 0x70, 0xff), 0.55f);
        // Ribbon tails behind the medal.
        var ribbon = Pal.RampOf(a.Tier == 4 ? Pal.Rgb(0x8a, 0x3a, 0xd0) : Pal.Rgb(0x3a, 0x6c, 0xd8));
        c.PolyShaded(ribbon, (14, 32), (21, 34), (17, 46), (14, 43), (11, 45));
        c.PolyShaded(ribbon, (27, 34), (34, 32), (37, 45), (34, 43), (31, 46));
        c.Ball(24, 22, 19, 19, rim);
        // Radius 15 on top of the radius 19 rim leaves a ring about 4 pixels wide, and the
        // sparkles at radius 17 land in its middle.
        c.Ball(24, 22, 15, 15, Pal.RampOf(Pal.Rgb(0x28, 0x2e, 0x58)), 0.2f);
        switch (a.Kind)
        {
            case Vorn.AchievementKind.Taps: Fist(c); break;
            // Stage goals share one kind, so the target decides: the crowned skull from FinalStage
            // upward, the flag below it.
            case Vorn.AchievementKind.Stage: if (a.Target >= Vorn.AchievementTable.FinalStage) Skull(c); else Flag(c); break;
            case Vorn.AchievementKind.HeroesUnlocked: Helmet(c); break;
            case Vorn.AchievementKind.HeroLevel: Arrow(c); break;
            case Vorn.AchievementKind.Coins: Coins(c); break;
            case Vorn.AchievementKind.Videos: Screen(c); break;
            case Vorn.AchievementKind.OfflineClaims: Moon(c); break;
            case Vorn.AchievementKind.Runs: Crown(c); break;
            // A kind without a case of its own also ends up here and gets the hourglass.
            default: Hourglass(c); break;
        }
        // Sparkles on the rim: one per tier.
        for (int i = 0; i < a.Tier; i++)
        {
            // Angles start at 2.4 radians and step by 0.55, running down the left side of the rim;
            // sine is subtracted because y grows downward. For i = 0 the offsets 12.5 and 11.5 are
            // cut to 12 and 11, which gives (12, 11); i = 1 gives (8, 19).
            int x = 24 + (int)(MathF.Cos(2.4f + i * 0.55f) * 17), y = 22 - (int)(MathF.Sin(2.4f + i * 0.55f) * 17);
            c.Set(x, y, Pal.White);
        }
        c.Outline(Pal.Ink, 0.2f);
        return c;
    }

    private static Ramp Rim(int tier) => tier switch
    {
        1 => Pal.RampOf(Pal.Rgb(0xc0, 0x7a, 0x44)),
        2 => Pal.RampOf(Pal.Rgb(0xb8, 0xc4, 0xd4)),
        3 => Pal.RampOf(Pal.Rgb(0xf0, 0xb4, 0x2c)),
        _ => Pal.RampOf(Pal.Rgb(0xb0, 0x6a, 0xf0)),
    };

    private static void Fist(Canvas c)
    {
        var skin = Pal.RampOf(Pal.Skins[1]);
        c.Box(16, 15, 16, 13, skin, true);
        c.Box(13, 21, 7, 8, skin, true);
        // Lines at x = 20, 24 and 28 split the 16 pixel wide block into four fingers.
        for (int x = 20; x <= 28; x += 4) c.Line(x, 15, x, 20, skin.Dark);
        c.Box(18, 28, 12, 5, Pal.RampOf(Pal.Rgb(0x3a, 0x7b, 0xe8)));
        // Impact marks.
        c.Line(11, 12, 14, 15, Pal.Gold);
        c.Line(24, 9, 24, 12, Pal.Gold);
        c.Line(37, 12, 34, 15, Pal.Gold);
    }

    private static void Flag(Canvas c)
    {
        c.Line(17, 11, 17, 33, Pal.Rgb(0x9a, 0x6a, 0x3a), 2);
        c.PolyShaded(Pal.RampOf(Pal.Ruby), (19, 11), (33, 12), (29, 17), (33, 22), (19, 22));
        c.Set(24, 16, Pal.Gold); c.Set(25, 16, Pal.Gold); c.Set(24, 17, Pal.Gold); c.Set(25, 17, Pal.Gold);
        c.Rect(13, 33, 10, 2, Pal.Rgb(0x8a, 0x84, 0x80));
    }

    private static void Skull(Canvas c)
    {
        var bone = Pal.RampOf(Pal.Rgb(0xee, 0xe6, 0xd2));
        c.Ball(24, 20, 9, 8, bone);
        c.Box(19, 25, 10, 6, bone);
        c.Ellipse(20.5f, 20, 2.5f, 2.5f, Pal.Ink);
        c.Ellipse(27.5f, 20, 2.5f, 2.5f, Pal.Ink);
        c.Set(20, 20, Pal.Ruby); c.Set(27, 20, Pal.Ruby);
        for (int x = 20; x <= 28; x += 2) c.Set(x, 29, Pal.Ink);
        // The king's crown on it.
        var g = Pal.RampOf(Pal.Rgb(0xff, 0xc2, 0x30));
        // The crown's base at y = 14 overlaps the skull's top at y = 12, so no gap shows between
        // them.
        c.PolyShaded(g, (16, 14), (16, 8), (20, 11), (24, 6), (28, 11), (32, 8), (32, 14));
    }

    private static void Helmet(Canvas c)
    {
        var steel = Pal.RampOf(Pal.Silver);
        c.PolyShaded(Pal.RampOf(Pal.Ruby), (22, 12), (26, 12), (31, 6), (27, 5));
        c.Ball(24, 22, 10, 10, steel);
        c.Box(14, 22, 20, 10, steel);
        c.Rect(16, 22, 16, 2, Pal.Ink);
        c.Rect(23, 24, 2, 7, Pal.Ink);
        c.Rect(14, 31, 20, 2, steel.Dark);
    }

    private static void Arrow(Canvas c)
    {
        c.PolyShaded(Pal.RampOf(Pal.Rgb(0x4c, 0xc0, 0x4a)), (24, 8), (35, 20), (28, 20), (28, 34), (20, 34), (20, 20), (13, 20));
        c.Line(24, 11, 24, 31, Pal.Lighten(Pal.Rgb(0x4c, 0xc0, 0x4a), 0.5f));
    }

    private static void Coins(Canvas c)
    {
        var gold = Pal.RampOf(Pal.Rgb(0xff, 0xc9, 0x3c));
        // Goes from the bottom coin up (y = 32, 28, 24, 20), so each coin overlaps the one beneath
        // it.
        for (int i = 0; i < 4; i++) c.Ball(20, 32 - i * 4, 8, 3.5f, gold);
        c.Ball(30, 29, 6.5f, 6.5f, gold);
        c.Ellipse(30, 29, 3.5f, 3.5f, gold.Dark);
        c.Ellipse(30, 29, 2, 2, gold.Light);
        c.Set(17, 17, Pal.White); c.Set(27, 24, Pal.White);
    }

    private static void Screen(Canvas c)
    {
        c.Box(12, 13, 24, 18, Pal.RampOf(Pal.Rgb(0x8a, 0x8a, 0x9a)), true);
        c.Rect(14, 15, 20, 14, Pal.Rgb(0x14, 0x18, 0x30));
        c.Poly(Pal.White, (21, 18), (21, 27), (29, 22.5f));
        c.Rect(20, 31, 8, 2, Pal.Rgb(0x5a, 0x5a, 0x6a));
        c.Rect(17, 33, 14, 2, Pal.Rgb(0x5a, 0x5a, 0x6a));
    }

    private static void Moon(Canvas c)
    {
        c.Ball(23, 22, 10, 10, Pal.RampOf(Pal.Rgb(0xff, 0xe8, 0x90)));
        // The crescent comes from covering the moon with a disc in the base colour of the medal's
        // inner disc. Change that colour in Draw and this one must follow, or the bite shows as a
        // patch.
        c.Ellipse(28, 19, 8, 8, Pal.Rgb(0x28, 0x2e, 0x58));
        c.Set(31, 29, Pal.White); c.Set(34, 24, Pal.White); c.Set(30, 12, Pal.White);
        c.Line(29, 30, 33, 30, Pal.WarmLight); c.Line(31, 28, 31, 32, Pal.WarmLight);
    }

    private static void Crown(Canvas c)
    {
        var g = Pal.RampOf(Pal.Rgb(0xff, 0xc2, 0x30));
        c.PolyShaded(g, (12, 31), (12, 15), (18, 23), (24, 11), (30, 23), (36, 15), (36, 31));
        // 25 wide, not 24, because the crown's corners at x = 12 and x = 36 are both included.
        c.Rect(12, 29, 25, 3, g.Dark);
        c.Ellipse(24, 25, 2, 2, Pal.Ruby);
        c.Ellipse(17, 27, 1.5f, 1.5f, Pal.Sapphire);
        c.Ellipse(31, 27, 1.5f, 1.5f, Pal.Emerald);
    }

    private static void Hourglass(Canvas c)
    {
        var wood = Pal.Rgb(0x9a, 0x6a, 0x3a);
        c.Rect(14, 10, 20, 3, wood);
        c.Rect(14, 32, 20, 3, wood);
        c.Poly(Pal.Rgb(0xb8, 0xe0, 0xf0), (16, 13), (32, 13), (25, 22), (32, 32), (16, 32), (23, 22));
        c.Poly(Pal.Rgb(0xff, 0xc9, 0x3c), (18, 32), (30, 32), (24, 26));
        c.Poly(Pal.Rgb(0xff, 0xc9, 0x3c), (19, 15), (29, 15), (24, 20));
        c.Line(24, 21, 24, 30, Pal.Rgb(0xff, 0xc9, 0x3c));
    }
}
