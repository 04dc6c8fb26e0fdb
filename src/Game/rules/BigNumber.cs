using System.Globalization;
using System.Numerics;

namespace Vorn;

/// <summary>The one way game code reads a big number from text: canonical decimal, optional leading sign.</summary>
public static class BigNumber
{
    /// <summary>Parses decimal text; anything else (null included) fails, since the game never stores such text.</summary>
    public static BigInteger Parse(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return BigInteger.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string? v, out BigInteger value) =>
        BigInteger.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Canonical decimal text, the only stored form.</summary>
    public static string ToText(BigInteger v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The same digits as <see cref="ToText"/>, written into a buffer kept for it (grown when short); their count.</summary>
    public static int WriteDigits(BigInteger v, ref char[] buffer)
    {
        int n;
        while (!v.TryFormat(buffer, out n, default, CultureInfo.InvariantCulture)) buffer = new char[2 * Math.Max(buffer.Length, 16)];
        return n;
    }
}
