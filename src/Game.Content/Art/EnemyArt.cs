/*
 * Draws the 64x64 sprite for a stage number, the same picture each time because the random source
 * is seeded from that number. Draw works out plan, size, colours and danger level, puts them in a
 * Ctx and hands it to one plan method. The plan paints the body and records its glowing eyes in
 * Ctx.Eyes. Draw then adds the boss crown and the outline, and paints the eye halos last. The
 * final stage skips all that and goes to Boss, which uses fixed pixels and no Ctx.
 */
namespace Vorn.Content;

/// <summary>
/// Enemies, 64x64. Fifteen body plans take turns over the ordinary stages, so a plan comes back only every fifteen
/// stages, and each time darker, larger and more dangerous (brows, horns, spikes, glowing eyes, crowns). Every tenth
/// stage is a boss of its own plan, drawn bigger with an aura, horns and a crown; stage 81 is the demon king.
/// </summary>
internal static class EnemyArt
{
    public const int Size = 64;
    public const int Count = 81;

    private enum Plan { Slime, Beast, Spider, Shroom, Bat, Crab, Golem, Wraith, Serpent, Skeleton, Imp, Treant, Ogre, Eye, Dragon }

    // Ordinary stages walk this order; neighbours differ in outline, not just in colour.
    private static readonly Plan[] Order = Enum.GetValues<Plan>();

    // One plan per boss stage (10, 20, ... 80), none twice and none of the two stages either side.
    private static readonly Plan[] Bosses = { Plan.Golem, Plan.Ogre, Plan.Serpent, Plan.Treant, Plan.Skeleton, Plan.Beast, Plan.Eye, Plan.Dragon };

    /// <summary>
    /// Everything a plan method needs for one enemy. It is made anew for each Draw call, and plans
    /// may change it: Imp and Dragon replace EyeGlow and switch Glowing on before they draw their
    /// eyes.
    /// </summary>
    private sealed class Ctx
    {
        public Canvas C = null!;
        /// <summary>
        /// Body scale: 0.8 at stage 1, up to 1.0 for the last ordinary stages, times 1.08 for a
        /// boss.
        /// </summary>
        public float S;
        /// <summary>
        /// Danger level from 0 to 8, raised to at least 3 for a boss. Plans compare it with
        /// thresholds to add horns, spikes, fangs or crowns.
        /// </summary>
        public int Cyc;
        /// <summary>
        /// Progress from 0 to 1 taken from the stage alone, so a boss's raised Cyc does not affect
        /// it.
        /// </summary>
        public float M;
        /// <summary>
        /// How many full rounds of the plan order came before this stage, 0 to 4. It varies details
        /// such as the skeleton's weapon, the spider's eyes and the floating eye's stalks.
        /// </summary>
        public int Visit;
        public bool Boss;
        public Ramp Body, Belly, Dark;
        public uint EyeGlow;
        public bool Glowing;
        public ArtRng Rng = null!;
        /// <summary>
        /// Halo centres and radii in pixels. Plans only collect them; Draw paints them after the
        /// outline, in the single colour that EyeGlow holds by then.
        /// </summary>
        public readonly List<(float X, float Y, float R)> Eyes = new();
        /// <summary>
        /// Body units to pixels, measured from the middle column: with S = 0.8, X(-10) is 24.
        /// </summary>
        public float X(float u) => 32 + u * S;
        /// <summary>
        /// Height above the ground line at y = 61, growing upward while canvas rows grow downward:
        /// with S = 0.8, Y(20) is 45.
        /// </summary>
        public float Y(float v) => 61 - v * S;
    }

    /// <summary>
    /// Expects n from 1; n = 0 would give index -1 in either plan table. Anything from Count upward
    /// gets the demon king.
    /// </summary>
    public static Canvas Draw(int n)
    {
        var c = new Canvas(Size, Size);
        var rng = new ArtRng($"enemy_{n}");
        if (n >= Count) return Boss(c);
        bool boss = Vorn.StageLook.IsBoss(n);
        // Ordinary stages count without the bosses, so the plans' turns are not broken by them.
        int ordinary = n - 1 - n / Vorn.StageLook.BossEvery;
        // Stage 10 reads index 0 and stage 80 index 7, so Bosses needs an entry for each boss
        // stage below Count.
        var plan = boss ? Bosses[n / Vorn.StageLook.BossEvery - 1] : Order[ordinary % Order.Length];
        // Steps every nine stages, faster than the fifteen plans come round, so a returning plan
        // is at a higher level: the Slime has 0 at stage 1, 1 at stage 17 and 3 at stage 34.
        int cyc = (n - 1) / 9;
        float m = cyc / 8f;
        // Plan and level both shift the hue, and the random part adds at most a small nudge. This
        // is the first draw from rng; Shroom, Golem and Treant go on with the same sequence, so
        // another draw before them would move their spots, moss and leaves.
        float hue = (0.13f * (int)plan + 0.29f * cyc + rng.Range(0f, 0.06f)) % 1f;
        var k = new Ctx
        {
            C = c, S = (0.8f + 0.2f * m) * (boss ? 1.08f : 1f), Cyc = boss ? Math.Max(cyc, 3) : cyc, M = m, Rng = rng, Boss = boss,
            Visit = ordinary / Order.Length,
            Body = boss ? Pal.RampHsv(hue, 0.7f, 0.62f - 0.2f * m) : Pal.RampHsv(hue, 0.5f + 0.25f * m, 0.86f - 0.3f * m),
            Belly = Pal.RampHsv(hue + 0.06f, 0.3f, 0.95f - 0.2f * m),
            Dark = Pal.RampHsv(hue + 0.5f, 0.35f, 0.35f),
            EyeGlow = boss || cyc >= 6 ? Pal.Rgb(0xff, 0x4a, 0x3a) : Pal.Hsv(hue + 0.5f, 0.7f, 1f),
            Glowing = boss || cyc >= 3,
        };
        // A boss stands in a red aura.
        if (boss) c.Glow(32, 34, 31, Pal.Rgb(0xff, 0x30, 0x40), 0.85f);
        // Painted before the body so the feet cover it. The three hovering plans are left out: Bat
        // and FloatingEye paint a smaller, fainter shadow themselves, and Wraith has none.
        if (plan is not (Plan.Bat or Plan.Wraith or Plan.Eye)) c.Ellipse(32, 61, 20 * k.S, 3f, Pal.WithAlpha(Pal.Shadow, 90));
        switch (plan)
        {
            case Plan.Slime: Slime(k); break;
            case Plan.Beast: Beast(k); break;
            case Plan.Spider: Spider(k); break;
            case Plan.Shroom: Shroom(k); break;
            case Plan.Bat: Bat(k); break;
            case Plan.Crab: Crab(k); break;
            case Plan.Golem: Golem(k); break;
            case Plan.Wraith: Wraith(k); break;
            case Plan.Serpent: Serpent(k); break;
            case Plan.Skeleton: Skeleton(k); break;
            case Plan.Imp: Imp(k); break;
            case Plan.Treant: Treant(k); break;
            case Plan.Ogre: Ogre(k); break;
            case Plan.Eye: FloatingEye(k); break;
            default: Dragon(k); break;
        }
        // Has to follow the plan, since it looks for the head in the pixels already drawn, and to
        // precede the outline, so the crown is outlined with the rest.
        if (boss) BossCrown(k, plan);
        c.Outline(Pal.Ink, 0.2f);
        // Comes after the outline, so the halos lie over the ink and are not part of the shape
        // being outlined. A halo is 3.2 times the recorded radius: 4 gives 12.8 pixels.
        foreach (var (x, y, r) in k.Eyes) c.Glow(x, y, r * 3.2f, k.EyeGlow, 0.7f);
        return c;
    }

    /// <summary>The boss's crown, over the topmost drawn pixel of the head.</summary>
    private static void BossCrown(Ctx k, Plan plan)
    {
        var c = k.C;
        int top = 0;
        while (top < Size && !RowHas(c, top, 24, 40)) top++;
        // These two wear their own crown.
        if (plan is Plan.Dragon or Plan.Skeleton) return;
        // The crown is 6 high, so its base lands at top + 1 and overlaps the head by a row. The
        // floor of 3 leaves room for the middle spike, which rises 1.2 above y.
        float y = Math.Max(3, top - 5);
        Crown(c, 32, y, 8, 6);
    }

    private static bool RowHas(Canvas c, int y, int x0, int x1)
    {
        // Pixels with an alpha of 200 or less do not count as body, so faint ones are passed over.
        // The column x1 itself is excluded.
        for (int x = x0; x < x1; x++) if (Pal.A(c.Get(x, y)) > 200) return true;
        return false;
    }

    /// <summary>
    /// Paints one eye at pixel (x, y). A glowing eye is a bright oval that also registers a halo; a
    /// plain one gets a white ball, pupil and glint and no halo. Set Glowing and EyeGlow before
    /// calling, because the choice is made here.
    /// </summary>
    private static void Eye(Ctx k, float x, float y, float r, bool angry)
    {
        var c = k.C;
        if (k.Glowing)
        {
            c.Ellipse(x, y, r, r * 0.8f, Pal.Lighten(k.EyeGlow, 0.3f));
            c.Set((int)x, (int)y, Pal.White);
            k.Eyes.Add((x, y, r));
        }
        else
        {
            c.Ellipse(x, y, r, r, Pal.White);
            c.Ellipse(x + r * 0.25f, y + r * 0.1f, r * 0.55f, r * 0.6f, Pal.Ink);
            c.Set((int)(x - r * 0.1f), (int)(y - r * 0.35f), Pal.White);
        }
        if (angry || k.Cyc >= 2)
        {
            // The sign mirrors the brow about the middle column so that its inner end is the lower
            // one. For x = 24 and r = 3 it runs from x = 20 to x = 27, dropping from 4.8 to 2.7
            // pixels above the eye's centre.
            int dir = x < 32 ? 1 : -1;
            c.Line((int)(x - r * 1.2f * dir), (int)(y - r * 1.6f), (int)(x + r * 1.2f * dir), (int)(y - r * 0.9f), k.Body.Dark, 2);
        }
    }

    /// <summary>
    /// Draws a mirrored pair of horns rooted at hx minus and plus spread, with tips len above hy
    /// and 4 units further out. All arguments are pixels, so callers multiply by S first. Called
    /// before the head, the head hides the roots; called after it, the horns sit on top.
    /// </summary>
    private static void Horns(Ctx k, float hx, float hy, float spread, float len)
    {
        // Pale bone turns dark from level 6.
        var bone = Pal.RampOf(k.Cyc >= 6 ? Pal.Rgb(0x3a, 0x30, 0x40) : Pal.Rgb(0xf0, 0xe2, 0xc0));
        k.C.PolyShaded(bone, (hx - spread, hy), (hx - spread + 4 * k.S, hy + 1), (hx - spread - 4 * k.S, hy - len), (hx - spread - 1, hy - len * 0.5f));
        k.C.PolyShaded(bone, (hx + spread - 4 * k.S, hy + 1), (hx + spread, hy), (hx + spread + 1, hy - len * 0.5f), (hx + spread + 4 * k.S, hy - len));
    }

    /// <summary>
    /// Here top is the row of the two side spikes; the middle one reaches a fifth of h higher, and
    /// the band lies at top + h. With top = 3 and h = 6 that is 1.8 for the tip and row 9 for the
    /// band.
    /// </summary>
    private static void Crown(Canvas c, float cx, float top, float w, float h)
    {
        var g = Pal.RampOf(Pal.Rgb(0xff, 0xc2, 0x30));
        c.Poly(g.Mid, (cx - w, top + h), (cx - w, top), (cx - w / 2, top + h * 0.5f), (cx, top - h * 0.2f), (cx + w / 2, top + h * 0.5f), (cx + w, top), (cx + w, top + h));
        c.Line((int)(cx - w), (int)(top + h), (int)(cx + w), (int)(top + h), g.Dark);
        c.Line((int)(cx - w + 1), (int)(top + h - 1), (int)(cx + w - 1), (int)(top + h - 1), g.Light);
        c.Set((int)cx, (int)(top + h * 0.55f), Pal.Ruby);
        c.Set((int)(cx - w / 2), (int)(top + h * 0.75f), Pal.Sapphire);
        c.Set((int)(cx + w / 2), (int)(top + h * 0.75f), Pal.Emerald);
    }

    private static void Slime(Ctx k)
    {
        var c = k.C;
        float cy = k.Y(17), rx = 24 * k.S, ry = 18 * k.S;
        c.Ball(32, cy, rx, ry, k.Body);
        // Colour 0 is transparent: this wipes the two rows below the ground line, including the
        // shadow's lower edge, so the slime sits flat. The blobs in the next line come afterwards
        // and are not cut.
        c.Rect(0, 62, 64, 2, 0);
        for (int i = 0; i < 3; i++) c.Ball(k.X(-14 + i * 14), k.Y(1), 3 * k.S, 2.5f * k.S, k.Body);
        c.Ellipse(k.X(-10), k.Y(26), 4 * k.S, 2.5f * k.S, Pal.WithAlpha(Pal.White, 230));
        if (k.Cyc >= 4)
            for (int i = -2; i <= 2; i++) c.PolyShaded(k.Dark, (k.X(i * 7 - 3), k.Y(31 - Math.Abs(i) * 3)), (k.X(i * 7 + 3), k.Y(31 - Math.Abs(i) * 3)), (k.X(i * 7), k.Y(40 - Math.Abs(i) * 4)));
        Eye(k, k.X(-8), k.Y(18), 3.6f * k.S, false);
        Eye(k, k.X(8), k.Y(18), 3.6f * k.S, false);
        c.Line((int)k.X(-4), (int)k.Y(10), (int)k.X(4), (int)k.Y(10), Pal.Ink);
        if (k.Cyc >= 2) { c.Set((int)k.X(-3), (int)k.Y(9), Pal.White); c.Set((int)k.X(3), (int)k.Y(9), Pal.White); }
        if (k.Cyc >= 6) Crown(c, 32, k.Y(44), 8 * k.S, 7 * k.S);
    }

    private static void Beast(Ctx k)
    {
        var c = k.C;
        if (k.Cyc >= 5)
            for (int i = -3; i <= 3; i++) c.PolyShaded(k.Dark, (k.X(i * 6 - 4), k.Y(30)), (k.X(i * 6 + 4), k.Y(30)), (k.X(i * 7.5f), k.Y(44 - Math.Abs(i) * 2)));
        c.Ball(32, k.Y(15), 20 * k.S, 13 * k.S, k.Body);
        c.Ball(32, k.Y(13), 10 * k.S, 9 * k.S, k.Belly);
        // The extra row makes up for cutting to whole pixels: with S = 0.8 a leg starts at row 55
        // and would be 5 high, ending a row short of the ground line at 61.
        foreach (float u in new[] { -15f, -6f, 6f, 15f }) c.Box((int)k.X(u - 3), (int)k.Y(7), (int)(6 * k.S), (int)(7 * k.S) + 1, k.Body);
        // From here on hy is a pixel row, so offsets are multiplied by S by hand and plus means
        // down, the opposite of Y().
        float hy = k.Y(33);
        // The ears go in before the head, which covers their lower ends.
        c.PolyShaded(k.Body, (k.X(-14), hy - 2), (k.X(-6), hy - 8 * k.S), (k.X(-15), hy - 16 * k.S));
        c.PolyShaded(k.Body, (k.X(14), hy - 2), (k.X(6), hy - 8 * k.S), (k.X(15), hy - 16 * k.S));
        c.Ball(32, hy, 14 * k.S, 12 * k.S, k.Body);
        if (k.Cyc >= 3) Horns(k, 32, hy - 8 * k.S, 9 * k.S, 12 * k.S);
        c.Ball(32, hy + 5 * k.S, 7 * k.S, 5 * k.S, k.Belly);
        c.Ellipse(32, hy + 2.5f * k.S, 2.5f * k.S, 1.6f * k.S, Pal.Ink);
        Eye(k, k.X(-6), hy - 2 * k.S, 2.6f * k.S, true);
        Eye(k, k.X(6), hy - 2 * k.S, 2.6f * k.S, true);
        c.Poly(Pal.White, (k.X(-4), hy + 8 * k.S), (k.X(-2), hy + 8 * k.S), (k.X(-3), hy + 12 * k.S));
        c.Poly(Pal.White, (k.X(2), hy + 8 * k.S), (k.X(4), hy + 8 * k.S), (k.X(3), hy + 12 * k.S));
    }

    private static void Shroom(Ctx k)
    {
        var c = k.C;
        var stem = Pal.RampOf(Pal.Mix(Pal.Rgb(0xf2, 0xe6, 0xd0), k.Body.Mid, 0.15f + 0.3f * k.M));
        c.Box((int)k.X(-10), (int)k.Y(26), (int)(20 * k.S), (int)(24 * k.S), stem, true);
        c.Box((int)k.X(-13), (int)k.Y(5), (int)(9 * k.S), (int)(5 * k.S), stem, true);
        c.Box((int)k.X(4), (int)k.Y(5), (int)(9 * k.S), (int)(5 * k.S), stem, true);
        float capY = k.Y(28);
        // The cap gets its own canvas because it is cut off below and its spots are clipped to it.
        // Doing either on the main canvas would erase or paint over the stem.
        var tmp = new Canvas(64, 64);
        tmp.Ball(32, capY, 27 * k.S, 18 * k.S, k.Body);
        // Clears everything under the brim, turning the ball into a dome: with S = 0.8 the centre
        // is at 38.6 and rows 41 to 63 are emptied.
        for (int y = (int)(capY + 4 * k.S); y < 64; y++) for (int x = 0; x < 64; x++) tmp.Set(x, y, 0);
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 1.05 radians make about one full turn, so the spots spread around the
            // cap, each with a random shift. The angle is drawn before the distance, and swapping
            // the two changes the art.
            float a = i * 1.05f + k.Rng.Range(0f, 0.5f), r = k.Rng.Range(8f, 19f) * k.S;
            // The absolute value folds the lower half of the turn upward, keeping spot centres
            // above the cut.
            var spot = (32 + MathF.Cos(a) * r, capY - 3 * k.S - MathF.Abs(MathF.Sin(a)) * r * 0.6f);
            for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++)
                {
                    float dx = x + .5f - spot.Item1, dy = y + .5f - spot.Item2;
                    // The squared distance is compared with 7 * S, so a spot's radius is the root
                    // of that, about 2.6 at full size. Testing for a pixel already set keeps spots
                    // inside the cap's edge.
                    if (dx * dx + dy * dy <= 7 * k.S && tmp.Get(x, y) != 0) tmp.Set(x, y, k.Glowing ? Pal.Lighten(k.EyeGlow, .4f) : k.Belly.Hi);
                }
        }
        c.Draw(tmp, 0, 0);
        c.Line((int)k.X(-25), (int)(capY + 4 * k.S), (int)k.X(25), (int)(capY + 4 * k.S), k.Body.Dark);
        Eye(k, k.X(-4.5f), k.Y(19), 2.4f * k.S, false);
        Eye(k, k.X(4.5f), k.Y(19), 2.4f * k.S, false);
        c.Rect((int)k.X(-4), (int)k.Y(13), (int)(8 * k.S), 2, Pal.Ink);
        if (k.Cyc >= 2) for (int x = (int)k.X(-3); x < k.X(4); x += 2) c.Set(x, (int)k.Y(13), Pal.White);
    }

    private static void Bat(Ctx k)
    {
        var c = k.C;
        // A fixed row instead of Y(), as the bat hovers; only its size follows S.
        float cy = 28;
        c.Ellipse(32, 61, 12 * k.S, 2.5f, Pal.WithAlpha(Pal.Shadow, 70));
        // Copies the dark ramp and replaces its middle shade alone, leaving k.Dark as it was.
        var wing = k.Dark with { Mid = Pal.Mix(k.Body.Dark, k.Dark.Mid, .5f) };
        foreach (int side in new[] { -1, 1 })
        {
            // Mirrors a distance from the middle column, so one list of points serves both wings.
            float W(float u) => 32 + side * u * k.S;
            c.PolyShaded(wing, (W(6), cy - 6), (W(30), cy - 20 * k.S), (W(29), cy + 6 * k.S), (W(22), cy + 2 * k.S), (W(17), cy + 10 * k.S), (W(11), cy + 5 * k.S));
            c.Line((int)W(7), (int)(cy - 5), (int)W(29), (int)(cy - 19 * k.S), k.Body.Dark);
        }
        c.Ball(32, cy, 13 * k.S, 12 * k.S, k.Body);
        if (k.Cyc >= 3) Horns(k, 32, cy - 9 * k.S, 6 * k.S, 9 * k.S);
        c.Ellipse(32, cy, 7.5f * k.S, 7 * k.S, Pal.White);
        c.Ball(32, cy + 0.5f, 4.5f * k.S, 4.5f * k.S, k.Glowing ? Pal.RampOf(k.EyeGlow) : Pal.RampHsv(0.6f, .6f, .8f));
        c.Ellipse(32, cy + 0.5f, 1.8f * k.S, 3 * k.S, Pal.Ink);
        c.Set(30, (int)cy - 2, Pal.White);
        // The big eye is painted by hand rather than by Eye(), so its halo has to be registered
        // here.
        if (k.Glowing) k.Eyes.Add((32, cy, 4));
        if (k.Cyc >= 5) { Eye(k, k.X(-9), cy + 8 * k.S, 1.6f, false); Eye(k, k.X(9), cy + 8 * k.S, 1.6f, false); }
        c.Poly(Pal.White, (k.X(-5), cy + 10 * k.S), (k.X(-2), cy + 10 * k.S), (k.X(-3.5f), cy + 14 * k.S));
        c.Poly(Pal.White, (k.X(2), cy + 10 * k.S), (k.X(5), cy + 10 * k.S), (k.X(3.5f), cy + 14 * k.S));
    }

    private static void Golem(Ctx k)
    {
        var c = k.C;
        var rock = Pal.RampOf(Pal.Mix(Pal.Rgb(0x8a, 0x84, 0x80), k.Body.Mid, 0.35f));
        // Cut to whole pixels once and shared with the moss below, which therefore starts at the
        // torso's own left edge and uses its width.
        int x0 = (int)k.X(-13), w = (int)(26 * k.S);
        c.Box((int)k.X(-11), (int)k.Y(11), (int)(8 * k.S), (int)(11 * k.S), rock, true);
        c.Box((int)k.X(3), (int)k.Y(11), (int)(8 * k.S), (int)(11 * k.S), rock, true);
        // The torso ends at height 10 and the legs start at 11, so they overlap by a unit and no
        // gap opens when sizes are cut to whole pixels.
        c.Box(x0, (int)k.Y(38), w, (int)(28 * k.S), rock, true);
        c.Box((int)k.X(-24), (int)k.Y(36), (int)(10 * k.S), (int)(26 * k.S), rock, true);
        c.Box((int)k.X(14), (int)k.Y(36), (int)(10 * k.S), (int)(26 * k.S), rock, true);
        c.Box((int)k.X(-8), (int)k.Y(49), (int)(16 * k.S), (int)(12 * k.S), rock, true);
        uint crack = k.Glowing ? k.EyeGlow : rock.Dark;
        c.Line((int)k.X(-8), (int)k.Y(32), (int)k.X(-2), (int)k.Y(24), crack);
        c.Line((int)k.X(-2), (int)k.Y(24), (int)k.X(5), (int)k.Y(27), crack);
        c.Line((int)k.X(5), (int)k.Y(27), (int)k.X(8), (int)k.Y(18), crack);
        c.Ball(32, k.Y(24), 4 * k.S, 4 * k.S, Pal.RampOf(k.Glowing ? k.EyeGlow : k.Body.Light));
        if (k.Glowing) k.Eyes.Add((32, k.Y(24), 3));
        // Moss grows on the top two rows of the torso at low levels. Bosses have at least level 3,
        // so a boss golem has none and draws nothing from the random source here.
        if (k.Cyc < 3)
            for (int i = 0; i < 10; i++) c.Set(x0 + k.Rng.Int(w), (int)k.Y(38) + k.Rng.Int(2), Pal.Rgb(0x5a, 0xa8, 0x3a));
        c.Rect((int)k.X(-6), (int)k.Y(43), (int)(4 * k.S), 2, k.Glowing ? Pal.Lighten(k.EyeGlow, .3f) : Pal.Ink);
        c.Rect((int)k.X(2), (int)k.Y(43), (int)(4 * k.S), 2, k.Glowing ? Pal.Lighten(k.EyeGlow, .3f) : Pal.Ink);
        if (k.Glowing) { k.Eyes.Add((k.X(-4), k.Y(43), 1.5f)); k.Eyes.Add((k.X(4), k.Y(43), 1.5f)); }
        // The Boss test is needed because a boss at stage 10 has only level 3.
        if (k.Cyc >= 5 || k.Boss) Horns(k, 32, k.Y(47), 7 * k.S, 8 * k.S);
    }

    private static void Wraith(Ctx k)
    {
        var c = k.C;
        c.Glow(32, 30, 30, Pal.WithAlpha(k.EyeGlow, 255), 0.25f + 0.25f * k.M);
        var cloak = Pal.RampOf(Pal.Mix(k.Body.Mid, Pal.Rgb(0x30, 0x28, 0x48), 0.45f));
        // The outline is listed in one direction round the cloak: hood, right side, hem from right
        // to left, left side. PolyShaded needs that order, or the edges would cross. Widths follow
        // S while rows are fixed.
        var pts = new List<(float, float)> { (32, 6), (k.X(13), 16), (k.X(16), 40) };
        // Nine hem points, 4 units apart, switch between rows 56 and 48, which gives the torn edge
        // four notches.
        for (int i = 0; i <= 8; i++) pts.Add((k.X(16 - i * 4), i % 2 == 0 ? 56 : 48));
        pts.Add((k.X(-13), 16));
        c.PolyShaded(cloak, pts.ToArray());
        foreach (int side in new[] { -1, 1 })
        {
            c.PolyShaded(cloak, (32 + side * 12 * k.S, 22), (32 + side * 24 * k.S, 34), (32 + side * 20 * k.S, 38), (32 + side * 11 * k.S, 30));
            for (int f = 0; f < 3; f++) c.Line((int)(32 + side * (20 + f) * k.S), 37, (int)(32 + side * (21 + f * 2) * k.S), 41, Pal.Rgb(0xe8, 0xe0, 0xf0));
        }
        c.Ellipse(32, 19, 7.5f * k.S, 7 * k.S, Pal.Rgb(0x10, 0x0a, 0x18));
        Eye(k, 29, 19, 1.7f, false);
        Eye(k, 35, 19, 1.7f, false);
        // Wraith eyes have halos at low levels too. Eye() registers them only when Glowing is set,
        // so this fills in the other case without adding them twice.
        if (!k.Glowing) { k.Eyes.Add((29, 19, 1.7f)); k.Eyes.Add((35, 19, 1.7f)); }
        if (k.Cyc >= 6) Crown(c, 32, 4, 6, 5);
    }

    private static void Skeleton(Ctx k)
    {
        var c = k.C;
        var bone = Pal.RampOf(Pal.Rgb(0xee, 0xe6, 0xd2));
        var armour = k.Body;
        c.Box((int)k.X(-7), (int)k.Y(18), (int)(4 * k.S), (int)(18 * k.S), bone);
        c.Box((int)k.X(3), (int)k.Y(18), (int)(4 * k.S), (int)(18 * k.S), bone);
        c.Box((int)k.X(-9), (int)k.Y(5), (int)(7 * k.S), (int)(5 * k.S), armour, true);
        c.Box((int)k.X(2), (int)k.Y(5), (int)(7 * k.S), (int)(5 * k.S), armour, true);
        c.Box((int)k.X(-10), (int)k.Y(38), (int)(20 * k.S), (int)(20 * k.S), armour, true);
        for (int i = 0; i < 3; i++) c.Line((int)k.X(-6), (int)k.Y(33 - i * 5), (int)k.X(6), (int)k.Y(33 - i * 5), bone.Light);
        c.Box((int)k.X(-16), (int)k.Y(37), (int)(4 * k.S), (int)(16 * k.S), bone);
        c.Box((int)k.X(12), (int)k.Y(37), (int)(4 * k.S), (int)(16 * k.S), bone);
        var blade = Pal.RampOf(k.Cyc >= 4 ? Pal.Rgb(0x9a, 0x3a, 0x4a) : Pal.Rgb(0xb8, 0xbe, 0xc8));
        // Each time the skeletons come back they carry another weapon: sword, axe, spear, staff, scythe.
        var shaft = Pal.Rgb(0x8a, 0x5a, 0x30);
        // Ordinary skeletons appear at stages 11, 27, 44, 61 and 77 with Visit 0 to 4, so each
        // weapon turns up once. The boss at stage 50 has Visit 2 and carries the spear.
        switch (k.Visit % 5)
        {
            case 0:
                c.Box((int)k.X(18), (int)k.Y(54), (int)(4 * k.S), (int)(34 * k.S), blade);
                c.Rect((int)k.X(13), (int)k.Y(22), (int)(12 * k.S), 2, Pal.Gold);
                break;
            case 1:
                c.Line((int)k.X(20), (int)k.Y(12), (int)k.X(20), (int)k.Y(50), shaft, 2);
                c.PolyShaded(blade, (k.X(21), k.Y(50)), (k.X(30), k.Y(54)), (k.X(30), k.Y(40)), (k.X(21), k.Y(44)));
                break;
            case 2:
                c.Line((int)k.X(20), (int)k.Y(4), (int)k.X(20), (int)k.Y(52), shaft, 2);
                c.PolyShaded(blade, (k.X(17), k.Y(52)), (k.X(24), k.Y(52)), (k.X(20.5f), k.Y(60)));
                c.Rect((int)k.X(17), (int)k.Y(50), (int)(7 * k.S), 2, Pal.Ruby);
                break;
            case 3:
                c.Line((int)k.X(20), (int)k.Y(4), (int)k.X(20), (int)k.Y(48), shaft, 2);
                c.Ball(k.X(20.5f), k.Y(51), 4 * k.S, 4 * k.S, Pal.RampOf(k.EyeGlow));
                // The staff's orb is lit like an eye: it joins the list and gets the same halo
                // colour.
                k.Eyes.Add((k.X(20.5f), k.Y(51), 2.5f));
                break;
            default:
                c.Line((int)k.X(20), (int)k.Y(4), (int)k.X(20), (int)k.Y(54), shaft, 2);
                c.PolyShaded(blade, (k.X(21), k.Y(54)), (k.X(29), k.Y(50)), (k.X(30), k.Y(40)), (k.X(27), k.Y(47)), (k.X(21), k.Y(51)));
                break;
        }
        // The shield comes after the left arm and torso, since it is held in front of them.
        c.PolyShaded(armour, (k.X(-26), k.Y(36)), (k.X(-12), k.Y(36)), (k.X(-12), k.Y(20)), (k.X(-19), k.Y(12)), (k.X(-26), k.Y(20)));
        c.Ball(k.X(-19), k.Y(28), 3 * k.S, 3 * k.S, Pal.RampOf(Pal.Gold));
        float hy = k.Y(46);
        c.Ball(32, hy, 10 * k.S, 9 * k.S, bone);
        c.Box((int)k.X(-6), (int)(hy + 6 * k.S), (int)(12 * k.S), (int)(4 * k.S), bone);
        for (int x = (int)k.X(-5); x < k.X(6); x += 2) c.Set(x, (int)(hy + 7 * k.S), Pal.Ink);
        c.Ellipse(k.X(-4), hy, 2.8f * k.S, 2.6f * k.S, Pal.Ink);
        c.Ellipse(k.X(4), hy, 2.8f * k.S, 2.6f * k.S, Pal.Ink);
        c.Set(31, (int)(hy + 4 * k.S), Pal.Ink); c.Set(32, (int)(hy + 4 * k.S), Pal.Ink);
        k.Glowing = true;
        k.Eyes.Add((k.X(-4), hy, 1.2f)); k.Eyes.Add((k.X(4), hy, 1.2f));
        c.Set((int)k.X(-4), (int)hy, Pal.Lighten(k.EyeGlow, .5f)); c.Set((int)k.X(4), (int)hy, Pal.Lighten(k.EyeGlow, .5f));
        // The helmet spans from 10 units above hy to 2 below it and covers the top of the skull.
        // The eye halos are already in the list and are painted over it later.
        if (k.Cyc >= 2) { c.Ball(32, hy - 4 * k.S, 10.5f * k.S, 6 * k.S, armour); c.Rect((int)k.X(-1), (int)(hy - 14 * k.S), 2, (int)(6 * k.S), Pal.Ruby); }
        // The crown's base meets the helmet's top at 10 units above hy. BossCrown leaves skeletons
        // out because a boss always gets this one.
        if (k.Cyc >= 7 || k.Boss) Crown(c, 32, hy - 15 * k.S, 7 * k.S, 5 * k.S);
    }

    private static void Imp(Ctx k)
    {
        var c = k.C;
        var wing = Pal.RampOf(Pal.Mix(k.Body.Dark, Pal.Rgb(0x40, 0x20, 0x40), .4f));
        foreach (int side in new[] { -1, 1 })
            c.PolyShaded(wing, (32 + side * 6 * k.S, k.Y(34)), (32 + side * 29 * k.S, k.Y(52)), (32 + side * 26 * k.S, k.Y(30)), (32 + side * 20 * k.S, k.Y(33)), (32 + side * 14 * k.S, k.Y(24)));
        // Nine small squares climb from (14, 6) to about (24, 24) in body units as the tail, and
        // the triangle after them is its tip.
        for (int i = 0; i < 9; i++) c.Rect((int)k.X(14 + i * 1.3f), (int)k.Y(6 + i * 2.2f), 2, 2, k.Body.Dark);
        c.Poly(k.Body.Dark, (k.X(25), k.Y(28)), (k.X(29), k.Y(26)), (k.X(26), k.Y(22)));
        c.Box((int)k.X(-9), (int)k.Y(13), (int)(6 * k.S), (int)(13 * k.S), k.Body, true);
        c.Box((int)k.X(3), (int)k.Y(13), (int)(6 * k.S), (int)(13 * k.S), k.Body, true);
        c.Ball(32, k.Y(20), 13 * k.S, 11 * k.S, k.Body);
        c.Ball(32, k.Y(18), 7 * k.S, 7 * k.S, k.Belly);
        c.Box((int)k.X(-18), (int)k.Y(29), (int)(6 * k.S), (int)(14 * k.S), k.Body, true);
        c.Box((int)k.X(12), (int)k.Y(29), (int)(6 * k.S), (int)(14 * k.S), k.Body, true);
        float hy = k.Y(37);
        // Horns grow with progress, from 8 units to 14, and are painted before the head so it
        // hides their roots.
        Horns(k, 32, hy - 6 * k.S, 8 * k.S, (8 + 6 * k.M) * k.S);
        c.Ball(32, hy, 11 * k.S, 10 * k.S, k.Body);
        // Both settings must come before the Eye() calls: Glowing makes them register halos, and
        // the new EyeGlow replaces the hue-based colour, yellow at first and red from level 5.
        k.Glowing = true;
        k.EyeGlow = k.Cyc >= 5 ? Pal.Rgb(0xff, 0x40, 0x30) : Pal.Rgb(0xff, 0xd8, 0x40);
        Eye(k, k.X(-4.5f), hy - 1, 2.2f * k.S, true);
        Eye(k, k.X(4.5f), hy - 1, 2.2f * k.S, true);
        c.Line((int)k.X(-5), (int)(hy + 5 * k.S), (int)k.X(5), (int)(hy + 5 * k.S), Pal.Ink, 2);
        c.Set((int)k.X(-3), (int)(hy + 7 * k.S), Pal.White); c.Set((int)k.X(3), (int)(hy + 7 * k.S), Pal.White);
    }

    private static void Dragon(Ctx k)
    {
        var c = k.C;
        var wing = Pal.RampOf(Pal.Mix(k.Body.Mid, k.Dark.Mid, .45f));
        foreach (int side in new[] { -1, 1 })
        {
            float W(float u) => 32 + side * u * k.S;
            c.PolyShaded(wing, (W(8), k.Y(30)), (W(18), k.Y(56)), (W(31), k.Y(50)), (W(30), k.Y(30)), (W(25), k.Y(34)), (W(21), k.Y(24)), (W(15), k.Y(28)));
            c.Line((int)W(9), (int)k.Y(31), (int)W(18), (int)k.Y(55), k.Body.Dark);
        }
        // The tail lies flat up to i = 8, then rises 2 units a step to height 10 at i = 11, where
        // the triangle below forms the tip.
        for (int i = 0; i < 12; i++) c.Ball(k.X(8 + i * 1.6f), k.Y(4 + (i > 8 ? (i - 8) * 2 : 0)), 3 * k.S, 2.6f * k.S, k.Body);
        c.Poly(k.Body.Dark, (k.X(26), k.Y(13)), (k.X(30), k.Y(14)), (k.X(27), k.Y(8)));
        c.Ball(32, k.Y(17), 15 * k.S, 14 * k.S, k.Body);
        c.Ball(32, k.Y(15), 8 * k.S, 10 * k.S, k.Belly);
        for (int i = 0; i < 4; i++) c.Line((int)k.X(-6), (int)k.Y(22 - i * 4), (int)k.X(6), (int)k.Y(22 - i * 4), k.Belly.Dark);
        c.Box((int)k.X(-14), (int)k.Y(8), (int)(8 * k.S), (int)(8 * k.S), k.Body, true);
        c.Box((int)k.X(6), (int)k.Y(8), (int)(8 * k.S), (int)(8 * k.S), k.Body, true);
        c.Ball(32, k.Y(33), 6 * k.S, 7 * k.S, k.Body);
        float hy = k.Y(42);
        Horns(k, 32, hy - 4 * k.S, 6 * k.S, 10 * k.S);
        c.Ball(32, hy, 10 * k.S, 8.5f * k.S, k.Body);
        c.Ball(32, hy + 5 * k.S, 7 * k.S, 4.5f * k.S, k.Belly);
        c.Set((int)k.X(-2.5f), (int)(hy + 4 * k.S), Pal.Ink); c.Set((int)k.X(2.5f), (int)(hy + 4 * k.S), Pal.Ink);
        // As in Imp, this has to precede the Eye() calls; here the colour turns from yellow to red
        // at level 4.
        k.Glowing = true;
        k.EyeGlow = k.Cyc >= 4 ? Pal.Rgb(0xff, 0x50, 0x30) : Pal.Rgb(0xff, 0xe0, 0x50);
        Eye(k, k.X(-5), hy - 1.5f, 2f * k.S, true);
        Eye(k, k.X(5), hy - 1.5f, 2f * k.S, true);
        // A boss always gets this crown, which is why BossCrown returns early for the dragon.
        if (k.Cyc >= 6 || k.Boss) Crown(c, 32, hy - 13 * k.S, 6 * k.S, 4 * k.S);
    }

    private static void Spider(Ctx k)
    {
        var c = k.C;
        var leg = k.Body.Dark;
        foreach (int side in new[] { -1, 1 })
            for (int i = 0; i < 4; i++)
            {
                // Each leg has three joints: hip at 7 units, knee, and foot on the ground. The
                // knees' heights are 24, 27, 22 and 25, so neighbouring legs do not merge. The
                // body is painted afterwards and covers the hips.
                float bx = 32 + side * 7 * k.S, by = k.Y(14 + i * 2.5f);
                float kx = 32 + side * (17 + i * 3.5f) * k.S, ky = k.Y(24 + (i % 2) * 4 - i);
                float fx = 32 + side * (20 + i * 3.2f) * k.S, fy = k.Y(0.5f);
                c.Line((int)bx, (int)by, (int)kx, (int)ky, leg, 2);
                c.Line((int)kx, (int)ky, (int)fx, (int)fy, leg, 2);
            }
        c.Ball(32, k.Y(22), 15 * k.S, 12 * k.S, k.Body);
        // The mark on its back: an hourglass, a skull later on.
        var mark = k.Glowing ? Pal.Lighten(k.EyeGlow, 0.2f) : k.Belly.Mid;
        // Two triangles meet at height 24. Their shape is the same at all levels; only the colour
        // changes with Glowing.
        c.Poly(mark, (k.X(-4), k.Y(29)), (k.X(4), k.Y(29)), (k.X(0), k.Y(24)));
        c.Poly(mark, (k.X(-4), k.Y(19)), (k.X(4), k.Y(19)), (k.X(0), k.Y(24)));
        c.Ball(32, k.Y(10), 9 * k.S, 7 * k.S, k.Body);
        // Two eyes on the first visit, four on the second and six from the third on.
        int eyes = 2 + Math.Min(4, k.Visit * 2);
        for (int i = 0; i < eyes; i++)
        {
            // Centres the row on the body: two eyes sit at -1.6 and 1.6, four at -4.8, -1.6, 1.6
            // and 4.8. Odd ones are raised by 2.5 so the row zigzags.
            float u = (i - (eyes - 1) / 2f) * 3.2f;
            Eye(k, k.X(u), k.Y(12 + (i % 2 == 0 ? 0 : 2.5f)), 1.5f * k.S, false);
        }
        c.Poly(Pal.White, (k.X(-3), k.Y(5)), (k.X(-1), k.Y(5)), (k.X(-2), k.Y(1)));
        c.Poly(Pal.White, (k.X(1), k.Y(5)), (k.X(3), k.Y(5)), (k.X(2), k.Y(1)));
        if (k.Cyc >= 4) for (int i = -2; i <= 2; i++) c.Set((int)k.X(i * 5), (int)k.Y(33 - Math.Abs(i)), Pal.White);
    }

    private static void Crab(Ctx k)
    {
        var c = k.C;
        var shell = k.Body;
        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 3; i++)
                c.Line((int)(32 + side * (12 + i * 4) * k.S), (int)k.Y(10), (int)(32 + side * (17 + i * 4) * k.S), (int)k.Y(0.5f), shell.Dark, 2);
            // Arms up to the claws.
            c.Line((int)(32 + side * 16 * k.S), (int)k.Y(18), (int)(32 + side * 22 * k.S), (int)k.Y(30), shell.Dark, 3);
            // The claw's centre is in pixels and side moves it alone; the pincers keep the same
            // left and right shape on both claws.
            float cx = 32 + side * 22 * k.S, cy = k.Y(36);
            c.Ball(cx, cy, 7 * k.S, 6 * k.S, shell);
            c.PolyShaded(shell, (cx - 5 * k.S, cy - 2), (cx - 3 * k.S, cy - 11 * k.S), (cx, cy - 3));
            c.PolyShaded(shell, (cx + 1, cy - 3), (cx + 4 * k.S, cy - 10 * k.S), (cx + 6 * k.S, cy - 1));
        }
        // Follows the legs and arms so the shell hides where they join.
        c.Ball(32, k.Y(15), 22 * k.S, 10 * k.S, shell);
        c.Ball(32, k.Y(12), 14 * k.S, 5 * k.S, k.Belly);
        for (int i = -2; i <= 2; i++) c.Set((int)k.X(i * 6), (int)k.Y(21), shell.Hi);
        // Eyes on stalks.
        c.Line((int)k.X(-5), (int)k.Y(22), (int)k.X(-6), (int)k.Y(29), shell.Dark, 2);
        c.Line((int)k.X(5), (int)k.Y(22), (int)k.X(6), (int)k.Y(29), shell.Dark, 2);
        Eye(k, k.X(-6), k.Y(30), 2.4f * k.S, false);
        Eye(k, k.X(6), k.Y(30), 2.4f * k.S, false);
        c.Line((int)k.X(-3), (int)k.Y(14), (int)k.X(3), (int)k.Y(14), Pal.Ink);
        if (k.Cyc >= 3) for (int i = -3; i <= 3; i++) c.Poly(k.Dark.Mid, (k.X(i * 6 - 2), k.Y(23)), (k.X(i * 6 + 2), k.Y(23)), (k.X(i * 6), k.Y(27)));
    }

    private static void Serpent(Ctx k)
    {
        var c = k.C;
        // Coils on the ground, the body rising from them, the hooded head on top.
        for (int i = 0; i < 3; i++) c.Ball(32 + (i - 1) * 2, k.Y(4 + i * 5), (20 - i * 4) * k.S, 4.5f * k.S, k.Body);
        // Ten overlapping discs sway along a sine curve to form the neck, drawn upward so a higher
        // one covers the one below. Discs 0, 3, 6 and 9 take the belly colour as stripes.
        for (int i = 0; i < 10; i++) c.Ball(k.X(MathF.Sin(i * 0.6f) * 4), k.Y(16 + i * 2), 5.5f * k.S, 3 * k.S, i % 3 == 0 ? k.Belly : k.Body);
        float hy = k.Y(40);
        var hood = k.Body with { Mid = Pal.Mix(k.Body.Mid, k.Dark.Mid, 0.3f) };
        c.PolyShaded(hood, (k.X(-13), hy + 4), (k.X(-9), hy - 8 * k.S), (k.X(0), hy - 11 * k.S), (k.X(9), hy - 8 * k.S), (k.X(13), hy + 4), (k.X(0), hy + 10 * k.S));
        c.Ellipse(32, hy + 2, 5 * k.S, 7 * k.S, k.Belly.Mid);
        c.Ball(32, hy - 3 * k.S, 7 * k.S, 6 * k.S, k.Body);
        Eye(k, k.X(-3.5f), hy - 4 * k.S, 1.8f * k.S, true);
        Eye(k, k.X(3.5f), hy - 4 * k.S, 1.8f * k.S, true);
        c.Line(32, (int)(hy + 2 * k.S), 32, (int)(hy + 6 * k.S), Pal.Ruby);
        c.Set(31, (int)(hy + 6 * k.S) + 1, Pal.Ruby); c.Set(33, (int)(hy + 6 * k.S) + 1, Pal.Ruby);
        if (k.Cyc >= 3) Horns(k, 32, hy - 8 * k.S, 5 * k.S, 7 * k.S);
    }

    private static void Treant(Ctx k)
    {
        var c = k.C;
        var bark = Pal.RampOf(Pal.Mix(Pal.Rgb(0x7a, 0x52, 0x34), k.Body.Mid, 0.2f + 0.3f * k.M));
        // Leaves take the stage's colour: green, autumn, then dead and glowing.
        var leaves = Pal.RampHsv(k.Cyc >= 5 ? 0.0f : 0.22f + (k.Visit % 3) * 0.09f, 0.55f, 0.7f - 0.25f * k.M);
        for (int i = 0; i < 3; i++) c.Line((int)k.X(-8 + i * 8), (int)k.Y(6), (int)k.X(-14 + i * 14), (int)k.Y(0.5f), bark.Dark, 2);
        c.Box((int)k.X(-9), (int)k.Y(36), (int)(18 * k.S), (int)(32 * k.S), bark, true);
        for (int i = 0; i < 4; i++) c.Line((int)k.X(-5 + i * 3), (int)k.Y(32), (int)k.X(-6 + i * 3), (int)k.Y(8), bark.Dark);
        foreach (int side in new[] { -1, 1 })
        {
            c.Line((int)(32 + side * 8 * k.S), (int)k.Y(28), (int)(32 + side * 20 * k.S), (int)k.Y(38), bark.Mid, 3);
            c.Ball(32 + side * 21 * k.S, k.Y(40), 7 * k.S, 6 * k.S, leaves);
        }
        c.Ball(32, k.Y(44), 17 * k.S, 11 * k.S, leaves);
        // The position takes two random draws, across first and then up, in the order the
        // arguments are evaluated.
        for (int i = 0; i < 8; i++) c.Set((int)k.X(k.Rng.Range(-14f, 14f)), (int)k.Y(k.Rng.Range(38f, 52f)), leaves.Hi);
        c.Ellipse(k.X(-4), k.Y(26), 2.2f * k.S, 2.6f * k.S, Pal.Ink);
        c.Ellipse(k.X(4), k.Y(26), 2.2f * k.S, 2.6f * k.S, Pal.Ink);
        k.Glowing = true;
        // Treants glow from dark sockets at any level, so the halos are registered directly
        // instead of through Eye(), which would paint whole eyes.
        k.Eyes.Add((k.X(-4), k.Y(26), 1.2f)); k.Eyes.Add((k.X(4), k.Y(26), 1.2f));
        c.Set((int)k.X(-4), (int)k.Y(26), Pal.Lighten(k.EyeGlow, .5f)); c.Set((int)k.X(4), (int)k.Y(26), Pal.Lighten(k.EyeGlow, .5f));
        c.Ellipse(32, k.Y(18), 4 * k.S, 2.5f * k.S, Pal.Ink);
    }

    private static void Ogre(Ctx k)
    {
        var c = k.C;
        var skin = k.Body;
        c.Box((int)k.X(-12), (int)k.Y(12), (int)(9 * k.S), (int)(12 * k.S), skin, true);
        c.Box((int)k.X(3), (int)k.Y(12), (int)(9 * k.S), (int)(12 * k.S), skin, true);
        c.Ball(32, k.Y(22), 18 * k.S, 14 * k.S, skin);
        c.Box((int)k.X(-16), (int)k.Y(16), (int)(32 * k.S), (int)(6 * k.S), Pal.RampOf(Pal.Rgb(0x8a, 0x5a, 0x30)));
        // A club in one hand, a fist on the other side.
        var wood = Pal.RampOf(Pal.Rgb(0x9a, 0x6a, 0x3a));
        c.Line((int)k.X(18), (int)k.Y(18), (int)k.X(25), (int)k.Y(44), wood.Mid, 3);
        c.Ball(k.X(25), k.Y(46), 5 * k.S, 6 * k.S, wood);
        if (k.Cyc >= 3) for (int i = 0; i < 3; i++) c.Set((int)k.X(23 + i * 2), (int)k.Y(44 + i * 3), Pal.Silver);
        c.Ball(k.X(-19), k.Y(18), 5 * k.S, 5 * k.S, skin);
        float hy = k.Y(38);
        c.Ball(32, hy, 11 * k.S, 10 * k.S, skin);
        // One big eye.
        if (k.Glowing)
        {
            // The single eye is painted by hand in both looks, so the glowing one has to register
            // its own halo.
            c.Ellipse(32, hy - 2, 4.5f * k.S, 4 * k.S, Pal.Lighten(k.EyeGlow, 0.3f));
            k.Eyes.Add((32, hy - 2, 3.5f));
        }
        else
        {
            c.Ellipse(32, hy - 2, 4.5f * k.S, 4 * k.S, Pal.White);
            c.Ellipse(32.5f, hy - 1.5f, 2.2f * k.S, 2.4f * k.S, Pal.Ink);
        }
        c.Line((int)k.X(-6), (int)(hy - 7 * k.S), (int)k.X(6), (int)(hy - 7 * k.S), skin.Dark, 2);
        c.Line((int)k.X(-5), (int)(hy + 5 * k.S), (int)k.X(5), (int)(hy + 5 * k.S), Pal.Ink);
        // The tusks point up: their tips are 4 units above their bases on the mouth line.
        c.Poly(Pal.White, (k.X(-5), hy + 5 * k.S), (k.X(-3), hy + 5 * k.S), (k.X(-4), hy + 1 * k.S));
        c.Poly(Pal.White, (k.X(3), hy + 5 * k.S), (k.X(5), hy + 5 * k.S), (k.X(4), hy + 1 * k.S));
        if (k.Cyc >= 5) Horns(k, 32, hy - 7 * k.S, 8 * k.S, 8 * k.S);
    }

    private static void FloatingEye(Ctx k)
    {
        var c = k.C;
        c.Ellipse(32, 61, 12 * k.S, 2.5f, Pal.WithAlpha(Pal.Shadow, 70));
        float cy = 32;
        // Stalks with small eyes, more of them each time it comes back.
        int stalks = 3 + Math.Min(4, k.Visit);
        for (int i = 0; i < stalks; i++)
        {
            // Spreads the stalks evenly from 27 to 153 degrees, leaving the sides free; three
            // stalks stand at 27, 90 and 153. Max keeps the division valid should the count ever
            // drop to one.
            float a = MathF.PI * (0.15f + 0.7f * i / Math.Max(1, stalks - 1));
            float ex = 32 - MathF.Cos(a) * 20 * k.S, ey = cy - MathF.Sin(a) * 19 * k.S;
            // Starts 10 units from the centre, inside the 15 by 14 unit body painted next, so the
            // stalks seem to grow out of it.
            c.Line(32 - (int)(MathF.Cos(a) * 10 * k.S), (int)(cy - MathF.Sin(a) * 10 * k.S), (int)ex, (int)ey, k.Body.Dark, 2);
            Eye(k, ex, ey, 2f, false);
        }
        c.Ball(32, cy, 15 * k.S, 14 * k.S, k.Body);
        for (int i = 0; i < 5; i++) c.Poly(k.Belly.Light, (k.X(-8 + i * 4), cy + 11 * k.S), (k.X(-6 + i * 4), cy + 11 * k.S), (k.X(-7 + i * 4), cy + 14 * k.S));
        c.Ellipse(32, cy - 1, 9 * k.S, 8 * k.S, Pal.White);
        c.Ball(32, cy - 1, 5.5f * k.S, 5.5f * k.S, k.Glowing ? Pal.RampOf(k.EyeGlow) : Pal.RampHsv(0.35f, .6f, .7f));
        c.Ellipse(32, cy - 1, 1.6f * k.S, 4.5f * k.S, Pal.Ink);
        c.Set(29, (int)(cy - 4), Pal.White);
        if (k.Glowing) k.Eyes.Add((32, cy - 1, 4));
        c.Line((int)k.X(-8), (int)(cy - 9 * k.S), (int)k.X(8), (int)(cy - 9 * k.S), k.Body.Dark, 2);
    }

    /// <summary>The demon king: wings across the whole frame, a red cape, gold-trimmed black armour, crown and aura.</summary>
    private static Canvas Boss(Canvas c)
    {
        c.Glow(32, 30, 34, Pal.Rgb(0xc0, 0x30, 0xff), 0.6f);
        c.Ellipse(32, 61, 24, 3, Pal.WithAlpha(Pal.Shadow, 110));
        var wing = Pal.RampOf(Pal.Rgb(0x3a, 0x1c, 0x4a));
        foreach (int side in new[] { -1, 1 })
        {
            // Points up to 31 from the middle column put the wing tips at x = 1 and x = 63.
            float W(float u) => 32 + side * u;
            c.PolyShaded(wing, (W(8), 24), (W(20), 4), (W(31), 10), (W(31), 34), (W(26), 29), (W(22), 38), (W(17), 31), (W(12), 38));
            c.Line((int)W(9), 24, (int)W(20), 5, Pal.Rgb(0x6a, 0x3a, 0x7a));
            c.Line((int)W(20), 5, (int)W(30), 11, Pal.Rgb(0x6a, 0x3a, 0x7a));
        }
        var cape = Pal.RampOf(Pal.Rgb(0xb0, 0x1e, 0x30));
        c.PolyShaded(cape, (20, 24), (44, 24), (50, 61), (14, 61));
        var armour = Pal.RampOf(Pal.Rgb(0x34, 0x30, 0x48));
        var gold = Pal.RampOf(Pal.Rgb(0xff, 0xc0, 0x30));
        c.Box(23, 46, 7, 15, armour, true);
        c.Box(34, 46, 7, 15, armour, true);
        c.Rect(22, 58, 9, 3, gold.Mid); c.Rect(33, 58, 9, 3, gold.Mid);
        c.Box(19, 25, 26, 23, armour, true);
        c.PolyShaded(gold, (26, 30), (38, 30), (32, 42));
        c.Ball(32, 34, 2.5f, 2.5f, Pal.RampOf(Pal.Rgb(0xff, 0x40, 0x60)));
        c.Line(19, 46, 44, 46, gold.Light);
        c.Ball(17, 26, 6, 5, armour); c.Ball(47, 26, 6, 5, armour);
        c.Poly(gold.Light, (12, 24), (14, 17), (17, 22)); c.Poly(gold.Light, (52, 24), (50, 17), (47, 22));
        c.Box(12, 29, 6, 16, armour, true); c.Box(46, 29, 6, 16, armour, true);
        c.Ball(15, 46, 3, 3, Pal.RampOf(Pal.Rgb(0x7a, 0x5a, 0x9a))); c.Ball(49, 46, 3, 3, Pal.RampOf(Pal.Rgb(0x7a, 0x5a, 0x9a)));
        var blade = Pal.RampOf(Pal.Rgb(0xd0, 0x60, 0xff));
        c.Box(52, 12, 4, 36, blade);
        c.Rect(48, 44, 12, 2, gold.Mid);
        var skin = Pal.RampOf(Pal.Rgb(0x7a, 0x5a, 0x9a));
        var horn = Pal.RampOf(Pal.Rgb(0x2a, 0x22, 0x30));
        // The horns come before the head, which covers their roots, and the crown goes on after
        // it.
        c.PolyShaded(horn, (24, 14), (27, 12), (19, 2), (17, 6));
        c.PolyShaded(horn, (37, 12), (40, 14), (47, 6), (45, 2));
        c.Ball(32, 17, 8.5f, 8, skin);
        Crown(c, 32, 3, 8, 6);
        c.Ellipse(28.5f, 17, 2, 1.3f, Pal.Rgb(0xff, 0xe0, 0x60));
        c.Ellipse(35.5f, 17, 2, 1.3f, Pal.Rgb(0xff, 0xe0, 0x60));
        c.Line(27, 15, 30, 16, Pal.Ink); c.Line(34, 16, 37, 15, Pal.Ink);
        c.Line(29, 21, 35, 21, Pal.Ink);
        c.Set(30, 22, Pal.White); c.Set(34, 22, Pal.White);
        c.Outline(Pal.Ink, 0.2f);
        // As in Draw, these lights follow the outline: both eyes, the upper blade and the gem on
        // the chest.
        c.Glow(28.5f, 17, 5, Pal.Rgb(0xff, 0xd0, 0x40), 0.8f);
        c.Glow(35.5f, 17, 5, Pal.Rgb(0xff, 0xd0, 0x40), 0.8f);
        c.Glow(54, 20, 9, Pal.Rgb(0xe0, 0x90, 0xff), 0.6f);
        c.Glow(32, 34, 5, Pal.Rgb(0xff, 0x70, 0x90), 0.7f);
        return c;
    }
}
