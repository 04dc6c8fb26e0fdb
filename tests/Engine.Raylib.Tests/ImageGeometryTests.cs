/*
 * Checks the quads that ImageGeometry.Build produces for simple, filled, sliced and
 * aspect-preserving images, with no window or texture involved. Each test gets its quads through
 * one helper that supplies a default rect and sprite frame, then compares corner positions,
 * texture coordinates, bounding box or covered area with numbers worked out by hand. Y grows
 * upwards in positions while v grows downwards in the texture, so expected values flip between the
 * two. The only shared state is read-only, so the tests can run in any order.
 */
using System.Numerics;
using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class ImageGeometryTests
{
    /// <summary>
    /// A 200 x 100 rect centred on zero: the unequal sides expose swapped axes, and the expected
    /// numbers below follow from these sizes.
    /// </summary>
    private static readonly Vector2 Min = new(-100, -50), Max = new(100, 50);
    /// <summary>
    /// The borders differ by axis, 8 at the sides and 4 at top and bottom, so a mix-up of the two
    /// shows in the sliced test.
    /// </summary>
    private static readonly SpriteFrame Frame = new(0, 0, 32, 32, 32, 32, new Vector4(8, 4, 8, 4));

    /// <summary>
    /// The rect corners are nullable because a Vector2 field cannot be a default parameter value;
    /// null selects the shared rect.
    /// </summary>
    private static List<GeoQuad> Build(ImageKind kind, FillMethod method = FillMethod.Horizontal, int origin = 0, float amount = 1,
        bool aspect = false, Vector2? min = null, Vector2? max = null)
    {
        var list = new List<GeoQuad>();
        ImageGeometry.Build(list, min ?? Min, max ?? Max, Frame, kind, method, origin, amount, aspect, hasSprite: true);
        return list;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(List<GeoQuad> qs)
    {
        // Aggregate without a seed throws on an empty sequence, so callers need at least one quad.
        var pts = qs.SelectMany(q => new[] { q.A.Pos, q.B.Pos, q.C.Pos, q.D.Pos }).ToList();
        return (pts.Aggregate(Vector2.Min), pts.Aggregate(Vector2.Max));
    }

    private static float Area(List<GeoQuad> qs)
    {
        // The absolute value makes the area independent of winding, but overlapping quads would
        // count twice. An empty list sums to 0, which the zero fill relies on.
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        return qs.Sum(q => Tri(q.A.Pos, q.B.Pos, q.C.Pos) + Tri(q.A.Pos, q.C.Pos, q.D.Pos));
    }

    [Fact]
    public void Simple_image_maps_the_sprite_upright_onto_the_rect()
    {
        var q = Assert.Single(Build(ImageKind.Simple));
        // Bottom-left corner of the rect shows the sprite's bottom row (v = 1: pictures are stored top row first).
        Assert.Equal(Min, q.B.Pos);
        Assert.Equal(new Vector2(0, 1), q.B.Uv);
        Assert.Equal(Max, q.D.Pos);
        Assert.Equal(new Vector2(1, 0), q.D.Uv);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50, -50, 100, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100, -50, 100, 0)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100, 0, 100, 50)]
    public void Linear_fills_keep_the_share_from_their_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        // A quarter of the width 200 is 50, so origin 0 ends at x = -50 and origin 1 starts at x =
        // 50.
        var q = Assert.Single(Build(ImageKind.Filled, method, origin, amount));
        var (min, max) = Bounds(new List<GeoQuad> { q });
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    /// <summary>
    /// Keep the amounts at multiples of an eighth: only there does a square's swept area match the
    /// swept angle. A tenth of a turn (36 degrees) would cover about 908 of 10000, not 1000.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_fill_covers_its_share_of_a_square(float amount)
    {
        var min = new Vector2(0, 0); var max = new Vector2(100, 100);
        foreach (int origin in new[] { 0, 1 })
            Assert.InRange(Area(Build(ImageKind.Filled, FillMethod.Radial360, origin, amount, min: min, max: max)), amount * 10000f - 0.5f, amount * 10000f + 0.5f);
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_turns_clockwise_for_origin_zero()
    {
        var min = new Vector2(-50, -50); var max = new Vector2(50, 50);
        static (Vector2, Vector2) Rounded((Vector2 Min, Vector2 Max) b) => (Round(b.Min), Round(b.Max));
        // Vector2 equality is exact, so rounding keeps tiny float errors at the cut edges from
        // failing the comparison.
        static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
        var cw = Rounded(Bounds(Build(ImageKind.Filled, FillMethod.Radial360, 0, 0.25f, min: min, max: max)));
        var ccw = Rounded(Bounds(Build(ImageKind.Filled, FillMethod.Radial360, 1, 0.25f, min: min, max: max)));
        Assert.Equal((new Vector2(0, 0), new Vector2(50, 50)), cw);   // top-right quarter
        Assert.Equal((new Vector2(-50, 0), new Vector2(0, 50)), ccw); // top-left quarter
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_squeezes_them_in_a_small_rect()
    {
        var big = Build(ImageKind.Sliced);
        Assert.Equal(9, big.Count);
        var corner = big[0]; // bottom-left patch
        Assert.Equal(new Vector2(-100, -50), corner.B.Pos);
        Assert.Equal(new Vector2(-92, -46), corner.D.Pos);
        Assert.Equal(new Vector2(8 / 32f, 1 - 4 / 32f), corner.D.Uv);

        // 10 wide with 16 of left+right border: the borders share the width and the middle column vanishes.
        var small = Build(ImageKind.Sliced, min: new Vector2(0, 0), max: new Vector2(10, 40));
        // The height of 40 still holds both 4-high borders, so three rows of two columns remain.
        Assert.Equal(6, small.Count);
        Assert.Equal((Vector2.Zero, new Vector2(10, 40)), Bounds(small));
        Assert.Equal(5, small[0].D.Pos.X, 3);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_shape()
    {
        // The square 32 x 32 frame is limited by the height of 100, leaving 50 free on each side.
        var q = Assert.Single(Build(ImageKind.Simple, aspect: true));
        Assert.Equal((new Vector2(-50, -50), new Vector2(50, 50)), Bounds(new List<GeoQuad> { q }));
    }
}
