using System.Security.Cryptography;
using System.Text;

namespace Tovik.Server.Identity;

/// <summary>Session tokens: 256 random bits as hex; the store keeps only their SHA-256.</summary>
public static class SessionTokens
{
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// The token that replaces <paramref name="token"/> at its renewal: derived with a server key,
    /// so a second renewal racing the first answers the same token while the store keeps no token itself.
    /// </summary>
    public static string Successor(string token, byte[] key) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("session renewal\n" + token)));

    public static string HashOf(string token)
    {
        // Asked on every request: a token of the usual length is hashed from the stack.
        var length = Encoding.UTF8.GetMaxByteCount(token.Length);
        Span<byte> utf8 = length <= 256 ? stackalloc byte[length] : new byte[length];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8[..Encoding.UTF8.GetBytes(token, utf8)], hash);
        return Convert.ToHexStringLower(hash);
    }
}
