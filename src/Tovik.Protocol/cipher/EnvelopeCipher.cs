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

    // One AES object per thread, kept while the key stays the same: making one per message (and
    // finalising its key handle later) cost more than the encryption of a short envelope.
    [ThreadStatic]
    private static Aes? _threadAes;
    [ThreadStatic]
    private static byte[]? _threadKey;

    /// <summary>The envelope text of <paramref name="plainText"/> under the hex key.</summary>
    /// <exception cref="FormatException">The key is not hexadecimal.</exception>
    /// <exception cref="CryptographicException">The key is not an AES key size.</exception>
    public static string Encrypt(string plainText, string hexKey) => Encrypt(plainText, HexText.FromHex(hexKey));

    /// <summary>The envelope text of <paramref name="plainText"/> under a decoded key.</summary>
    public static string Encrypt(string plainText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var aes = AesFor(key);
        var plain = Encoding.UTF8.GetBytes(plainText);
        // The vector and the cipher text side by side, written out as hex in one string.
        var message = new byte[IvBytes + aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7)];
        RandomNumberGenerator.Fill(message.AsSpan(0, IvBytes));
        aes.EncryptCbc(plain, message.AsSpan(0, IvBytes), message.AsSpan(IvBytes), PaddingMode.PKCS7);
        return string.Create((message.Length * 2) + 1, message, static (text, bytes) =>
        {
            Convert.TryToHexStringLower(bytes.AsSpan(0, IvBytes), text, out _);
            text[IvBytes * 2] = ':';
            Convert.TryToHexStringLower(bytes.AsSpan(IvBytes), text[((IvBytes * 2) + 1)..], out _);
        });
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
        return Encoding.UTF8.GetString(AesFor(key).DecryptCbc(cipher, iv, PaddingMode.PKCS7));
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

    private static Aes AesFor(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_threadAes is not null && _threadKey is not null && key.AsSpan().SequenceEqual(_threadKey))
        {
            return _threadAes;
        }

        var aes = Aes.Create();
        try
        {
            aes.Key = key;
        }
        catch
        {
            aes.Dispose();
            throw;
        }

        _threadAes?.Dispose();
        _threadAes = aes;
        _threadKey = (byte[])key.Clone();
        return aes;
    }
}
