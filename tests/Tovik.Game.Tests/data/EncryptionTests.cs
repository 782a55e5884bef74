/*
 * Pins two encrypted formats. Stored tables are base64 of a 32-byte salt, a 32-byte vector and
 * Rijndael blocks of 256 bits, with the key derived from a secret and the salt. Envelopes are AES
 * in hex, written as vector, colon and blocks. Most tests make a round trip with random salts and
 * vectors; those that pin exact bytes pass in fixed ones. The formats fail differently: Decrypt
 * throws, while the envelope methods return null.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Tovik.Tests.Data;

public class EncryptionTests
{
    private const string NewDevice = """{"BGM":1.0,"SFX":1.0,"Language":10,"ServerToken":"","IsConsentData":null,"IsShowAdsPromotion":null}""";

    /// <summary>
    /// Counting bytes make the layout easy to see: the salt is 0 to 31 and the vector 32 to 63.
    /// </summary>
    private static readonly byte[] _salt = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] _iv = Enumerable.Range(32, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Padding is added even when the text fills its last block. 99 bytes take 99 / 32 + 1 = 4
    /// blocks, so 64 + 128 = 192 bytes, or 256 characters. 32 bytes need a second block and give
    /// 128 bytes, or 172 characters, while 31 bytes fit into one.
    /// </summary>
    [Theory]
    [InlineData(NewDevice, 99, 256)]
    [InlineData("""{"UserId":"player1@example.org"}""", 32, 172)]
    [InlineData("", 0, 128)]
    [InlineData("""{"UserId":"player@example.org"}""", 31, 128)]
    public void Stored_value_is_salt_iv_and_whole_blocks_in_base64(string json, int bytes, int characters)
    {
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(json));
        var stored = Encryption.Encrypt(json);
        Assert.Equal(characters, stored.Length);
        Assert.Equal(64 + ((bytes / 32) + 1) * 32, Convert.FromBase64String(stored).Length);
        Assert.Equal(json, Encryption.Decrypt(stored));
    }

    [Fact]
    public void Two_encryptions_of_one_text_differ_and_both_decrypt()
    {
        var first = Encryption.Encrypt(NewDevice);
        var second = Encryption.Encrypt(NewDevice);
        Assert.NotEqual(first, second);
        // The first 44 characters hold 33 bytes, the salt and one byte of the vector, so the
        // random start must differ as well.
        Assert.NotEqual(first[..44], second[..44]);
        Assert.Equal(NewDevice, Encryption.Decrypt(first));
        Assert.Equal(NewDevice, Encryption.Decrypt(second));
    }

    /// <summary>
    /// With salt and vector fixed the result is repeatable, so a change to key derivation, cipher,
    /// padding or layout shows up here. Such a change would make values already stored unreadable.
    /// </summary>
    [Fact]
    public void Fixed_salt_and_iv_pin_the_stored_value()
    {
        var stored = Encryption.Encrypt(NewDevice, _salt, _iv, Secrets.ShippedGameSecret);

        Assert.Equal(
            "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8gISIjJCUmJygpKissLS4vMDEyMzQ1Njc4OTo7PD0+P15qKL3bk2my6ehBEjgnR2W7qamkOejTZ4ucTTQJutvnkGNPY9TQJ5RWiDga3XwSxMcgmMJX4HLESCizp+KVb1M6ESl6+8Fr2BHUZCwur0k/GK23zpCkSTup1d47aWTMIxZQ4K98ptvcn0CUBX9aiNNjq/hSQpMzh/bz9Urz+DsZ",
            stored);
    }

    [Fact]
    public void Key_is_pbkdf2_sha1_of_the_secret_text_and_blocks_chain_through_rijndael_256()
    {
        // Key computed apart from this code base (PBKDF2-HMAC-SHA1, 1000 iterations, 32 bytes).
        Assert.Equal(
            "1507bb0882141f36d0b7b3ec551440d9209a28f462cfaa6717b750dfb215f5fb",
            Convert.ToHexStringLower(Encryption.DeriveKey(Secrets.ShippedGameSecret, _salt)));

        var bytes = Convert.FromBase64String(Encryption.Encrypt(NewDevice, _salt, _iv, Secrets.ShippedGameSecret));
        Assert.Equal(_salt.Concat(_iv), bytes[..64]);

        // Undo the chain block by block with the bare 256-bit-block engine, then check the padding.
        var engine = new RijndaelEngine(256);
        // False selects decryption. The bare engine handles single blocks, so the loop below does
        // the chaining itself.
        engine.Init(false, new KeyParameter(Encryption.DeriveKey(Secrets.ShippedGameSecret, _salt)));
        var plain = new byte[bytes.Length - 64];
        var previous = _iv;
        for (var offset = 64; offset < bytes.Length; offset += 32)
        {
            var block = new byte[32];
            engine.ProcessBlock(bytes, offset, block, 0);
            for (var i = 0; i < 32; i++)
            {
                // In chained mode a decrypted block must be combined with the encrypted block
                // before it, and the first one with the vector.
                plain[offset - 64 + i] = (byte)(block[i] ^ previous[i]);
            }

            // The encrypted bytes are carried on, not the plain ones just recovered.
            previous = bytes[offset..(offset + 32)];
        }

        var pad = plain[^1];
        // 99 bytes in four blocks of 32 leave 29 to fill, and every filler byte holds that number.
        Assert.Equal(128 - 99, pad);
        Assert.All(plain[^pad..], b => Assert.Equal(pad, b));
        Assert.Equal(NewDevice, Encoding.UTF8.GetString(plain, 0, plain.Length - pad));
    }

    /// <summary>
    /// The first value is not base64. The second decodes to three bytes, too few for the 64 of salt
    /// and vector, and must raise the same exception type.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", typeof(FormatException))]
    [InlineData("AAAA", typeof(FormatException))]
    public void Values_that_cannot_hold_a_table_fail_clearly(string stored, Type failure)
    {
        Assert.IsType(failure, Record.Exception(() => Encryption.Decrypt(stored)));
    }

    [Fact]
    public void Ciphertext_of_partial_blocks_or_another_secret_fails_the_padding()
    {
        var bytes = Convert.FromBase64String(Encryption.Encrypt(NewDevice));
        // Cutting five bytes leaves 123 bytes after the salt and vector, which is no multiple of
        // 32.
        Assert.Throws<CryptographicException>(() => Encryption.Decrypt(Convert.ToBase64String(bytes[..^5])));

        var other = Encryption.Encrypt(NewDevice, _salt, _iv, "00000000000000000000000000000000");
        var error = Record.Exception(() => Encryption.Decrypt(other));
        // A wrong key can by chance produce valid padding, so a different text is accepted as well
        // as an exception. The second Decrypt runs only when the first did not throw.
        Assert.True(error is CryptographicException || Encryption.Decrypt(other) != NewDevice);
    }

    [Fact]
    public void Envelopes_are_lower_case_hex_vector_colon_blocks_and_read_in_either_case()
    {
        var first = Encryption.EncryptAES("{\"Data\":\"x\"}", Secrets.ServerKeySecret)!;
        var second = Encryption.EncryptAES("{\"Data\":\"x\"}", Secrets.ServerKeySecret)!;

        Assert.Matches("^[0-9a-f]{32}:([0-9a-f]{32})+$", first);
        Assert.NotEqual(first[..32], second[..32]);
        Assert.Equal("{\"Data\":\"x\"}", Encryption.DecryptAES(first.ToUpperInvariant(), Secrets.ServerKeySecret));
        // Sixteen characters fill an AES block, so padding adds another: 32 hex digits of vector,
        // the colon and 64 digits for two blocks.
        Assert.Equal(32 + 1 + 64, Encryption.EncryptAES(new string('a', 16), Secrets.ServerKeySecret)!.Length);
    }

    /// <summary>
    /// The prefix goes in front of the envelope, and a blank key selects the server key. The rows
    /// are an envelope without a colon, one with a single byte instead of a block, one whose block
    /// does not open with the key, and a key that is not hex.
    /// </summary>
    [Theory]
    [InlineData("00112233445566778899aabbccddeeff", "no colon in here", "")]
    [InlineData("00112233445566778899aabbccddeeff:00", "", "")]
    [InlineData("00112233445566778899aabbccddeeff:00112233445566778899aabbccddeeff", "", "")]
    [InlineData("00112233445566778899aabbccddeeff:00112233445566778899aabbccddeeff", "", "zz")]
    public void Envelopes_that_do_not_open_give_none(string envelope, string prefix, string key)
    {
        Assert.Null(Encryption.DecryptAES(prefix + envelope, key.Length == 0 ? Secrets.ServerKeySecret : key));
    }

    [Fact]
    public void A_bad_envelope_key_gives_none_and_a_warning_without_the_key()
    {
        // The warnings go to the engine's log, so a host must be running to collect them.
        using var host = new Tovik.Engine.Hosting.HeadlessHost();
        Assert.Null(Encryption.EncryptAES("text", "secretQ"));
        // This key is valid hex but only two bytes long, which is no AES key size.
        Assert.Null(Encryption.EncryptAES("text", "0011"));

        var warnings = host.Logs.Entries.Where(e => e.Level == Tovik.Engine.LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.StartsWith("{\"Type\":", w));
        // Looking for Q alone also catches a message that quotes just the offending character of
        // the key.
        Assert.DoesNotContain(warnings, w => w.Contains('Q') || w.Contains("secret"));
    }
}
