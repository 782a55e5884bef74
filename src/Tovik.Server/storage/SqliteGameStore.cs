using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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
        """
        CREATE TABLE deletion_codes (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER);
        CREATE INDEX deletion_codes_user ON deletion_codes(user_id);
        """,
        """
        CREATE TABLE offline_entries (
            user_id TEXT NOT NULL,
            entry_id TEXT NOT NULL,
            at INTEGER NOT NULL,
            refused INTEGER NOT NULL,
            PRIMARY KEY (user_id, entry_id));
        """,
        """
        ALTER TABLE gs_accounts ADD COLUMN display_name TEXT;
        ALTER TABLE gs_accounts ADD COLUMN name_key TEXT;
        CREATE UNIQUE INDEX gs_accounts_name ON gs_accounts(name_key);
        """,
        """
        ALTER TABLE settlements ADD COLUMN weapon_id INTEGER;
        ALTER TABLE settlements ADD COLUMN character_id INTEGER;
        ALTER TABLE settlements ADD COLUMN crosshair_id INTEGER;
        ALTER TABLE gs_scores ADD COLUMN replay_id TEXT;
        CREATE TABLE replays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            replay_id TEXT NOT NULL UNIQUE,
            user_id TEXT NOT NULL,
            settlement_id INTEGER NOT NULL UNIQUE,
            score INTEGER NOT NULL,
            state INTEGER NOT NULL,
            record BLOB NOT NULL,
            created_at INTEGER NOT NULL,
            checked_at INTEGER);
        CREATE INDEX replays_user ON replays(user_id, state, score DESC, id);
        CREATE INDEX replays_pending ON replays(id) WHERE state = 0;
        """,
    ];

    private readonly string _connectionString;
    private readonly string _logPath;
    private readonly WriteQueue _writes;

    // FULL: a commit returns once it is on the disk. NORMAL: the store's sync stage puts it there.
    private readonly string _synchronous;

    // Writes are serial (one lane), so one connection serves them all and keeps its statements prepared.
    private readonly Dictionary<string, DbCommand> _prepared = [];
    private SqliteConnection? _writer;

    // Reads run on kept connections that keep their statements prepared, one read at a time each.
    private readonly System.Collections.Concurrent.ConcurrentBag<Reader> _readers = [];

    // The write-ahead log is copied into the database by a timer, so no commit waits for that copy.
    private readonly Timer _checkpoints;
    private int _commitsSinceCheckpoint;

    /// <param name="databasePath">The database file; its folder is created when missing.</param>
    /// <param name="groupCommit">Whether concurrent writes share one transaction and one durable commit.</param>
    /// <param name="committed">Told how many writes each commit held.</param>
    public SqliteGameStore(string databasePath, bool groupCommit = true, Action<int>? committed = null)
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
        _logPath = Path.GetFullPath(databasePath) + "-wal";

        // With group commit the writer's commits do not wait for the disk: the queue syncs the log
        // on a thread of its own while the writer runs the next batch, and answers a batch's writes
        // only after a sync that began once their commit was made.
        _synchronous = groupCommit ? "NORMAL" : "FULL";
        _writes = new WriteQueue(Begin, _ => false, lanes: 1, batchLimit: groupCommit ? 512 : 1, committed, groupCommit ? SyncLog : null);
        _checkpoints = new Timer(_ => Checkpoint(), null, _checkpointEvery, _checkpointEvery);
    }

    private static readonly TimeSpan _checkpointEvery = TimeSpan.FromSeconds(1);

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => _migrations.Length;

    /// <summary>Creates or migrates the schema; called once, before the first write.</summary>
    public Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        using (var connection = Open())
        {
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

        return Task.CompletedTask;
    }

    public Task CheckReadyAsync(CancellationToken cancellationToken = default)
    {
        // A fresh connection that may not create the file: kept ones go on using a file that was moved or removed.
        var probe = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 5 };
        using var connection = new SqliteConnection(probe.ToString());
        connection.Open();
        Scalar(connection, null, "SELECT count(*) FROM sqlite_schema;");
        // Taking the write lock fails on a file that has become read-only.
        Execute(connection, null, "BEGIN IMMEDIATE; ROLLBACK;");
        return Task.CompletedTask;
    }

    public Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
        Task.FromResult(OnReader(work, static (reader, work) =>
        {
            using var transaction = reader.Connection.BeginTransaction(deferred: true);
            using var session = new StoreSession(reader.Connection, transaction, StoreDialect.Sqlite, prepared: reader.Prepared);
            var result = work(session);
            transaction.Commit();
            return result;
        }));

    /// <summary>
    /// Every request but a login checks its session here, so the check is its one SELECT alone: a
    /// single statement is a read transaction of its own in SQLite, and a BEGIN and COMMIT around it add nothing.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        Task.FromResult(OnReader(tokenHash, static (reader, tokenHash) =>
        {
            using var session = new StoreSession(reader.Connection, null, StoreDialect.Sqlite, prepared: reader.Prepared);
            return session.FindSession(tokenHash);
        }));

    /// <summary>Runs <paramref name="use"/> on an idle reader connection (a new one when none is idle) and keeps it for the next.</summary>
    private TResult OnReader<TState, TResult>(TState state, Func<Reader, TState, TResult> use)
    {
        var reader = _readers.TryTake(out var idle) ? idle : new Reader(Open());
        try
        {
            var result = use(reader, state);
            _readers.Add(reader);
            return result;
        }
        catch (SqliteException)
        {
            // After a failure of the database itself, this connection is not used again.
            reader.Dispose();
            throw;
        }
        catch
        {
            _readers.Add(reader);
            throw;
        }
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
        _writes.WriteAsync(work, cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync();
        _writes.Dispose();
        CloseWriter();
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }

        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
    }

    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _commitsSinceCheckpoint, 0) == 0)
        {
            return;
        }

        try
        {
            using var connection = Open();
            // Passive: copies what no reader still needs, and never holds up a writer.
            Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // The next tick tries again; the log only grows meanwhile.
            Interlocked.Increment(ref _commitsSinceCheckpoint);
        }
    }

    private WriteTransaction Begin()
    {
        if (_writer is null)
        {
            _writer = Open();
            // Every commit reaches the disk before its writers are answered; checkpoints run on the timer.
            Execute(_writer, null, $"PRAGMA synchronous={_synchronous}; PRAGMA wal_autocheckpoint=0;");
        }

        try
        {
            return new WriteTransaction(this, _writer.BeginTransaction(deferred: false));
        }
        catch (SqliteException)
        {
            CloseWriter();
            throw;
        }
    }

    /// <summary>
    /// Puts the write-ahead log's pages on the disk, which makes every commit made before durable:
    /// with synchronous=NORMAL a commit writes them to the log without syncing it. The file is opened
    /// for each sync, so a log that SQLite removed and made again is the one synced.
    /// </summary>
    private void SyncLog()
    {
        FileStream log;
        try
        {
            log = new FileStream(_logPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (FileNotFoundException)
        {
            // SQLite removes the log only after copying it into the database and syncing that.
            return;
        }

        using (log)
        {
            log.Flush(flushToDisk: true);
        }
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

    /// <summary>A connection for reads and the statements prepared on it.</summary>
    private sealed class Reader(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, DbCommand> Prepared { get; } = [];

        public void Dispose()
        {
            foreach (var command in Prepared.Values)
            {
                command.Dispose();
            }

            Connection.Dispose();
        }
    }

    /// <summary>One transaction on the writer connection.</summary>
    private sealed class WriteTransaction(SqliteGameStore store, SqliteTransaction transaction) : IWriteTransaction
    {
        private bool _ended;

        public bool Broken { get; private set; }

        public T Run<T>(Func<IStoreSession, T> work, bool shared)
        {
            // No savepoint per write: most writes that throw (a refused rule, a failed table check)
            // have changed nothing by then, and a statement that fails is undone by SQLite alone. Only
            // a write that threw after changing rows breaks the transaction, so the queue runs the
            // others again without it.
            var connection = store._writer!.Handle;
            var changesBefore = raw.sqlite3_total_changes(connection);
            try
            {
                using var session = new StoreSession(store._writer!, transaction, StoreDialect.Sqlite, prepared: store._prepared);
                return work(session);
            }
            catch when (shared)
            {
                // Back in autocommit, SQLite ended the whole transaction itself (a full disk, an I/O error).
                Broken = raw.sqlite3_total_changes(connection) != changesBefore || raw.sqlite3_get_autocommit(connection) != 0;
                throw;
            }
        }

        public void Commit()
        {
            _ended = true;
            try
            {
                transaction.Commit();
                Interlocked.Increment(ref store._commitsSinceCheckpoint);
            }
            catch (SqliteException)
            {
                store.CloseWriter();
                throw;
            }
        }

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                try
                {
                    transaction.Rollback();
                }
                catch (SqliteException)
                {
                    // After a failure of the database itself, start over with a fresh connection.
                    store.CloseWriter();
                }
            }

            transaction.Dispose();
        }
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
