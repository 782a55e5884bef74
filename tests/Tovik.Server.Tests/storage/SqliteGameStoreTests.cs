/*
 * Checks the SQLite store both inside a running TestServer and on its own. The server tests look
 * at what stays on disk: data, key, journal mode and file permissions. Most of the others open a
 * SqliteGameStore directly and pass it to StoreCases, which holds the steps and assertions. Every
 * test works under a new Guid folder in the temp directory, so none depends on another or on their
 * order.
 */
using Microsoft.Data.Sqlite;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Storage;

public class SqliteGameStoreTests
{
    [Fact]
    public async Task Data_and_the_generated_signing_key_survive_a_restart_in_write_ahead_log_mode()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
        var ownKey = new Dictionary<string, string?> { ["ID_TOKEN_SIGNING_KEY"] = "" };
        // Stopped by hand below instead of by await using, because the second server must start on
        // the same folder only after this one has ended.
        var first = await TestServer.StartAsync(settings: ownKey, dataDir: dir);
        var account = await first.Client.NewAccountAsync();
        var player = await Player.LoginAsync(first.Client, account);
        first.Clock.Advance(TimeSpan.FromMinutes(1));
        // A run of 600 pays 60 coins, the balance expected after the restart.
        Assert.Equal(0, (await player.SettleAsync(1, 600, 0, 6)).Error);
        // Fetched before the stop and presented to the second server, which can accept it only if
        // the signing key outlived the first.
        var idToken = await first.Client.IdTokenAsync(account);
        await first.StopAsync();

        await using var second = await TestServer.StartAsync(settings: ownKey, dataDir: dir);
        Assert.Equal(0, (await second.Client.SendAsync(RequestType.AUTH_LOGIN, account.Email, "", new TokenRequestData { token = idToken })).Error);
        var again = await Player.LoginAsync(second.Client, account);
        Assert.Equal(60, (int)(await again.ProfileAsync())["TovikCoin"]!);
        // Windows has no Unix file modes, and GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "id-token.key")));
        }

        // Write-ahead logging is recorded in the database file itself, so a separate connection
        // that sets nothing still reports it.
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(dir, "tovik-server.db"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public async Task Deleting_a_player_removes_every_kind_and_leaves_the_others()
    {
        // Nothing in this test creates the Guid folder, so the path does not exist when the store
        // is constructed.
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "deletion.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.Deleting_a_player_removes_every_kind_and_leaves_the_others(store);
    }

    [Fact]
    public async Task Replays_settle_once_and_only_confirmed_ones_are_served()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "replays.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.Replays_settle_once_and_only_confirmed_ones_are_served(store);
    }

    [Fact]
    public async Task Runs_are_paid_by_the_time_the_store_keeps_and_the_board_holds_the_settled_best()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "pace.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.Runs_are_paid_by_the_time_the_store_keeps_and_the_board_holds_the_settled_best(store);
    }

    [Fact]
    public async Task Offline_entries_are_answered_per_player_and_the_last_contact_leaves_the_current_session_out()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "offline.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.Offline_entries_are_answered_per_player_and_the_last_contact_leaves_the_current_session_out(store);
    }

    [Fact]
    public async Task A_players_rows_read_back_as_saved_and_changed_and_progress_and_scores_keep_the_higher()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "saved.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.A_players_rows_read_back_as_saved_and_changed_and_progress_and_scores_keep_the_higher(store);
    }

    [Fact]
    public async Task Sessions_read_back_as_added_and_the_purge_forgets_expired_and_long_renewed_ones()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "sessions.db");
        await using var store = new SqliteGameStore(path);
        await StoreCases.Sessions_read_back_as_added_and_the_purge_forgets_expired_and_long_renewed_ones(store);
    }

    /// <summary>
    /// The same case must hold with group commit on and off: a failing write may not take its
    /// neighbours with it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Failing_writes_of_a_group_are_undone_alone(bool groupCommit)
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "group.db");
        await using var store = new SqliteGameStore(path, groupCommit);
        await StoreCases.Failing_writes_of_a_group_are_undone_alone(store);
    }

    [Fact]
    public async Task A_new_data_folder_its_database_and_its_key_are_for_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var root = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
        // Two missing levels below root make the server create nested folders; deleting root
        // afterwards removes them all.
        var dir = Path.Combine(root, "nested", "data");
        try
        {
            // The checks run inside this block because SQLite normally deletes the -wal and -shm
            // files when the last connection closes. Leaving the block stops the server before the
            // folder is deleted.
            await using (var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["ID_TOKEN_SIGNING_KEY"] = "" }, dataDir: dir))
            {
                // A login makes the server write, so the files checked below exist.
                await Player.LoginAsync(server.Client);

                const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                // A folder also needs the execute bit to be entered: 600 for the files becomes 700
                // here.
                Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
                foreach (var file in new[] { "tovik-server.db", "tovik-server.db-wal", "tovik-server.db-shm", "id-token.key" })
                {
                    // Passing the file name as the message shows which of the four failed;
                    // Assert.Equal would show only the modes.
                    Assert.True(ownerOnly == File.GetUnixFileMode(Path.Combine(dir, file)), file);
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_database_of_a_newer_schema_is_left_untouched()
    {
        var path = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "newer.db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With pooling, disposing the connection would keep the file open underneath; without it
        // the file is closed before the store opens it.
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // user_version is a number SQLite keeps in the file header for the application's use.
            // One above SchemaVersion is the lowest value that counts as newer, and it stays so
            // when the schema version is raised.
            command.CommandText = $"CREATE TABLE later (x); PRAGMA user_version = {SqliteGameStore.SchemaVersion + 1};";
            command.ExecuteNonQuery();
        }

        await using var store = new SqliteGameStore(path);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => store.InitializeAsync());
        // The message is checked too, since InvalidOperationException alone could come from an
        // unrelated failure.
        Assert.Contains("newer", error.Message);
    }
}
