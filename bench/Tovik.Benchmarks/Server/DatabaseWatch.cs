using Npgsql;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// What the PostgreSQL server does for the nodes: its commits and WAL writes and flushes (from
/// <c>pg_stat_database</c> and <c>pg_stat_wal</c>), and what its backends are doing, sampled from
/// <c>pg_stat_activity</c> while <see cref="Sampling"/> is set. It works from the <c>postgres</c>
/// database so that its own statements count no commits in the one it watches.
/// </summary>
internal sealed class DatabaseWatch : IAsyncDisposable
{
    private const string CountersQuery = """
        SELECT d.xact_commit, d.xact_rollback, w.wal_records, w.wal_bytes::bigint, w.wal_write, w.wal_sync
        FROM pg_stat_database d, pg_stat_wal w WHERE d.datname = @db
        """;

    private const string ActivityQuery = """
        SELECT state, coalesce(wait_event_type || ':' || wait_event, 'cpu'), count(*)::int FROM pg_stat_activity
        WHERE datname = @db AND backend_type = 'client backend' GROUP BY 1, 2
        """;

    private readonly NpgsqlConnection _connection;
    private readonly string _database;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sampler;
    private readonly Dictionary<string, long> _waits = [];
    private long _samples;
    private long _idleInTransaction;
    private long _active;
    private int _mostIdleInTransaction;

    private DatabaseWatch(NpgsqlConnection connection, string database)
    {
        _connection = connection;
        _database = database;
        _sampler = Task.Run(SampleAsync);
    }

    /// <summary>Whether the backends are being sampled now (set while a batch runs).</summary>
    public volatile bool Sampling;

    public static async Task<DatabaseWatch> OpenAsync(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var database = builder.Database ?? builder.Username ?? throw new InvalidOperationException("The connection string names no database.");
        builder.Database = "postgres";
        builder.Pooling = false;
        var connection = new NpgsqlConnection(builder.ToString());
        await connection.OpenAsync();
        return new DatabaseWatch(connection, database);
    }

    /// <summary>
    /// The counters as they stand. A busy backend sends its counts at most once a second and an idle
    /// one within ten, so read them after the nodes have rested that long.
    /// </summary>
    public async Task<Counters> CountersAsync()
    {
        await using var command = new NpgsqlCommand(CountersQuery, _connection);
        command.Parameters.AddWithValue("db", _database);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return new Counters(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5));
    }

    /// <summary>The backends while sampled: idle in a transaction (mean, most), active (mean), and the top waits.</summary>
    public string Activity()
    {
        lock (_waits)
        {
            if (_samples == 0)
            {
                return "no samples";
            }

            var backendSamples = Math.Max(1, _waits.Values.Sum());
            var top = string.Join(" ", _waits.OrderByDescending(w => w.Value).Take(6).Select(w =>
                FormattableString.Invariant($"{w.Key}={100.0 * w.Value / backendSamples:F0}%")));
            return FormattableString.Invariant(
                $"idle-in-transaction={(double)_idleInTransaction / _samples:F1} (most {_mostIdleInTransaction}) active={(double)_active / _samples:F1} samples={_samples} waits: {top}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try
        {
            await _sampler;
        }
        catch (OperationCanceledException)
        {
            // Stopped while waiting.
        }

        await _connection.DisposeAsync();
        _stop.Dispose();
    }

    private async Task SampleAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            await Task.Delay(50, _stop.Token);
            if (!Sampling)
            {
                continue;
            }

            await using var command = new NpgsqlCommand(ActivityQuery, _connection);
            command.Parameters.AddWithValue("db", _database);
            var idle = 0;
            var active = 0;
            var waits = new List<(string, int)>();
            await using (var reader = await command.ExecuteReaderAsync(_stop.Token))
            {
                while (await reader.ReadAsync(_stop.Token))
                {
                    var state = reader.IsDBNull(0) ? "" : reader.GetString(0);
                    var count = reader.GetInt32(2);
                    idle += state == "idle in transaction" ? count : 0;
                    active += state == "active" ? count : 0;
                    if (state is "active" or "idle in transaction")
                    {
                        waits.Add(((state == "active" ? "active/" : "in-tx/") + reader.GetString(1), count));
                    }
                }
            }

            lock (_waits)
            {
                _samples++;
                _idleInTransaction += idle;
                _active += active;
                _mostIdleInTransaction = Math.Max(_mostIdleInTransaction, idle);
                foreach (var (wait, count) in waits)
                {
                    _waits[wait] = _waits.GetValueOrDefault(wait) + count;
                }
            }
        }
    }

    /// <summary>Cumulative counts of the watched database (commits, rollbacks) and of the whole server's WAL.</summary>
    public readonly record struct Counters(long Commits, long Rollbacks, long WalRecords, long WalBytes, long WalWrites, long WalSyncs)
    {
        public static Counters operator -(Counters a, Counters b) => new(
            a.Commits - b.Commits, a.Rollbacks - b.Rollbacks, a.WalRecords - b.WalRecords, a.WalBytes - b.WalBytes, a.WalWrites - b.WalWrites, a.WalSyncs - b.WalSyncs);
    }
}
