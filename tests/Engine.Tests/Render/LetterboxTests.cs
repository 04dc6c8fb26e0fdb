using System.Numerics;
using Hearth;

namespace Engine.Tests.Render;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]        // exact portrait: no bars
    [InlineData(1280, 720, 0.375f, 437.5f, 0)] // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]      // taller than the design: bars above and below
    public void Design_screen_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // Bars are equal on both sides.
        var vp = box.Viewport;
        Assert.Equal(w - (vp.X + vp.W), vp.X, 3);
        Assert.Equal(h - (vp.Y + vp.H), vp.Y, 3);
    }

    [Fact]
    public void Design_origin_is_bottom_left_and_pointer_maps_back()
    {
        var box = Letterbox.Fit(1280, 720, 1080, 1920);
        var bottomLeft = box.DesignToWindow(Vector2.Zero);
        Assert.Equal(new Vector2(437.5f, 720), bottomLeft);
        Assert.Equal(new Vector2(437.5f + 405, 0), box.DesignToWindow(new Vector2(1080, 1920)));
        var p = new Vector2(300, 1500);
        var back = box.WindowToDesign(box.DesignToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // A click in the left bar lands outside the design screen, not clamped onto its edge.
        Assert.True(box.WindowToDesign(new Vector2(10, 360)).X < 0);
    }
}
