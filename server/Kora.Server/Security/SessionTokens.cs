using System.Security.Cryptography;
using System.Text;

namespace Kora.Server.Security;

/// <summary>Session tokens: 256 random bits handed to the device once; only their SHA-256 is kept.</summary>
public static class SessionTokens
{
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string HashOf(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
