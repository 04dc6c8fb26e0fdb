namespace Hearth;

public enum ImageKind { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn into the rectangle, tinted, optionally sliced, filled or with a material.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageKind Kind { get; set; } = ImageKind.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 left/bottom/top (by method), 1 the other side; radial: start at the top, clockwise when 0.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draw through this material's shader; null for the plain one.</summary>
    public Material? Material { get; set; }

    /// <summary>Sets the rectangle to the sprite's pixel size times a factor.</summary>
    public void SetNativeSize(float factor = 1f)
    {
        if (Sprite != null) Node.Rect.SetSize(Sprite.Width * factor, Sprite.Height * factor);
    }
}
