namespace Hearth;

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
