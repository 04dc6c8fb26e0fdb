/*
 * Paints 48x48 hero figures entirely from code. Draw turns an id and a gender into a Look, which
 * bundles class, tier, colours and random traits, while Silhouette fills a Look by hand; both pass
 * it to Compose. Compose paints from back to front on one canvas and calls the face, hair,
 * headgear, shield and weapon methods in that order, so later parts cover earlier ones. Positions
 * are fixed pixels around the centre column x = 24, so moving one part usually means moving its
 * neighbours. Random traits come from seeded generators, which makes the order of the random draws
 * part of each portrait.
 */
namespace Vorn.Content;

/// <summary>
/// Hero portraits, 48x48, front view. The id picks the class (cycling so neighbours differ) and the rank of the gear:
/// every 13 heroes the materials move up (leather, iron, steel with capes, gold with glowing weapons, crowned and radiant).
/// </summary>
internal static class HeroArt
{
    /// <summary>
    /// UiArt.TierBg and UiArt.TierFrame write the same 48 out as a number, and GameIcon stacks all
    /// three canvases at 0, 0. The coordinates below are absolute too, so changing this value alone
    /// does not rescale the figure.
    /// </summary>
    public const int Size = 48;

    private enum Klass { Sword, Mage, Archer, Knight, Rogue, Cleric, Barbarian, Lancer }

    /// <summary>
    /// Indexed by (tid - 1) % 8, so ids 1 to 8 run through the classes in this order and id 9 is a
    /// Sword again. HeroNames.Callings is indexed the same way; reorder one without the other and
    /// names no longer match portraits.
    /// </summary>
    private static readonly Klass[] Order = { Klass.Sword, Klass.Mage, Klass.Archer, Klass.Knight, Klass.Rogue, Klass.Cleric, Klass.Barbarian, Klass.Lancer };

    /// <summary>
    /// Carries what the drawing methods know about a hero. They read it and do not write to it;
    /// what they change is the canvas.
    /// </summary>
    private sealed class Look
    {
        public Klass K;
        /// <summary>
        /// Gear rank from 0 to 4, derived from the id. It is separate from the card tier in UiArt,
        /// which runs from 1 to 5: GameIcon puts hero 49, rank 3 here, on a tier 4 card.
        /// </summary>
        public int Tier;
        public bool Female;
        public uint Skin, Hair, Eye;
        public Ramp Main, Accent, Metal, Trim, Cloth, Leather, Cape, Gem;
        public int HairStyle;
        public bool Beard;
        /// <summary>
        /// Base of the hero's palette as a fraction of a turn round the colour circle. It stays 0
        /// in a silhouette, where nothing that reads it is drawn.
        /// </summary>
        public float Hue;
    }

    /// <summary>
    /// Ids count from 1; an id of 0 would index Order at -1 and throw. Gender 2 is female and any
    /// other value is drawn as male.
    /// </summary>
    public static Canvas Draw(int tid, int gender)
    {
        // Gender is part of the seed, so the two versions of a hero draw their skin, hair and eyes
        // independently.
        var rng = new ArtRng($"hero_{tid}_{gender}");
        // Thirteen ids share a tier: 1 to 13 give 0, 14 to 26 give 1, and the clamp holds ids
        // above 65 at 4. For hero 49, 48 % 8 = 0 makes a Sword and 48 / 13 = 3 gives tier 3.
        var l = new Look
        {
            K = Order[(tid - 1) % Order.Length],
            Tier = Math.Clamp((tid - 1) / 13, 0, 4),
            Female = gender == 2,
        };
        // Stepping by the golden ratio spreads neighbouring ids far apart on the colour circle:
        // ids 1, 2 and 3 land near 0.67, 0.29 and 0.90.
        l.Hue = ((tid * 0.618034f) + 0.05f) % 1f;
        // From here to Accent the draws share one random stream, so inserting, removing or
        // swapping one changes the traits that follow it for the heroes concerned.
        l.Skin = rng.Pick(Pal.Skins);
        l.Hair = rng.Pick(Pal.Hairs);
        l.Eye = rng.Pick(new[] { Pal.Rgb(0x2f, 0x5f, 0xc8), Pal.Rgb(0x2a, 0x8a, 0x4a), Pal.Rgb(0x6a, 0x3a, 0x1e), Pal.Rgb(0x8a, 0x2a, 0xa8) });
        l.HairStyle = rng.Int(3);
        // The && chain stops early, so women and tiers 0 and 1 take no number from the stream
        // here. Men from tier 2 up take one whatever their class, because the class test comes
        // last; moving it forward would shift the Accent hue drawn below.
        l.Beard = !l.Female && l.Tier >= 2 && rng.Chance(0.35f) && l.K is Klass.Barbarian or Klass.Cleric or Klass.Knight or Klass.Mage;
        // Higher tiers look richer: saturation climbs from 0.45 to 0.77 and brightness from 0.62
        // to 0.86 between tier 0 and tier 4.
        float sat = 0.45f + l.Tier * 0.08f, val = 0.62f + l.Tier * 0.06f;
        l.Main = Pal.RampHsv(l.Hue, sat, val);
        l.Accent = Pal.RampHsv(l.Hue + 0.45f + rng.Range(-0.08f, 0.08f), 0.55f, 0.8f);
        l.Cloth = Pal.RampHsv(l.Hue + 0.08f, sat * 0.7f, val * 0.8f);
        l.Leather = Pal.RampOf(Pal.Rgb(0x7a, 0x4e, 0x2c));
        l.Metal = l.Tier switch
        {
            0 => Pal.RampOf(Pal.Rgb(0x8c, 0x86, 0x84)),
            1 => Pal.RampOf(Pal.Rgb(0xa0, 0xa8, 0xb6)),
            2 => Pal.RampOf(Pal.Rgb(0xc8, 0xd2, 0xe0)),
            3 => Pal.RampOf(Pal.Rgb(0xb4, 0xc6, 0xe6)),
            _ => Pal.RampOf(Pal.Rgb(0xee, 0xf0, 0xfa)),
        };
        l.Trim = l.Tier switch
        {
            0 => Pal.RampOf(Pal.Bronze),
            1 => Pal.RampOf(Pal.Rgb(0xb0, 0x90, 0x50)),
            2 => Pal.RampOf(Pal.Silver),
            _ => Pal.RampOf(Pal.Gold),
        };
        // The cape sits half a turn round the colour circle from Main, so it stands out behind the
        // body.
        l.Cape = Pal.RampHsv(l.Hue + 0.5f, 0.65f, 0.55f + l.Tier * 0.05f);
        l.Gem = Pal.RampHsv(l.Hue + 0.33f, 0.7f, 0.95f);
        return Compose(l);
    }

    /// <summary>The locked-hero silhouette: a plain figure of the gender, flattened to slate with a rim of light.</summary>
    public static Canvas Silhouette(int gender)
    {
        // Sword at tier 0 takes the plainest route through Compose. The colours hardly matter,
        // since the visible pixels are repainted below; what counts is which pixels end up
        // covered.
        var l = new Look
        {
            K = Klass.Sword, Tier = 0, Female = gender == 2, Skin = Pal.Skins[0], Hair = Pal.Hairs[0], Eye = Pal.Ink, HairStyle = 0,
            Main = Pal.RampOf(Pal.Silver), Accent = Pal.RampOf(Pal.Silver), Metal = Pal.RampOf(Pal.Silver), Trim = Pal.RampOf(Pal.Silver),
            Cloth = Pal.RampOf(Pal.Silver), Leather = Pal.RampOf(Pal.Silver), Cape = Pal.RampOf(Pal.Silver), Gem = Pal.RampOf(Pal.Silver),
        };
        var c = Compose(l, silhouette: true);
        uint body = Pal.Rgb(0x3a, 0x3f, 0x5c), rim = Pal.Rgb(0x5c, 0x64, 0x8a);
        // The edge test reads this copy, so it sees the figure as composed and not the pixels
        // already repainted by this loop.
        var src = (uint[])c.Px.Clone();
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                if (Pal.A(src[y * c.W + x]) == 0) continue;
                // A pixel is rim when its left or upper neighbour is clear, which puts the light
                // on the upper left. The x > 0 and y > 0 tests keep both neighbour lookups inside
                // the array.
                bool edge = x > 0 && y > 0 && (Pal.A(src[y * c.W + x - 1]) == 0 || Pal.A(src[(y - 1) * c.W + x]) == 0);
                // Shades the body towards Shadow going down: no mix at the top row, 0.25 at y = 24
                // and just under 0.5 at the bottom.
                c.Px[y * c.W + x] = edge ? rim : Pal.Mix(body, Pal.Shadow, y / (float)c.H * 0.5f);
            }
        // The loop also repainted the ink that Compose had outlined with, so the outline has to be
        // drawn again.
        c.Outline(Pal.Ink, 0.1f);
        // a question mark on the chest: "who will it be?"
        uint q = Pal.Rgb(0x8a, 0x94, 0xc0);
        // Set after the recolouring, which would otherwise flatten these pixels into the body. Row
        // 32 is skipped to part the dot from the hook.
        foreach (var (x, y) in new[] { (23, 26), (24, 26), (25, 26), (26, 27), (26, 28), (25, 29), (24, 30), (24, 31), (24, 33) }) c.Set(x, y, q);
        return c;
    }

    /// <summary>
    /// Paints in strict back-to-front order. With silhouette set it leaves out cape, quiver, chest
    /// gem, headgear, shield, weapon and radiance, so the outline gives away nothing about class or
    /// rank.
    /// </summary>
    private static Canvas Compose(Look l, bool silhouette = false)
    {
        var c = new Canvas(Size, Size);
        bool robe = l.K is Klass.Mage or Klass.Cleric;
        bool armoured = l.K is Klass.Knight or Klass.Sword or Klass.Lancer;
        // Capes start at tier 2, except for Knights, who get one at tier 1. && binds before ||, so
        // the Knight clause stands as a unit.
        bool cape = !silhouette && (l.Tier >= 2 || l.K == Klass.Knight && l.Tier >= 1);

        // back layers: cape, long hair, quiver
        if (cape)
        {
            c.Poly(l.Cape.Dark, (15, 24), (33, 24), (37, 44), (11, 44));
            c.Poly(l.Cape.Mid, (15, 24), (24, 24), (22, 44), (11, 44));
            // Dark dots every fourth column break up the hem; from tier 3 the trim line on the
            // same row covers them.
            for (int x = 11; x <= 37; x += 4) c.Set(x, 44, l.Cape.Dark);
            if (l.Tier >= 3) { c.Line(11, 44, 37, 44, l.Trim.Mid); }
        }
        if (l.K == Klass.Archer && !silhouette)
        {
            c.Box(10, 16, 4, 14, l.Leather);
            for (int i = 0; i < 3; i++) c.Line(10 + i, 14, 11 + i, 16, l.Accent.Light);
        }
        // Long hair goes down before body and head so that it shows around them. Knights skip it
        // because their helmet closes over the head.
        if (l.Female && l.K != Klass.Knight)
        {
            if (l.HairStyle == 1) { c.Ball(24, 10, 6, 5, Pal.RampOf(l.Hair)); c.Ball(34, 20, 3.5f, 9, Pal.RampOf(l.Hair)); }
            else c.Ball(24, 21, 10.5f, 12.5f, Pal.RampOf(l.Hair));
        }

        // legs and boots
        var pants = armoured && l.Tier >= 2 ? l.Metal : l.Cloth;
        c.Box(19, 35, 4, 7, pants);
        c.Box(25, 35, 4, 7, pants);
        var boots = l.Tier >= 3 ? l.Trim : l.Leather;
        c.Box(18, 40, 5, 4, boots, true);
        c.Box(25, 40, 5, 4, boots, true);

        // torso or robe
        int tx = l.Female ? 18 : 17, tw = l.Female ? 12 : 14;
        if (robe)
        {
            // The robe flares by 3 pixels a side down to row 44 and hides the legs and boots drawn
            // just before. The torso box then covers its upper part.
            c.PolyShaded(l.Main, (tx, 25), (tx + tw, 25), (tx + tw + 3, 44), (tx - 3, 44));
            c.Line(24, 30, 24, 43, l.Main.Dark);
            c.Line(tx - 3, 43, tx + tw + 3, 43, l.Trim.Mid);
        }
        else if (l.Female && l.K is Klass.Archer or Klass.Rogue)
        {
            // The skirt starts at row 32, under the torso box that ends at row 34, so no gap opens
            // at the waist.
            c.PolyShaded(l.Cloth, (tx, 32), (tx + tw, 32), (tx + tw + 2, 39), (tx - 2, 39));
        }
        c.Box(tx, 24, tw, 11, armoured ? l.Metal : l.Main, true);
        if (armoured)
        {
            // tabard in the hero's colour over the plate
            c.Box(21, 26, 6, 9, l.Main);
            if (l.Tier >= 1) { c.Line(21, 26, 21, 34, l.Trim.Light); c.Line(26, 26, 26, 34, l.Trim.Dark); }
        }
        else
        {
            c.Set(23, 24, l.Skin); c.Set(24, 24, l.Skin); c.Set(24, 25, l.Main.Dark);
            if (l.Tier >= 2) { c.Line(tx + 1, 24, 22, 27, l.Trim.Light); c.Line(tx + tw - 2, 24, 25, 27, l.Trim.Mid); }
        }
        c.Line(tx, 33, tx + tw - 1, 33, l.Leather.Dark);
        c.Line(tx, 34, tx + tw - 1, 34, l.Leather.Mid);
        c.Rect(23, 33, 2, 2, l.Tier >= 1 ? l.Trim.Hi : l.Trim.Mid);
        if (l.Tier >= 2 && !silhouette) { c.Ball(24, 29, 1.6f, 1.6f, l.Gem); }

        // arms, hands, shoulders
        var sleeve = armoured && l.Tier < 2 ? l.Metal : l.Main;
        c.Box(13, 25, 4, 9, sleeve);
        c.Box(31, 25, 4, 9, sleeve);
        if (l.Tier >= 1) { c.Line(13, 33, 16, 33, l.Trim.Light); c.Line(31, 33, 34, 33, l.Trim.Mid); }
        c.Ball(15, 35, 2.2f, 2.2f, Pal.RampOf(l.Skin));
        c.Ball(33, 35, 2.2f, 2.2f, Pal.RampOf(l.Skin));
        // Armoured classes have shoulder plates from the start and the others earn them at tier 1;
        // from tier 3 they take the trim colour.
        if (armoured || l.Tier >= 1)
        {
            c.Ball(15, 25.5f, 3.6f, 3f, l.Tier >= 3 ? l.Trim : l.Metal);
            c.Ball(33, 25.5f, 3.6f, 3f, l.Tier >= 3 ? l.Trim : l.Metal);
        }

        // head
        c.Ball(24, 16, 8.5f, 8f, Pal.RampOf(l.Skin), 0.25f);
        c.Set(15, 17, Pal.Darken(l.Skin, .2f)); c.Set(33, 17, Pal.Darken(l.Skin, .2f)); // ears
        DrawFace(c, l);
        DrawHair(c, l);
        if (!silhouette) DrawHeadgear(c, l);

        // hands' gear
        if (!silhouette)
        {
            if (l.K is Klass.Sword or Klass.Knight) DrawShield(c, l);
            DrawWeapon(c, l);
        }

        // The outline is taken while the background is still clear, before the halo fills it.
        c.Outline(Pal.Ink, 0.3f);

        if (!silhouette && l.Tier >= 3)
        {
            // radiance behind the figure, and sparkles
            var halo = new Canvas(Size, Size);
            uint hc = l.Tier == 4 ? Pal.Hsv(l.Hue + 0.15f, 0.35f, 1f) : Pal.Rgb(0xff, 0xe0, 0x8a);
            halo.Glow(24, 24, 23, hc, l.Tier == 4 ? 0.75f : 0.45f);
            halo.Draw(c, 0, 0);
            c = halo;
            // The hue depends on the id alone, so both genders of a hero try the same sparkle
            // positions.
            var rng = new ArtRng($"sparkle_{l.Hue}");
            for (int i = 0; i < (l.Tier == 4 ? 6 : 3); i++)
            {
                int x = rng.Range(6, 41), y = rng.Range(4, 40);
                // Skips points that fall on the figure, so sparkles stay in the background. Both
                // coordinates are already drawn by then, so a skip lowers the count without
                // shifting later sparkles.
                if (Pal.A(c.Get(x, y)) > 200) continue;
                c.Set(x, y, Pal.White); c.Blend(x - 1, y, Pal.White, .5f); c.Blend(x + 1, y, Pal.White, .5f); c.Blend(x, y - 1, Pal.White, .5f); c.Blend(x, y + 1, Pal.White, .5f);
            }
        }
        return c;
    }

    /// <summary>
    /// Eyes occupy rows 17 and 18, mouth row 21. DrawHair and the hood are shaped to leave these
    /// rows open, so they have to move together.
    /// </summary>
    private static void DrawFace(Canvas c, Look l)
    {
        uint ink = Pal.Ink;
        foreach (int ex in new[] { 20, 27 })
        {
            c.Set(ex, 17, ink); c.Set(ex + 1, 17, ink);
            c.Set(ex, 18, l.Eye); c.Set(ex + 1, 18, ink);
            // Replaces one ink pixel set two lines up with a glint, so it must come last.
            c.Set(ex, 17, Pal.White);
        }
        if (l.Female)
        {
            c.Set(19, 16, ink); c.Set(29, 16, ink);
            c.Blend(19, 20, Pal.Rgb(0xff, 0x70, 0x80), .6f); c.Blend(29, 20, Pal.Rgb(0xff, 0x70, 0x80), .6f);
        }
        c.Set(23, 21, Pal.Darken(l.Skin, 0.45f)); c.Set(24, 21, Pal.Darken(l.Skin, 0.45f));
        if (l.Beard)
        {
            var h = Pal.RampOf(l.Hair);
            // The beard covers the mouth pixels just drawn, so the next line paints a wider mouth
            // over it.
            c.Poly(h.Mid, (17, 19), (31, 19), (28, 25), (24, 27), (20, 25));
            c.Rect(22, 21, 4, 1, Pal.Darken(l.Skin, .4f));
            c.Set(20, 21, h.Light); c.Set(21, 22, h.Light);
        }
    }

    private static void DrawHair(Canvas c, Look l)
    {
        var h = Pal.RampOf(l.Hair);
        // cap over the top of the head with a fringe
        for (int y = 6; y <= 16; y++)
            for (int x = 14; x <= 34; x++)
            {
                // Samples pixel centres against an ellipse around (24, 15.5); a sum above 1 lies
                // outside the hair.
                float nx = (x + .5f - 24) / 9.2f, ny = (y + .5f - 15.5f) / 8.8f;
                if (nx * nx + ny * ny > 1f) continue;
                // Gives the lowest hair row in this column. Style 0 is a ragged edge at 12 or 13,
                // style 1 sweeps from row 12 at the left down to 14 at x = 23 and then back to 12,
                // and the last alternates 12 and 13 in pairs of columns.
                int fringe = l.HairStyle switch
                {
                    0 => 13 - (x % 3 == 0 ? 1 : 0),
                    1 => x < 24 ? 14 - (24 - x) / 4 : 12,
                    _ => 12 + ((x / 2) % 2),
                };
                // 19 lies below the loop's last row, 16, so the side locks run down as far as the
                // ellipse and loop allow while columns 18 to 30 keep the face free.
                if (l.Female && (x <= 17 || x >= 31)) fringe = 19;
                if (y > fringe) continue;
                // Light comes from above and slightly left: nx = -0.5, ny = -0.6 gives 0.73 and
                // picks the brightest tone.
                float lgt = -(nx * .5f + ny * .8f);
                c.Set(x, y, lgt > .55f ? h.Hi : lgt > .1f ? h.Light : lgt > -.5f ? h.Mid : h.Dark);
            }
        if (!l.Female && l.HairStyle == 0)
        {
            // spikes
            c.Poly(h.Mid, (17, 10), (19, 4), (22, 8));
            c.Poly(h.Light, (22, 8), (25, 3), (27, 8));
            c.Poly(h.Mid, (27, 8), (31, 5), (31, 11));
        }
    }

    private static void DrawHeadgear(Canvas c, Look l)
    {
        switch (l.K)
        {
            case Klass.Knight:
                c.Ball(24, 14, 9.6f, 8.4f, l.Metal);
                c.Rect(15, 14, 2, 7, l.Metal.Mid); c.Rect(32, 14, 2, 7, l.Metal.Dark);
                c.Line(16, 14, 32, 14, l.Metal.Dark);
                c.Rect(23, 6, 2, 8, l.Tier >= 2 ? l.Trim.Light : l.Metal.Light);
                if (l.Tier >= 1) { c.Poly(l.Accent.Mid, (22, 6), (26, 6), (31, 1), (28, 0), (23, 3)); }
                break;
            case Klass.Mage:
                c.Ellipse(24, 10.5f, 12.5f, 2.6f, l.Main.Dark);
                c.Ellipse(24, 10f, 11.5f, 2f, l.Main.Mid);
                c.PolyShaded(l.Main, (16, 10), (32, 10), (29, 2), (33, -1), (26, 0), (21, 4));
                c.Line(17, 9, 31, 9, l.Tier >= 3 ? l.Trim.Light : l.Accent.Mid);
                c.Set(23, 6, l.Gem.Hi); c.Set(22, 6, l.Gem.Mid); c.Set(24, 6, l.Gem.Mid); c.Set(23, 5, l.Gem.Mid); c.Set(23, 7, l.Gem.Mid);
                break;
            case Klass.Archer or Klass.Rogue:
                // Rogues wear the hood at every tier; Archers wear it at tiers 0, 2 and 4 and a
                // headband with a loose tail at 1 and 3.
                if (l.K == Klass.Rogue || l.Tier % 2 == 0)
                {
                    var hood = l.K == Klass.Rogue ? Pal.RampHsv(l.Hue, .25f, .35f) : l.Cloth;
                    for (int y = 5; y <= 24; y++)
                        for (int x = 13; x <= 35; x++)
                        {
                            float nx = (x + .5f - 24) / 10.2f, ny = (y + .5f - 15) / 9.6f;
                            float inx = (x + .5f - 24) / 7.2f, iny = (y + .5f - 18.5f) / 6.8f;
                            // Keeps the ring between two ellipses: outside the first is
                            // background, inside the second is the opening that leaves the face
                            // visible.
                            if (nx * nx + ny * ny > 1f || inx * inx + iny * iny <= 1f) continue;
                            float lgt = -(nx * .5f + ny * .8f);
                            c.Set(x, y, lgt > .4f ? hood.Light : lgt > -.4f ? hood.Mid : hood.Dark);
                        }
                    if (l.K == Klass.Rogue) { c.Rect(18, 20, 13, 4, hood.Dark); c.Line(18, 20, 30, 20, hood.Mid); }
                }
                else
                {
                    c.Line(15, 12, 33, 12, l.Accent.Mid); c.Line(15, 13, 33, 13, l.Accent.Dark);
                    c.Poly(l.Accent.Mid, (15, 12), (11, 16), (12, 18), (16, 14));
                }
                break;
            case Klass.Barbarian:
                c.Ball(24, 12, 9.2f, 6.2f, l.Metal);
                c.Line(15, 14, 33, 14, l.Trim.Mid);
                var bone = Pal.RampOf(Pal.Rgb(0xf0, 0xe6, 0xc8));
                c.Poly(bone.Light, (15, 12), (17, 10), (13, 4), (10, 1), (11, 6));
                c.Poly(bone.Mid, (33, 12), (31, 10), (35, 4), (38, 1), (37, 6));
                break;
            case Klass.Cleric:
                c.Line(15, 12, 33, 12, l.Trim.Light); c.Line(16, 13, 32, 13, l.Trim.Dark);
                c.Ball(24, 12, 1.8f, 1.8f, l.Gem);
                break;
            case Klass.Lancer:
                c.Ball(24, 11, 8.8f, 5.5f, l.Metal);
                c.Line(15, 13, 33, 13, l.Trim.Mid);
                c.Poly(l.Accent.Light, (23, 6), (25, 6), (24, -1));
                break;
            case Klass.Sword:
                if (l.Tier >= 1) { c.Line(16, 11, 32, 11, l.Accent.Mid); c.Line(16, 12, 32, 12, l.Accent.Dark); c.Poly(l.Accent.Mid, (32, 11), (37, 14), (36, 16), (32, 13)); }
                break;
        }
        if (l.Tier == 4)
        {
            // the crown of the last champions
            var g = Pal.RampOf(Pal.Rgb(0xff, 0xc8, 0x3a));
            // With top at 5 the band fills rows 7 to 9, the points rise through rows 6 and 5, and
            // the middle one reaches row 4. Mages get a gold band round the hat instead.
            int top = l.K == Klass.Mage ? 3 : 5;
            if (l.K == Klass.Mage) { c.Line(17, 9, 31, 9, g.Light); c.Line(17, 8, 31, 8, g.Mid); }
            else
            {
                c.Rect(18, top + 2, 13, 3, g.Mid);
                c.Line(18, top + 2, 30, top + 2, g.Light);
                c.Line(18, top + 4, 30, top + 4, g.Dark);
                foreach (int px in new[] { 18, 21, 24, 27, 30 })
                {
                    c.Set(px, top + 1, g.Mid); c.Set(px, top, g.Light);
                    if (px == 24) { c.Set(px, top - 1, g.Hi); c.Set(px - 1, top, g.Mid); c.Set(px + 1, top, g.Mid); }
                }
                c.Set(21, top + 3, Pal.Ruby); c.Set(24, top + 3, l.Gem.Hi); c.Set(27, top + 3, Pal.Sapphire);
            }
        }
    }

    private static void DrawShield(Canvas c, Look l)
    {
        var face = l.K == Klass.Knight ? l.Main : l.Accent;
        c.PolyShaded(l.Tier >= 2 ? l.Trim : l.Metal, (7, 28), (18, 28), (18, 36), (12.5f, 43), (7, 36));
        // Inset by about 1.5 pixels from the shape above, so the first polygon remains visible as
        // the rim.
        c.PolyShaded(face, (8.5f, 29.5f), (16.5f, 29.5f), (16.5f, 35.5f), (12.5f, 41), (8.5f, 35.5f));
        uint em = l.Tier >= 3 ? Pal.Gold : l.Trim.Light;
        c.Line(12, 31, 12, 38, em); c.Line(13, 31, 13, 38, em);
        c.Line(10, 33, 15, 33, em);
        if (l.Tier >= 3) c.Set(12, 33, l.Gem.Hi);
    }

    private static void DrawWeapon(Canvas c, Look l)
    {
        var blade = l.Tier >= 3 ? Pal.RampOf(Pal.Rgb(0xe4, 0xf0, 0xff)) : l.Tier >= 1 ? Pal.RampOf(Pal.Silver) : Pal.RampOf(Pal.Rgb(0xa8, 0xa4, 0xa0));
        var wood = Pal.RampOf(Pal.Rgb(0x8a, 0x5a, 0x30));
        switch (l.K)
        {
            case Klass.Sword or Klass.Knight:
                // From tier 2 the blade is four rows longer. Its height is 33 - top, so it ends at
                // row 32, right on the guard, whichever top is chosen.
                int top = l.Tier >= 2 ? 8 : 12;
                c.Rect(34, top, 1, 33 - top, blade.Hi); c.Rect(35, top, 2, 33 - top, blade.Mid); c.Rect(37, top + 1, 1, 32 - top, blade.Dark);
                c.Set(35, top - 1, blade.Light); c.Set(36, top - 1, blade.Mid);
                c.Rect(31, 33, 9, 2, l.Trim.Mid); c.Line(31, 33, 39, 33, l.Trim.Light);
                c.Rect(35, 35, 2, 3, l.Leather.Dark);
                c.Ball(36, 38.5f, 1.5f, 1.5f, l.Tier >= 2 ? l.Gem : l.Trim);
                break;
            case Klass.Mage:
                c.Rect(36, 8, 2, 38, wood.Mid); c.Line(36, 8, 36, 45, wood.Light);
                c.Ball(37, 6, 4f, 4f, l.Gem, .2f);
                c.Line(33, 9, 36, 11, l.Trim.Mid); c.Line(41, 9, 38, 11, l.Trim.Mid);
                break;
            case Klass.Archer:
                for (int y = 10; y <= 42; y++)
                {
                    // t runs from -1 at row 10 to 1 at row 42, bending the bow as a parabola. The
                    // tips sit at x = 37 on the string; at row 26 the bulge of 4.5 rounds to the
                    // even 4, giving x = 41.
                    float t = (y - 26) / 16f;
                    int x = 37 + (int)MathF.Round(4.5f * (1 - t * t));
                    c.Set(x, y, wood.Mid); c.Set(x + 1, y, wood.Dark);
                }
                c.Line(37, 10, 37, 42, Pal.Rgb(0xf0, 0xe8, 0xd8));
                c.Rect(40, 24, 3, 4, l.Tier >= 3 ? l.Trim.Light : l.Leather.Mid);
                break;
            case Klass.Rogue:
                // The two columns match the hands that Compose puts at x = 15 and x = 33.
                foreach (int hx in new[] { 15, 33 })
                {
                    c.Rect(hx, 37, 1, 6, blade.Hi); c.Rect(hx + 1, 37, 1, 6, blade.Dark); c.Set(hx, 43, blade.Light);
                    c.Line(hx - 1, 36, hx + 2, 36, l.Trim.Mid);
                }
                break;
            case Klass.Cleric:
                c.Rect(35, 18, 2, 20, wood.Mid);
                c.Ball(36, 15, 4.2f, 4.2f, l.Tier >= 2 ? l.Trim : l.Metal);
                c.Set(36, 10, l.Trim.Light); c.Set(31, 15, l.Trim.Light); c.Set(41, 15, l.Trim.Light);
                if (l.Tier >= 1) c.Ball(36, 15, 1.5f, 1.5f, l.Gem);
                break;
            case Klass.Barbarian:
                c.Rect(35, 10, 2, 32, wood.Mid); c.Line(35, 10, 35, 41, wood.Light);
                c.PolyShaded(blade, (37, 10), (43, 7), (45, 14), (43, 21), (37, 18));
                c.PolyShaded(blade, (35, 10), (30, 8), (29, 14), (35, 17));
                break;
            case Klass.Lancer:
                c.Rect(35, 6, 2, 40, wood.Mid); c.Line(35, 6, 35, 45, wood.Light);
                c.PolyShaded(blade, (33, 7), (38, 7), (35.5f, -1));
                c.Rect(34, 7, 4, 2, l.Trim.Mid);
                c.Poly(l.Accent.Mid, (37, 9), (42, 10), (37, 13));
                break;
        }
        if (l.Tier >= 3)
        {
            // the weapon's glow
            float gx = l.K switch { Klass.Mage => 37, Klass.Cleric => 36, Klass.Archer => 39, Klass.Rogue => 33, _ => 36 };
            float gy = l.K switch { Klass.Mage => 6, Klass.Cleric => 15, Klass.Archer => 26, Klass.Rogue => 40, _ => 18 };
            c.Glow(gx, gy, 6f, Pal.WithAlpha(Pal.Hsv(l.Hue + 0.33f, 0.4f, 1f), 255), 0.5f);
        }
    }
}
