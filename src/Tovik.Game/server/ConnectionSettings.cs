using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Where the game's requests go and how they sign themselves. The addresses come from the host
/// (the embedded server, or a remote one named by the player); the credentials and the game id are
/// settings whose shipped values match the server's shipped defaults.
/// </summary>
public static class ConnectionSettings
{
    public const string ServerUrlName = "SERVER_URL";
    public const string OfflineName = "OFFLINE";

    /// <summary>Path of the game-server endpoint under the server's address.</summary>
    public const string RequestPath = "api/v2/request";

    /// <summary>Path of the content endpoint under the server's address.</summary>
    public const string ContentPath = "api/v1/request";

    /// <summary>Time-out of every request, in seconds.</summary>
    public const int TIMEOUT_DURATION = 10;

    /// <summary>True when the player asked to play without any server.</summary>
    /// <exception cref="SettingException">The setting is not true or false.</exception>
    public static bool Offline => GameSettings.Get(OfflineName, "false").Trim().ToLowerInvariant() switch
    {
        "" or "true" or "yes" or "on" or "1" => true,
        "false" or "no" or "off" or "0" => false,
        var text => throw new SettingException($"The setting {OfflineName} must be true or false, not '{text}'."),
    };

    /// <summary>
    /// True when this start has no server by choice: the player asked to play offline, or the host sets up none
    /// (no address, nothing starting). False when a server was wanted, even if it then could not start.
    /// </summary>
    public static bool NoServerWanted => Offline || (ServerStarting is null && ServerBase is null);

    /// <summary>The game server's address ending in "/", or null when there is none (offline play).</summary>
    /// <exception cref="SettingException">The setting is not an http or https address.</exception>
    public static Uri? ServerBase
    {
        get
        {
            if (Offline)
            {
                return null;
            }

            var text = GameSettings.Get(ServerUrlName, "").Trim();
            if (text.Length == 0)
            {
                return null;
            }

            if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                throw new SettingException($"The setting {ServerUrlName} must be an http:// or https:// address, not '{text}'.");
            }

            return uri;
        }
    }

    /// <summary>
    /// The address of a server the host is still starting (the one inside the game); the game awaits
    /// it behind the splash. Null when the address comes from the settings, or there is no server.
    /// </summary>
    public static Task<Uri?>? ServerStarting
    {
        get => GameRuntimeState.Find()?.ServerStarting;
        set => GameRuntimeState.Current.ServerStarting = value;
    }

    public static string GameId => Get(SharedSettings.GameId);

    public static string AuthUsername => Get(SharedSettings.AuthUsername);

    public static string AuthPassword => Get(SharedSettings.AuthPassword);

    public static string ContentUsername => Get(SharedSettings.ContentUsername);

    public static string ContentPassword => Get(SharedSettings.ContentPassword);

    /// <summary>The publisher's web domain the content endpoint is asked for.</summary>
    public static string AppId => GameSettings.Get("CONTENT_APP_ID", "tovikgames.com");

    /// <summary>Reads every setting once, so a bad one stops the start with a clear line.</summary>
    public static void Check() => _ = ServerBase;

    private static string Get(SharedSetting setting) => GameSettings.Get(setting.Name, setting.Shipped);
}
