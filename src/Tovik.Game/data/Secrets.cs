using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The two keys of the local storage and the server envelopes. They are settings so a build can
/// change them, but the shipped values must match the server and every earlier installation.
/// </summary>
public static class Secrets
{
    public const string GameSecretName = "GAME_SECRET";
    public static readonly string ServerKeySecretName = SharedSettings.ServerKeySecret.Name;

    internal const string ShippedGameSecret = "b3f1c0d9a7e64f28915c0e7ad2b64f3c";
    internal static readonly string ShippedServerKeySecret = SharedSettings.ServerKeySecret.Shipped;

    /// <summary>Pass phrase of the stored tables: 32 lower-case hex digits, used as text, not decoded.</summary>
    /// <exception cref="SettingException">The setting is not of that form.</exception>
    public static string GameSecret => Checked(GameSecretName, ShippedGameSecret, 32);

    /// <summary>Key of the server envelopes: 64 lower-case hex digits (32 bytes).</summary>
    /// <exception cref="SettingException">The setting is not of that form.</exception>
    public static string ServerKeySecret => Checked(ServerKeySecretName, ShippedServerKeySecret, 64);

    /// <summary>Reads both keys, so a malformed setting stops the start instead of the first save.</summary>
    /// <exception cref="SettingException">A key setting is not of its form.</exception>
    public static void Check()
    {
        _ = GameSecret;
        _ = ServerKeySecret;
    }

    /// <summary>Whether <paramref name="value"/> is <paramref name="digits"/> lower-case hexadecimal digits.</summary>
    public static bool IsLowerHex(string value, int digits) =>
        value.Length == digits && value.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    // Never echo the value: a wrong key in a log is still a key.
    private static string Checked(string name, string shipped, int digits)
    {
        var value = GameSettings.Get(name, shipped);
        return IsLowerHex(value, digits)
            ? value
            : throw new SettingException($"The setting {name} must be {digits} lower-case hexadecimal digits.");
    }
}
