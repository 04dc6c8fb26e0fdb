using System.Globalization;
using System.Text;

namespace Hearth.Raylib;

/// <summary>
/// A C library's printf-style message made readable: the native libraries that report through a variadic
/// callback hand over a template and its arguments, and a log of raw templates ("cannot find card '%s'") says
/// nothing. Whole numbers, characters, pointers and strings are filled in; a floating-point argument travels in
/// registers the callback cannot read, so it shows as '?'; an argument beyond those given keeps its template.
/// </summary>
public static class CFormat
{
    /// <summary>Longest string argument taken: the line is for a log.</summary>
    public const int MaxArgumentChars = 512;

    /// <param name="args">The arguments as the machine passed them, each a machine word.</param>
    /// <param name="text">Reads the string a pointer argument points at (null for a null pointer).</param>
    public static string Format(string format, ReadOnlySpan<nint> args, Func<nint, string?> text)
    {
        var sb = new StringBuilder(format.Length + 32);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%') { sb.Append(c); continue; }
            int start = i++;
            if (i < format.Length && format[i] == '%') { sb.Append('%'); continue; }

            bool left = false, zero = false;
            for (; i < format.Length && "-+ #0".IndexOf(format[i]) >= 0; i++)
            {
                left |= format[i] == '-';
                zero |= format[i] == '0';
            }
            int width = Count(format, ref i, args, ref next, out bool widthMissing);
            int precision = -1;
            bool precisionMissing = false;
            if (i < format.Length && format[i] == '.')
            {
                i++;
                precision = Math.Max(0, Count(format, ref i, args, ref next, out precisionMissing));
            }
            bool wide = false;
            while (i < format.Length && "hlLqjzt".IndexOf(format[i]) >= 0)
            {
                wide |= format[i] is 'l' or 'L' or 'q' or 'j' or 'z' or 't';
                i++;
            }
            if (i >= format.Length) { sb.Append(format, start, format.Length - start); break; }
            char conversion = format[i];
            string template = format.Substring(start, i - start + 1);

            string? value;
            if (conversion is 'f' or 'F' or 'e' or 'E' or 'g' or 'G' or 'a' or 'A') value = "?";
            else if ("diuxXocsp".IndexOf(conversion) < 0) value = template;
            else if (widthMissing || precisionMissing || next >= args.Length) value = template;
            else
            {
                nint arg = args[next++];
                value = conversion switch
                {
                    'd' or 'i' => wide ? ((long)arg).ToString(CultureInfo.InvariantCulture) : ((int)arg).ToString(CultureInfo.InvariantCulture),
                    'u' => wide ? ((ulong)arg).ToString(CultureInfo.InvariantCulture) : ((uint)arg).ToString(CultureInfo.InvariantCulture),
                    'x' => wide ? ((ulong)arg).ToString("x", CultureInfo.InvariantCulture) : ((uint)arg).ToString("x", CultureInfo.InvariantCulture),
                    'X' => wide ? ((ulong)arg).ToString("X", CultureInfo.InvariantCulture) : ((uint)arg).ToString("X", CultureInfo.InvariantCulture),
                    'o' => Convert.ToString(wide ? (long)arg : (uint)arg, 8),
                    'c' => ((char)(byte)arg).ToString(),
                    'p' => "0x" + ((ulong)arg).ToString("x", CultureInfo.InvariantCulture),
                    _ => Cut(text(arg) ?? "(null)", precision),
                };
                if (precision >= 0 && conversion is 'd' or 'i' or 'u' or 'x' or 'X' or 'o')
                {
                    bool negative = value.StartsWith('-');
                    string digits = negative ? value[1..] : value;
                    value = (negative ? "-" : "") + digits.PadLeft(precision, '0');
                }
                if (value.Length < width)
                {
                    value = left ? value.PadRight(width)
                        : zero && precision < 0 && conversion != 's' && conversion != 'c' ? Zeros(value, width)
                        : value.PadLeft(width);
                }
            }
            sb.Append(value);
        }
        return sb.ToString();
    }

    // A width or precision written out, or '*' taking it from the arguments.
    private static int Count(string format, ref int i, ReadOnlySpan<nint> args, ref int next, out bool missing)
    {
        missing = false;
        if (i < format.Length && format[i] == '*')
        {
            i++;
            if (next >= args.Length) { missing = true; return 0; }
            return (int)args[next++];
        }
        int n = 0;
        for (; i < format.Length && format[i] is >= '0' and <= '9'; i++) n = Math.Min(n * 10 + (format[i] - '0'), 4096);
        return n;
    }

    private static string Cut(string s, int precision)
    {
        int keep = precision >= 0 ? Math.Min(precision, MaxArgumentChars) : MaxArgumentChars;
        return s.Length > keep ? s[..keep] : s;
    }

    private static string Zeros(string value, int width) =>
        value.StartsWith('-') ? "-" + value[1..].PadLeft(width - 1, '0') : value.PadLeft(width, '0');
}
