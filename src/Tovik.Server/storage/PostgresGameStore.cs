using System.Data;
using Npgsql;

namespace Tovik.Server.Storage;

/// <summary>
/// The store that several server nodes share: one PostgreSQL database. Writes run at read
/// committed with the rows they read locked, so writes of one player queue behind each other on
/// every node; a write that meets a row another node created meanwhile runs again.
/// </summary>
public sealed class PostgresGameStore : IGameStore, ISharedBudgets
{
    // Windows are aligned to the database's clock, so every node agrees on when one ends. A row
    // is refused, untouched, once its window is used up; a later window starts it afresh.
    private const string TakeBudget = """
        WITH now AS (SELECT extract(epoch FROM clock_timestamp())::double precision AS t),
        taken AS (
            INSERT INTO address_budgets AS b (budget, client, window_end, used)
            VALUES (@budget, @client, (floor((SELECT t FROM now) / @seconds) + 1) * @seconds, 1)
            ON CONFLICT (budget, client) DO UPDATE
            SET used = CASE WHEN b.window_end = EXCLUDED.window_end THEN b.used + 1 ELSE 1 END, window_end = EXCLUDED.window_end
            WHERE b.window_end <> EXCLUDED.window_end OR b.used < @permits
            RETURNING 1)
        SELECT EXISTS (SELECT 1 FROM taken),
            (SELECT window_end FROM address_budgets WHERE budget = @budget AND client = @client) - (SELECT t FROM now)
        """;

    private long _nextBudgetPurge;

    // Optimistic tries of a player's write before it takes the locks instead.
    private const int OptimisticAttempts = 3;

    // What the node keeps of the players it served: each player's snapshot, read with a session or left by
    // the node's last write, and the sessions it read live. Each is checked by the database before it counts.
    private readonly Kept<PostgresPlayerSnapshot> _snapshots;
    private readonly Kept<SessionRecord> _sessions;

    // Every node that starts takes this lock before it touches the schema ("Tovik schema").
    private const long SchemaLock = 0x546f76696b5f5363;

    private static readonly string[] _migrations =
    [
        """
        CREATE TABLE players (
            user_id TEXT PRIMARY KEY,
            tutorial_status INTEGER NOT NULL,
            is_already_rate BOOLEAN NOT NULL,
            last_play_seconds BIGINT NOT NULL,
            coins BIGINT NOT NULL CHECK (coins >= 0),
            high_score BIGINT NOT NULL,
            total_skeet BIGINT NOT NULL,
            total_bomb BIGINT NOT NULL,
            current_weapon INTEGER NOT NULL,
            current_character INTEGER NOT NULL,
            current_crosshair INTEGER NOT NULL);
        CREATE TABLE items (
            user_id TEXT NOT NULL REFERENCES players(user_id),
            shop_id INTEGER NOT NULL,
            is_purchased BOOLEAN NOT NULL,
            is_used BOOLEAN NOT NULL,
            PRIMARY KEY (user_id, shop_id));
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            issued_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            replaced_at BIGINT);
        CREATE INDEX sessions_expiry ON sessions(expires_at);
        CREATE INDEX sessions_replaced ON sessions(replaced_at) WHERE replaced_at IS NOT NULL;
        CREATE TABLE settlements (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            user_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            wave INTEGER NOT NULL,
            score INTEGER NOT NULL,
            total_skeet INTEGER NOT NULL,
            total_bomb INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            doubled BOOLEAN NOT NULL);
        CREATE INDEX settlements_user ON settlements(user_id, id);
        CREATE TABLE daily_achievements (
            user_id TEXT NOT NULL,
            day INTEGER NOT NULL,
            slot INTEGER NOT NULL,
            type INTEGER NOT NULL,
            progress INTEGER NOT NULL,
            claimed BOOLEAN NOT NULL,
            PRIMARY KEY (user_id, day, slot));
        CREATE TABLE gs_accounts (
            email TEXT PRIMARY KEY,
            salt BYTEA NOT NULL,
            secret_hash BYTEA NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE gs_achievements (
            email TEXT NOT NULL,
            achievement_id TEXT NOT NULL,
            progress INTEGER NOT NULL,
            unlocked_at BIGINT,
            PRIMARY KEY (email, achievement_id));
        CREATE TABLE gs_scores (
            leaderboard_id TEXT NOT NULL,
            email TEXT NOT NULL,
            score BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (leaderboard_id, email));
        CREATE INDEX gs_scores_rank ON gs_scores(leaderboard_id, score DESC, updated_at);
        """,
        """
        CREATE TABLE deletion_codes (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT);
        CREATE INDEX deletion_codes_user ON deletion_codes(user_id);
        """,
        """
        CREATE TABLE offline_entries (
            user_id TEXT NOT NULL,
            entry_id TEXT NOT NULL,
            at BIGINT NOT NULL,
            refused BOOLEAN NOT NULL,
            PRIMARY KEY (user_id, entry_id));
        """,
        """
        CREATE UNLOGGED TABLE address_budgets (
            budget TEXT NOT NULL,
            client TEXT NOT NULL,
            window_end DOUBLE PRECISION NOT NULL,
            used INTEGER NOT NULL,
            PRIMARY KEY (budget, client));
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
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            replay_id TEXT NOT NULL UNIQUE,
            user_id TEXT NOT NULL,
            settlement_id BIGINT NOT NULL UNIQUE,
            score INTEGER NOT NULL,
            state INTEGER NOT NULL,
            record BYTEA NOT NULL,
            created_at BIGINT NOT NULL,
            checked_at BIGINT);
        CREATE INDEX replays_user ON replays(user_id, state, score DESC, id);
        CREATE INDEX replays_pending ON replays(id) WHERE state = 0;
        """,
    ];

    private static readonly HashSet<string> _concurrentWriteStates =
        [PostgresErrorCodes.UniqueViolation, PostgresErrorCodes.SerializationFailure, PostgresErrorCodes.DeadlockDetected];

    private readonly NpgsqlDataSource _dataSource;
    private readonly WriteQueue _writes;

    /// <param name="connectionString">An Npgsql connection string (Host, Database, Username, ...).</param>
    /// <param name="groupCommit">Whether concurrent writes share transactions and durable commits.</param>
    /// <exception cref="InvalidOperationException">The connection string cannot be read.</exception>
    /// <param name="committed">Told how many writes each commit held.</param>
    public PostgresGameStore(string connectionString, bool groupCommit = true, Action<int>? committed = null)
        : this(connectionString, groupCommit, committed, KeptLimit, KeptFor)
    {
    }

    /// <summary>A node that keeps at most <paramref name="keptLimit"/> snapshots and as many sessions, each for <paramref name="keptFor"/>.</summary>
    internal PostgresGameStore(string connectionString, bool groupCommit, Action<int>? committed, int keptLimit, TimeSpan keptFor)
    {
        _snapshots = new Kept<PostgresPlayerSnapshot>(keptLimit, keptFor);
        _sessions = new Kept<SessionRecord>(keptLimit, keptFor);
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // The message of the parser may quote the string, password and all; it stays out.
            throw new InvalidOperationException("Setting POSTGRES_CONNECTION is not a connection string (" + e.GetType().Name + ").", e);
        }

        if (settings.MaxAutoPrepare == 0)
        {
            // The same few statements run all the time: let the server keep them parsed.
            settings.MaxAutoPrepare = 64;
            settings.AutoPrepareMinUsages = 2;
        }

        if (!Names(connectionString, "Maximum Pool Size", "Max Pool Size", "MaxPoolSize"))
        {
            // Player writes take a pooled connection each; a busy node waits for one rather than opening a hundred,
            // so a few nodes stay inside a default max_connections of 100.
            settings.MaxPoolSize = DefaultPoolSize;
        }

        // The store leaves no session state behind (no temporary tables, settings or held locks),
        // so a connection back in the pool needs no reset before its next use.
        settings.NoResetOnClose = true;

        _dataSource = NpgsqlDataSource.Create(settings);
        _writes = new WriteQueue(Begin, IsConcurrentWrite, lanes: 16, batchLimit: groupCommit ? 256 : 1, committed);
    }

    /// <summary>How many players' snapshots (and sessions) a node keeps at most, and for how long.</summary>
    internal const int KeptLimit = 4_096;

    internal static readonly TimeSpan KeptFor = TimeSpan.FromMinutes(5);

    /// <summary>How many snapshots the node keeps now.</summary>
    internal int KeptSnapshots => _snapshots.Count;

    /// <summary>The connections a node keeps at most when its connection string does not say.</summary>
    public const int DefaultPoolSize = 30;

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => _migrations.Length;

    /// <summary>Creates or migrates the schema; nodes that start together take turns.</summary>
    /// <exception cref="IOException">The database cannot be reached or refuses the login.</exception>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        NpgsqlConnection connection;
        try
        {
            connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        }
        catch (NpgsqlException e)
        {
            throw new IOException("The PostgreSQL database cannot be opened: " + e.Message, e);
        }

        await using var _ = connection;
        await ExecuteAsync(connection, null, "SELECT pg_advisory_lock(" + SchemaLock + ")", cancellationToken);
        try
        {
            await ExecuteAsync(
                connection,
                null,
                "CREATE TABLE IF NOT EXISTS schema_version (only_row BOOLEAN PRIMARY KEY DEFAULT TRUE CHECK (only_row), version INTEGER NOT NULL)",
                cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            await using var read = new NpgsqlCommand("SELECT version FROM schema_version FOR UPDATE", connection, transaction);
            var version = await read.ExecuteScalarAsync(cancellationToken) is int stored ? stored : 0;
            if (version > _migrations.Length)
            {
                throw new InvalidOperationException(
                    $"The database has schema version {version}, newer than this server's {_migrations.Length}; it is left untouched.");
            }

            for (var step = version; step < _migrations.Length; step++)
            {
                await ExecuteAsync(connection, transaction, _migrations[step], cancellationToken);
            }

            await ExecuteAsync(
                connection,
                transaction,
                $"INSERT INTO schema_version (version) VALUES ({_migrations.Length}) ON CONFLICT (only_row) DO UPDATE SET version = EXCLUDED.version",
                cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }
        finally
        {
            await ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(" + SchemaLock + ")", CancellationToken.None);
        }
    }

    public async Task CheckReadyAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var command = new NpgsqlCommand("SELECT 1", connection);
        await command.ExecuteScalarAsync(cancellationToken);
    }

    public TimeSpan? TryTake(string budget, string client, int permits, TimeSpan window)
    {
        using var connection = _dataSource.OpenConnection();
        PurgeBudgets(connection);
        using var command = new NpgsqlCommand(TakeBudget, connection);
        command.Parameters.AddWithValue("budget", budget);
        command.Parameters.AddWithValue("client", client);
        command.Parameters.AddWithValue("seconds", window.TotalSeconds);
        command.Parameters.AddWithValue("permits", permits);
        using var reader = command.ExecuteReader();
        reader.Read();
        return reader.GetBoolean(0) ? null : TimeSpan.FromSeconds(Math.Max(reader.IsDBNull(1) ? 0 : reader.GetDouble(1), 0));
    }

    // Rows of ended windows are dropped now and then, so the table holds only the current clients.
    private void PurgeBudgets(NpgsqlConnection connection)
    {
        var now = Environment.TickCount64;
        var due = Interlocked.Read(ref _nextBudgetPurge);
        if (now < due || Interlocked.CompareExchange(ref _nextBudgetPurge, now + 60_000, due) != due)
        {
            return;
        }

        using var command = new NpgsqlCommand("DELETE FROM address_budgets WHERE window_end < extract(epoch FROM clock_timestamp())", connection);
        command.ExecuteNonQuery();
    }

    /// <remarks>
    /// A read takes no locks and decides nothing that is stored, so it runs without a transaction of its
    /// own (no BEGIN and COMMIT): each statement sees a consistent snapshot by itself, and a board read while
    /// a score lands may rank on either side of it. A player's own profile reads through
    /// <see cref="ReadPlayerAsync"/>, which keeps one snapshot.
    /// </remarks>
    public async Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        return work(new StoreSession(connection, transaction: null, StoreDialect.Postgres, forWrite: false));
    }

    /// <summary>
    /// Every request reads its session: one statement sees one snapshot by itself, so it runs
    /// without a transaction (no BEGIN and COMMIT), and the thread is free while it waits.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSession.SessionQuery);
        command.Parameters.AddWithValue("h", tokenHash);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var session = await reader.ReadAsync(cancellationToken) ? StoreSession.Session(reader, tokenHash) : null;
        if (session?.ReplacedAt is not null || session is null)
        {
            _sessions.Remove(tokenHash);
        }

        return session;
    }

    /// <summary>
    /// The session and the rows its user's next player write will read. When the request opened a
    /// <see cref="SessionGate"/>, and this node read the session live before and keeps a snapshot of its
    /// player that serves <paramref name="next"/>, nothing is read now: the session is pending, and the
    /// request's write checks it (no round trip before the write). Otherwise both are read in one round
    /// trip, and the snapshot is kept for that write to start from: being old costs only a second try,
    /// since a write on a snapshot that has changed meanwhile stores nothing.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(string tokenHash, PlayerScope next, CancellationToken cancellationToken = default)
    {
        if (SessionGate.Current is { } gate && _sessions.Find(tokenHash) is { } known
            && _snapshots.Find(known.UserId) is { } kept && kept.Covers(next with { UserId = known.UserId }))
        {
            gate.Defer(known);
            return known;
        }

        var (session, snapshot) = await PostgresPlayerSnapshot.ReadWithSessionAsync(_dataSource, tokenHash, next, cancellationToken);
        if (session is { ReplacedAt: null })
        {
            _sessions.Keep(tokenHash, session);
        }

        if (snapshot is { Versioned: true })
        {
            _snapshots.Keep(snapshot.Scope.UserId, snapshot);
        }

        return session;
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
        _writes.WriteAsync(work, cancellationToken);

    /// <summary>
    /// At most two round trips, neither in an explicit transaction: the rows are read, work runs on them,
    /// and one statement stores its changes if the player is still as read. One round trip when the node
    /// keeps the player's snapshot (read with the session, or left by its last write of the player): the
    /// statement then also checks the request's pending session (<see cref="SessionGate"/>). A write that
    /// keeps losing the race to others of the same player runs as a locked write, which queues behind them.
    /// </summary>
    /// <exception cref="SessionGate.GoneException">The request's pending session is gone; nothing was stored.</exception>
    public async Task<T> WritePlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        var gate = SessionGate.Current is { Pending: { } pending } open && pending.UserId == scope.UserId ? open : null;
        var kept = _snapshots.Take(scope.UserId) is { } found && found.Covers(scope) ? found : null;
        for (var attempt = 0; attempt < OptimisticAttempts; attempt++)
        {
            var early = kept is not null;
            var snapshot = kept ?? await ReadForWriteAsync(scope, gate, cancellationToken);
            kept = null;
            T result;
            PostgresPlayerSnapshot.StoreOutcome outcome;
            var sent = false;
            try
            {
                result = work(snapshot);
                if (!snapshot.Changed)
                {
                    if (!early)
                    {
                        KeepUnchanged(snapshot);
                        return result;
                    }

                    // An answer that stores nothing (a refusal, a list) must come from rows read within
                    // this call: a kept snapshot may be another request's, and older than this one.
                    attempt--;
                    continue;
                }

                sent = true;
                outcome = await snapshot.StoreAsync(_dataSource, gate?.Pending?.TokenHash);
            }
            catch (PostgresPlayerSnapshot.OutsideException)
            {
                break;
            }
            catch (Exception e) when (IsConcurrentWrite(e))
            {
                // A row created meanwhile: nothing of this statement stayed; read again.
                continue;
            }
            catch (Exception e) when (early && (!sent || e is PostgresException))
            {
                // Rules that threw on a kept snapshot, or a statement the database refused, run again on fresh rows;
                // a statement whose answer was lost may have committed, and running the rules again would apply them twice.
                attempt--;
                continue;
            }
            catch (Exception)
            {
                // A refusal read afresh leaves rows the next write of the player may start from.
                KeepUnchanged(snapshot);
                throw;
            }

            if (outcome == PostgresPlayerSnapshot.StoreOutcome.SessionGone)
            {
                _sessions.Remove(gate!.Pending!.TokenHash);
                throw gate.Refuse();
            }

            // The statement saw the session there, so the request's session is confirmed either way.
            if (gate?.Pending is { } confirmed)
            {
                _sessions.Keep(confirmed.TokenHash, confirmed);
                gate.Confirm();
            }

            if (outcome == PostgresPlayerSnapshot.StoreOutcome.Stored)
            {
                // Stored, the snapshot was current at the commit, and it is the player as stored now.
                _snapshots.Keep(scope.UserId, snapshot);
                return result;
            }

            attempt -= early ? 1 : 0;
        }

        // The locked write does not check the session: a pending one is read first.
        if (gate?.Pending is { } unconfirmed)
        {
            if (await FindSessionAsync(unconfirmed.TokenHash, cancellationToken) is not { ReplacedAt: null } session || session.UserId != unconfirmed.UserId)
            {
                throw gate.Refuse();
            }

            gate.Confirm();
        }

        return await WriteAsync(work, cancellationToken);
    }

    private void KeepUnchanged(PostgresPlayerSnapshot snapshot)
    {
        if (snapshot is { Changed: false, Versioned: true })
        {
            _snapshots.Keep(snapshot.Scope.UserId, snapshot);
        }
    }

    // A read for a request whose session is still pending reads the session too, and confirms it or finds it gone.
    private async Task<PostgresPlayerSnapshot> ReadForWriteAsync(PlayerScope scope, SessionGate? gate, CancellationToken cancellationToken)
    {
        if (gate?.Pending is not { } pending)
        {
            return await PostgresPlayerSnapshot.ReadAsync(_dataSource, scope, forWrite: true, cancellationToken);
        }

        var (session, snapshot) = await PostgresPlayerSnapshot.ReadWithSessionAsync(_dataSource, pending.TokenHash, scope, cancellationToken);
        if (session is not { ReplacedAt: null } || session.UserId != pending.UserId)
        {
            _sessions.Remove(pending.TokenHash);
            throw gate.Refuse();
        }

        _sessions.Keep(pending.TokenHash, session);
        gate.Confirm();
        return snapshot!;
    }

    /// <summary>One asynchronous round trip without a transaction: the player's row first, so what is read after it is no older.</summary>
    public async Task<T> ReadPlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        var snapshot = await PostgresPlayerSnapshot.ReadAsync(_dataSource, scope, forWrite: false, cancellationToken);
        try
        {
            return work(snapshot);
        }
        catch (PostgresPlayerSnapshot.OutsideException)
        {
            // A player's own rows answer together (coins and the items they bought), so this read keeps one snapshot.
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);
            var result = work(new StoreSession(connection, transaction, StoreDialect.Postgres, forWrite: false));
            await transaction.CommitAsync(cancellationToken);
            return result;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Dispose();
        await _dataSource.DisposeAsync();
    }

    private static bool IsConcurrentWrite(Exception error) =>
        error is PostgresException { SqlState: var state } && _concurrentWriteStates.Contains(state);

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private WriteTransaction Begin()
    {
        var connection = _dataSource.OpenConnection();
        try
        {
            return new WriteTransaction(connection, connection.BeginTransaction(IsolationLevel.ReadCommitted));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One transaction on a pooled connection. A savepoint would cost two more round trips per
    /// write, so a group runs without them: a write that throws breaks the group, and the queue
    /// runs the others again together and that one alone.
    /// </summary>
    private sealed class WriteTransaction(NpgsqlConnection connection, NpgsqlTransaction transaction) : IWriteTransaction
    {
        public bool Broken { get; private set; }

        public T Run<T>(Func<IStoreSession, T> work, bool shared)
        {
            try
            {
                return work(new StoreSession(connection, transaction, StoreDialect.Postgres, forWrite: true));
            }
            catch when (shared)
            {
                Broken = true;
                throw;
            }
        }

        public void Commit() => transaction.Commit();

        public void Dispose()
        {
            try
            {
                // Uncommitted, the transaction rolls back here.
                transaction.Dispose();
            }
            catch (NpgsqlException)
            {
                // The connection broke: the server rolls the transaction back without us.
            }

            connection.Dispose();
        }
    }

    /// <summary>
    /// Values a node keeps by key, at most a number of them and each for a while: once full, the stale
    /// ones go, then the oldest, so a node serving ever new players holds no more than the limit.
    /// </summary>
    private sealed class Kept<TValue>(int limit, TimeSpan keptFor)
        where TValue : class
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (TValue Value, long At)> _entries = new(StringComparer.Ordinal);
        private readonly long _forMilliseconds = (long)keptFor.TotalMilliseconds;

        public int Count => _entries.Count;

        public TValue? Find(string key) =>
            _entries.TryGetValue(key, out var entry) && Fresh(entry.At) ? entry.Value : null;

        /// <summary>Takes the value out, so only one caller uses it.</summary>
        public TValue? Take(string key) =>
            _entries.TryRemove(key, out var entry) && Fresh(entry.At) ? entry.Value : null;

        public void Remove(string key) => _entries.TryRemove(key, out _);

        public void Keep(string key, TValue value)
        {
            if (limit <= 0)
            {
                return;
            }

            if (_entries.Count >= limit && !_entries.ContainsKey(key))
            {
                Trim();
            }

            _entries[key] = (value, Environment.TickCount64);
        }

        private bool Fresh(long at) => Environment.TickCount64 - at <= _forMilliseconds;

        // Drops the stale entries, then the oldest down to three quarters of the limit, so trimming is rare.
        private void Trim()
        {
            foreach (var (key, entry) in _entries)
            {
                if (!Fresh(entry.At))
                {
                    _entries.TryRemove(key, out _);
                }
            }

            var excess = _entries.Count - limit * 3 / 4;
            if (excess > 0)
            {
                foreach (var (key, _) in _entries.OrderBy(e => e.Value.At).Take(excess).ToList())
                {
                    _entries.TryRemove(key, out _);
                }
            }
        }
    }

    private static bool Names(string connectionString, params string[] keys)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return keys.Any(given.ContainsKey);
    }
}
