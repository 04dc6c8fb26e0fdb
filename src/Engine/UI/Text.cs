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

    /// <summary>
    /// Runs of the text drawn in <see cref="MarkColor"/> and set <see cref="TextMarks.GapPixels"/> font pixels
    /// further from what comes before them, such as the unit after a number's digits.
    /// </summary>
    public TextMarks Marks { get; set; }

    public Color MarkColor { get; set; } = Color.White;
}

/// <summary>Up to <see cref="Capacity"/> runs of a text (start, length), in order; a value, so setting it allocates nothing.</summary>
public readonly record struct TextMarks
{
    public const int Capacity = 4;

    /// <summary>Extra room before a marked run, in font pixels (the usual gap between letters is one).</summary>
    public const int GapPixels = 2;

    private readonly int _s0, _l0, _s1, _l1, _s2, _l2, _s3, _l3;

    private TextMarks(int count, int s0, int l0, int s1, int l1, int s2, int l2, int s3, int l3)
    {
        Count = count;
        (_s0, _l0, _s1, _l1, _s2, _l2, _s3, _l3) = (s0, l0, s1, l1, s2, l2, s3, l3);
    }

    public int Count { get; }

    public bool IsEmpty => Count == 0;

    public (int Start, int Length) this[int i] => i switch
    {
        0 when Count > 0 => (_s0, _l0),
        1 when Count > 1 => (_s1, _l1),
        2 when Count > 2 => (_s2, _l2),
        3 when Count > 3 => (_s3, _l3),
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>These marks and one more run after them; past <see cref="Capacity"/>, or empty or out of order, the run is left out.</summary>
    public TextMarks With(int start, int length)
    {
        if (length <= 0 || start < 0 || Count >= Capacity) return this;
        if (Count > 0)
        {
            var (ps, pl) = this[Count - 1];
            if (start < ps + pl) return this;
        }
        return Count switch
        {
            0 => new TextMarks(1, start, length, 0, 0, 0, 0, 0, 0),
            1 => new TextMarks(2, _s0, _l0, start, length, 0, 0, 0, 0),
            2 => new TextMarks(3, _s0, _l0, _s1, _l1, start, length, 0, 0),
            _ => new TextMarks(4, _s0, _l0, _s1, _l1, _s2, _l2, start, length),
        };
    }

    /// <summary>Whether the character at <paramref name="index"/> is in a marked run.</summary>
    public bool Covers(int index)
    {
        for (int i = 0; i < Count; i++)
        {
            var (s, l) = this[i];
            if (index >= s && index < s + l) return true;
        }
        return false;
    }

    /// <summary>Whether a marked run starts at <paramref name="index"/> (the room before it goes there).</summary>
    public bool StartsAt(int index)
    {
        for (int i = 0; i < Count; i++)
            if (this[i].Start == index) return true;
        return false;
    }

    /// <summary>Marked runs starting after <paramref name="from"/> and before <paramref name="to"/>: the gaps inside that slice.</summary>
    public int GapsIn(int from, int to)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            int s = this[i].Start;
            if (s > from && s < to) n++;
        }
        return n;
    }
}
