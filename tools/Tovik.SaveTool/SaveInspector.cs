/*
 * Runs one command per call on stored table values, a whole data folder or server envelopes. Run
 * handles help and turns failures into an exit code, while Execute parses the options, picks the
 * command and returns its result as text. The helpers translate expected failures of decryption,
 * JSON parsing and settings into UsageException, whose message Run prints. Nothing is kept between
 * calls, and the store is only read.
 */
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Engine;
using Tovik.Protocol;

namespace Tovik.SaveTool;

/// <summary>
/// The commands of the save inspector. Results go to standard output only; any bad input gives
/// one line on standard error and exit code 2, so support scripts can rely on both.
/// </summary>
public static class SaveInspector
{
    public const int Bad = 2;

    /// <summary>File name of the stored settings inside a data folder.</summary>
    public const string StoreFileName = "store.json";

    /// <summary>
    /// This order is also the order of the properties that show prints.
    /// </summary>
    private static readonly string[] _tableKeys = ["User", "Device", "Achievement"];

    private const string Usage =
        "usage: Tovik.SaveTool show --data-dir DIR | decrypt VALUE|- | encrypt JSON|- | envelope-decrypt TEXT|- [--key HEX] | envelope-encrypt TEXT|- [--key HEX] | --help";

    private const string Help = """
        Tovik.SaveTool: reads and writes the game's stored player tables and the server's request envelopes.

        Commands:
          show --data-dir DIR              print the stored tables User, Device and Achievement of the
                                           data folder DIR (its store.json), decrypted, as indented JSON
          decrypt VALUE|-                  decrypt one stored table value (Base64) to its JSON
          encrypt JSON|-                   encrypt JSON (compacted first) into a stored table value
          envelope-decrypt TEXT|- [--key HEX]
                                           open a request or answer envelope (IV:CIPHERTEXT in hex)
          envelope-encrypt TEXT|- [--key HEX]
                                           seal TEXT into an envelope
          --help                           show this text

        "-" reads the value from standard input. The tables are keyed by the game's shipped secret, or by
        TOVIK_GAME_SECRET when set; envelopes by TOVIK_SERVER_KEY_SECRET, or --key HEX (64 hexadecimal
        digits). Results go to standard output; bad input prints one line on standard error and exits 2.
        """;

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        // Help is recognised only as the first argument; "decrypt --help" goes on to Options,
        // which rejects it as an unknown option.
        if (args is ["--help" or "-h" or "help", ..])
        {
            output.WriteLine(Help);
            return 0;
        }

        try
        {
            // Execute returns the whole result before anything is written, so a command that fails
            // leaves standard output empty.
            output.WriteLine(Execute(args, input));
            return 0;
        }
        catch (UsageException e)
        {
            error.WriteLine(e.Message);
            return Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or SettingException)
        {
            // Reached by failures that no helper has translated, such as an IOException while
            // reading standard input.
            error.WriteLine(e.Message);
            return Bad;
        }
    }

    private static string Execute(string[] args, TextReader input)
    {
        if (args.Length == 0)
        {
            throw new UsageException(Usage);
        }

        // Options are parsed before the command name is looked at, so a malformed option is
        // reported even when the command is unknown too.
        var options = Options(args[1..]);
        // Each arm reads only the options it needs. In the envelope arms Argument runs before Key,
        // so a missing value is reported ahead of a bad key, and standard input is consumed before
        // the key is checked.
        return args[0] switch
        {
            "show" => Show(Required(options, "--data-dir")),
            "decrypt" => Decrypt(Argument(options, input)),
            "encrypt" => Encryption.Encrypt(Compact(Argument(options, input))),
            "envelope-decrypt" => EnvelopeDecrypt(Argument(options, input), Key(options)),
            "envelope-encrypt" => EnvelopeCipher.Encrypt(Argument(options, input), Key(options)),
            _ => throw new UsageException($"unknown command '{args[0]}'; {Usage}"),
        };
    }

    private static string Show(string dataDir)
    {
        var path = Path.Combine(dataDir, StoreFileName);
        if (!File.Exists(path))
        {
            throw new UsageException($"show: no stored data in '{dataDir}' (no {StoreFileName})");
        }

        KeyValueStore store;
        try
        {
            // Failures here are caught on the spot, rather than left to Run, so that the message
            // carries the "show: " prefix.
            store = KeyValueStore.Open(path);
        }
        catch (Exception e) when (e is StoreFormatException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException("show: " + e.Message);
        }

        var tables = new JObject();
        foreach (var key in _tableKeys)
        {
            // A table missing from the store becomes a JSON null, so the output has the same three
            // properties whatever the player has saved. One damaged table ends the whole command,
            // since Decrypt and Parse throw.
            tables[key] = store.HasKey(key) ? Parse(Decrypt(store.GetString(key), key), key) : JValue.CreateNull();
        }

        return tables.ToString(Formatting.Indented);
    }

    /// <summary>
    /// The key changes only the wording of the errors: show passes the table's name, and the
    /// decrypt command leaves it null.
    /// </summary>
    private static string Decrypt(string value, string? key = null)
    {
        var what = key is null ? "decrypt" : $"show: the stored table '{key}'";
        try
        {
            return Encryption.Decrypt(value.Trim());
        }
        catch (FormatException e)
        {
            throw new UsageException($"{what} is not a stored table value: {e.Message}");
        }
        catch (CryptographicException)
        {
            throw new UsageException($"{what} does not decrypt with the game secret (damaged value or wrong padding)");
        }
        catch (SettingException e)
        {
            throw new UsageException(e.Message);
        }
    }

    private static string EnvelopeDecrypt(string text, string hexKey)
    {
        try
        {
            // Trimming lets a pasted envelope carry stray spaces or line ends around it.
            return EnvelopeCipher.Decrypt(text.Trim(), hexKey);
        }
        catch (FormatException e)
        {
            throw new UsageException("envelope-decrypt: not an envelope: " + e.Message);
        }
        catch (ArgumentException)
        {
            throw new UsageException("envelope-decrypt: not an envelope: the vector before the colon must be 32 hexadecimal digits");
        }
        catch (CryptographicException)
        {
            throw new UsageException("envelope-decrypt: the envelope does not decrypt with this key (wrong key or bad padding)");
        }
    }

    private static JToken Parse(string json, string key)
    {
        try
        {
            return Read(json);
        }
        catch (JsonException e)
        {
            throw new UsageException($"show: the stored table '{key}' is not JSON: {e.Message}");
        }
    }

    // The stored form is compact JSON; an indented text pasted by support is compacted first.
    private static string Compact(string json)
    {
        try
        {
            return Read(json).ToString(Formatting.None);
        }
        catch (JsonException e)
        {
            throw new UsageException("encrypt: not JSON: " + e.Message);
        }
    }

    private static JToken Read(string json)
    {
        // With date parsing off, a string that looks like a date stays a string. Otherwise it
        // could be written back in another format, changing the value that encrypt seals or show
        // prints.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        // ReadFrom stops at the end of the first value, so one more read finds trailing text:
        // {"a":1} 2 is refused. The exception thrown is a JsonException, which both Parse and
        // Compact catch and reword.
        if (reader.Read())
        {
            throw new JsonReaderException("more text after the JSON value");
        }

        return token;
    }

    private static string Key(Dictionary<string, string?> options)
    {
        string key;
        try
        {
            // The setting is read only when --key is absent, so an explicit key works without it.
            // A --key with nothing after it is stored as null and refused here.
            key = options.TryGetValue("--key", out var given) ? given ?? throw new UsageException("--key needs a value") : Secrets.ServerKeySecret;
        }
        catch (SettingException e)
        {
            throw new UsageException(e.Message);
        }

        // Lowercasing is for the check alone: capital digits are accepted and the key is returned
        // as it was given. A key from the setting must pass the same check.
        if (key.Length != 64 || !Secrets.IsLowerHex(key.ToLowerInvariant(), 64))
        {
            throw new UsageException("--key must be 64 hexadecimal digits (a 32-byte key)");
        }

        return key;
    }

    private static string Argument(Dictionary<string, string?> options, TextReader input)
    {
        if (!options.TryGetValue("", out var value) || value is null)
        {
            throw new UsageException("missing the value to work on; " + Usage);
        }

        // Only line ends are cut from piped text, because "echo" adds one; spaces stay, as they
        // may belong to the text being sealed. A value given on the command line is taken
        // unchanged.
        return value == "-" ? input.ReadToEnd().TrimEnd('\r', '\n') : value;
    }

    private static string Required(Dictionary<string, string?> options, string name) =>
        options.TryGetValue(name, out var value) && value is not null ? value : throw new UsageException($"{name} DIR is required; " + Usage);

    // Positional value under "", options by name; a repeated or unknown option is a usage error.
    private static Dictionary<string, string?> Options(string[] args)
    {
        var options = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // The empty name marks a positional value. A lone "-" counts as one too, since only a
            // leading "--" makes an unknown option.
            var name = arg is "--key" or "--data-dir" ? arg : "";
            if (name.Length == 0 && arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"unknown option '{arg}'; {Usage}");
            }

            // A named option takes the next argument whatever it looks like, and ++i skips it in
            // the loop. For example, X --key ab gives "" = X and --key = ab, while a final --key
            // gets null, which Key or Required reports if the command uses that option.
            var value = name.Length == 0 ? arg : i + 1 < args.Length ? args[++i] : null;
            if (!options.TryAdd(name, value))
            {
                throw new UsageException(name.Length == 0 ? $"one value only, got '{arg}' too" : $"{name} given twice");
            }
        }

        return options;
    }
}
