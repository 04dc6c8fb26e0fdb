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

    public static string ToBigNumberFormat(BigInteger v) => ToBigNumberFormat(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Keeps 2 to 4 leading characters (cut, never rounded) and adds the unit suffix.</summary>
    public static string ToBigNumberFormat(string v)
    {
        if (v == null) return string.Empty;
        int len = v.Length;
        int i = 0;
        int last = arrEndUnits.Length - 1;
        while (len > 4 && i < last)
        {
            len -= 3;
            i++;
        }
        // Short numbers are already their own label: hand back the same string, no copy.
        if (i == 0) return v;
        return string.Concat(v.AsSpan(0, len), arrEndUnits[i]);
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
