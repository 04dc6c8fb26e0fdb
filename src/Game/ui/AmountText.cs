using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// Amounts as the player sees them: in the world's notation, cut to what a label's box can show, with each
/// amount's unit drawn in its own colour a little apart from the digits, so "50O" never reads as "500".
/// </summary>
public static class AmountText
{
    /// <summary>The colour of a unit after its digits: apart from the white, gold, green and red of the game's texts.</summary>
    public static readonly Color UnitColor = new(0.45f, 0.82f, 1f, 1f);

    /// <summary>The unit's colour in dark ink (texts on the light parchment of the boxes), where the light blue would fade.</summary>
    public static readonly Color UnitInk = new(0.08f, 0.36f, 0.78f, 1f);

    /// <summary>Characters an amount takes at most; longer unit labels (thousands of digits) keep their leading digits and unit.</summary>
    public const int ShownChars = 16;

    /// <summary>
    /// Characters a unit label takes at most inside a line of words ("12K damage every 3.00s"), where the rest of the
    /// line needs the room: three digits, the elision and the unit.
    /// </summary>
    public const int InLineChars = 7;

    /// <summary>An amount as a label of at most <see cref="ShownChars"/> characters, in the world's notation.</summary>
    public static string Label(Runtime rt, BigInteger v) => Label(DesktopPrefs.Of(rt).Notation, v);

    public static string Label(NumberNotation notation, BigInteger v) => Label(notation, v, ShownChars);

    /// <summary>An amount inside a line of words: a unit label of thousands of digits keeps fewer of them.</summary>
    public static string InLine(NumberNotation notation, BigInteger v) =>
        Label(notation, v, notation == NumberNotation.Units ? InLineChars : ShownChars);

    private static string Label(NumberNotation notation, BigInteger v, int chars)
    {
        Span<char> into = stackalloc char[chars];
        return new string(into[..VornExtensions.WriteShownLabel(v, notation, into)]);
    }

    /// <summary>The label of a stored decimal text (a reward kept in the save); "0" for text that is no number.</summary>
    public static string Label(Runtime rt, string? decimalText) =>
        Label(rt, BigNumber.TryParse(decimalText, out var v) ? v : BigInteger.Zero);

    /// <summary>A label from decimal digits in a buffer, cut as <see cref="Label(NumberNotation, BigInteger)"/> cuts it.</summary>
    public static string Label(NumberNotation notation, ReadOnlySpan<char> digits)
    {
        Span<char> into = stackalloc char[ShownChars];
        return new string(into[..VornExtensions.WriteShownLabel(digits, notation, into)]);
    }

    /// <summary>Writes a text and marks the unit of every amount in it.</summary>
    public static void Set(Text t, string value)
    {
        t.Value = value;
        t.Marks = Marks(value);
        var c = t.Color;
        t.MarkColor = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B < 0.45f ? UnitInk : UnitColor;
    }

    /// <summary>
    /// The units of the amounts in a text: the unit letters or sign right after a whole number ("12K", "50O",
    /// "1000*", "10000zz", also after an elision "1234..zz"), the power of a scientific or engineering label
    /// ("e15") and a power's name after a decimal ("12.3 quintillion"). A decimal's own letter ("1.50s") and a
    /// word that merely starts with a unit letter ("1st") are no units.
    /// </summary>
    public static TextMarks Marks(string s)
    {
        var marks = default(TextMarks);
        int i = 0;
        while (i < s.Length && marks.Count < TextMarks.Capacity)
        {
            if (!char.IsAsciiDigit(s[i])) { i++; continue; }
            int a = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            bool decimalPart = false;
            if (i + 1 < s.Length && s[i] == '.' && char.IsAsciiDigit(s[i + 1]))
            {
                decimalPart = true;
                i++;
                while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            }
            if (a > 0 && s[a - 1] == '.' && !(a > 1 && s[a - 2] == '.')) continue;
            if (decimalPart)
            {
                if (i + 1 < s.Length && s[i] == 'e' && char.IsAsciiDigit(s[i + 1]))
                {
                    int e = i;
                    i++;
                    while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
                    marks = marks.With(e, i - e);
                }
                else if (i + 1 < s.Length && s[i] == ' ' && PowerNameAt(s, i + 1) is int len and > 0)
                {
                    marks = marks.With(i + 1, len);
                    i += 1 + len;
                }
                continue;
            }
            int u = i;
            if (u + VornExtensions.Elided.Length < s.Length && string.CompareOrdinal(s, u, VornExtensions.Elided, 0, VornExtensions.Elided.Length) == 0)
                u += VornExtensions.Elided.Length;
            int unit = UnitAt(s, u);
            if (unit > 0)
            {
                marks = marks.With(u, unit);
                i = u + unit;
            }
        }
        return marks;
    }

    // The length of the unit suffix at s[at] that ends a word there: a doubled small letter, or one of the single units.
    private static int UnitAt(string s, int at)
    {
        if (at >= s.Length) return 0;
        char c = s[at];
        if (c is >= 'a' and <= 'z' && at + 1 < s.Length && s[at + 1] == c && !LetterAt(s, at + 2)) return 2;
        if (SingleUnits.Contains(c) && !LetterAt(s, at + 1)) return 1;
        return 0;
    }

    private static bool LetterAt(string s, int at) => at < s.Length && char.IsAsciiLetter(s[at]);

    private static readonly string SingleUnits = BuildSingleUnits();

    private static string BuildSingleUnits()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var u in VornExtensions.arrEndUnits)
            if (u.Length == 1) sb.Append(u);
        return sb.ToString();
    }

    private static int PowerNameAt(string s, int at)
    {
        int end = at;
        while (end < s.Length && char.IsAsciiLetterLower(s[end])) end++;
        if (end == at) return 0;
        var word = s.AsSpan(at, end - at);
        foreach (var name in VornExtensions.PowerNames)
            if (word.SequenceEqual(name)) return name.Length;
        return 0;
    }
}
