/*
 * Runs the save tool's commands in process and checks exit code, standard output and standard
 * error together. Run passes the arguments and a text as standard input to SaveInspector.Run and
 * collects what it writes. The tests of show first build a store in a temporary directory with
 * KeyValueStore and Encryption, then point the tool at that directory. Success gives code 0 with
 * an empty error stream, while bad input gives code 2.
 */
using Newtonsoft.Json.Linq;
using Tovik.Engine;
using Tovik.Protocol;

namespace Tovik.SaveTool.Tests;

public sealed class SaveInspectorTests : IDisposable
{
    /// <summary>
    /// An override key must have 64 characters, as this one has. The shorter "abc" in the cases of
    /// bad input is refused.
    /// </summary>
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    /// <summary>
    /// The test framework creates a new instance for each test, so each has its own directory,
    /// which Dispose removes afterwards.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("savetool-");

    public void Dispose() => _dir.Delete(recursive: true);

    private static (int Code, string Output, string Error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SaveInspector.Run(args, new StringReader(input), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Show_prints_the_stored_tables_of_an_engine_store_as_indented_json()
    {
        var store = KeyValueStore.Open(Path.Combine(_dir.FullName, SaveInspector.StoreFileName));
        store.SetString("Device", Encryption.Encrypt("""{"BGM":0.5,"SFX":1.0,"Language":10,"ServerToken":"t","IsConsentData":true,"IsShowAdsPromotion":null}"""));
        store.SetString("User", Encryption.Encrypt("""{"UserId":"player@example.org","TovikCoin":120}"""));
        store.SetString("Other", "not a table");
        // Commit has to come before Run, which opens the store again by its directory.
        store.Commit();

        var (code, output, error) = Run("", "show", "--data-dir", _dir.FullName);

        Assert.Equal((0, ""), (code, error));
        // The writer uses the line ending of the platform, so it is unified before looking for the
        // two-space indentation.
        Assert.Contains("\n  \"User\": {\n    \"UserId\"", output.ReplaceLineEndings("\n"));
        var tables = JObject.Parse(output);
        // The order is fixed and differs from the order of storing. The unrelated entry is left
        // out, and a table that was not stored is listed as null.
        Assert.Equal(["User", "Device", "Achievement"], tables.Properties().Select(p => p.Name));
        Assert.Equal(120, (int)tables["User"]!["TovikCoin"]!);
        Assert.Equal(0.5, (double)tables["Device"]!["BGM"]!);
        Assert.Equal(JTokenType.Null, tables["Achievement"]!.Type);
    }

    [Fact]
    public void Encrypt_from_standard_input_decrypts_back_to_the_compact_json()
    {
        // The dash makes the command read the JSON from standard input. Its spaces and line breaks
        // are dropped before encryption, as the decrypted text below shows.
        var (code, stored, _) = Run("{ \"BGM\": 1.0,\n \"Language\": 10 }\n", "encrypt", "-");
        Assert.Equal(0, code);
        Assert.Equal(128, stored.TrimEnd().Length);

        // The pattern matches any result and only gives it a name, so its output can be trimmed
        // inside the tuple. The default branch is not reached.
        Assert.Equal((0, "{\"BGM\":1.0,\"Language\":10}", ""), Run("", "decrypt", stored.TrimEnd()) is var r ? (r.Code, r.Output.TrimEnd(), r.Error) : default);
    }

    [Fact]
    public void Envelopes_round_trip_under_the_key_setting_and_an_override()
    {
        var sealedText = Run("", "envelope-encrypt", "hello", "--key", Key).Output.TrimEnd();
        Assert.Equal("hello", EnvelopeCipher.Decrypt(sealedText, Key));
        // The envelope is written in hexadecimal, so upper case must decrypt as well as lower
        // case.
        Assert.Equal("hello", Run("", "envelope-decrypt", sealedText.ToUpperInvariant(), "--key", Key).Output.TrimEnd());

        // Without --key the tool falls back to the server key setting.
        var shipped = Run("", "envelope-encrypt", "hi").Output.TrimEnd();
        Assert.Equal("hi", EnvelopeCipher.Decrypt(shipped, Secrets.ServerKeySecret));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void Help_lists_every_command_on_standard_output_with_code_0(string flag)
    {
        var (code, output, error) = Run("", flag);

        Assert.Equal((0, ""), (code, error));
        foreach (var command in new[] { "show --data-dir DIR", "decrypt VALUE", "encrypt JSON", "envelope-decrypt TEXT", "envelope-encrypt TEXT", "--help" })
        {
            // The leading line break and two spaces require each command to start a line of its
            // own.
            Assert.Contains("\n  " + command, output.ReplaceLineEndings("\n"));
        }
    }

    /// <summary>
    /// The envelope cases fail one step later each time: no colon, then no hexadecimal digits, then
    /// too few of them, and at last a well-formed text that does not decrypt.
    /// </summary>
    [Theory]
    [InlineData("decrypt", "***", "not a stored table value")]
    [InlineData("decrypt", "AAAA", "fewer than")]
    [InlineData("decrypt", "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8gISIjJCUmJygpKissLS4vMDEyMzQ1Njc4OTo7PD0+P0BBQkNERUZHSElKS0xNTk9QUVJTVFVWV1hZWltcXV5f", "does not decrypt")]
    [InlineData("encrypt", "{\"a\":", "not JSON")]
    [InlineData("envelope-decrypt", "nocolonhere", "not an envelope")]
    [InlineData("envelope-decrypt", "zz:00", "not an envelope")]
    [InlineData("envelope-decrypt", "00:00", "32 hexadecimal digits")]
    [InlineData("envelope-decrypt", "000102030405060708090a0b0c0d0e0f:000102030405060708090a0b0c0d0e0f", "does not decrypt")]
    [InlineData("envelope-encrypt", "x --key abc", "--key must be 64")]
    [InlineData("show", "", "--data-dir DIR is required")]
    [InlineData("frobnicate", "", "unknown command")]
    public void Bad_input_is_one_line_on_standard_error_with_code_2(string command, string args, string fault)
    {
        // Arguments are split at spaces, so "x --key abc" becomes three, and an empty text adds
        // none.
        var (code, output, error) = Run("", [command, .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.Equal((2, ""), (code, output));
        Assert.Contains(fault, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Show_names_the_table_that_does_not_decrypt_and_an_unreadable_store()
    {
        var path = Path.Combine(_dir.FullName, SaveInspector.StoreFileName);
        var store = KeyValueStore.Open(path);
        // Swaps the last eight characters for eight others, so the value still looks like a stored
        // one and fails only in decryption.
        store.SetString("User", Encryption.Encrypt("{}")[..^8] + "AAAAAAA=");
        store.Commit();
        var (code, _, error) = Run("", "show", "--data-dir", _dir.FullName);
        Assert.Equal(2, code);
        Assert.Contains("'User'", error);

        File.WriteAllText(path, "{ not json");
        Assert.Equal(2, Run("", "show", "--data-dir", _dir.FullName).Code);
        // A failed show must leave the broken store as it found it, so that its content is not
        // lost.
        Assert.Equal("{ not json", File.ReadAllText(path));
    }
}
