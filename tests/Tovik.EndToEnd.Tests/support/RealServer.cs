using Microsoft.Data.Sqlite;
using Tovik.Server.Hosting;

namespace Tovik.EndToEnd.Tests.Support;

/// <summary>
/// The real game server on a free loopback port with a SQLite file in a temporary folder. It can be
/// stopped mid-test and started again on the same database (on a new port).
/// </summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-server-").FullName;
    private GameServer? _server;

    private readonly bool _paceCheck;

    private RealServer(bool paceCheck) => _paceCheck = paceCheck;

    public ManualClock Clock { get; } = new();

    /// <summary>The address the game is pointed at, ending in "/".</summary>
    public Uri Address => _server?.Address ?? throw new InvalidOperationException("The server is stopped.");

    public string DatabasePath => Path.Combine(_dataDir, "tovik-server.db");

    /// <param name="paceCheck">Whether runs must fit in the time the server's clock gives them; a test that has it on moves the clock with the game's frames.</param>
    public static async Task<RealServer> StartAsync(bool paceCheck = false)
    {
        var server = new RealServer(paceCheck);
        await server.StartAgainAsync();
        return server;
    }

    public async Task StartAgainAsync()
    {
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            ReadEnvironment = false,
            Clock = Clock,
            Settings = new Dictionary<string, string?>
            {
                ["URLS"] = "http://127.0.0.1:0",
                ["DATA_DIR"] = _dataDir,
                // The headless game plays on virtual time, faster than the waves could be played for real.
                ["RUN_PACE_CHECK"] = _paceCheck ? "true" : "false",
            },
        });
    }

    /// <summary>
    /// Stops the server from a test that holds a game: the wait happens off the game's frame context,
    /// whose queue only the frames drain.
    /// </summary>
    public void Stop() => Task.Run(StopAsync).GetAwaiter().GetResult();

    /// <summary>Starts the server again on the same database, from a test that holds a game.</summary>
    public void StartAgain() => Task.Run(StartAgainAsync).GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        if (_server is { } server)
        {
            _server = null;
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    /// <summary>The server's stored profile of <paramref name="userId"/>, or none.</summary>
    public StoredPlayer? Player(string userId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coins, high_score, total_skeet, total_bomb FROM players WHERE user_id = $id COLLATE NOCASE";
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new StoredPlayer(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3)) : null;
    }

    /// <summary>The tutorial flag of <paramref name="userId"/>'s stored profile, or none without a profile.</summary>
    public int? TutorialStatus(string userId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT tutorial_status FROM players WHERE user_id = $id COLLATE NOCASE";
        command.Parameters.AddWithValue("$id", userId);
        return command.ExecuteScalar() is long status ? (int)status : null;
    }

    /// <summary>The name the boards show for the games-services account <paramref name="email"/>, or none.</summary>
    public string? DisplayName(string email)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT display_name FROM gs_accounts WHERE email = $email";
        command.Parameters.AddWithValue("$email", email);
        return command.ExecuteScalar() as string;
    }

    /// <summary>The rows any table of the server keeps on <paramref name="userId"/> (by game id or games-services address), table by table.</summary>
    public Dictionary<string, long> RowsOf(string userId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        var rows = new Dictionary<string, long>();
        foreach (var (table, column) in (ReadOnlySpan<(string, string)>)[("players", "user_id"), ("items", "user_id"), ("sessions", "user_id"), ("settlements", "user_id"),
            ("daily_achievements", "user_id"), ("deletion_codes", "user_id"), ("gs_accounts", "email"), ("gs_achievements", "email"), ("gs_scores", "email"), ("replays", "user_id")])
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM {table} WHERE {column} = $id COLLATE NOCASE";
            command.Parameters.AddWithValue("$id", userId);
            rows[table] = (long)command.ExecuteScalar()!;
        }
        return rows;
    }

    /// <summary>The records the server holds of <paramref name="userId"/>'s runs, oldest first: score and state (0 waiting, 1 confirmed, 2 refused).</summary>
    public List<(long Score, int State)> Replays(string userId)
    {
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT score, state FROM replays WHERE user_id = $id COLLATE NOCASE ORDER BY id";
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        var replays = new List<(long, int)>();
        while (reader.Read())
        {
            replays.Add((reader.GetInt64(0), reader.GetInt32(1)));
        }

        return replays;
    }

    /// <summary>The high-score board's row of the games-services account <paramref name="email"/>: its score and the replay behind it; none without a row.</summary>
    public (long Score, string? ReplayId)? BoardRow(string email)
    {
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT score, replay_id FROM gs_scores WHERE leaderboard_id = $board AND email = $email COLLATE NOCASE";
        command.Parameters.AddWithValue("$board", SharedSettings.LeaderboardHighscore.Shipped);
        command.Parameters.AddWithValue("$email", email);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;
    }

    /// <summary>
    /// Forgets every record of <paramref name="userId"/>'s runs and takes the player off the board, as if the records had
    /// never arrived; the latest settlement's id.
    /// </summary>
    public long ForgetRecords(string userId)
    {
        Write("DELETE FROM replays WHERE user_id = $id COLLATE NOCASE; DELETE FROM gs_scores WHERE email = $id COLLATE NOCASE", userId, 0);
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT MAX(id) FROM settlements WHERE user_id = $id COLLATE NOCASE";
        command.Parameters.AddWithValue("$id", userId);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Sets <paramref name="userId"/>'s coins on the server, as if earned there.</summary>
    public void SetCoins(string userId, int coins) =>
        Write("UPDATE players SET coins = $value WHERE user_id = $id COLLATE NOCASE", userId, coins);

    /// <summary>
    /// Gives <paramref name="userId"/> a settled high score on the server, making a bare profile when it has none,
    /// and a run of that score the server has confirmed (the board takes no more than that).
    /// </summary>
    public void SetHighScore(string userId, int score)
    {
        Write(
            "INSERT INTO players (user_id, tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, total_bomb, current_weapon, current_character, current_crosshair) "
            + $"VALUES ($id, 0, 0, 0, 0, $value, 0, 0, {(int)ShopId.Weapon1}, {(int)ShopId.Character1}, {(int)ShopId.Crosshair1}) "
            + "ON CONFLICT (user_id) DO UPDATE SET high_score = $value",
            userId,
            score);
        Write("INSERT INTO settlements (user_id, created_at, wave, score, total_skeet, total_bomb, coins, doubled) VALUES ($id, 0, 1, $value, 0, 0, 0, 0)", userId, score);
        ConfirmLatestRun(userId);
    }

    /// <summary>Marks the latest settled run of <paramref name="userId"/> as confirmed, as the server does once its record plays through, and enters it on the high-score board.</summary>
    public void ConfirmLatestRun(string userId) =>
        Write(
            "INSERT INTO replays (replay_id, user_id, settlement_id, score, state, record, created_at) "
            + "SELECT 'seeded-' || id, user_id, id, score, 1, x'00', created_at FROM settlements WHERE id = (SELECT MAX(id) FROM settlements WHERE user_id = $id COLLATE NOCASE); "
            + "INSERT INTO gs_scores (leaderboard_id, email, score, updated_at, replay_id) "
            + "SELECT $board, user_id, score, created_at, replay_id FROM replays WHERE id = last_insert_rowid() AND user_id IN (SELECT email FROM gs_accounts) "
            + "ON CONFLICT (leaderboard_id, email) DO UPDATE SET score = excluded.score, replay_id = excluded.replay_id WHERE score < excluded.score",
            userId,
            0,
            ("$board", SharedSettings.LeaderboardHighscore.Shipped));

    /// <summary>Marks <paramref name="item"/> as owned by <paramref name="userId"/> on the server only.</summary>
    public void GiveItem(string userId, ShopId item) =>
        Write($"UPDATE items SET is_purchased = 1 WHERE user_id = $id COLLATE NOCASE AND shop_id = {(int)item}", userId, 0);

    /// <summary>Brings <paramref name="userId"/>'s progress on today's <paramref name="type"/> to <paramref name="progress"/> on the server.</summary>
    public void SetDailyProgress(string userId, AchievementType type, int progress) =>
        Write($"UPDATE daily_achievements SET progress = $value WHERE user_id = $id COLLATE NOCASE AND type = {(int)type} AND day = (SELECT MAX(day) FROM daily_achievements WHERE user_id = $id COLLATE NOCASE)", userId, progress);

    /// <summary>Gives <paramref name="userId"/> exactly the coins and the owned items given (the starter items stay equipped).</summary>
    public void SetWallet(string userId, int coins, IEnumerable<ShopId> owned)
    {
        SetCoins(userId, coins);
        Write("UPDATE items SET is_purchased = 0 WHERE user_id = $id COLLATE NOCASE", userId, 0);
        foreach (var item in owned)
        {
            GiveItem(userId, item);
        }
    }

    /// <summary>Replaces <paramref name="userId"/>'s achievements of the server's day by these, in order.</summary>
    public void SetToday(string userId, IReadOnlyList<(AchievementType Type, int Progress, bool Claimed)> entries)
    {
        using var connection = Open(SqliteOpenMode.ReadWrite);
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM daily_achievements WHERE user_id = $id AND day = $day";
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$day", Tovik.Server.Rules.DailyAchievementRules.DayOf(Clock.GetUtcNow()));
        command.ExecuteNonQuery();
        command.CommandText = "INSERT INTO daily_achievements (user_id, day, slot, type, progress, claimed) VALUES ($id, $day, $slot, $type, $progress, $claimed)";
        var slot = command.Parameters.AddWithValue("$slot", 0);
        var type = command.Parameters.AddWithValue("$type", 0);
        var progress = command.Parameters.AddWithValue("$progress", 0);
        var claimed = command.Parameters.AddWithValue("$claimed", 0);
        for (var i = 0; i < entries.Count; i++)
        {
            (slot.Value, type.Value, progress.Value, claimed.Value) = (i, (int)entries[i].Type, entries[i].Progress, entries[i].Claimed ? 1 : 0);
            command.ExecuteNonQuery();
        }
    }

    /// <summary><paramref name="userId"/>'s achievements of the server's day, in order.</summary>
    public List<(AchievementType Type, int Progress, bool Claimed)> Today(string userId)
    {
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, progress, claimed FROM daily_achievements WHERE user_id = $id COLLATE NOCASE AND day = $day ORDER BY slot";
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$day", Tovik.Server.Rules.DailyAchievementRules.DayOf(Clock.GetUtcNow()));
        using var reader = command.ExecuteReader();
        var entries = new List<(AchievementType, int, bool)>();
        while (reader.Read())
        {
            entries.Add(((AchievementType)reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2) != 0));
        }

        return entries;
    }

    /// <summary>What the server keeps of <paramref name="userId"/>'s items and equipment.</summary>
    public StoredInventory Inventory(string userId)
    {
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT current_weapon, current_character, current_crosshair FROM players WHERE user_id = $id COLLATE NOCASE";
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "The server has no profile of " + userId);
        var equipped = ((ShopId)reader.GetInt32(0), (ShopId)reader.GetInt32(1), (ShopId)reader.GetInt32(2));
        reader.Close();
        command.CommandText = "SELECT shop_id FROM items WHERE user_id = $id COLLATE NOCASE AND is_purchased = 1";
        using var owned = command.ExecuteReader();
        var items = new List<ShopId>();
        while (owned.Read())
        {
            items.Add((ShopId)owned.GetInt32(0));
        }

        return new StoredInventory(items, equipped.Item1, equipped.Item2, equipped.Item3);
    }

    private void Write(string sql, string userId, int value, params (string Name, object Value)[] more)
    {
        using var connection = Open(SqliteOpenMode.ReadWrite);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$value", value);
        foreach (var (name, extra) in more)
        {
            command.Parameters.AddWithValue(name, extra);
        }

        Assert.True(command.ExecuteNonQuery() > 0, "Nothing on the server was changed by: " + sql);
    }

    private SqliteConnection Open(SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = mode, Pooling = false, DefaultTimeout = 10 }.ToString());
        connection.Open();
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a temporary folder behind.
        }
    }

    /// <summary>The items a player owns on the server and the equipped ones.</summary>
    public sealed record StoredInventory(IReadOnlyList<ShopId> Owned, ShopId Weapon, ShopId Character, ShopId Crosshair);

    /// <summary>What the server keeps of a player's money and scores.</summary>
    public sealed record StoredPlayer(int Coins, long HighScore, long TotalSkeet, long TotalBomb);
}
