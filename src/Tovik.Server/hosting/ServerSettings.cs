using Microsoft.Extensions.Configuration;
using Npgsql;
using Tovik.Protocol;
using Tovik.Server.Metrics;

namespace Tovik.Server.Hosting;

/// <summary>
/// Every setting the server runs with, read once at start and checked, so a bad value stops
/// the start with its name instead of failing a request later.
/// </summary>
public sealed class ServerSettings
{
    public required string Urls { get; init; }
    public required string DataDir { get; init; }
    public required string GameId { get; init; }
    public required string AuthUsername { get; init; }
    public required string AuthPassword { get; init; }
    public required string ContentUsername { get; init; }
    public required string ContentPassword { get; init; }

    /// <summary>The envelope key, decoded.</summary>
    public required byte[] EnvelopeKey { get; init; }

    /// <summary>The key that signs the games-services id tokens; null means one kept in the data folder.</summary>
    public required byte[]? IdTokenKey { get; init; }
    public required string IdTokenIssuer { get; init; }
    public required TimeSpan IdTokenLifetime { get; init; }
    public required TimeSpan SessionLifetime { get; init; }
    public required TimeSpan RefreshWindow { get; init; }
    public required TimeSpan DoubleCoinWindow { get; init; }

    /// <summary>Accounts one client address may make per <see cref="AccountsWindow"/>.</summary>
    public required int AccountsPerAddress { get; init; }
    public required TimeSpan AccountsWindow { get; init; }

    /// <summary>Sign-ins (games-services sign-in and "auth.login" together) one client address may make per <see cref="SignInsWindow"/>.</summary>
    public required int SignInsPerAddress { get; init; }
    public required TimeSpan SignInsWindow { get; init; }

    /// <summary>Who besides loopback clients may read /metrics (setting <c>METRICS_CLIENTS</c>).</summary>
    public required MetricsAccess MetricsAccess { get; init; }

    /// <summary>Whether settlements faster than the runs can be played are refused (off only for load tests).</summary>
    public required bool RunPaceCheck { get; init; }

    /// <summary>How often sessions past their renewal window are forgotten.</summary>
    public required TimeSpan SessionPurgeInterval { get; init; }
    public required string TablesDir { get; init; }
    public required string PrivacyPolicyFile { get; init; }
    public required string PrivacyPolicyName { get; init; }

    /// <summary>The games-services achievement ids (settings <c>GPGS_ACHIEVEMENT_*</c>, shared with the game).</summary>
    public required IReadOnlySet<string> AchievementIds { get; init; }

    /// <summary>The games-services leaderboard ids (settings <c>GPGS_LEADERBOARD_*</c>).</summary>
    public required IReadOnlySet<string> LeaderboardIds { get; init; }

    /// <summary>The PostgreSQL database that several server nodes share; empty keeps the embedded SQLite file.</summary>
    public required string PostgresConnection { get; init; }

    /// <summary>Whether concurrent writes share one transaction and one durable commit.</summary>
    public required bool GroupCommit { get; init; }

    /// <summary>The reverse proxies whose forwarding headers are believed (setting <c>FORWARDED_PROXIES</c>); empty ignores the headers.</summary>
    public required IReadOnlyList<System.Net.IPNetwork> ForwardedProxies { get; init; }

    /// <summary>The base of every link the server makes (setting <c>PUBLIC_URL</c>); null uses the server's own address.</summary>
    public required Uri? PublicUrl { get; init; }

    /// <summary>Whether the console gets one JSON object per line (setting <c>LOG_FORMAT=json</c>) instead of text.</summary>
    public required bool JsonLogs { get; init; }

    /// <summary>The game's assets folder (setting <c>REPLAY_ASSETS_DIR</c>), which uploaded runs are played through with.</summary>
    public required string ReplayAssetsDir { get; init; }

    /// <summary>Threads that play uploaded runs through (setting <c>REPLAY_WORKERS</c>); 0 leaves them pending for other nodes.</summary>
    public required int ReplayWorkers { get; init; }

    /// <summary>Records waiting in memory for a worker (setting <c>REPLAY_QUEUE</c>); more stay pending in the database until there is room.</summary>
    public required int ReplayQueue { get; init; }

    /// <summary>The longest one replay may take (setting <c>REPLAY_SECONDS</c>); a record still playing then is refused.</summary>
    public required TimeSpan ReplayBudget { get; init; }

    /// <summary>The leaderboard a confirmed run enters (setting <c>GPGS_LEADERBOARD_HIGHSCORE</c>, shared with the game).</summary>
    public required string HighScoreBoard { get; init; }

    /// <summary>The database file inside <see cref="DataDir"/>.</summary>
    public string DatabasePath => Path.Combine(DataDir, "tovik-server.db");

    /// <summary>Where the data lives, for the start-up line: the file, or the PostgreSQL host and database without credentials.</summary>
    public string DatabaseDescription => PostgresConnection.Length == 0
        ? DatabasePath
        : new NpgsqlConnectionStringBuilder(PostgresConnection) is var postgres
            ? $"PostgreSQL database {postgres.Database} on {postgres.Host}:{postgres.Port}"
            : "";

    /// <summary>
    /// Reads and checks the settings. The shipped files (tables, policy) are found relative to
    /// <paramref name="baseDir"/>; a relative data folder is relative to <paramref name="workingDir"/>
    /// (the current directory when null), as an operator typing it on the command line means it.
    /// </summary>
    /// <exception cref="InvalidOperationException">A setting is missing or malformed; the message names it.</exception>
    public static ServerSettings From(IConfiguration config, string baseDir, string? workingDir = null)
    {
        string Text(string key)
        {
            var value = config[key];
            return string.IsNullOrWhiteSpace(value) ? throw Bad(key, "is missing") : value;
        }

        TimeSpan Span(string key, Func<double, TimeSpan> unit)
        {
            var text = Text(key);
            return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                ? unit(n)
                : throw Bad(key, "must be a number above 0");
        }

        byte[] Key(string key)
        {
            var text = Text(key);
            byte[] bytes;
            try
            {
                bytes = text.Length % 2 == 0 ? HexText.FromHex(text) : [];
            }
            catch (FormatException)
            {
                bytes = [];
            }

            return bytes.Length == 32 ? bytes : throw Bad(key, "must be 64 hexadecimal digits");
        }

        int Count(string key) =>
            int.TryParse(Text(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw Bad(key, "must be a whole number above 0");

        string Connection(string key)
        {
            var text = config[key]?.Trim() ?? "";
            try
            {
                _ = new NpgsqlConnectionStringBuilder(text);
            }
            catch (ArgumentException)
            {
                // The parser's message may quote the string, password and all; it stays out.
                throw Bad(key, "is not a connection string of the form Host=...;Database=...;Username=...");
            }

            return text;
        }

        bool Flag(string key) =>
            Text(key).Trim().ToLowerInvariant() switch
            {
                "true" or "1" or "yes" or "on" => true,
                "false" or "0" or "no" or "off" => false,
                _ => throw Bad(key, "must be true or false"),
            };

        IReadOnlyList<System.Net.IPNetwork> Networks(string key)
        {
            try
            {
                return NetworkList.Parse(config[key]);
            }
            catch (FormatException)
            {
                throw Bad(key, "must list addresses or networks such as 192.0.2.7 or 192.0.2.0/24, separated by commas");
            }
        }

        Uri? Url(string key)
        {
            var text = config[key]?.Trim() ?? "";
            if (text.Length == 0)
            {
                return null;
            }

            return Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var url)
                && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
                && url.Query.Length == 0 && url.Fragment.Length == 0 && url.UserInfo.Length == 0
                ? url
                : throw Bad(key, "must be an http:// or https:// address such as https://games.example.com");
        }

        bool Json(string key) =>
            (config[key]?.Trim().ToLowerInvariant() ?? "") switch
            {
                "" or "text" => false,
                "json" => true,
                _ => throw Bad(key, "must be text or json"),
            };

        int CountFromZero(string key) =>
            int.TryParse(Text(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n <= 1024
                ? n
                : throw Bad(key, "must be a whole number from 0 to 1024");

        IReadOnlySet<string> Ids(string prefix)
        {
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in config.GetChildren().Where(c => c.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)))
            {
                var id = entry.Value;
                if (id is null || id.Length is < 1 or > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    throw Bad(entry.Key, "must be an id of 1 to 64 letters, digits, '_', '-' or '.'");
                }

                ids.Add(id);
            }

            return ids;
        }

        var dataDir = config["DATA_DIR"];
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            dataDir = DefaultDataDir();
        }

        return new ServerSettings
        {
            Urls = Text("URLS"),
            DataDir = Path.GetFullPath(dataDir, workingDir ?? Environment.CurrentDirectory),
            GameId = Text("GAME_ID"),
            AuthUsername = Text("AUTH_USERNAME"),
            AuthPassword = Text("AUTH_PASSWORD"),
            ContentUsername = Text("AUTH_MERU_USERNAME"),
            ContentPassword = Text("AUTH_MERU_PASSWORD"),
            EnvelopeKey = Key("SERVER_KEY_SECRET"),
            IdTokenKey = string.IsNullOrWhiteSpace(config["ID_TOKEN_SIGNING_KEY"]) ? null : Key("ID_TOKEN_SIGNING_KEY"),
            IdTokenIssuer = Text("ID_TOKEN_ISSUER"),
            IdTokenLifetime = Span("ID_TOKEN_MINUTES", TimeSpan.FromMinutes),
            SessionLifetime = Span("SESSION_TOKEN_HOURS", TimeSpan.FromHours),
            RefreshWindow = Span("REFRESH_WINDOW_DAYS", TimeSpan.FromDays),
            DoubleCoinWindow = Span("DOUBLE_COIN_MINUTES", TimeSpan.FromMinutes),
            RunPaceCheck = Flag("RUN_PACE_CHECK"),
            MetricsAccess = new MetricsAccess(Networks("METRICS_CLIENTS")),
            ForwardedProxies = Networks("FORWARDED_PROXIES"),
            PublicUrl = Url("PUBLIC_URL"),
            JsonLogs = Json("LOG_FORMAT"),
            AccountsPerAddress = Count("ACCOUNTS_PER_ADDRESS"),
            AccountsWindow = Span("ACCOUNTS_WINDOW_MINUTES", TimeSpan.FromMinutes),
            SignInsPerAddress = Count("SIGNINS_PER_ADDRESS"),
            SignInsWindow = Span("SIGNINS_WINDOW_MINUTES", TimeSpan.FromMinutes),
            SessionPurgeInterval = Span("SESSION_PURGE_MINUTES", TimeSpan.FromMinutes) is { TotalDays: <= 7 } purge
                ? purge
                : throw Bad("SESSION_PURGE_MINUTES", "must be a week or less"),
            TablesDir = Path.GetFullPath(Text("TABLES_DIR"), baseDir),
            PrivacyPolicyFile = Path.GetFullPath(Text("PRIVACY_POLICY_FILE"), baseDir),
            PrivacyPolicyName = Text("PRIVACY_POLICY_NAME"),
            AchievementIds = Ids("GPGS_ACHIEVEMENT_"),
            LeaderboardIds = Ids("GPGS_LEADERBOARD_"),
            PostgresConnection = Connection("POSTGRES_CONNECTION"),
            GroupCommit = Flag("GROUP_COMMIT"),
            ReplayAssetsDir = Path.GetFullPath(Text("REPLAY_ASSETS_DIR"), baseDir),
            ReplayWorkers = CountFromZero("REPLAY_WORKERS"),
            ReplayQueue = Count("REPLAY_QUEUE"),
            ReplayBudget = Span("REPLAY_SECONDS", TimeSpan.FromSeconds),
            HighScoreBoard = Text(SharedSettings.LeaderboardHighscore.Name),
        };
    }

    private static InvalidOperationException Bad(string key, string problem) => new($"Setting {key} {problem}.");

    /// <summary>The platform's user data folder, as the game uses it.</summary>
    private static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tovik", "server");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "tovik", "server");
    }
}
