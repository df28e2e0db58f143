using System.Security.Cryptography;
using System.Text;

namespace Tallyvale.Server.Security;

/// <summary>Random secrets and their stored forms. Nothing here is kept or logged in the clear.</summary>
public static class Secrets
{
    /// <summary>A bearer token: 256 random bits, base64url without padding.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A token is stored as the hex SHA-256 of its text; 256 random bits need no salt.</summary>
    public static string TokenHash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A six-digit login code, uniform over 000000..999999.</summary>
    public static string NewLoginCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    public static string NewSalt() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>HMAC-SHA256 of the code keyed with the salt, with the server pepper appended to the message.</summary>
    public static string CodeHash(string code, string salt, string pepper)
    {
        var key = Convert.FromHexString(salt);
        var message = Encoding.UTF8.GetBytes(code + "\u001f" + pepper);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, message));
    }

    /// <summary>
    /// 128 bits of HMAC-SHA256 keyed with the pepper: how addresses and device ids are kept where only equality
    /// matters. Without the pepper a copy of the database cannot be searched for a known address or id.
    /// </summary>
    public static string KeyedHash(string text, string pepper) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(pepper), Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));

    public static bool SameHash(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>Uniform random text over the given alphabet.</summary>
    public static string RandomText(string alphabet, int length) =>
        RandomNumberGenerator.GetString(alphabet, length);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
