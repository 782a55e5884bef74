using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Tovik.Engine;
using Tovik.Protocol;

namespace Tovik;

/// <summary>
/// The two ciphers of the game. The table cipher keeps the player's records on the device:
/// Base64 of salt (32 bytes), initialisation vector (32 bytes) and Rijndael ciphertext with
/// 256-bit blocks, keyed by PBKDF2 over the game secret. The envelope cipher wraps requests to
/// the game server and is shared with it.
/// </summary>
public static class Encryption
{
    /// <summary>Key size of the table cipher in bits.</summary>
    public const int Keysize = 256;

    /// <summary>PBKDF2 iterations of the table cipher.</summary>
    public const int DerivationIterations = 1000;

    private const int BlockBytes = 32;
    private const int HeaderBytes = 2 * BlockBytes;

    /// <summary>The stored form of <paramref name="plainText"/>, with a fresh salt and initialisation vector.</summary>
    public static string Encrypt(string plainText) =>
        Encrypt(plainText, Generate256BitsOfRandomEntropy(), Generate256BitsOfRandomEntropy(), Secrets.GameSecret);

    /// <summary>The text back from its stored form.</summary>
    /// <exception cref="FormatException">Not Base64, or too short to hold a salt, an initialisation vector and a block.</exception>
    /// <exception cref="CryptographicException">The ciphertext is not whole blocks or its padding is wrong.</exception>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, Secrets.GameSecret);

    /// <summary>The envelope text of <paramref name="plainText"/> under the hex key; null (and a warning) on failure.</summary>
    public static string? EncryptAES(string plainText, string hexKey)
    {
        try
        {
            return EnvelopeCipher.Encrypt(plainText, EnvelopeKey(hexKey));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Log.Warning(JsonConvert.SerializeObject(new { Type = e.GetType().Name, e.Message }));
            return null;
        }
    }

    /// <summary>The plain text of an envelope (digits of either case); null, with the reason on standard output, on failure.</summary>
    public static string? DecryptAES(string cypherText, string hexKey)
    {
        try
        {
            return EnvelopeCipher.Decrypt(cypherText, EnvelopeKey(hexKey));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Log.Warning("A reply could not be decrypted: " + e.Message);
            return null;
        }
    }

    internal static string Encrypt(string plainText, byte[] salt, byte[] iv, string passPhrase)
    {
        var key = DeriveKey(passPhrase, salt);
        var cipher = TableCipher(true, key, iv);
        var plain = Encoding.UTF8.GetBytes(plainText);
        var output = new byte[HeaderBytes + cipher.GetOutputSize(plain.Length)];
        salt.CopyTo(output, 0);
        iv.CopyTo(output, BlockBytes);
        var written = cipher.ProcessBytes(plain, 0, plain.Length, output, HeaderBytes);
        written += cipher.DoFinal(output, HeaderBytes + written);
        return Convert.ToBase64String(output, 0, HeaderBytes + written);
    }

    internal static string Decrypt(string cipherText, string passPhrase)
    {
        var bytes = Convert.FromBase64String(cipherText);
        if (bytes.Length < HeaderBytes + BlockBytes)
        {
            throw new FormatException($"The stored value holds {bytes.Length} bytes, fewer than a salt, an initialisation vector and one block.");
        }

        var salt = bytes.AsSpan(0, BlockBytes).ToArray();
        var iv = bytes.AsSpan(BlockBytes, BlockBytes).ToArray();
        var cipher = TableCipher(false, DeriveKey(passPhrase, salt), iv);
        var plain = new byte[cipher.GetOutputSize(bytes.Length - HeaderBytes)];
        try
        {
            var length = cipher.ProcessBytes(bytes, HeaderBytes, bytes.Length - HeaderBytes, plain, 0);
            length += cipher.DoFinal(plain, length);
            return Encoding.UTF8.GetString(plain, 0, length);
        }
        catch (Exception e) when (e is InvalidCipherTextException or DataLengthException)
        {
            throw new CryptographicException("The stored value does not decrypt: " + e.Message, e);
        }
    }

    internal static byte[] DeriveKey(string passPhrase, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, DerivationIterations, HashAlgorithmName.SHA1, Keysize / 8);

    private static PaddedBufferedBlockCipher TableCipher(bool encrypt, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBytes * 8)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }

    // A bad key must not end up in a log, not even the one digit that made it bad.
    private static byte[] EnvelopeKey(string hexKey)
    {
        try
        {
            return HexText.FromHex(hexKey);
        }
        catch (FormatException)
        {
            throw new FormatException("The envelope key is not hexadecimal.");
        }
    }

    private static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(BlockBytes);
}
