using System.Security.Cryptography;
using System.Text;

namespace Tovik.Protocol;

/// <summary>
/// The envelope the game and its server exchange: AES-256-CBC with PKCS#7 padding and a fresh
/// 16-byte initialisation vector per message, written as lower-case hex "iv:ciphertext".
/// </summary>
public static class EnvelopeCipher
{
    private const int IvBytes = 16;

    /// <summary>The envelope text of <paramref name="plainText"/> under the hex key.</summary>
    /// <exception cref="FormatException">The key is not hexadecimal.</exception>
    /// <exception cref="CryptographicException">The key is not an AES key size.</exception>
    public static string Encrypt(string plainText, string hexKey) => Encrypt(plainText, HexText.FromHex(hexKey));

    /// <summary>The envelope text of <paramref name="plainText"/> under a decoded key.</summary>
    public static string Encrypt(string plainText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var aes = Aes.Create();
        aes.Key = key;
        Span<byte> iv = stackalloc byte[IvBytes];
        RandomNumberGenerator.Fill(iv);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
        return (HexText.ToHex(iv) + ":" + HexText.ToHex(cipher)).ToLowerInvariant();
    }

    /// <summary>The plain text of an envelope; digits of either case are accepted.</summary>
    /// <exception cref="FormatException">No colon, or a part is not hexadecimal.</exception>
    /// <exception cref="CryptographicException">Wrong key, wrong vector size or bad padding.</exception>
    public static string Decrypt(string envelope, string hexKey) => Decrypt(envelope, HexText.FromHex(hexKey));

    /// <summary>The plain text of an envelope under a decoded key.</summary>
    public static string Decrypt(string envelope, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        var parts = envelope.Split(':');
        if (parts.Length < 2)
        {
            throw new FormatException("An envelope is the vector and the cipher text joined by a colon.");
        }

        var iv = HexText.FromHex(parts[0]);
        var cipher = HexText.FromHex(parts[1]);
        using var aes = Aes.Create();
        aes.Key = key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
    }

    /// <summary>Decrypts without throwing; false for any envelope this key cannot open.</summary>
    public static bool TryDecrypt(string envelope, byte[] key, out string plainText)
    {
        try
        {
            plainText = Decrypt(envelope, key);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            plainText = "";
            return false;
        }
    }
}
