using System.Security.Cryptography;
using System.Text;

namespace Tovik.Server.Identity;

/// <summary>Session tokens: 256 random bits as hex; the store keeps only their SHA-256.</summary>
public static class SessionTokens
{
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
