using Microsoft.Data.Sqlite;

namespace Tovik.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Writers take the write lock
/// at the start of their transaction (and queue in-process first), so writes are serial.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private static readonly string[] _migrations =
    [
        """
        CREATE TABLE players (
            user_id TEXT PRIMARY KEY,
            tutorial_status INTEGER NOT NULL,
            is_already_rate INTEGER NOT NULL,
            last_play_seconds INTEGER NOT NULL,
            coins INTEGER NOT NULL CHECK (coins >= 0),
            high_score INTEGER NOT NULL,
            total_skeet INTEGER NOT NULL,
            total_bomb INTEGER NOT NULL,
            current_weapon INTEGER NOT NULL,
            current_character INTEGER NOT NULL,
            current_crosshair INTEGER NOT NULL);
        CREATE TABLE items (
            user_id TEXT NOT NULL REFERENCES players(user_id),
            shop_id INTEGER NOT NULL,
            is_purchased INTEGER NOT NULL,
            is_used INTEGER NOT NULL,
            PRIMARY KEY (user_id, shop_id));
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            issued_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE INDEX sessions_expiry ON sessions(expires_at);
        CREATE TABLE settlements (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            wave INTEGER NOT NULL,
            score INTEGER NOT NULL,
            total_skeet INTEGER NOT NULL,
            total_bomb INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            doubled INTEGER NOT NULL);
        CREATE INDEX settlements_user ON settlements(user_id, id);
        CREATE TABLE daily_achievements (
            user_id TEXT NOT NULL,
            day INTEGER NOT NULL,
            slot INTEGER NOT NULL,
            type INTEGER NOT NULL,
            progress INTEGER NOT NULL,
            claimed INTEGER NOT NULL,
            PRIMARY KEY (user_id, day, slot));
        CREATE TABLE gs_accounts (
            email TEXT PRIMARY KEY,
            salt BLOB NOT NULL,
            secret_hash BLOB NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE gs_achievements (
            email TEXT NOT NULL,
            achievement_id TEXT NOT NULL,
            progress INTEGER NOT NULL,
            unlocked_at INTEGER,
            PRIMARY KEY (email, achievement_id));
        CREATE TABLE gs_scores (
            leaderboard_id TEXT NOT NULL,
            email TEXT NOT NULL,
            score INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_id, email));
        CREATE INDEX gs_scores_rank ON gs_scores(leaderboard_id, score DESC, updated_at);
        """,
        """
        ALTER TABLE sessions ADD COLUMN replaced_at INTEGER;
        CREATE INDEX sessions_replaced ON sessions(replaced_at) WHERE replaced_at IS NOT NULL;
        """,
    ];

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    // Writes are serial, so one connection serves them all and keeps its statements prepared.
    private readonly Dictionary<string, SqliteCommand> _prepared = [];
    private SqliteConnection? _writer;

    public SqliteGameStore(string databasePath)
    {
        OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);

        // SQLite opens an empty file as a new database and gives its journal files the same mode.
        if (!File.Exists(databasePath))
        {
            try
            {
                using var created = new FileStream(databasePath, OwnerOnlyFiles.NewFile());
            }
            catch (IOException) when (File.Exists(databasePath))
            {
                // Another server on the same folder made it first.
            }
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => _migrations.Length;

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await _writeLock.WaitAsync(cancellationToken);
        try
        {
            using var connection = Open();
            Execute(connection, null, "PRAGMA journal_mode=WAL;");
            using var transaction = connection.BeginTransaction();
            var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
            if (version > _migrations.Length)
            {
                throw new InvalidOperationException(
                    $"The database has schema version {version}, newer than this server's {_migrations.Length}; it is left untouched.");
            }

            for (var step = version; step < _migrations.Length; step++)
            {
                Execute(connection, transaction, _migrations[step]);
            }

            Execute(connection, transaction, $"PRAGMA user_version = {_migrations.Length};");
            transaction.Commit();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        using var session = new SqliteStoreSession(connection, transaction);
        var result = work(session);
        transaction.Commit();
        return Task.FromResult(result);
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        await _writeLock.WaitAsync(cancellationToken);
        try
        {
            _writer ??= Open();
            try
            {
                using var transaction = _writer.BeginTransaction(deferred: false);
                using var session = new SqliteStoreSession(_writer, transaction, _prepared);
                var result = work(session);
                transaction.Commit();
                return result;
            }
            catch (SqliteException)
            {
                // After a failure of the database itself, start over with a fresh connection.
                CloseWriter();
                throw;
            }
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writeLock.WaitAsync();
        CloseWriter();
        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        _writeLock.Dispose();
    }

    private void CloseWriter()
    {
        foreach (var command in _prepared.Values)
        {
            command.Dispose();
        }

        _prepared.Clear();
        _writer?.Dispose();
        _writer = null;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, null, "PRAGMA foreign_keys=ON;");
        return connection;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
