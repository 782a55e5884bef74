/*
 * Checks the AES envelope that EnvelopeCipher writes and reads: a hexadecimal vector, a colon,
 * then the hexadecimal cipher text. The text forms are tested by round trips, by an envelope built
 * directly with the platform's AES, and by broken, truncated or wrongly keyed input. The byte
 * forms are then held to the same results as the text forms, both for what they accept and for
 * what they refuse. Keys are kept as hexadecimal constants and turned into bytes with HexText
 * where a byte key is needed.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Tovik.Protocol;

namespace Tovik.Protocol.Tests.cipher;

public partial class EnvelopeCipherTests
{
    private const string Key = "0f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1";
    /// <summary>
    /// Differs from Key in its first digit alone, so the wrong-key tests use a key that is nearly
    /// right.
    /// </summary>
    private const string OtherKey = "1f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1";

    /// <summary>
    /// The first 32 digits are the 16-byte vector, and each further group of 32 is one 16-byte
    /// block. At least one block is required, because padding gives even empty text a block.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}:([0-9a-f]{32})+$")]
    private static partial Regex EnvelopeShape();

    [Theory]
    [InlineData("")]
    [InlineData("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"pelloria\"}")]
    [InlineData("exactly sixteen!")]
    [InlineData("Zürich ✓ — non-ASCII text")]
    public void Envelope_is_lower_case_vector_colon_whole_blocks_and_opens_again(string plain)
    {
        var envelope = EnvelopeCipher.Encrypt(plain, Key);

        Assert.Matches(EnvelopeShape(), envelope);
        Assert.Equal(plain, EnvelopeCipher.Decrypt(envelope, Key));
        // Encrypt writes lower case, yet Decrypt must take digits of either case.
        Assert.Equal(plain, EnvelopeCipher.Decrypt(envelope.ToUpperInvariant(), Key));
    }

    [Fact]
    public void Padding_adds_a_whole_block_when_the_text_fills_its_blocks()
    {
        // Sixteen ASCII characters fill one block, so the padding adds a second: 32 bytes, written
        // as 64 digits.
        var cipherDigits = EnvelopeCipher.Encrypt("exactly sixteen!", Key).Split(':')[1].Length;
        Assert.Equal(64, cipherDigits);
    }

    [Fact]
    public void Same_text_twice_gives_different_vectors()
    {
        var first = EnvelopeCipher.Encrypt("same", Key);
        var second = EnvelopeCipher.Encrypt("same", Key);
        // Compares the vectors alone, the first 32 characters, as they are what has to change
        // between calls.
        Assert.NotEqual(first[..32], second[..32]);
    }

    [Fact]
    public void Opens_a_known_envelope_made_with_a_fixed_vector()
    {
        var iv = HexText.FromHex("000102030405060708090a0b0c0d0e0f");
        using var aes = Aes.Create();
        aes.Key = HexText.FromHex(Key);
        // Encrypted with the platform's AES rather than with Encrypt, so an error shared by
        // Encrypt and Decrypt can't hide here.
        var cipher = aes.EncryptCbc("hello"u8, iv, PaddingMode.PKCS7);
        // The third field must be skipped: Decrypt uses what stands before and after the first
        // colon and stops at the second.
        var envelope = "000102030405060708090a0b0c0d0e0f:" + HexText.ToHex(cipher).ToLowerInvariant() + ":ignored";

        Assert.Equal("hello", EnvelopeCipher.Decrypt(envelope, Key));
    }

    [Theory]
    [InlineData("no colon at all")]
    [InlineData("zz0102030405060708090a0b0c0d0e0f:00112233445566778899aabbccddeeff")]
    [InlineData("0001:00112233445566778899aabbccddeeff")]
    [InlineData("000102030405060708090a0b0c0d0e0f:")]
    [InlineData("000102030405060708090a0b0c0d0e0f:0011")]
    public void Broken_envelopes_fail_cleanly(string envelope)
    {
        var key = HexText.FromHex(Key);
        // The rows lack a colon, hold a non-hexadecimal digit, have a two-byte vector, have no
        // cipher text, or have a cipher text shorter than a block. All must give false and an
        // empty string instead of an exception.
        Assert.False(EnvelopeCipher.TryDecrypt(envelope, key, out var plain));
        Assert.Equal("", plain);
    }

    [Fact]
    public void Each_call_uses_the_key_it_is_given_when_keys_alternate_or_an_array_is_overwritten()
    {
        var key = HexText.FromHex(Key);
        var other = HexText.FromHex(OtherKey);
        var underKey = EnvelopeCipher.Encrypt("first", key);
        var underOther = EnvelopeCipher.Encrypt("second", other);

        Assert.Equal("first", EnvelopeCipher.Decrypt(underKey, HexText.FromHex(Key)));
        Assert.Equal("second", EnvelopeCipher.Decrypt(underOther, other));
        // Changes the contents of an array that was already used as a key. A cipher cached by
        // array reference would still work with the old key and fail the next line.
        other.CopyTo(key, 0);
        Assert.Equal("second", EnvelopeCipher.Decrypt(underOther, key));
        // The wrong key may by chance produce valid padding, so success is tolerated as long as
        // the text is not "first".
        Assert.False(EnvelopeCipher.TryDecrypt(underKey, key, out var text) && text == "first");
        // AES keys are 16, 24 or 32 bytes long, so five bytes must be rejected.
        Assert.Throws<CryptographicException>(() => EnvelopeCipher.Encrypt("short key", new byte[5]));
    }

    [Fact]
    public void Wrong_key_never_yields_the_text()
    {
        const string plain = "{\"req_type\":\"auth.login\",\"user_id\":\"a@b.c\"}";
        var envelope = EnvelopeCipher.Encrypt(plain, Key);

        // A wrong key almost always breaks the padding; when it does not, the text is garbage.
        var opened = EnvelopeCipher.TryDecrypt(envelope, HexText.FromHex(OtherKey), out var text);
        Assert.False(opened && text == plain);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(31)]
    public void Truncated_envelope_fails_cleanly(int cut)
    {
        // The 37 bytes pad to 48, or 96 digits. Cutting 1 or 5 digits leaves a partial block.
        // Cutting 31 leaves 65 digits; with the odd one dropped that is two whole blocks, but they
        // end in a space of the text, which is not valid padding.
        var envelope = EnvelopeCipher.Encrypt("a text of some length, over one block", Key);
        Assert.False(EnvelopeCipher.TryDecrypt(envelope[..^cut], HexText.FromHex(Key), out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("exactly sixteen!")]
    [InlineData("Zürich ✓ — non-ASCII text, over two blocks long")]
    public void The_byte_forms_write_and_read_the_same_envelopes_as_the_text_forms(string plain)
    {
        var key = HexText.FromHex(Key);
        var bytes = System.Text.Encoding.UTF8.GetBytes(plain);
        // The three spare bytes make the buffer longer than the envelope, so the returned length
        // has to mark where it ends.
        var written = new byte[EnvelopeCipher.EnvelopeLength(bytes.Length) + 3];

        var length = EnvelopeCipher.EncryptTo(bytes, key, written);
        var envelope = System.Text.Encoding.UTF8.GetString(written, 0, length);

        Assert.Equal(EnvelopeCipher.EnvelopeLength(bytes.Length), length);
        Assert.Matches(EnvelopeShape(), envelope);
        Assert.Equal(plain, EnvelopeCipher.Decrypt(envelope, key));
        // Both forms read the same variants: lower case as written, and upper case with an extra
        // field.
        foreach (var text in new[] { EnvelopeCipher.Encrypt(plain, key), EnvelopeCipher.Encrypt(plain, key).ToUpperInvariant() + ":ignored" })
        {
            // The array is rented and can be longer than the text, so plainLength bounds the read.
            // The caller has to return it to the shared pool after use.
            var opened = EnvelopeCipher.DecryptToRented(System.Text.Encoding.UTF8.GetBytes(text), key, out var plainLength);
            Assert.Equal(plain, System.Text.Encoding.UTF8.GetString(opened, 0, plainLength));
            System.Buffers.ArrayPool<byte>.Shared.Return(opened);
        }
    }

    /// <summary>
    /// The last row has a vector of 112 digits, 56 bytes, which covers a vector that is too long
    /// where the other rows have short ones.
    /// </summary>
    [Theory]
    [InlineData("no colon at all")]
    [InlineData("zz0102030405060708090a0b0c0d0e0f:00112233445566778899aabbccddeeff")]
    [InlineData("0001:00112233445566778899aabbccddeeff")]
    [InlineData("000102030405060708090a0b0c0d0e0f:")]
    [InlineData("000102030405060708090a0b0c0d0e0f:0011")]
    [InlineData("000102030405060708090a0b0c0d0e0f000102030405060708090a0b0c0d0e0f000102030405060708090a0b0c0d0e0f0001020304050607:00112233445566778899aabbccddeeff")]
    public void The_byte_form_refuses_what_the_text_form_refuses(string envelope)
    {
        var key = HexText.FromHex(Key);
        var text = Record.Exception(() => EnvelopeCipher.Decrypt(envelope, key));
        var bytes = Record.Exception(() => EnvelopeCipher.DecryptToRented(System.Text.Encoding.UTF8.GetBytes(envelope), key, out _));

        Assert.NotNull(text);
        Assert.True(bytes is FormatException or CryptographicException or ArgumentException, bytes?.GetType().Name);
        // The two forms may differ in the exact exception, but must agree on whether it is a
        // FormatException.
        Assert.Equal(text is FormatException, bytes is FormatException);
    }
}
