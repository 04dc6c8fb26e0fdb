using System.Globalization;
using System.Numerics;

namespace Vorn;

/// <summary>
/// Decimal digits of big numbers without the library's printer, whose cost grows with the square of the length:
/// a label needs the digit count and a few leading digits, which one division by a power of ten gives.
/// </summary>
public static class DecimalDigits
{
    // Below this many bits the library prints into a stack buffer faster than anything here (about 300 digits).
    internal const int SmallBits = 1000;
    internal const int SmallChars = 320;

    private static readonly double Log10Of2 = Math.Log10(2);

    // A few recent powers of ten: the labels of one screen share their sizes, so the same few come back each frame.
    private const int PowMemoSize = 8;
    private static readonly (int Exp, BigInteger Value)[] _pow = new (int, BigInteger)[PowMemoSize];
    private static int _powNext;
    private static readonly object PowLock = new();

    public static BigInteger Pow10(int exp)
    {
        if (exp <= 0) return BigInteger.One;
        lock (PowLock)
        {
            for (int i = 0; i < PowMemoSize; i++)
                if (_pow[i].Exp == exp && !_pow[i].Value.IsZero) return _pow[i].Value;
            var p = BigInteger.Pow(10, exp);
            _pow[_powNext] = (exp, p);
            _powNext = (_powNext + 1) % PowMemoSize;
            return p;
        }
    }

    /// <summary>Number of decimal digits of |v| (1 for zero).</summary>
    public static int Count(BigInteger v)
    {
        if (v.Sign < 0) v = BigInteger.Negate(v);
        if (v.IsZero) return 1;
        long bits = (long)v.GetBitLength();
        if (bits < 64) return ((ulong)v).ToString(CultureInfo.InvariantCulture).Length;
        // The bit length puts the count within one; one comparison with a power of ten settles it.
        int guess = (int)Math.Floor((bits - 1) * Log10Of2) + 1;
        return v >= Pow10(guess) ? guess + 1 : guess;
    }

    /// <summary>
    /// Writes the first digits of |v| (at most <paramref name="dst"/>'s length, fewer when it has fewer) and returns
    /// how many were written; <paramref name="total"/> is its full digit count.
    /// </summary>
    public static int Leading(BigInteger v, Span<char> dst, out int total)
    {
        if (v.Sign < 0) v = BigInteger.Negate(v);
        total = Count(v);
        int n = Math.Min(dst.Length, total);
        var head = total - n > 0 ? BigInteger.Divide(v, Pow10(total - n)) : v;
        if (!head.TryFormat(dst, out int written, default, CultureInfo.InvariantCulture) || written != n)
            throw new InvalidOperationException("leading digits did not fit");
        return n;
    }

    /// <summary>Canonical decimal text of v, split by powers of ten when long so its cost stays near that of one multiplication.</summary>
    public static string ToText(BigInteger v)
    {
        if (v.GetBitLength() <= SmallBits * 4) return v.ToString(CultureInfo.InvariantCulture);
        bool neg = v.Sign < 0;
        if (neg) v = BigInteger.Negate(v);
        int digits = Count(v);
        var chars = new char[digits + (neg ? 1 : 0)];
        if (neg) chars[0] = '-';
        Write(v, chars.AsSpan(neg ? 1 : 0));
        return new string(chars);
    }

    // Writes v into exactly dst.Length characters, padded with zeros in front (the low halves of a split).
    private static void Write(BigInteger v, Span<char> dst)
    {
        if (dst.Length <= 1200)
        {
            Span<char> tmp = stackalloc char[1210];
            if (!v.TryFormat(tmp, out int w, default, CultureInfo.InvariantCulture)) throw new InvalidOperationException("digits did not fit");
            int pad = dst.Length - w;
            if (pad < 0) throw new InvalidOperationException("more digits than room");
            dst[..pad].Fill('0');
            tmp[..w].CopyTo(dst[pad..]);
            return;
        }
        // Split at a power of ten of a rounded size, so the powers are shared across calls and halves.
        int low = RoundSplit(dst.Length / 2);
        var hi = BigInteger.DivRem(v, Pow10Split(low), out var lo);
        Write(hi, dst[..^low]);
        Write(lo, dst[^low..]);
    }

    private static int RoundSplit(int n)
    {
        int p = 1;
        while (p * 2 <= n) p *= 2;
        return p;
    }

    // Split powers are of the form 10^(2^k): a handful of them, kept for good.
    private static readonly Dictionary<int, BigInteger> _splits = new();

    private static BigInteger Pow10Split(int exp)
    {
        lock (_splits)
        {
            if (_splits.TryGetValue(exp, out var p)) return p;
            p = exp <= 1024 ? BigInteger.Pow(10, exp) : Pow10Split(exp / 2) * Pow10Split(exp / 2);
            _splits[exp] = p;
            return p;
        }
    }
}
