using System.Text;

namespace Halcyne.Utility;

/// <summary>MD5 digests as 32 lowercase hexadecimal digits; used for configuration checksums, not for security.</summary>
public static class CryptographyUtility
{
    public static string MD5(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return MD5(Encoding.UTF8.GetBytes(input));
    }

    // The digest identifies texts; nothing relies on it for security.
    public static string MD5(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
    }
}
