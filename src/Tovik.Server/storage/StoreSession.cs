using System.Data;
using System.Data.Common;

namespace Tovik.Server.Storage;

/// <summary>
/// The statements of one store transaction, the same for both stores; every value goes in as a
/// parameter. What the stores do differently is their <see cref="StoreDialect"/>. With
/// <paramref name="prepared"/> (one per connection) every statement keeps its command, so it is
/// prepared once and called again with new values only; without, each call makes its own.
/// </summary>
/// <param name="forWrite">Whether the session writes: where the dialect has several writers, then every row it reads is locked.</param>
internal sealed class StoreSession(
    DbConnection connection, DbTransaction? transaction, StoreDialect dialect, bool forWrite = false, Dictionary<string, DbCommand>? prepared = null)
    : IDisposable
{
    private readonly bool _locks = forWrite && !dialect.SingleWriter;

    // A reader needs its command alive: without kept commands it goes when the next reader's is made, or with the session.
    private DbCommand? _reading;

    public void Dispose()
    {
        _reading?.Dispose();
        _reading = null;
    }

    /// <summary>The statement that reads a session by its token hash, parameter <c>@h</c>.</summary>
    internal const string SessionQuery = "SELECT user_id, issued_at, expires_at, replaced_at FROM sessions WHERE token_hash = @h";

    private static readonly Locking _findSession = new(SessionQuery);

    public SessionRecord? FindSession(string tokenHash)
    {
        using var reader = Query(Read(_findSession), ("@h", tokenHash));
        return reader.Read() ? Session(reader, tokenHash) : null;
    }

    /// <summary>The session in the current row of <see cref="SessionQuery"/>.</summary>
    internal static SessionRecord Session(DbDataReader reader, string tokenHash) =>
        new(tokenHash, reader.GetString(0), FromMs(reader.GetInt64(1)), FromMs(reader.GetInt64(2)), reader.IsDBNull(3) ? null : FromMs(reader.GetInt64(3)));

    public void AddSession(SessionRecord session) =>
        Execute(
            "INSERT INTO sessions (token_hash, user_id, issued_at, expires_at, replaced_at) VALUES (@h, @u, @i, @e, @r)",
            ("@h", session.TokenHash), ("@u", session.UserId), ("@i", Ms(session.IssuedAt)), ("@e", Ms(session.ExpiresAt)),
            ("@r", session.ReplacedAt is { } at ? Ms(at) : null));

    public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) =>
        Execute("UPDATE sessions SET replaced_at = @r WHERE token_hash = @h", ("@h", tokenHash), ("@r", Ms(at)));

    public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) =>
        Execute("DELETE FROM sessions WHERE expires_at < @e OR replaced_at < @r", ("@e", Ms(expiredBefore)), ("@r", Ms(replacedBefore)));

    public long AddReplay(ReplayRecord replay)
    {
        using var reader = Query(
            "INSERT INTO replays (replay_id, user_id, settlement_id, score, state, record, created_at) VALUES (@r, @u, @s, @sc, @st, @b, @at) RETURNING id",
            ("@r", replay.ReplayId), ("@u", replay.UserId), ("@s", replay.SettlementId), ("@sc", replay.Score), ("@st", (int)replay.State),
            ("@b", replay.Record), ("@at", Ms(replay.CreatedAt)));
        reader.Read();
        return reader.GetInt64(0);
    }

    public ReplayRecord? FindReplay(long id)
    {
        using var reader = Query(
            "SELECT replay_id, user_id, settlement_id, score, state, record, created_at FROM replays WHERE id = @i", ("@i", id));
        return reader.Read()
            ? new ReplayRecord(id, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3), (ReplayState)reader.GetInt32(4),
                (byte[])reader.GetValue(5), FromMs(reader.GetInt64(6)))
            : null;
    }

    private static readonly Locking _findReplayOfSettlement = new("SELECT state FROM replays WHERE settlement_id = @s");

    // Locked in a write, so two uploads for one settlement on two nodes take turns.
    public ReplayState? FindReplayOfSettlement(long settlementId)
    {
        using var reader = Query(Read(_findReplayOfSettlement), ("@s", settlementId));
        return reader.Read() ? (ReplayState)reader.GetInt32(0) : null;
    }

    public IReadOnlyList<long> PendingReplays(long afterId, int limit)
    {
        var ids = new List<long>();
        using var reader = Query("SELECT id FROM replays WHERE state = 0 AND id > @a ORDER BY id LIMIT @n", ("@a", afterId), ("@n", limit));
        while (reader.Read())
        {
            ids.Add(reader.GetInt64(0));
        }

        return ids;
    }

    public bool SetReplayState(long id, ReplayState state, DateTimeOffset at) =>
        Execute("UPDATE replays SET state = @st, checked_at = @at WHERE id = @i AND state = 0", ("@i", id), ("@st", (int)state), ("@at", Ms(at))) == 1;

    public ConfirmedReplay? BestConfirmedReplay(string userId)
    {
        using var reader = Query(
            "SELECT replay_id, score FROM replays WHERE user_id = @u AND state = 1 ORDER BY score DESC, id LIMIT 1", ("@u", userId));
        return reader.Read() ? new ConfirmedReplay(reader.GetString(0), reader.GetInt32(1)) : null;
    }

    public byte[]? FindConfirmedRecord(string replayId)
    {
        using var reader = Query("SELECT record FROM replays WHERE replay_id = @r AND state = 1", ("@r", replayId));
        return reader.Read() ? (byte[])reader.GetValue(0) : null;
    }

    private static long Ms(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>A read that a write takes with its rows locked where the dialect has several writers.</summary>
    private sealed class Locking(string sql)
    {
        public string Plain { get; } = sql;

        public string ForUpdate { get; } = sql + " FOR UPDATE";
    }

    private string Read(Locking query) => _locks ? query.ForUpdate : query.Plain;

    private DbParameter Parameter(DbParameter parameter, string name, object? value)
    {
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        if (value is null && dialect.NullsAreNumbers)
        {
            parameter.DbType = DbType.Int64;
        }

        return parameter;
    }

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        DbCommand command;
        if (prepared is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        else if (!prepared.TryGetValue(sql, out command!))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared[sql] = command;
        }

        command.Transaction = transaction;
        if (prepared is not null && HasParameters(command, parameters))
        {
            // A kept statement called again: only the values change.
            for (var i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
            }

            return command;
        }

        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(Parameter(command.CreateParameter(), name, value));
        }

        return command;
    }

    private static bool HasParameters(DbCommand command, (string Name, object? Value)[] parameters)
    {
        if (command.Parameters.Count != parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            if (!string.Equals(command.Parameters[i].ParameterName, parameters[i].Name, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <returns>How many rows the statement changed.</returns>
    private int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            if (prepared is null)
            {
                command.Dispose();
            }
        }
    }

    private DbDataReader Query(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        if (prepared is null)
        {
            _reading?.Dispose();
            _reading = command;
        }

        return command.ExecuteReader();
    }
}
