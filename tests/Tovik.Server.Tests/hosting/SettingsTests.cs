/*
 * Checks how the server's settings are gathered, ranked and validated. Most tests go through Read,
 * which lets SettingsSources fill a configuration builder and ServerSettings.From turn the result
 * into typed values, with no server started. The signing key test does start one, because the file
 * is only looked at then. Environment variables belong to the whole process, so the test that sets
 * them also removes them, and the class sits in a collection for tests that share the environment.
 */
using Microsoft.Extensions.Configuration;
using Tovik.Server.Hosting;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

[Collection(SharedProcessEnvironment.Name)]
public class SettingsTests
{
    [Fact]
    public void Shipped_defaults_hold_the_clients_credentials_and_keys()
    {
        // The environment is not read, so TOVIK_ variables set on the machine cannot change the
        // defaults under test.
        var settings = Read(new GameServerOptions { ReadEnvironment = false });

        Assert.Equal(("http://127.0.0.1:5080", "pelloria"), (settings.Urls, settings.GameId));
        Assert.Equal(("GameManager", "Kq!7wZ2#rT9pLx4$vB"), (settings.AuthUsername, settings.AuthPassword));
        Assert.Equal(("Tovikgames", "lorw7750"), (settings.ContentUsername, settings.ContentPassword));
        Assert.Equal("0F9E2D4C6B8A1735E0D2C4B6A8F19375D2E4F6A8C0B1D3E5F7A9C2E4B6D8F0A1", Convert.ToHexString(settings.EnvelopeKey));
        Assert.Equal((TimeSpan.FromHours(24), TimeSpan.FromDays(30), TimeSpan.FromMinutes(10)), (settings.SessionLifetime, settings.RefreshWindow, settings.DoubleCoinWindow));
        Assert.Equal(5, settings.AchievementIds.Count);
        Assert.Equal(["TvkPelloriaLdb0001"], settings.LeaderboardIds);
        Assert.True(settings.RunPaceCheck);
    }

    [Fact]
    public void Environment_then_command_line_then_host_win()
    {
        Environment.SetEnvironmentVariable("TOVIK_GAME_ID", "from-env");
        Environment.SetEnvironmentVariable("TOVIK_AUTH_USERNAME", "env-user");
        Environment.SetEnvironmentVariable("TOVIK_DATA_DIR", "/tmp/from-env");
        Environment.SetEnvironmentVariable("TOVIK_RUN_PACE_CHECK", "false");
        try
        {
            // AUTH_USERNAME is given in three places and the host's value wins over the command
            // line and the environment. DATA_DIR is given in two and the command line wins, while
            // GAME_ID comes from the environment alone. The arguments also cover both spellings,
            // --data-dir with a separate value and --AUTH_USERNAME=value.
            var settings = Read(new GameServerOptions
            {
                Args = ["--data-dir", "/tmp/from-args", "--urls", "http://127.0.0.1:0", "--AUTH_USERNAME=arg-user"],
                Settings = new Dictionary<string, string?> { ["AUTH_USERNAME"] = "host-user" },
            });

            Assert.Equal(("from-env", "host-user", "/tmp/from-args", "http://127.0.0.1:0"), (settings.GameId, settings.AuthUsername, settings.DataDir, settings.Urls));
            Assert.False(settings.RunPaceCheck);
        }
        finally
        {
            // Setting a variable to null deletes it, so tests that run later in this process do
            // not see it.
            Environment.SetEnvironmentVariable("TOVIK_GAME_ID", null);
            Environment.SetEnvironmentVariable("TOVIK_AUTH_USERNAME", null);
            Environment.SetEnvironmentVariable("TOVIK_DATA_DIR", null);
            Environment.SetEnvironmentVariable("TOVIK_RUN_PACE_CHECK", null);
        }
    }

    /// <summary>
    /// Each row breaks one setting and leaves the rest at their defaults, so the error can only be
    /// about that one. For the key, abcd is hexadecimal but too short, and the longer value has the
    /// right length but starts with two letters that are no hexadecimal digits.
    /// </summary>
    [Theory]
    [InlineData("SERVER_KEY_SECRET", "abcd")]
    [InlineData("SERVER_KEY_SECRET", "zz9c83e5263b71f2fcbb84b3e9e5c173ef1707bce00f357f44e106eecf934c87")]
    [InlineData("ID_TOKEN_SIGNING_KEY", "abcd")]
    [InlineData("SESSION_TOKEN_HOURS", "-1")]
    [InlineData("DOUBLE_COIN_MINUTES", "ten")]
    [InlineData("AUTH_PASSWORD", " ")]
    [InlineData("GPGS_LEADERBOARD_HIGHSCORE", "has spaces")]
    [InlineData("RUN_PACE_CHECK", "sometimes")]
    [InlineData("METRICS_CLIENTS", "192.0.2.0/24, intranet")]
    [InlineData("SESSION_PURGE_MINUTES", "100000")]
    [InlineData("REPLAY_WORKERS", "-1")]
    [InlineData("REPLAY_QUEUE", "many")]
    [InlineData("REPLAY_SECONDS", "-5")]
    [InlineData("POSTGRES_CONNECTION", "Host=db;Password=hidden;Colour=blue")]
    [InlineData("GROUP_COMMIT", "sometimes")]
    [InlineData("FORWARDED_PROXIES", "10.0.0.0/8, the-proxy")]
    [InlineData("PUBLIC_URL", "pelloria-host:8080")]
    [InlineData("PUBLIC_URL", "ftp://games.example.com")]
    [InlineData("PUBLIC_URL", "https://games.example.com/?code=1")]
    [InlineData("LOG_FORMAT", "xml")]
    public void Bad_settings_stop_the_start_with_their_name(string key, string value)
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            Read(new GameServerOptions { ReadEnvironment = false, Settings = new Dictionary<string, string?> { [key] = value } }));
        Assert.StartsWith("Setting " + key + " ", error.Message);
        // The message must not repeat the value, which may be a secret such as a password. The
        // blank value is left out because a message with spaces in it would always contain it.
        if (value.Trim().Length > 0)
        {
            Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first row has a private file with unusable content. The other two have a well-formed key
    /// that others (mode 604) or the group (mode 440) may read, and must be told how to close it.
    /// </summary>
    [Theory]
    [InlineData("not a key", UnixFileMode.UserRead | UnixFileMode.UserWrite, "64 hexadecimal digits")]
    [InlineData("5c1e8a3f7d2b9e4061c7a5d3f8b2e9047a6c1d5e3f9b8a2c7e4d0f6a1b3c5e79", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead, "chmod 600")]
    [InlineData("5c1e8a3f7d2b9e4061c7a5d3f8b2e9047a6c1d5e3f9b8a2c7e4d0f6a1b3c5e79", UnixFileMode.UserRead | UnixFileMode.GroupRead, "chmod 600")]
    public async Task A_bad_or_exposed_signing_key_file_stops_the_start_and_is_kept(string content, UnixFileMode mode, string message)
    {
        var dir = Directory.CreateTempSubdirectory("tovik-key-").FullName;
        var key = Path.Combine(dir, "id-token.key");
        try
        {
            File.WriteAllText(key, content);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(key, mode);
            }
            else if (message == "chmod 600")
            {
                return;
            }

            var error = await Assert.ThrowsAsync<IOException>(() => Support.TestServer.StartAsync(
                settings: new Dictionary<string, string?> { ["ID_TOKEN_SIGNING_KEY"] = "" }, dataDir: dir));

            Assert.Contains("id-token.key", error.Message);
            Assert.Contains(message, error.Message);
            // The file must survive unchanged. Replacing it with a new key would hide the problem
            // from the operator and lose the old content.
            Assert.Equal(content, File.ReadAllText(key));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_relative_data_folder_is_relative_to_the_working_directory()
    {
        var builder = new ConfigurationBuilder();
        // The base directory given here plays no part in the result checked below; the two folders
        // passed to From decide it.
        SettingsSources.Add(builder, new GameServerOptions { ReadEnvironment = false, Args = ["--data-dir", "saves/server"] }, AppContext.BaseDirectory);

        var settings = ServerSettings.From(builder.Build(), "/opt/tovik/bin", "/home/player/work");

        // The data folder given by the user is resolved against the third argument, the working
        // directory, whereas the default tables folder is resolved against the second, the
        // program's own folder.
        Assert.Equal(Path.GetFullPath("/home/player/work/saves/server"), settings.DataDir);
        Assert.Equal(Path.GetFullPath("/opt/tovik/bin/tables"), settings.TablesDir);
    }

    /// <summary>
    /// Takes the same two steps as the relative folder test but passes no working directory.
    /// Validation errors come out of From as exceptions.
    /// </summary>
    private static ServerSettings Read(GameServerOptions options)
    {
        var builder = new ConfigurationBuilder();
        SettingsSources.Add(builder, options, AppContext.BaseDirectory);
        return ServerSettings.From(builder.Build(), AppContext.BaseDirectory);
    }
}
