using System.Security.Cryptography;
using System.Text;

namespace Vorn;

/// <summary>MD5 digests of texts and files.</summary>
public static partial class VornExtensions
{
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
}
