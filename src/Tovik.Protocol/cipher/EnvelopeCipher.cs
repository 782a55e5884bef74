using System.Buffers;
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

    /// <summary>The length of the envelope text of <paramref name="plainBytes"/> bytes of plain text.</summary>
    public static int EnvelopeLength(int plainBytes) => ((IvBytes + ((plainBytes / IvBytes) + 1) * IvBytes) * 2) + 1;

    /// <summary>
    /// Writes the envelope of <paramref name="plain"/> (UTF-8) as UTF-8 text into <paramref name="destination"/>, which
    /// holds at least <see cref="EnvelopeLength"/> bytes, and returns the bytes written: the same text as
    /// <see cref="Encrypt(string, byte[])"/>, without a string of it.
    /// </summary>
    public static int EncryptTo(ReadOnlySpan<byte> plain, byte[] key, Span<byte> destination)
    {
        var aes = AesFor(key);
        var cipherLength = aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7);
        var length = ((IvBytes + cipherLength) * 2) + 1;
        if (destination.Length < length)
        {
            throw new ArgumentException("The destination is too short for the envelope.", nameof(destination));
        }

        var message = ArrayPool<byte>.Shared.Rent(IvBytes + cipherLength);
        try
        {
            var iv = message.AsSpan(0, IvBytes);
            RandomNumberGenerator.Fill(iv);
            aes.EncryptCbc(plain, iv, message.AsSpan(IvBytes, cipherLength), PaddingMode.PKCS7);
            Convert.TryToHexStringLower(iv, destination, out var written);
            destination[written++] = (byte)':';
            Convert.TryToHexStringLower(message.AsSpan(IvBytes, cipherLength), destination[written..], out var rest);
            return written + rest;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(message);
        }
    }

    /// <summary>
    /// The plain text (UTF-8) of an envelope given as UTF-8 text, in a buffer rented from <see cref="ArrayPool{T}.Shared"/>
    /// that the caller returns; <paramref name="length"/> bytes of it are the plain text. Reads what
    /// <see cref="Decrypt(string, byte[])"/> reads and fails where it fails.
    /// </summary>
    public static byte[] DecryptToRented(ReadOnlySpan<byte> envelope, byte[] key, out int length)
    {
        var colon = envelope.IndexOf((byte)':');
        if (colon < 0)
        {
            throw new FormatException("An envelope is the vector and the cipher text joined by a colon.");
        }

        var ivText = envelope[..colon];
        var cipherText = envelope[(colon + 1)..];
        var next = cipherText.IndexOf((byte)':');
        if (next >= 0)
        {
            cipherText = cipherText[..next];
        }

        // A vector of any other length than 16 bytes is refused by the cipher below, as by the string form.
        Span<byte> iv = stackalloc byte[Math.Min(ivText.Length / 2, 64)];
        if (ivText.Length / 2 > iv.Length)
        {
            throw new CryptographicException("The envelope's vector has the wrong length.");
        }

        HexText.FromHex(ivText, iv);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(cipherText.Length / 2, 1));
        try
        {
            var cipher = HexText.FromHex(cipherText, buffer);
            // Decrypted in place: the plain text starts where the cipher text does and is never longer.
            length = AesFor(key).DecryptCbc(cipher, iv, buffer, PaddingMode.PKCS7);
            return buffer;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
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
