using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vorn;

/// <summary>
/// How big numbers are written: the game's unit letters (12M), scientific (1.23e7), engineering (12.3e6) or named
/// (12.3 million).
/// </summary>
public enum NumberNotation
{
    Units = 0,
    Scientific = 1,
    Engineering = 2,
    Named = 3,
}

/// <summary>Number and time labels used across the game; its other utilities are in the files beside this one.</summary>
public static partial class VornExtensions
{
    /// <summary>One suffix per power of 1000; index 0 is no suffix.</summary>
    public static readonly string[] arrEndUnits =
    {
        "", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N", "d",
        "U", "D", "!", "@", "#", "$", "%", "^", "&", "*",
        "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm",
        "nn", "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz",
    };

    /// <summary>The label in the game's unit letters.</summary>
    public static string ToBigNumberFormat(BigInteger v) => ToBigNumberFormat(v, NumberNotation.Units);

    public static string ToBigNumberFormat(BigInteger v, NumberNotation notation)
    {
        // Up to about 300 digits the library prints into the stack: no text but the label is made.
        if (v.GetBitLength() <= DecimalDigits.SmallBits)
        {
            Span<char> buf = stackalloc char[DecimalDigits.SmallChars];
            v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
            return Format(buf[..n], null, notation);
        }
        bool neg = v.Sign < 0;
        int sign = neg ? 1 : 0;
        if (notation != NumberNotation.Units)
        {
            Span<char> lead = stackalloc char[4];
            DecimalDigits.Leading(v, lead, out int digits);
            return Notated(lead, digits, neg, notation);
        }
        // Some 300 digits and more run past the end of the table: every digit but the last 141 stands in the label.
        int i = UnitIndex(DecimalDigits.Count(v) + sign);
        return DecimalDigits.ToText(BigInteger.Divide(v, DecimalDigits.Pow10(3 * i))) + arrEndUnits[i];
    }

    /// <summary>Keeps 2 to 4 leading characters (cut, never rounded) and adds the unit suffix.</summary>
    public static string ToBigNumberFormat(string v) => ToBigNumberFormat(v, NumberNotation.Units);

    public static string ToBigNumberFormat(string v, NumberNotation notation)
    {
        if (v == null) return string.Empty;
        return Format(v, v, notation);
    }

    /// <summary>The label of decimal digits held in a buffer (the enemy's hit points).</summary>
    public static string ToBigNumberFormat(ReadOnlySpan<char> v, NumberNotation notation = NumberNotation.Units) => Format(v, null, notation);

    /// <summary>
    /// The label <see cref="ToBigNumberFormat(BigInteger, NumberNotation)"/> makes, written into <paramref name="into"/>:
    /// false when it does not fit (or the number is too long to print in the stack). Coins change with every hit and
    /// their label seldom does, so it is compared before a text is made.
    /// </summary>
    public static bool TryWriteBigNumberFormat(BigInteger v, Span<char> into, out int written, NumberNotation notation = NumberNotation.Units)
    {
        written = 0;
        long bits = v.GetBitLength();
        // Past some 75 digits a notation's three figures come quicker from one division than from printing it all.
        if (bits > DecimalDigits.SmallBits || (notation != NumberNotation.Units && bits > NotationLeadingBits))
        {
            if (notation == NumberNotation.Units) return false;
            Span<char> lead = stackalloc char[4];
            DecimalDigits.Leading(v, lead, out int digits);
            return TryCopy(NotatedInto(lead, digits, v.Sign < 0, notation, stackalloc char[NotatedChars]), into, out written);
        }
        Span<char> buf = stackalloc char[DecimalDigits.SmallChars];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        var t = buf[..n];
        if (notation != NumberNotation.Units)
        {
            bool neg = t.Length > 0 && t[0] == '-';
            var digits = neg ? t[1..] : t;
            if (digits.Length > 4) return TryCopy(NotatedInto(digits, digits.Length, neg, notation, stackalloc char[NotatedChars]), into, out written);
            return TryCopy(t, into, out written);
        }
        int i = UnitIndex(t.Length);
        var head = t[..(t.Length - 3 * i)];
        string unit = arrEndUnits[i];
        if (head.Length + unit.Length > into.Length) return false;
        head.CopyTo(into);
        unit.CopyTo(into[head.Length..]);
        written = head.Length + unit.Length;
        return true;
    }

    private const int NotationLeadingBits = 256;

    /// <summary>What stands between the digits and the unit of a label too long for its box.</summary>
    public const string Elided = "..";

    /// <summary>
    /// The label as a box of <paramref name="into"/>'s length in characters shows it: whole when it fits, else (a
    /// unit label past the end of the table, thousands of digits long) its leading digits, <see cref="Elided"/> and
    /// its unit. Its cost does not grow with the length of the number past the digits shown: only a few leading
    /// digits and the digit count are worked out. Returns the characters written; <paramref name="into"/> needs
    /// room for <see cref="ShownLabelMin"/> (<see cref="ShownUnitLabelMin"/> in unit letters).
    /// </summary>
    public static int WriteShownLabel(BigInteger v, NumberNotation notation, Span<char> into)
    {
        int least = notation == NumberNotation.Units ? ShownUnitLabelMin : ShownLabelMin;
        if (into.Length < least) throw new ArgumentException($"a label needs room for {least} characters", nameof(into));
        if (notation != NumberNotation.Units)
        {
            if (TryWriteBigNumberFormat(v, into, out int written, notation)) return written;
            // A power's name longer than the box: the power as a figure instead.
            return TryWriteBigNumberFormat(v, into, out written, NumberNotation.Engineering) ? written : throw new ArgumentException("no room for the label", nameof(into));
        }
        bool neg = v.Sign < 0;
        int sign = neg ? 1 : 0;
        int total = DecimalDigits.Count(v);
        int i = UnitIndex(total + sign);
        string unit = arrEndUnits[i];
        int digits = total - 3 * i;
        // A label that fits is printed as it always is; a longer one needs only its leading digits, never the whole number.
        if (sign + digits + unit.Length <= into.Length && TryWriteBigNumberFormat(v, into, out int whole)) return whole;
        int n = 0;
        if (neg) into[n++] = '-';
        if (n + digits + unit.Length <= into.Length)
        {
            // The whole label fits after all (a box wider than the stack's print): its digits are the leading ones.
            n += DecimalDigits.Leading(v, into.Slice(n, digits), out _);
        }
        else
        {
            n += DecimalDigits.Leading(v, into.Slice(n, into.Length - n - Elided.Length - unit.Length), out _);
            Elided.CopyTo(into[n..]);
            n += Elided.Length;
        }
        unit.CopyTo(into[n..]);
        return n + unit.Length;
    }

    /// <summary>
    /// <see cref="WriteShownLabel(BigInteger, NumberNotation, Span{char})"/> for decimal digits held in a buffer (the
    /// enemy's hit points): the leading digits are already there, so nothing but the label is made.
    /// </summary>
    public static int WriteShownLabel(ReadOnlySpan<char> v, NumberNotation notation, Span<char> into)
    {
        bool neg = v.Length > 0 && v[0] == '-';
        var digits = neg ? v[1..] : v;
        if (notation != NumberNotation.Units && digits.Length > 4)
        {
            if (into.Length < ShownLabelMin) throw new ArgumentException($"a label needs room for {ShownLabelMin} characters", nameof(into));
            Span<char> buf = stackalloc char[NotatedChars];
            var label = NotatedInto(digits, digits.Length, neg, notation, buf);
            // A power's name longer than the box: the power as a figure instead.
            if (label.Length > into.Length) label = NotatedInto(digits, digits.Length, neg, NumberNotation.Engineering, buf);
            return TryCopy(label, into, out int w) ? w : throw new ArgumentException("no room for the label", nameof(into));
        }
        if (notation != NumberNotation.Units) return TryCopy(v, into, out int plain) ? plain : throw new ArgumentException("no room for the label", nameof(into));
        if (into.Length < ShownUnitLabelMin) throw new ArgumentException($"a label needs room for {ShownUnitLabelMin} characters", nameof(into));
        int i = UnitIndex(v.Length);
        string unit = arrEndUnits[i];
        int head = v.Length - 3 * i;
        int n;
        if (head + unit.Length <= into.Length)
        {
            v[..head].CopyTo(into);
            n = head;
        }
        else
        {
            n = into.Length - Elided.Length - unit.Length;
            v[..n].CopyTo(into);
            Elided.CopyTo(into[n..]);
            n += Elided.Length;
        }
        unit.CopyTo(into[n..]);
        return n + unit.Length;
    }

    /// <summary>The fewest characters <see cref="WriteShownLabel"/> writes into: an engineering label of a sign, three figures, a point, "e" and six digits.</summary>
    public const int ShownLabelMin = 12;

    /// <summary>The fewest for a unit label: a sign, a digit, the elision and a two-letter unit.</summary>
    public const int ShownUnitLabelMin = 1 + 1 + 2 + 2;

    private static bool TryCopy(ReadOnlySpan<char> label, Span<char> into, out int written)
    {
        written = label.TryCopyTo(into) ? label.Length : 0;
        return written == label.Length;
    }

    // The label of a decimal text; whole, when given, is that text as a string (handed back as it is when short).
    private static string Format(ReadOnlySpan<char> v, string? whole, NumberNotation notation)
    {
        if (notation != NumberNotation.Units)
        {
            bool neg = v.Length > 0 && v[0] == '-';
            var digits = neg ? v[1..] : v;
            if (digits.Length > 4) return Notated(digits, digits.Length, neg, notation);
            return whole ?? new string(v);
        }
        int i = UnitIndex(v.Length);
        // Short numbers are already their own label: no copy when the text is a string already.
        if (i == 0) return whole ?? new string(v);
        return string.Concat(v[..(v.Length - 3 * i)], arrEndUnits[i]);
    }

    // How many thousands a label of len characters drops: while more than 4 remain and the table has units.
    private static int UnitIndex(int len)
    {
        int i = 0;
        int last = arrEndUnits.Length - 1;
        while (len > 4 && i < last)
        {
            len -= 3;
            i++;
        }
        return i;
    }

    /// <summary>
    /// The names of the powers of a thousand from a thousand up, as the named notation writes them; past the last,
    /// it writes the power as engineering does.
    /// </summary>
    public static readonly string[] PowerNames = BuildPowerNames();

    private static string[] BuildPowerNames()
    {
        string[] first = { "thousand", "million", "billion", "trillion", "quadrillion", "quintillion", "sextillion", "septillion", "octillion", "nonillion", "decillion" };
        string[] ones = { "", "un", "duo", "tre", "quattuor", "quin", "sex", "septen", "octo", "novem" };
        string[] tens = { "", "dec", "vigint", "trigint", "quadragint", "quinquagint", "sexagint", "septuagint", "octogint", "nonagint" };
        var names = new List<string>(first);
        // 10^36 (undecillion) up to 10^300 (novemnonagintillion), then 10^303.
        for (int n = 11; n < 100; n++) names.Add(ones[n % 10] + tens[n / 10] + "illion");
        names.Add("centillion");
        return names.ToArray();
    }

    /// <summary>
    /// Scientific (1.23e15), engineering (12.3e15, the power a multiple of 3) or named (12.3 quadrillion) from the
    /// leading digits of a number of <paramref name="total"/> digits; three figures, cut like the unit labels.
    /// Numbers of up to 4 digits stay plain.
    /// </summary>
    private static string Notated(ReadOnlySpan<char> lead, int total, bool neg, NumberNotation notation) =>
        new string(NotatedInto(lead, total, neg, notation, stackalloc char[NotatedChars]));

    // A sign, three figures, a point and the longest power name or "e" and an int's digits.
    private const int NotatedChars = 40;

    private static ReadOnlySpan<char> NotatedInto(ReadOnlySpan<char> lead, int total, bool neg, NumberNotation notation, Span<char> s)
    {
        int n = 0;
        if (neg) s[n++] = '-';
        if (total <= 4)
        {
            lead[..total].CopyTo(s[n..]);
            return s[..(n + total)];
        }
        int exp = total - 1;
        int whole = 1;
        if (notation is NumberNotation.Engineering or NumberNotation.Named)
        {
            whole = exp % 3 + 1;
            exp -= whole - 1;
        }
        for (int k = 0; k < 3; k++)
        {
            if (k == whole) s[n++] = '.';
            s[n++] = lead[k];
        }
        if (notation == NumberNotation.Named && exp / 3 - 1 < PowerNames.Length)
        {
            s[n++] = ' ';
            string name = PowerNames[exp / 3 - 1];
            name.CopyTo(s[n..]);
            return s[..(n + name.Length)];
        }
        s[n++] = 'e';
        exp.TryFormat(s[n..], out int w, default, CultureInfo.InvariantCulture);
        return s[..(n + w)];
    }

    /// <summary>Index of the one-character suffix the label ends in; 0 for none (and for the doubled letters).</summary>
    public static int GetNumberEndUnitsIndex(string v)
    {
        if (string.IsNullOrEmpty(v)) return 0;
        char c = v[^1];
        for (int i = 0; i < arrEndUnits.Length; i++)
        {
            string unit = arrEndUnits[i];
            if (unit.Length == 1 && unit[0] == c) return i;
        }
        return 0;
    }

    /// <summary>Seconds as h:mm:ss with at least two digits each; hours do not wrap at a day.</summary>
    public static string ToTimeFormat(long ticks)
    {
        long h = ticks / 3600;
        long m = (ticks - h * 3600) / 60;
        long s = ticks % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", Check10(h), Check10(m), Check10(s));
    }

    public static string Check10(long v)
    {
        if (v == 0) return "00";
        if (v < 10) return "0" + v.ToString(CultureInfo.InvariantCulture);
        return v.ToString(CultureInfo.InvariantCulture);
    }
}
