using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The games-services account of this machine: the address and the device secret the server made
/// for it, kept in a file in the data folder that only the owner may read.
/// </summary>
public sealed record DeviceAccount(string Email, string DeviceSecret)
{
    public const string FileName = "account.json";

    /// <summary>The stored account, or none when there is no file or it cannot be read (the reason is logged).</summary>
    public static DeviceAccount? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var json = JObject.Parse(File.ReadAllText(path));
            if ((string?)json["email"] is { Length: > 0 } email && (string?)json["device_secret"] is { Length: > 0 } secret)
            {
                return new DeviceAccount(email, secret);
            }

            SetAside(path, "it holds no e-mail and device secret");
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException)
        {
            SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The account file {path} cannot be read ({e.Message}); this start signs in with a new account.");
        }

        return null;
    }

    /// <summary>Moves a damaged file out of the way, so the new account does not write over what was there.</summary>
    private static void SetAside(string path, string reason)
    {
        var aside = path + ".unreadable";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The account file {path} cannot be used ({reason}); it was kept as {aside} and a new account will be made.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The account file {path} cannot be used ({reason}) nor moved aside ({e.Message}); a new account will be made.");
        }
    }

    /// <summary>Writes the account through a temporary file readable by the owner only, then puts it in place.</summary>
    public void Save(string path)
    {
        OwnerOnly.CreateFolder(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(new JObject { ["email"] = Email, ["device_secret"] = DeviceSecret }.ToString(Formatting.None));
        }

        if (!OperatingSystem.IsWindows())
        {
            // A file left by an older copy may carry wider rights; the create mode only covers new files.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, path, overwrite: true);
    }

    // The secret is never part of a record's text, so it cannot reach a log line by accident.
    public override string ToString() => $"DeviceAccount {{ Email = {Email} }}";
}
