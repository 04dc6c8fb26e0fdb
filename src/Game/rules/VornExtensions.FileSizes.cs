/*
 * Labels a byte count in KB or MB with two decimals, switching at 1048576 (1024 × 1024): 1536
 * reads 1.50KB and 1048576 reads 1.00MB.
 */
using System.Globalization;

namespace Vorn;

/// <summary>File sizes in KB or MB.</summary>
public static partial class VornExtensions
{
    public static string ToFileSizeFormat(float v)
    {
        VornLogger.DEBUG("VornExtensions ToFileSizeFormat Start", v);
        return v >= 1048576f ? ToStringMB(v) : ToStringKB(v);
    }

    public static string ToStringKB(float v)
    {
        VornLogger.DEBUG("VornExtensions ToStringKB Start", v);
        // The invariant culture keeps the decimal separator a point on every device.
        return (v / 1024f).ToString("F2", CultureInfo.InvariantCulture) + "KB";
    }

    public static string ToStringMB(float v)
    {
        VornLogger.DEBUG("VornExtensions ToStringMB Start", v);
        return (v / 1024f / 1024f).ToString("F2", CultureInfo.InvariantCulture) + "MB";
    }
}
