using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vorn;

/// <summary>How the device reaches the network right now.</summary>
public enum VornNetState
{
    NotReachable = 0,
    CarrierDataNetwork = 1,
    LocalAreaNetwork = 2,
}

/// <summary>How big numbers are written: the game's unit letters (12M), scientific (1.23e7) or engineering (12.3e6).</summary>
public enum NumberNotation
{
    Units = 0,
    Scientific = 1,
    Engineering = 2,
}

/// <summary>Number, time and size labels, digests and small conversions used across the game.</summary>
public static class VornExtensions
{
    /// <summary>One suffix per power of 1000; index 0 is no suffix.</summary>
    public static readonly string[] arrEndUnits =
    {
        "", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N", "d",
        "U", "D", "!", "@", "#", "$", "%", "^", "&", "*",
        "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm",
        "nn", "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz",
    };

    /// <summary>How big numbers are written; the game's unit letters unless the player chose otherwise.</summary>
    public static NumberNotation Notation
    {
        get => _notation;
        set
        {
            if (_notation == value) return;
            _notation = value;
            NotationVersion++;
        }
    }

    private static NumberNotation _notation = NumberNotation.Units;

    /// <summary>Moves on whenever <see cref="Notation"/> changes, so labels that keep their text know to write it again.</summary>
    public static int NotationVersion { get; private set; }

    public static string ToBigNumberFormat(BigInteger v)
    {
        // Up to about 300 digits the library prints into the stack: no text but the label is made.
        if (v.GetBitLength() <= DecimalDigits.SmallBits)
        {
            Span<char> buf = stackalloc char[DecimalDigits.SmallChars];
            v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
            return Format(buf[..n], null);
        }
        bool neg = v.Sign < 0;
        int sign = neg ? 1 : 0;
        if (_notation != NumberNotation.Units)
        {
            Span<char> lead = stackalloc char[4];
            DecimalDigits.Leading(v, lead, out int digits);
            return Notated(lead, digits, neg, _notation);
        }
        // Some 300 digits and more run past the end of the table: every digit but the last 141 stands in the label.
        int i = UnitIndex(DecimalDigits.Count(v) + sign);
        return DecimalDigits.ToText(BigInteger.Divide(v, DecimalDigits.Pow10(3 * i))) + arrEndUnits[i];
    }

    /// <summary>Keeps 2 to 4 leading characters (cut, never rounded) and adds the unit suffix.</summary>
    public static string ToBigNumberFormat(string v)
    {
        if (v == null) return string.Empty;
        return Format(v, v);
    }

    /// <summary>The label of decimal digits held in a buffer (the enemy's hit points).</summary>
    public static string ToBigNumberFormat(ReadOnlySpan<char> v) => Format(v, null);

    /// <summary>
    /// The label <see cref="ToBigNumberFormat(BigInteger)"/> makes, written into <paramref name="into"/>: false when
    /// it does not fit (or the number is too long to print in the stack). Coins change with every hit and their
    /// label seldom does, so it is compared before a text is made.
    /// </summary>
    public static bool TryWriteBigNumberFormat(BigInteger v, Span<char> into, out int written)
    {
        written = 0;
        if (v.GetBitLength() > DecimalDigits.SmallBits)
        {
            if (_notation == NumberNotation.Units) return false;
            Span<char> lead = stackalloc char[4];
            DecimalDigits.Leading(v, lead, out int digits);
            return TryCopy(NotatedInto(lead, digits, v.Sign < 0, _notation, stackalloc char[NotatedChars]), into, out written);
        }
        Span<char> buf = stackalloc char[DecimalDigits.SmallChars];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        var t = buf[..n];
        if (_notation != NumberNotation.Units)
        {
            bool neg = t.Length > 0 && t[0] == '-';
            var digits = neg ? t[1..] : t;
            if (digits.Length > 4) return TryCopy(NotatedInto(digits, digits.Length, neg, _notation, stackalloc char[NotatedChars]), into, out written);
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

    private static bool TryCopy(ReadOnlySpan<char> label, Span<char> into, out int written)
    {
        written = label.TryCopyTo(into) ? label.Length : 0;
        return written == label.Length;
    }

    // The label of a decimal text; whole, when given, is that text as a string (handed back as it is when short).
    private static string Format(ReadOnlySpan<char> v, string? whole)
    {
        if (_notation != NumberNotation.Units)
        {
            bool neg = v.Length > 0 && v[0] == '-';
            var digits = neg ? v[1..] : v;
            if (digits.Length > 4) return Notated(digits, digits.Length, neg, _notation);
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
    /// Scientific (1.23e15) or engineering (12.3e15, the power a multiple of 3) from the leading digits of a number
    /// of <paramref name="total"/> digits; three figures, cut like the unit labels. Numbers of up to 4 digits stay plain.
    /// </summary>
    private static string Notated(ReadOnlySpan<char> lead, int total, bool neg, NumberNotation notation) =>
        new string(NotatedInto(lead, total, neg, notation, stackalloc char[NotatedChars]));

    // A sign, three figures, a point, "e" and an int's digits.
    private const int NotatedChars = 24;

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
        if (notation == NumberNotation.Engineering)
        {
            whole = exp % 3 + 1;
            exp -= whole - 1;
        }
        for (int k = 0; k < 3; k++)
        {
            if (k == whole) s[n++] = '.';
            s[n++] = lead[k];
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

    public static string ToFileSizeFormat(float v)
    {
        VornLogger.DEBUG("VornExtensions ToFileSizeFormat Start", v);
        return v >= 1048576f ? ToStringMB(v) : ToStringKB(v);
    }

    public static string ToStringKB(float v)
    {
        VornLogger.DEBUG("VornExtensions ToStringKB Start", v);
        return (v / 1024f).ToString("F2", CultureInfo.InvariantCulture) + "KB";
    }

    public static string ToStringMB(float v)
    {
        VornLogger.DEBUG("VornExtensions ToStringMB Start", v);
        return (v / 1024f / 1024f).ToString("F2", CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>Upper-case MD5 hex of the ASCII bytes (anything outside ASCII hashes as '?').</summary>
    public static string MD5String(string v)
    {
        VornLogger.DEBUG("VornExtensions MD5String Start", v);
        byte[] digest = MD5.HashData(Encoding.ASCII.GetBytes(v));
        return Convert.ToHexString(digest);
    }

    public static string MD5File(string fn)
    {
        VornLogger.DEBUG("VornExtensions MD5File Start", fn);
        using var stream = File.OpenRead(fn);
        return Convert.ToHexString(MD5.HashData(stream));
    }

    private static readonly JsonSerializerOptions BytesJson = new() { IncludeFields = true };

    /// <summary>Plain-data bytes (JSON) of an object's public fields and properties.</summary>
    public static byte[] ObjectToBytes(object? obj)
    {
        VornLogger.DEBUG("VornExtensions ObjectToBytes Start", obj);
        return JsonSerializer.SerializeToUtf8Bytes(obj, obj?.GetType() ?? typeof(object), BytesJson);
    }

    /// <summary>
    /// Rebuilds an object of a type the caller names. The bytes only ever carry data, never a type to create,
    /// so nothing read from them can choose what gets instantiated.
    /// </summary>
    public static T? BytesToObject<T>(byte[] buff)
    {
        VornLogger.DEBUG("VornExtensions BytesToObject Start", buff);
        using var stream = new MemoryStream(buff, writable: false);
        return JsonSerializer.Deserialize<T>(stream, BytesJson);
    }

    /// <summary>Without a named type the bytes come back as a plain data tree (objects, arrays, numbers, text).</summary>
    public static object BytesToObject(byte[] buff)
    {
        VornLogger.DEBUG("VornExtensions BytesToObject Start", buff);
        using var stream = new MemoryStream(buff, writable: false);
        using var doc = JsonDocument.Parse(stream);
        return doc.RootElement.Clone();
    }

    public static VornNetState GetNetState()
    {
        VornLogger.DEBUG("VornExtensions GetNetState Start");
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return VornNetState.NotReachable;
            bool carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                    case NetworkInterfaceType.Ppp:
                        carrier = true;
                        continue;
                    default:
                        return VornNetState.LocalAreaNetwork;
                }
            }
            return carrier ? VornNetState.CarrierDataNetwork : VornNetState.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return VornNetState.NotReachable;
        }
    }
}
