using System.Data;
using System.Data.Common;

namespace Tovik.Server.Storage;

/// <summary>
/// The statements of one store transaction, the same for both stores; every value goes in as a
/// parameter. What the stores do differently is their <see cref="StoreDialect"/>. With
/// <paramref name="prepared"/> (one per connection) every statement keeps its command, so it is
/// prepared once and called again with new values only; without, each call makes its own.
/// Saving skips the rows read in this session that did not change.
/// </summary>
/// <param name="forWrite">Whether the session writes: where the dialect has several writers, then every row it reads is locked.</param>
internal sealed class StoreSession(
    DbConnection connection, DbTransaction? transaction, StoreDialect dialect, bool forWrite = false, Dictionary<string, DbCommand>? prepared = null)
    : IStoreSession, IDisposable
{
    private readonly bool _locks = forWrite && !dialect.SingleWriter;

    // A reader needs its command alive: without kept commands it goes when the next reader's is made, or with the session.
    private DbCommand? _reading;

    // Rows as read in this session: saving updates these, inserts the others and skips the unchanged.
    // One writer upserts profiles, so which of them were read matters only with several.
    private readonly HashSet<string>? _loadedPlayers = dialect.SingleWriter ? null : [];
    private readonly Dictionary<(string User, ShopId Item), (bool Purchased, bool Used)> _loadedItems = [];
    private readonly Dictionary<(string User, int Day, int Slot), (AchievementType Type, int Progress, bool Claimed)> _loadedDaily = [];

    public void Dispose()
    {
        _reading?.Dispose();
        _reading = null;
    }

    private static readonly Row _players = new(
        "players", "user_id = @u",
        "tutorial_status = @t, is_already_rate = @r, last_play_seconds = @l, coins = @c, high_score = @h, total_skeet = @s, total_bomb = @b, " +
        "current_weapon = @w, current_character = @ch, current_crosshair = @x");

    private static readonly Row _items = new("items", "user_id = @u, shop_id = @i", "is_purchased = @p, is_used = @used");

    // The profile and its items in one call, from the players row's columns on. One writer reads them
    // joined into the profile's row, the stored, bought and used items each as bits by id, so there is
    // one row to step through and read instead of one per item; where rows are locked, the profile's row
    // is locked first and its items read by a second statement, since one that waited for the lock
    // still sees the rows as they were when it began.
    private const string PlayerColumns =
        "p.tutorial_status, p.is_already_rate, p.last_play_seconds, p.coins, p.high_score, p.total_skeet, p.total_bomb, " +
        "p.current_weapon, p.current_character, p.current_crosshair";

    private const string PlayerJoined =
        "SELECT " + PlayerColumns + ", coalesce(sum(1 << i.shop_id), 0), coalesce(sum(i.is_purchased << i.shop_id), 0), " +
        "coalesce(sum(i.is_used << i.shop_id), 0) FROM players p LEFT JOIN items i ON i.user_id = p.user_id WHERE p.user_id = @u GROUP BY p.user_id";

    // Every shop id is below 63, so each has its own bit in a 64-bit integer.
    private static readonly ShopId[] _shopIds = System.Enum.GetValues<ShopId>();

    private static readonly Locking _playerThenItems = new(
        "SELECT " + PlayerColumns + " FROM players p WHERE p.user_id = @u", "; SELECT shop_id, is_purchased, is_used FROM items WHERE user_id = @u");

    public PlayerRecord? FindPlayer(string userId)
    {
        var joined = dialect.SingleWriter;
        using var reader = Query(joined ? PlayerJoined : Text(_playerThenItems), ("u", userId));
        if (!reader.Read())
        {
            return null;
        }

        var player = Player(reader, userId, 0);
        _loadedPlayers?.Add(userId);
        if (joined)
        {
            var (stored, bought, used) = (reader.GetInt64(10), reader.GetInt64(11), reader.GetInt64(12));
            foreach (var id in _shopIds)
            {
                var bit = 1L << (int)id;
                if ((stored & bit) != 0)
                {
                    Loaded(player.Items[id], (bought & bit) != 0, (used & bit) != 0);
                }
            }

            return player;
        }

        if (!(reader.NextResult() && reader.Read()))
        {
            return player;
        }

        do
        {
            if (player.Items.TryGetValue((ShopId)reader.GetInt32(0), out var stored))
            {
                Loaded(stored, reader.GetBoolean(1), reader.GetBoolean(2));
            }
        }
        while (reader.Read());

        return player;

        void Loaded(ShopData item, bool purchased, bool used)
        {
            item.IsPurchased = purchased;
            item.IsUsed = used;
            _loadedItems[(userId, item.ShopId)] = (purchased, used);
        }
    }

    /// <summary>The player of a players row whose columns start at <paramref name="first"/>, with every item not yet bought.</summary>
    internal static PlayerRecord Player(DbDataReader reader, string userId, int first)
    {
        var player = new PlayerRecord
        {
            UserId = userId,
            TutorialStatus = reader.GetInt32(first),
            IsAlreadyRate = reader.GetBoolean(first + 1),
            LastPlaySeconds = reader.GetInt64(first + 2),
            Coins = reader.GetInt64(first + 3),
            HighScore = reader.GetInt64(first + 4),
            TotalSkeet = reader.GetInt64(first + 5),
            TotalBomb = reader.GetInt64(first + 6),
            CurrentWeapon = (ShopId)reader.GetInt32(first + 7),
            CurrentCharacter = (ShopId)reader.GetInt32(first + 8),
            CurrentCrosshair = (ShopId)reader.GetInt32(first + 9),
        };
        foreach (var id in _shopIds)
        {
            player.Items[id] = new ShopData(id);
        }

        return player;
    }

    public void SavePlayer(PlayerRecord player)
    {
        using var batch = Batch();
        Write(
            batch, Save(_players, known: _loadedPlayers?.Add(player.UserId) == false),
            ("u", player.UserId), ("t", player.TutorialStatus), ("r", player.IsAlreadyRate), ("l", player.LastPlaySeconds),
            ("c", player.Coins), ("h", player.HighScore), ("s", player.TotalSkeet), ("b", player.TotalBomb),
            ("w", (int)player.CurrentWeapon), ("ch", (int)player.CurrentCharacter), ("x", (int)player.CurrentCrosshair));
        foreach (var item in player.Items.Values)
        {
            var key = (player.UserId, item.ShopId);
            var known = _loadedItems.TryGetValue(key, out var loaded);
            if (known && loaded == (item.IsPurchased, item.IsUsed))
            {
                continue;
            }

            _loadedItems[key] = (item.IsPurchased, item.IsUsed);
            Write(batch, Save(_items, known), ("u", player.UserId), ("i", (int)item.ShopId), ("p", item.IsPurchased), ("used", item.IsUsed));
        }

        Run(batch);
    }

    /// <summary>The statement that reads a session by its token hash, parameter <c>@h</c>.</summary>
    internal const string SessionQuery = "SELECT user_id, issued_at, expires_at, replaced_at FROM sessions WHERE token_hash = @h";

    private static readonly Locking _findSession = new(SessionQuery);

    public SessionRecord? FindSession(string tokenHash)
    {
        using var reader = Query(Text(_findSession), ("h", tokenHash));
        return reader.Read() ? Session(reader, tokenHash) : null;
    }

    /// <summary>The session in the current row of <see cref="SessionQuery"/>.</summary>
    internal static SessionRecord Session(DbDataReader reader, string tokenHash) =>
        new(tokenHash, reader.GetString(0), FromMs(reader.GetInt64(1)), FromMs(reader.GetInt64(2)), reader.IsDBNull(3) ? null : FromMs(reader.GetInt64(3)));

    public void AddSession(SessionRecord session) =>
        Execute(
            "INSERT INTO sessions (token_hash, user_id, issued_at, expires_at, replaced_at) VALUES (@h, @u, @i, @e, @r)",
            ("h", session.TokenHash), ("u", session.UserId), ("i", Ms(session.IssuedAt)), ("e", Ms(session.ExpiresAt)),
            ("r", session.ReplacedAt is { } at ? Ms(at) : null));

    public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) =>
        Execute("UPDATE sessions SET replaced_at = @r WHERE token_hash = @h", ("h", tokenHash), ("r", Ms(at)));

    public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) =>
        Execute("DELETE FROM sessions WHERE expires_at < @e OR replaced_at < @r", ("e", Ms(expiredBefore)), ("r", Ms(replacedBefore)));

    // A node checks the player's snapshot it keeps against the players row's version (xmin), so where the
    // dialect says, a write of the rows a snapshot holds (daily rows, settlements, the account) that does
    // not save the player touches its row.
    private const string TouchPlayer = "UPDATE players SET user_id = user_id WHERE user_id = @u";
    private const string TouchAccountPlayer = "UPDATE players SET user_id = user_id WHERE user_id = @e";

    private const string InsertSettlement =
        "INSERT INTO settlements (user_id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, weapon_id, character_id, crosshair_id) " +
        "VALUES (@u, @at, @w, @sc, @s, @b, @c, @d, @wi, @ci, @xi)";

    private static readonly Touching _addSettlement = new(InsertSettlement + " RETURNING id", TouchPlayer);

    public long AddSettlement(SettlementRecord s)
    {
        (string, object?)[] values =
        [
            ("u", s.UserId), ("at", Ms(s.CreatedAt)), ("w", s.Wave), ("sc", s.Score), ("s", s.TotalSkeet),
            ("b", s.TotalBomb), ("c", s.Coins), ("d", s.Doubled),
            ("wi", (int?)s.Equipment?.Weapon), ("ci", (int?)s.Equipment?.Character), ("xi", (int?)s.Equipment?.Crosshair),
        ];
        if (dialect.LastInsertedId is { } inserted)
        {
            Execute(InsertSettlement, values);
            return inserted(connection);
        }

        using var reader = Query(Text(_addSettlement), values);
        reader.Read();
        return reader.GetInt64(0);
    }

    /// <summary>The statement that reads the user's latest settlement, parameter <c>@u</c>.</summary>
    internal const string LatestSettlementQuery =
        "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled FROM settlements WHERE user_id = @u ORDER BY id DESC LIMIT 1";

    private static readonly Locking _latestSettlement = new(LatestSettlementQuery);

    public SettlementRecord? LatestSettlement(string userId)
    {
        using var reader = Query(Text(_latestSettlement), ("u", userId));
        return reader.Read() ? Settlement(reader, userId) : null;
    }

    // Where rows are locked, settlement reads this after locking the player's row, so none of the player's settlements lands meanwhile.
    public IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit)
    {
        var settlements = new List<SettlementRecord>();
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled FROM settlements " +
            "WHERE user_id = @u AND created_at >= @since ORDER BY id DESC LIMIT @n", ("u", userId), ("since", Ms(since)), ("n", limit));
        while (reader.Read())
        {
            settlements.Add(Settlement(reader, userId));
        }

        return settlements;
    }

    /// <summary>The settlement in the current row of a read of its columns in table order from <c>id</c>.</summary>
    internal static SettlementRecord Settlement(DbDataReader reader, string userId) =>
        new(reader.GetInt64(0), userId, FromMs(reader.GetInt64(1)), reader.GetInt32(2), reader.GetInt32(3),
            reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetBoolean(7));

    public SettlementRecord? FindSettlement(long settlementId)
    {
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, user_id, weapon_id, character_id, crosshair_id " +
            "FROM settlements WHERE id = @i", ("i", settlementId));
        if (!reader.Read())
        {
            return null;
        }

        var equipment = reader.IsDBNull(9) || reader.IsDBNull(10) || reader.IsDBNull(11)
            ? (Equipment?)null
            : new Equipment((ShopId)reader.GetInt32(9), (ShopId)reader.GetInt32(10), (ShopId)reader.GetInt32(11));
        return Settlement(reader, reader.GetString(8)) with { Equipment = equipment };
    }

    private static readonly Touching _markDoubled = new(
        "UPDATE settlements SET doubled = TRUE WHERE id = @i",
        touched: "WITH d AS (UPDATE settlements SET doubled = TRUE WHERE id = @i RETURNING user_id) " +
        "UPDATE players SET user_id = players.user_id FROM d WHERE players.user_id = d.user_id");

    public void MarkDoubled(long settlementId) => Execute(Text(_markDoubled), ("i", settlementId));

    public bool? FindOfflineEntry(string userId, string entryId)
    {
        using var reader = Query("SELECT refused FROM offline_entries WHERE user_id = @u AND entry_id = @e", ("u", userId), ("e", entryId));
        return reader.Read() ? reader.GetBoolean(0) : null;
    }

    // Two nodes applying the same entry at once collide on its key, and the store runs the loser again.
    public void AddOfflineEntry(string userId, string entryId, DateTimeOffset at, bool refused) =>
        Execute(
            "INSERT INTO offline_entries (user_id, entry_id, at, refused) VALUES (@u, @e, @at, @r)",
            ("u", userId), ("e", entryId), ("at", Ms(at)), ("r", refused));

    public DateTimeOffset? LastContact(string userId, string currentTokenHash)
    {
        using var reader = Query(
            "SELECT MAX(at) FROM (SELECT MAX(created_at) AS at FROM settlements WHERE user_id = @u " +
            "UNION ALL SELECT MAX(issued_at) FROM sessions WHERE user_id = @u AND token_hash <> @h) AS contacts",
            ("u", userId), ("h", currentTokenHash));
        return reader.Read() && !reader.IsDBNull(0) ? FromMs(reader.GetInt64(0)) : null;
    }

    private static readonly Row _daily = new("daily_achievements", "user_id = @u, day = @d, slot = @s", "type = @t, progress = @p, claimed = @c");

    private static readonly Locking _findDaily = new("SELECT type, progress, claimed FROM daily_achievements WHERE user_id = @u AND day = @d ORDER BY slot");

    public IReadOnlyList<DailyEntry>? FindDaily(string userId, int day)
    {
        var entries = new List<DailyEntry>();
        using var reader = Query(Text(_findDaily), ("u", userId), ("d", day));
        while (reader.Read())
        {
            var entry = new DailyEntry { Type = (AchievementType)reader.GetInt32(0), Progress = reader.GetInt32(1), Claimed = reader.GetBoolean(2) };
            _loadedDaily[(userId, day, entries.Count)] = (entry.Type, entry.Progress, entry.Claimed);
            entries.Add(entry);
        }

        return entries.Count == 0 ? null : entries;
    }

    public void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries)
    {
        using var batch = Batch();
        var saved = false;
        for (var slot = 0; slot < entries.Count; slot++)
        {
            var entry = entries[slot];
            var state = (entry.Type, entry.Progress, entry.Claimed);
            var known = _loadedDaily.TryGetValue((userId, day, slot), out var loaded);
            if (known && loaded == state)
            {
                continue;
            }

            _loadedDaily[(userId, day, slot)] = state;
            Write(
                batch, Save(_daily, known),
                ("u", userId), ("d", day), ("s", slot), ("t", (int)entry.Type), ("p", entry.Progress), ("c", entry.Claimed));
            saved = true;
        }

        if (saved && dialect.TouchesPlayer)
        {
            Write(batch, TouchPlayer, ("u", userId));
        }

        Run(batch);
    }

    private static readonly Locking _findAccount = new("SELECT salt, secret_hash, created_at FROM gs_accounts WHERE email = @e");

    public AccountRecord? FindAccount(string email)
    {
        using var reader = Query(Text(_findAccount), ("e", email));
        return reader.Read()
            ? new AccountRecord(email, (byte[])reader.GetValue(0), (byte[])reader.GetValue(1), FromMs(reader.GetInt64(2)))
            : null;
    }

    private static readonly Touching _addAccount = new(
        "INSERT INTO gs_accounts (email, salt, secret_hash, created_at) VALUES (@e, @s, @h, @c)", TouchAccountPlayer);

    public void AddAccount(AccountRecord account) =>
        Execute(Text(_addAccount), ("e", account.Email), ("s", account.Salt), ("h", account.SecretHash), ("c", Ms(account.CreatedAt)));

    private static readonly Touching _replaceAccountSecret = new(
        "UPDATE gs_accounts SET salt = @s, secret_hash = @h WHERE email = @e", TouchAccountPlayer);

    public void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash) =>
        Execute(Text(_replaceAccountSecret), ("e", email), ("s", salt), ("h", secretHash));

    public string? FindDisplayName(string email)
    {
        using var reader = Query("SELECT display_name FROM gs_accounts WHERE email = @e", ("e", email));
        return reader.Read() && !reader.IsDBNull(0) ? reader.GetString(0) : null;
    }

    public string? FindNameHolder(string nameKey)
    {
        using var reader = Query("SELECT email FROM gs_accounts WHERE name_key = @k", ("k", nameKey));
        return reader.Read() ? reader.GetString(0) : null;
    }

    public void SaveDisplayName(string email, string name, string nameKey) =>
        Execute("UPDATE gs_accounts SET display_name = @n, name_key = @k WHERE email = @e", ("e", email), ("n", name), ("k", nameKey));

    private static readonly Locking _findAchievementProgress = new("SELECT progress FROM gs_achievements WHERE email = @e AND achievement_id = @a");

    public int? FindAchievementProgress(string email, string achievementId)
    {
        using var reader = Query(Text(_findAchievementProgress), ("e", email), ("a", achievementId));
        return reader.Read() ? reader.GetInt32(0) : null;
    }

    // Progress only rises, so two first reports racing each other keep the higher one (a CASE, as the
    // two databases name the larger of two values differently).
    public void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt) =>
        Execute(
            "INSERT INTO gs_achievements (email, achievement_id, progress, unlocked_at) VALUES (@e, @a, @p, @un) " +
            "ON CONFLICT (email, achievement_id) DO UPDATE SET " +
            "progress = CASE WHEN EXCLUDED.progress > gs_achievements.progress THEN EXCLUDED.progress ELSE gs_achievements.progress END, " +
            "unlocked_at = COALESCE(gs_achievements.unlocked_at, EXCLUDED.unlocked_at)",
            ("e", email), ("a", achievementId), ("p", progress), ("un", unlockedAt is { } at ? Ms(at) : null));

    private static readonly Locking _findScore = new("SELECT score, replay_id FROM gs_scores WHERE leaderboard_id = @l AND email = @e");

    public ScoreEntry? FindScore(string leaderboardId, string email)
    {
        using var reader = Query(Text(_findScore), ("l", leaderboardId), ("e", email));
        return reader.Read() ? new ScoreEntry(email, reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;
    }

    // A board keeps the best score, so two first submissions racing each other keep the higher one.
    // A missing replay may go in as a null number (see NullsAreNumbers), hence the cast.
    public void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null) =>
        Execute(
            "INSERT INTO gs_scores (leaderboard_id, email, score, updated_at, replay_id) VALUES (@l, @e, @s, @t, CAST(@r AS TEXT)) " +
            "ON CONFLICT (leaderboard_id, email) DO UPDATE SET score = EXCLUDED.score, updated_at = EXCLUDED.updated_at, replay_id = EXCLUDED.replay_id " +
            "WHERE gs_scores.score < EXCLUDED.score",
            ("l", leaderboardId), ("e", email), ("s", score), ("t", Ms(at)), ("r", replayId));

    public IReadOnlyList<ScoreEntry> TopScores(string leaderboardId, int count)
    {
        var entries = new List<ScoreEntry>();
        using var reader = Query(
            "SELECT email, score, replay_id FROM gs_scores WHERE leaderboard_id = @l ORDER BY score DESC, updated_at, email LIMIT @n",
            ("l", leaderboardId), ("n", count));
        while (reader.Read())
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        }

        return entries;
    }

    public int CountScoresAbove(string leaderboardId, long score)
    {
        var command = Command("SELECT COUNT(*) FROM gs_scores WHERE leaderboard_id = @l AND score > @s", [("l", leaderboardId), ("s", score)]);
        try
        {
            return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            Release(command);
        }
    }

    public long AddReplay(ReplayRecord replay)
    {
        using var reader = Query(
            "INSERT INTO replays (replay_id, user_id, settlement_id, score, state, record, created_at) VALUES (@r, @u, @s, @sc, @st, @b, @at) RETURNING id",
            ("r", replay.ReplayId), ("u", replay.UserId), ("s", replay.SettlementId), ("sc", replay.Score), ("st", (int)replay.State),
            ("b", replay.Record), ("at", Ms(replay.CreatedAt)));
        reader.Read();
        return reader.GetInt64(0);
    }

    public ReplayRecord? FindReplay(long id)
    {
        using var reader = Query(
            "SELECT replay_id, user_id, settlement_id, score, state, record, created_at FROM replays WHERE id = @i", ("i", id));
        return reader.Read()
            ? new ReplayRecord(id, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3), (ReplayState)reader.GetInt32(4),
                (byte[])reader.GetValue(5), FromMs(reader.GetInt64(6)))
            : null;
    }

    private static readonly Locking _findReplayOfSettlement = new("SELECT state FROM replays WHERE settlement_id = @s");

    // Locked in a write, so two uploads for one settlement on two nodes take turns.
    public ReplayState? FindReplayOfSettlement(long settlementId)
    {
        using var reader = Query(Text(_findReplayOfSettlement), ("s", settlementId));
        return reader.Read() ? (ReplayState)reader.GetInt32(0) : null;
    }

    public IReadOnlyList<long> PendingReplays(long afterId, int limit)
    {
        var ids = new List<long>();
        using var reader = Query("SELECT id FROM replays WHERE state = 0 AND id > @a ORDER BY id LIMIT @n", ("a", afterId), ("n", limit));
        while (reader.Read())
        {
            ids.Add(reader.GetInt64(0));
        }

        return ids;
    }

    public bool SetReplayState(long id, ReplayState state, DateTimeOffset at) =>
        Execute("UPDATE replays SET state = @st, checked_at = @at WHERE id = @i AND state = 0", ("i", id), ("st", (int)state), ("at", Ms(at))) == 1;

    public ConfirmedReplay? BestConfirmedReplay(string userId)
    {
        using var reader = Query(
            "SELECT replay_id, score FROM replays WHERE user_id = @u AND state = 1 ORDER BY score DESC, id LIMIT 1", ("u", userId));
        return reader.Read() ? new ConfirmedReplay(reader.GetString(0), reader.GetInt32(1)) : null;
    }

    public byte[]? FindConfirmedRecord(string replayId)
    {
        using var reader = Query("SELECT record FROM replays WHERE replay_id = @r AND state = 1", ("r", replayId));
        return reader.Read() ? (byte[])reader.GetValue(0) : null;
    }

    public PlayerDataCounts CountPlayerData(string userId)
    {
        using var reader = Query(PlayerDataQueries.Count, ("u", userId));
        reader.Read();
        return PlayerDataQueries.Read(reader);
    }

    public PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at)
    {
        var counts = new int[PlayerDataQueries.Delete.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = Execute(PlayerDataQueries.Delete[i], ("u", userId));
        }

        Execute("UPDATE deletion_codes SET user_id = '', used_at = COALESCE(used_at, @at) WHERE user_id = @u", ("u", userId), ("at", Ms(at)));
        _loadedPlayers?.Remove(userId);
        foreach (var key in _loadedItems.Keys.Where(k => k.User == userId).ToList())
        {
            _loadedItems.Remove(key);
        }

        foreach (var key in _loadedDaily.Keys.Where(k => k.User == userId).ToList())
        {
            _loadedDaily.Remove(key);
        }

        return PlayerDataQueries.FromDeleted(counts);
    }

    public void AddDeletionCode(DeletionCodeRecord code) =>
        Execute("INSERT INTO deletion_codes (code_hash, user_id, expires_at, used_at) VALUES (@h, @u, @e, NULL)",
            ("h", code.CodeHash), ("u", code.UserId), ("e", Ms(code.ExpiresAt)));

    private static readonly Locking _findDeletionCode = new("SELECT user_id, expires_at, used_at FROM deletion_codes WHERE code_hash = @h");

    public DeletionCodeRecord? FindDeletionCode(string codeHash)
    {
        using var reader = Query(Text(_findDeletionCode), ("h", codeHash));
        return reader.Read()
            ? new DeletionCodeRecord(codeHash, reader.GetString(0), FromMs(reader.GetInt64(1)), reader.IsDBNull(2) ? null : FromMs(reader.GetInt64(2)))
            : null;
    }

    private static long Ms(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>A read whose first statement a write takes with its rows locked where the dialect has several writers.</summary>
    private sealed class Locking(string sql, string after = "")
    {
        public string Plain { get; } = sql + after;

        public string ForUpdate { get; } = sql + " FOR UPDATE" + after;
    }

    private string Text(Locking query) => _locks ? query.ForUpdate : query.Plain;

    /// <summary>A write that touches the player's row too where the dialect says, in front (<c>WITH</c>) or instead.</summary>
    private sealed class Touching(string sql, string? touch = null, string? touched = null)
    {
        public string Plain { get; } = sql;

        public string Touched { get; } = touched ?? "WITH t AS (" + touch + ") " + sql;
    }

    private string Text(Touching write) => dialect.TouchesPlayer ? write.Touched : write.Plain;

    /// <summary>
    /// The statements that save one row, from its key and its other columns as <c>column = @parameter</c> lists:
    /// an insert, an update of the row, and an insert that updates the row it meets.
    /// </summary>
    private sealed class Row
    {
        public Row(string table, string key, string set)
        {
            var keys = key.Split(", ");
            var all = keys.Concat(set.Split(", ")).Select(pair => pair.Split(" = ")).ToList();
            Insert = $"INSERT INTO {table} ({string.Join(", ", all.Select(p => p[0]))}) VALUES ({string.Join(", ", all.Select(p => p[1]))})";
            Update = $"UPDATE {table} SET {set} WHERE {string.Join(" AND ", keys)}";
            Upsert = $"{Insert} ON CONFLICT ({string.Join(", ", keys.Select(k => k.Split(" = ")[0]))}) DO UPDATE SET {set}";
        }

        public string Insert { get; }

        public string Update { get; }

        public string Upsert { get; }
    }

    // One writer may overwrite a row it did not read; with several, a row not read is inserted without a fallback.
    private string Save(Row row, bool known) => dialect.SingleWriter ? row.Upsert : known ? row.Update : row.Insert;

    // A save's statements: one round trip where the dialect batches them, else each runs as it comes.
    private DbBatch? Batch()
    {
        if (!dialect.Batches)
        {
            return null;
        }

        var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        return batch;
    }

    private void Write(DbBatch? batch, string sql, params (string Name, object? Value)[] parameters)
    {
        if (batch is null)
        {
            Execute(sql, parameters);
            return;
        }

        var statement = batch.CreateBatchCommand();
        statement.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            statement.Parameters.Add(Parameter(statement.CreateParameter(), name, value));
        }

        batch.BatchCommands.Add(statement);
    }

    private static void Run(DbBatch? batch)
    {
        if (batch is { BatchCommands.Count: > 0 })
        {
            batch.ExecuteNonQuery();
        }
    }

    private DbParameter Parameter(DbParameter parameter, string name, object? value)
    {
        parameter.ParameterName = dialect.ParameterPrefix.Length == 0 ? name : dialect.ParameterPrefix + name;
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

    private bool HasParameters(DbCommand command, (string Name, object? Value)[] parameters)
    {
        if (command.Parameters.Count != parameters.Length)
        {
            return false;
        }

        var prefix = dialect.ParameterPrefix;
        for (var i = 0; i < parameters.Length; i++)
        {
            var bound = command.Parameters[i].ParameterName;
            if (bound.Length != prefix.Length + parameters[i].Name.Length || !bound.StartsWith(prefix, StringComparison.Ordinal)
                || !bound.AsSpan(prefix.Length).SequenceEqual(parameters[i].Name))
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
            Release(command);
        }
    }

    // Kept commands live with their connection; one-off commands go at once.
    private void Release(DbCommand command)
    {
        if (prepared is null)
        {
            command.Dispose();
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
