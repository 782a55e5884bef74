using System.Security.Cryptography;
using Tovik.Protocol;
using Tovik.Server.Storage;

namespace Tovik.Server.Identity;

/// <summary>
/// A signing key made at the first start and kept in the data folder, readable by its owner
/// only, so no two installations share a key that would let one forge the other's tokens.
/// </summary>
public static class SigningKeyFile
{
    /// <exception cref="IOException">The file exists but does not hold a key, or users other than its owner may read it.</exception>
    public static byte[] LoadOrCreate(string path)
    {
        OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!File.Exists(path))
        {
            try
            {
                using var writer = new StreamWriter(path, OwnerOnlyFiles.NewFile());
                writer.Write(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another server on the same folder made it first; use theirs.
            }
        }

        // A key others could read lets them forge tokens; refuse it rather than use it.
        if (OwnerOnlyFiles.OthersMayRead(path))
        {
            throw new IOException($"{path} may be read by other users; allow its owner only (chmod 600) and start again.");
        }

        var text = File.ReadAllText(path).Trim();
        try
        {
            var key = text.Length == 64 ? HexText.FromHex(text) : [];
            return key.Length == 32 ? key : throw new IOException($"{path} does not hold a signing key of 64 hexadecimal digits.");
        }
        catch (FormatException)
        {
            throw new IOException($"{path} does not hold a signing key of 64 hexadecimal digits.");
        }
    }
}
