using Hearth;

namespace Vorn.Content;

/// <summary>
/// The game's icon: a gold-tier hero on its card, exactly as the hero list draws one, so the icon on the desktop
/// looks like the game it opens. Drawn at any size the platforms ask for.
/// </summary>
public static class GameIcon
{
    /// <summary>The hero on the icon and the tier of its card.</summary>
    public const int Hero = 49, Tier = 4;

    /// <summary>Side of the card in art pixels; larger icons repeat each pixel, smaller ones average them.</summary>
    public const int ArtSize = 48;

    internal static Canvas Card()
    {
        var c = UiArt.TierBg(Tier);
        c.Draw(HeroArt.Draw(Hero, Heroes.GenderOf(Hero)), 0, 0);
        c.Draw(UiArt.TierFrame(Tier), 0, 0);
        // The frame cuts its own corners; the background would still show in them.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (47, 0), (46, 0), (47, 1), (0, 47), (1, 47), (0, 46), (47, 47), (46, 47), (47, 46) })
            c.Set(x, y, Pal.Clear);
        return c;
    }

    /// <summary>
    /// The icon as a square of <paramref name="size"/> pixels. From the art size up, each art pixel becomes a whole
    /// block (crisp, like the game) and the card is centred with a clear margin; below it, pixels are averaged.
    /// </summary>
    public static PixelImage Draw(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "icon sizes run from 1 to 4096");
        var card = Card();
        int scale = size / ArtSize;
        return scale >= 1 ? Centred(card.ToImage(scale), size) : Averaged(card, size);
    }

    private static PixelImage Centred(PixelImage img, int size)
    {
        var o = new PixelImage(size, size);
        int off = (size - img.Width) / 2;
        for (int y = 0; y < img.Height; y++)
            Array.Copy(img.Rgba, y * img.Width * 4, o.Rgba, ((y + off) * size + off) * 4, img.Width * 4);
        return o;
    }

    // Area average with premultiplied alpha, so clear pixels do not darken the edge.
    private static PixelImage Averaged(Canvas c, int size)
    {
        var o = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float x0 = x * (float)c.W / size, x1 = (x + 1) * (float)c.W / size;
                float y0 = y * (float)c.H / size, y1 = (y + 1) * (float)c.H / size;
                float r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int sy = (int)y0; sy < Math.Min(c.H, (int)MathF.Ceiling(y1)); sy++)
                    for (int sx = (int)x0; sx < Math.Min(c.W, (int)MathF.Ceiling(x1)); sx++)
                    {
                        float w = (MathF.Min(x1, sx + 1) - MathF.Max(x0, sx)) * (MathF.Min(y1, sy + 1) - MathF.Max(y0, sy));
                        uint p = c.Px[sy * c.W + sx];
                        float pa = Pal.A(p) / 255f * w;
                        r += Pal.R(p) * pa; g += Pal.G(p) * pa; b += Pal.B(p) * pa; a += pa; area += w;
                    }
                int i = (y * size + x) * 4;
                if (a > 0)
                {
                    o.Rgba[i] = (byte)Math.Clamp((int)(r / a + .5f), 0, 255);
                    o.Rgba[i + 1] = (byte)Math.Clamp((int)(g / a + .5f), 0, 255);
                    o.Rgba[i + 2] = (byte)Math.Clamp((int)(b / a + .5f), 0, 255);
                }
                o.Rgba[i + 3] = (byte)Math.Clamp((int)(a / area * 255 + .5f), 0, 255);
            }
        return o;
    }
}
