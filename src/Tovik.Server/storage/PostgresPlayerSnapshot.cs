using Npgsql;
using NpgsqlTypes;

namespace Tovik.Server.Storage;

/// <summary>
/// One player's rows, read in one asynchronous round trip without a transaction or locks, and the
/// changes a write makes to them, stored by one statement (its own transaction, so one round trip
/// with the commit). That statement writes only while the player's row is the version that was
/// read (its <c>xmin</c>), so it stores nothing when another write of the player committed in
/// between. Every write of a player's items, achievements or settlements also writes the player's
/// row, so that one check covers them all; the row is read first, so whatever is read after it is
/// at least as new. Rows that were not there are inserted without a fallback: one created meanwhile
/// makes the whole statement fail.
/// </summary>
internal sealed class PostgresPlayerSnapshot : IStoreSession
{
    private const string PlayerQuery =
        "SELECT xmin, tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, total_bomb, " +
        "current_weapon, current_character, current_crosshair FROM players WHERE user_id = @u";

    private const string ItemsQuery = "SELECT shop_id, is_purchased, is_used FROM items WHERE user_id = @u";

    private const string DailyQuery = "SELECT type, progress, claimed FROM daily_achievements WHERE user_id = @u AND day = @d ORDER BY slot";

    private const string AccountQuery = "SELECT salt, secret_hash, created_at FROM gs_accounts WHERE email = @u";

    // The identity's own sequence by name: looking it up through the catalog costs more than the draw.
    private const string ReserveId = "SELECT nextval('settlements_id_seq')";

    // The player's row comes first (p): every other part runs only once it is written, so a lost
    // race stores nothing at all. Only the parts a write needs are sent, so there are few texts to prepare.
    private const string UpdatePlayer =
        "p AS (UPDATE players SET tutorial_status = @t, is_already_rate = @r, last_play_seconds = @l, coins = @c, high_score = @h, " +
        "total_skeet = @s, total_bomb = @b, current_weapon = @w, current_character = @ch, current_crosshair = @x " +
        "WHERE user_id = @u AND xmin = @v";

    private const string InsertPlayer =
        "p AS (INSERT INTO players (user_id, tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, " +
        "total_bomb, current_weapon, current_character, current_crosshair) SELECT @u, @t, @r, @l, @c, @h, @s, @b, @w, @ch, @x";

    // A session the request took from what the node knew is checked by the write itself: the player's
    // row is written only while the session is there, of this user and not replaced (s).
    private const string SessionGate =
        "s AS (SELECT 1 FROM sessions WHERE token_hash = @g AND user_id = @u AND replaced_at IS NULL), ";

    private const string NewItems =
        ", new_items AS (INSERT INTO items (user_id, shop_id, is_purchased, is_used) " +
        "SELECT @u, i.id, i.p, i.used FROM unnest(@ni::integer[], @np::boolean[], @nu::boolean[]) AS i(id, p, used) WHERE EXISTS (SELECT 1 FROM p))";

    private const string SetItems =
        ", set_items AS (UPDATE items SET is_purchased = i.p, is_used = i.used " +
        "FROM unnest(@ui::integer[], @up::boolean[], @uu::boolean[]) AS i(id, p, used) " +
        "WHERE items.user_id = @u AND items.shop_id = i.id AND EXISTS (SELECT 1 FROM p))";

    private const string NewDaily =
        ", new_daily AS (INSERT INTO daily_achievements (user_id, day, slot, type, progress, claimed) " +
        "SELECT @u, @d, a.slot, a.type, a.progress, a.claimed " +
        "FROM unnest(@ns::integer[], @nt::integer[], @npr::integer[], @nc::boolean[]) AS a(slot, type, progress, claimed) WHERE EXISTS (SELECT 1 FROM p))";

    private const string SetDaily =
        ", set_daily AS (UPDATE daily_achievements SET type = a.type, progress = a.progress, claimed = a.claimed " +
        "FROM unnest(@us::integer[], @ut::integer[], @upr::integer[], @uc::boolean[]) AS a(slot, type, progress, claimed) " +
        "WHERE daily_achievements.user_id = @u AND daily_achievements.day = @d AND daily_achievements.slot = a.slot AND EXISTS (SELECT 1 FROM p))";

    private const string Settle =
        ", settled AS (INSERT INTO settlements (id, user_id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, " +
        "weapon_id, character_id, crosshair_id) OVERRIDING SYSTEM VALUE " +
        "SELECT @sid, @u, @sat, @sw, @ssc, @ss, @sb, @sc, @sd, @swi, @sci, @sxi WHERE EXISTS (SELECT 1 FROM p))";

    private const string Double =
        ", doubled AS (UPDATE settlements SET doubled = TRUE WHERE id = @did AND user_id = @u AND EXISTS (SELECT 1 FROM p))";

    // The player's new version; whether the session is there (when checked); the id of the next settlement (when drawn).
    private const string Stored = " SELECT (SELECT xmin FROM p)";

    private const string SessionThere = ", EXISTS (SELECT 1 FROM s)";

    private const string DrawNextId = ", CASE WHEN EXISTS (SELECT 1 FROM p) THEN nextval('settlements_id_seq') END";

    private const int NewPlayerPart = 1;
    private const int GatePart = 128;
    private const int DrawPart = 256;

    // The statement of each set of parts, made once (bit 0: a new player; then the parts in order; the gate; the draw).
    private static readonly string?[] _texts = new string?[512];

    private PlayerScope _scope;
    private readonly bool _forWrite;
    private readonly Dictionary<ShopId, (bool Purchased, bool Used)> _loadedItems = [];
    private readonly List<(AchievementType Type, int Progress, bool Claimed)> _loadedDaily = [];
    private uint? _version;
    private PlayerRecord? _player;
    private SettlementRecord? _latest;
    private AccountRecord? _account;
    private List<DailyEntry>? _daily;
    private long? _reservedId;
    private bool _playerSaved;
    private bool _dailySaved;
    private SettlementRecord? _added;
    private long? _doubled;

    private PostgresPlayerSnapshot(PlayerScope scope, bool forWrite)
    {
        _scope = scope;
        _forWrite = forWrite;
    }

    /// <summary>Whether the work changed anything that must be stored.</summary>
    public bool Changed => _playerSaved || _dailySaved || _added is not null || _doubled is not null;

    /// <summary>The scope this snapshot holds: what it was read for, and after a stored write whether it holds the next settlement's id.</summary>
    public PlayerScope Scope => _scope;

    /// <summary>Whether the snapshot holds a player's row, so a store can tell whether the row changed since.</summary>
    public bool Versioned => _version is not null;

    /// <summary>Whether work of <paramref name="scope"/> can run on this snapshot: the same user, and the day and the settlement id it needs.</summary>
    public bool Covers(PlayerScope scope) =>
        scope.UserId == _scope.UserId && (scope.Day is null || scope.Day == _scope.Day) && (!scope.Settles || _reservedId is not null);

    /// <summary>Reads the scope's rows in one round trip; the player's row first.</summary>
    public static async Task<PostgresPlayerSnapshot> ReadAsync(
        NpgsqlDataSource source, PlayerScope scope, bool forWrite, CancellationToken cancellationToken)
    {
        await using var batch = source.CreateBatch();
        AddReads(batch, scope, forWrite, _byUser, scope.UserId);
        await using var reader = await batch.ExecuteReaderAsync(cancellationToken);
        return await ReadRowsAsync(reader, new PostgresPlayerSnapshot(scope, forWrite), cancellationToken);
    }

    /// <summary>
    /// A session and, in the same round trip, the rows of <paramref name="scope"/> for the session's
    /// user (the scope's own user is not used); no snapshot when there is no such session.
    /// </summary>
    public static async Task<(SessionRecord? Session, PostgresPlayerSnapshot? Snapshot)> ReadWithSessionAsync(
        NpgsqlDataSource source, string tokenHash, PlayerScope scope, CancellationToken cancellationToken)
    {
        await using var batch = source.CreateBatch();
        batch.BatchCommands.Add(Statement(_sessionQuery, tokenHash));
        AddReads(batch, scope, forWrite: true, _bySession, tokenHash);
        await using var reader = await batch.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return (null, null);
        }

        var session = StoreSession.Session(reader, tokenHash);
        await reader.NextResultAsync(cancellationToken);
        var snapshot = new PostgresPlayerSnapshot(scope with { UserId = session.UserId }, forWrite: true);
        return (session, await ReadRowsAsync(reader, snapshot, cancellationToken));
    }

    // The reads in the order they are answered: by the user's id (@u), or by the user of a session (@h); the day is @d.
    private static readonly string[] _byUser =
        [.. new[] { PlayerQuery, ItemsQuery, StoreSession.LatestSettlementQuery, AccountQuery, DailyQuery }.Select(sql => PositionalSql.Number(sql, ["u", "d"]))];

    private static readonly string[] _bySession =
        [.. _byUser.Select(sql => sql.Replace("$1", "(SELECT user_id FROM sessions WHERE token_hash = $1)", StringComparison.Ordinal))];

    private static readonly string _sessionQuery = PositionalSql.Number(StoreSession.SessionQuery, ["h"]);

    private static void AddReads(NpgsqlBatch batch, PlayerScope scope, bool forWrite, string[] queries, string user)
    {
        for (var i = 0; i < 4; i++)
        {
            batch.BatchCommands.Add(Statement(queries[i], user));
        }

        if (scope.Day is { } day)
        {
            var daily = Statement(queries[4], user);
            daily.Parameters.Add(new NpgsqlParameter<int> { TypedValue = day });
            batch.BatchCommands.Add(daily);
        }

        if (forWrite && scope.Settles)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand(ReserveId));
        }
    }

    private static async Task<PostgresPlayerSnapshot> ReadRowsAsync(NpgsqlDataReader reader, PostgresPlayerSnapshot snapshot, CancellationToken cancellationToken)
    {
        var scope = snapshot._scope;
        if (await reader.ReadAsync(cancellationToken))
        {
            snapshot._version = reader.GetFieldValue<uint>(0);
            snapshot._player = StoreSession.Player(reader, scope.UserId, 1);
        }

        await reader.NextResultAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            var id = (ShopId)reader.GetInt32(0);
            if (snapshot._player is not null && snapshot._player.Items.TryGetValue(id, out var item))
            {
                item.IsPurchased = reader.GetBoolean(1);
                item.IsUsed = reader.GetBoolean(2);
                snapshot._loadedItems[id] = (item.IsPurchased, item.IsUsed);
            }
        }

        await reader.NextResultAsync(cancellationToken);
        if (await reader.ReadAsync(cancellationToken))
        {
            snapshot._latest = StoreSession.Settlement(reader, scope.UserId);
        }

        await reader.NextResultAsync(cancellationToken);
        if (await reader.ReadAsync(cancellationToken))
        {
            snapshot._account = new AccountRecord(
                scope.UserId, (byte[])reader.GetValue(0), (byte[])reader.GetValue(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));
        }

        if (scope.Day is not null)
        {
            await reader.NextResultAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                snapshot._loadedDaily.Add(((AchievementType)reader.GetInt32(0), reader.GetInt32(1), reader.GetBoolean(2)));
            }

            snapshot._daily = snapshot._loadedDaily.Count == 0
                ? null
                : [.. snapshot._loadedDaily.Select(d => new DailyEntry { Type = d.Type, Progress = d.Progress, Claimed = d.Claimed })];
        }

        if (snapshot._forWrite && scope.Settles)
        {
            await reader.NextResultAsync(cancellationToken);
            await reader.ReadAsync(cancellationToken);
            snapshot._reservedId = reader.GetInt64(0);
        }

        return snapshot;
    }

    /// <summary>
    /// Stores the changes in one statement, unless the player changed since the read or the session of
    /// <paramref name="gate"/> (a token hash) is gone. Once stored, the snapshot is the player as stored,
    /// with the row's new version, so the node's next write of the player may start from it.
    /// </summary>
    /// <exception cref="OutsideException">The changes need what the snapshot cannot guard (a new player's rows without the player).</exception>
    public async Task<StoreOutcome> StoreAsync(NpgsqlDataSource source, string? gate)
    {
        var player = _player ?? throw new OutsideException();
        var isNew = _version is null;
        var items = player.Items.Values.Where(i => !_loadedItems.TryGetValue(i.ShopId, out var loaded) || loaded != (i.IsPurchased, i.IsUsed)).ToList();
        var newItems = items.Where(i => !_loadedItems.ContainsKey(i.ShopId)).ToList();
        var setItems = items.Where(i => _loadedItems.ContainsKey(i.ShopId)).ToList();
        var daily = (_daily ?? []).Select((entry, slot) => (Slot: slot, Entry: entry))
            .Where(d => d.Slot >= _loadedDaily.Count || _loadedDaily[d.Slot] != (d.Entry.Type, d.Entry.Progress, d.Entry.Claimed)).ToList();
        var newDaily = daily.Where(d => d.Slot >= _loadedDaily.Count).ToList();
        var setDaily = daily.Where(d => d.Slot < _loadedDaily.Count).ToList();

        // A write of the day's scope draws the id of the player's next settlement when it leaves none, so that
        // settlement needs no read: drawn after this write's own, it is still larger than every settlement
        // of the player stored before it, as long as the player's row stays this write's.
        var draw = _scope.Day is not null && (_added is not null || _reservedId is null);
        var parts = (isNew ? NewPlayerPart : 0) | (newItems.Count > 0 ? 2 : 0) | (setItems.Count > 0 ? 4 : 0) | (newDaily.Count > 0 ? 8 : 0)
            | (setDaily.Count > 0 ? 16 : 0) | (_added is not null ? 32 : 0) | (_doubled is not null ? 64 : 0)
            | (gate is not null ? GatePart : 0) | (draw ? DrawPart : 0);
        var text = _texts[parts];
        await using var command = source.CreateCommand();
        var parameters = new Positional(command.Parameters, text is null ? [] : null);
        parameters.Add("u", player.UserId);
        if (gate is not null)
        {
            parameters.Add("g", gate);
        }

        if (!isNew)
        {
            parameters.AddParameter("v", new NpgsqlParameter<uint> { NpgsqlDbType = NpgsqlDbType.Xid, TypedValue = _version!.Value });
        }

        parameters.Add("t", player.TutorialStatus);
        parameters.Add("r", player.IsAlreadyRate);
        parameters.Add("l", player.LastPlaySeconds);
        parameters.Add("c", player.Coins);
        parameters.Add("h", player.HighScore);
        parameters.Add("s", player.TotalSkeet);
        parameters.Add("b", player.TotalBomb);
        parameters.Add("w", (int)player.CurrentWeapon);
        parameters.Add("ch", (int)player.CurrentCharacter);
        parameters.Add("x", (int)player.CurrentCrosshair);
        if (newItems.Count > 0)
        {
            parameters.Add("ni", newItems.Select(i => (int)i.ShopId).ToArray());
            parameters.Add("np", newItems.Select(i => i.IsPurchased).ToArray());
            parameters.Add("nu", newItems.Select(i => i.IsUsed).ToArray());
        }

        if (setItems.Count > 0)
        {
            parameters.Add("ui", setItems.Select(i => (int)i.ShopId).ToArray());
            parameters.Add("up", setItems.Select(i => i.IsPurchased).ToArray());
            parameters.Add("uu", setItems.Select(i => i.IsUsed).ToArray());
        }

        if (daily.Count > 0)
        {
            parameters.Add("d", _scope.Day!.Value);
        }

        if (newDaily.Count > 0)
        {
            parameters.Add("ns", newDaily.Select(d => d.Slot).ToArray());
            parameters.Add("nt", newDaily.Select(d => (int)d.Entry.Type).ToArray());
            parameters.Add("npr", newDaily.Select(d => d.Entry.Progress).ToArray());
            parameters.Add("nc", newDaily.Select(d => d.Entry.Claimed).ToArray());
        }

        if (setDaily.Count > 0)
        {
            parameters.Add("us", setDaily.Select(d => d.Slot).ToArray());
            parameters.Add("ut", setDaily.Select(d => (int)d.Entry.Type).ToArray());
            parameters.Add("upr", setDaily.Select(d => d.Entry.Progress).ToArray());
            parameters.Add("uc", setDaily.Select(d => d.Entry.Claimed).ToArray());
        }

        if (_added is { } settled)
        {
            parameters.Add("sid", settled.Id);
            parameters.Add("sat", settled.CreatedAt.ToUnixTimeMilliseconds());
            parameters.Add("sw", settled.Wave);
            parameters.Add("ssc", settled.Score);
            parameters.Add("ss", settled.TotalSkeet);
            parameters.Add("sb", settled.TotalBomb);
            parameters.Add("sc", settled.Coins);
            parameters.Add("sd", settled.Doubled);
            parameters.AddParameter("swi", Nullable((int?)settled.Equipment?.Weapon));
            parameters.AddParameter("sci", Nullable((int?)settled.Equipment?.Character));
            parameters.AddParameter("sxi", Nullable((int?)settled.Equipment?.Crosshair));
        }

        if (_doubled is { } doubled)
        {
            parameters.Add("did", doubled);
        }

        command.CommandText = text ?? (_texts[parts] = PositionalSql.Number(Text(parts), parameters.Names!));

        // Not cancelled once sent: the caller must learn whether it was stored.
        uint? version;
        long? nextId;
        await using (var reader = await command.ExecuteReaderAsync(CancellationToken.None))
        {
            await reader.ReadAsync(CancellationToken.None);
            if (gate is not null && !reader.GetBoolean(1))
            {
                return StoreOutcome.SessionGone;
            }

            version = reader.IsDBNull(0) ? null : reader.GetFieldValue<uint>(0);
            var drawn = gate is null ? 1 : 2;
            nextId = draw && !reader.IsDBNull(drawn) ? reader.GetInt64(drawn) : null;
        }

        if (version is not { } stored)
        {
            return StoreOutcome.Lost;
        }

        Rebase(stored, nextId);
        return StoreOutcome.Stored;
    }

    // What was stored becomes what was read: the row's new version, the rows as written, nothing left to store.
    private void Rebase(uint version, long? nextId)
    {
        _version = version;
        _loadedItems.Clear();
        foreach (var item in _player!.Items.Values)
        {
            _loadedItems[item.ShopId] = (item.IsPurchased, item.IsUsed);
        }

        _loadedDaily.Clear();
        _loadedDaily.AddRange((_daily ?? []).Select(d => (d.Type, d.Progress, d.Claimed)));
        if (_added is { } added)
        {
            // As a read gives it back: the latest settlement's equipment is not part of that read.
            _latest = added with { Equipment = null };
            _added = null;
            _reservedId = null;
        }

        if (nextId is { } next)
        {
            _reservedId = next;
            _scope = _scope with { Settles = true };
        }

        _playerSaved = false;
        _dailySaved = false;
        _doubled = null;
    }

    private static string Text(int parts)
    {
        var gate = (parts & GatePart) != 0;
        var sql = new System.Text.StringBuilder("WITH ").Append(gate ? SessionGate : "");
        if ((parts & NewPlayerPart) != 0)
        {
            sql.Append(InsertPlayer).Append(gate ? " WHERE EXISTS (SELECT 1 FROM s)" : "").Append(" ON CONFLICT (user_id) DO NOTHING");
        }
        else
        {
            sql.Append(UpdatePlayer).Append(gate ? " AND EXISTS (SELECT 1 FROM s)" : "");
        }

        sql.Append(" RETURNING xmin)");
        string[] optional = [NewItems, SetItems, NewDaily, SetDaily, Settle, Double];
        for (var i = 0; i < optional.Length; i++)
        {
            if ((parts & (2 << i)) != 0)
            {
                sql.Append(optional[i]);
            }
        }

        return sql.Append(Stored).Append(gate ? SessionThere : "").Append((parts & DrawPart) != 0 ? DrawNextId : "").ToString();
    }

    /// <summary>What a store statement did.</summary>
    internal enum StoreOutcome
    {
        /// <summary>Stored; the snapshot is now the player as stored.</summary>
        Stored,

        /// <summary>Another write of the player came first: nothing was stored.</summary>
        Lost,

        /// <summary>The gate's session is gone: nothing was stored.</summary>
        SessionGone,
    }

    public PlayerRecord? FindPlayer(string userId) => Copy(Own(userId) ? _player : throw new OutsideException());

    public void SavePlayer(PlayerRecord player)
    {
        Writing(player.UserId);
        _player = Copy(player);
        _playerSaved = true;
    }

    public SettlementRecord? LatestSettlement(string userId) => Own(userId) ? _added ?? _latest : throw new OutsideException();

    public long AddSettlement(SettlementRecord settlement)
    {
        Writing(settlement.UserId);
        if (_added is not null || _reservedId is not { } id)
        {
            throw new OutsideException();
        }

        _added = settlement with { Id = id };
        return id;
    }

    public SettlementRecord? FindSettlement(long settlementId) => throw new OutsideException();

    public long AddReplay(ReplayRecord replay) => throw new OutsideException();

    public ReplayRecord? FindReplay(long id) => throw new OutsideException();

    public ReplayState? FindReplayOfSettlement(long settlementId) => throw new OutsideException();

    public IReadOnlyList<long> PendingReplays(long afterId, int limit) => throw new OutsideException();

    public bool SetReplayState(long id, ReplayState state, DateTimeOffset at) => throw new OutsideException();

    public ConfirmedReplay? BestConfirmedReplay(string userId) => throw new OutsideException();

    public byte[]? FindConfirmedRecord(string replayId) => throw new OutsideException();

    public void MarkDoubled(long settlementId)
    {
        Writing(_scope.UserId);
        if (_latest?.Id != settlementId || _added is not null)
        {
            throw new OutsideException();
        }

        _latest = _latest with { Doubled = true };
        _doubled = settlementId;
    }

    public AccountRecord? FindAccount(string email) => Own(email) ? _account : throw new OutsideException();

    public IReadOnlyList<DailyEntry>? FindDaily(string userId, int day) =>
        Own(userId) && day == _scope.Day ? CopyDaily(_daily) : throw new OutsideException();

    public void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries)
    {
        Writing(userId);
        if (day != _scope.Day)
        {
            throw new OutsideException();
        }

        _daily = CopyDaily(entries);
        _dailySaved = true;
    }

    public SessionRecord? FindSession(string tokenHash) => throw new OutsideException();

    public void AddSession(SessionRecord session) => throw new OutsideException();

    public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) => throw new OutsideException();

    public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) => throw new OutsideException();

    public IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit) => throw new OutsideException();

    public bool? FindOfflineEntry(string userId, string entryId) => throw new OutsideException();

    public void AddOfflineEntry(string userId, string entryId, DateTimeOffset at, bool refused) => throw new OutsideException();

    public DateTimeOffset? LastContact(string userId, string currentTokenHash) => throw new OutsideException();

    public void AddAccount(AccountRecord account) => throw new OutsideException();

    public void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash) => throw new OutsideException();

    public string? FindDisplayName(string email) => throw new OutsideException();

    public string? FindNameHolder(string nameKey) => throw new OutsideException();

    public void SaveDisplayName(string email, string name, string nameKey) => throw new OutsideException();

    public int? FindAchievementProgress(string email, string achievementId) => throw new OutsideException();

    public void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt) => throw new OutsideException();

    public ScoreEntry? FindScore(string leaderboardId, string email) => throw new OutsideException();

    public void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null) => throw new OutsideException();

    public IReadOnlyList<ScoreEntry> TopScores(string leaderboardId, int count) => throw new OutsideException();

    public int CountScoresAbove(string leaderboardId, long score) => throw new OutsideException();

    public PlayerDataCounts CountPlayerData(string userId) => throw new OutsideException();

    public PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at) => throw new OutsideException();

    public void AddDeletionCode(DeletionCodeRecord code) => throw new OutsideException();

    public DeletionCodeRecord? FindDeletionCode(string codeHash) => throw new OutsideException();

    private bool Own(string userId) => userId == _scope.UserId;

    private void Writing(string userId)
    {
        if (!_forWrite || !Own(userId))
        {
            throw new OutsideException();
        }
    }

    private static PlayerRecord? Copy(PlayerRecord? player) => player is null ? null : new PlayerRecord
    {
        UserId = player.UserId,
        TutorialStatus = player.TutorialStatus,
        IsAlreadyRate = player.IsAlreadyRate,
        LastPlaySeconds = player.LastPlaySeconds,
        Coins = player.Coins,
        HighScore = player.HighScore,
        TotalSkeet = player.TotalSkeet,
        TotalBomb = player.TotalBomb,
        CurrentWeapon = player.CurrentWeapon,
        CurrentCharacter = player.CurrentCharacter,
        CurrentCrosshair = player.CurrentCrosshair,
        Items = player.Items.ToDictionary(i => i.Key, i => new ShopData(i.Key) { IsPurchased = i.Value.IsPurchased, IsUsed = i.Value.IsUsed }),
    };

    private static List<DailyEntry>? CopyDaily(IReadOnlyList<DailyEntry>? entries) =>
        entries is null ? null : [.. entries.Select(e => new DailyEntry { Type = e.Type, Progress = e.Progress, Claimed = e.Claimed })];

    // Parameters go by position, so Npgsql sends the text as it stands.
    private static NpgsqlBatchCommand Statement(string sql, string key)
    {
        var statement = new NpgsqlBatchCommand(sql);
        statement.Parameters.Add(new NpgsqlParameter<string> { TypedValue = key });
        return statement;
    }

    // Npgsql's generic parameters do not send a null of a value type.
    private static NpgsqlParameter Nullable(int? value) => new() { NpgsqlDbType = NpgsqlDbType.Integer, Value = value is { } given ? given : DBNull.Value };

    // Parameters go in by position and typed, so nothing is boxed or rewritten; their names are
    // gathered only while a statement's text is numbered, the first time it is sent.
    private readonly struct Positional(NpgsqlParameterCollection parameters, List<string>? names)
    {
        public List<string>? Names => names;

        public void Add<T>(string name, T value) => AddParameter(name, new NpgsqlParameter<T> { TypedValue = value });

        public void AddParameter(string name, NpgsqlParameter parameter)
        {
            names?.Add(name);
            parameters.Add(parameter);
        }
    }

    /// <summary>The work needs something the snapshot does not hold; it runs again as a locked write or read.</summary>
    internal sealed class OutsideException : Exception
    {
        public OutsideException()
            : base("The work reaches beyond the player's snapshot.")
        {
        }
    }
}
