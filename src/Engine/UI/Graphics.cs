using System.Numerics;

namespace Hearth;

/// <summary>Something drawn in a node's rectangle; it can take pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    // The colour it was built with, for a reused template copy (fades are what effects change most).
    internal Color MadeColor;

    protected internal override void OnReuse() => Color = MadeColor;

    /// <summary>Opacity (the colour's alpha).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether pointer hits land on this graphic (a panel's mask does; decoration does not).</summary>
    public bool TakesPointer { get; set; } = true;
}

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

[Flags]
public enum TextAlign
{
    Left = 1, Center = 2, Right = 4,
    Top = 8, Middle = 16, Bottom = 32,
    TopLeft = Top | Left, TopCenter = Top | Center, TopRight = Top | Right,
    MiddleLeft = Middle | Left, MiddleCenter = Middle | Center, MiddleRight = Middle | Right,
    BottomLeft = Bottom | Left, BottomCenter = Bottom | Center, BottomRight = Bottom | Right,
}

/// <summary>A line (or wrapped lines) of text in the rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => TakesPointer = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Outline width in design pixels (0: none) and its colour.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Soft drop shadow below the text.</summary>
    public bool Shadow { get; set; }

    /// <summary>Shrink the font (down to 40%) when a line would overflow the rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;
}

/// <summary>Multiplies the opacity of a subtree and can stop it from taking pointers.</summary>
public sealed class AlphaGroup : Behaviour
{
    public float Alpha { get => Node.GroupAlpha; set => Node.GroupAlpha = value; }
    public bool BlocksPointer { get; set; } = true;
}
