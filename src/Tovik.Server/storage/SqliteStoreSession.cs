/*
 * Reads and writes player profiles, settlements, daily achievements, accounts, scores and deletion
 * codes inside a transaction that the caller opens and ends; nothing here commits. Statements go
 * through Command, which binds the values and either makes a one-off command or reuses one kept in
 * the caller's dictionary under its SQL text. Session and replay calls pass to an inner
 * StoreSession on the same connection and transaction. FindPlayer and FindDaily remember the rows
 * they read, so that SavePlayer and SaveDaily write only rows that differ. Those memories last as
 * long as this object, so load and save must use the same one to gain from it.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tovik.Server.Storage;

/// <summary>The statements of one SQLite transaction; every value goes in as a parameter.</summary>
internal sealed class SqliteStoreSession(
    SqliteConnection connection, SqliteTransaction transaction, Dictionary<string, DbCommand>? prepared = null) : IStoreSession, IDisposable
{
    /// <summary>
    /// Gets the same transaction, so its statements see rows written here before the commit, and
    /// the same statement dictionary. That dictionary must belong to this connection, because a
    /// kept command stays bound to the connection that created it.
    /// </summary>
    private readonly StoreSession _shared = new(connection, transaction, StoreDialect.Sqlite, forWrite: false, prepared);
    /// <summary>
    /// Filled only when no statement dictionary was given; with one, the commands outlive this
    /// object and this list stays empty.
    /// </summary>
    private readonly List<SqliteCommand> _readers = [];

    // Rows as read in this transaction: saving skips the ones that did not change.
    private readonly Dictionary<(string User, ShopId Item), (bool Purchased, bool Used)> _loadedItems = [];
    /// <summary>
    /// The slot in the key is the entry's position in the list, counted from 0, which is also what
    /// SaveDaily stores in the slot column.
    /// </summary>
    private readonly Dictionary<(string User, int Day, int Slot), (AchievementType Type, int Progress, bool Claimed)> _loadedDaily = [];

    /// <summary>
    /// Leaves the connection, the transaction and any kept statements open, since they came from
    /// the caller.
    /// </summary>
    public void Dispose()
    {
        foreach (var command in _readers)
        {
            command.Dispose();
        }

        _readers.Clear();
        _shared.Dispose();
    }

    /// <summary>
    /// Null means no such player. The LEFT JOIN keeps a player without stored items in the result,
    /// as one row whose item columns are null; an inner join would make that player look missing. A
    /// player with three stored items comes back as three rows with the same profile.
    /// </summary>
    public PlayerRecord? FindPlayer(string userId)
    {
        // The profile and its items in one statement: a row per stored item, or one row without any.
        PlayerRecord? player = null;
        using var reader = Query(
            "SELECT p.tutorial_status, p.is_already_rate, p.last_play_seconds, p.coins, p.high_score, p.total_skeet, p.total_bomb, " +
            "p.current_weapon, p.current_character, p.current_crosshair, i.shop_id, i.is_purchased, i.is_used " +
            "FROM players p LEFT JOIN items i ON i.user_id = p.user_id WHERE p.user_id = $u", ("$u", userId));
        while (reader.Read())
        {
            // The profile columns repeat on each row, so only the first row builds the player;
            // later rows add just their item.
            if (player is null)
            {
                player = new PlayerRecord
                {
                    UserId = userId,
                    TutorialStatus = reader.GetInt32(0),
                    IsAlreadyRate = reader.GetInt64(1) != 0,
                    LastPlaySeconds = reader.GetInt64(2),
                    Coins = reader.GetInt64(3),
                    HighScore = reader.GetInt64(4),
                    TotalSkeet = reader.GetInt64(5),
                    TotalBomb = reader.GetInt64(6),
                    CurrentWeapon = (ShopId)reader.GetInt32(7),
                    CurrentCharacter = (ShopId)reader.GetInt32(8),
                    CurrentCrosshair = (ShopId)reader.GetInt32(9),
                };
                // Gives each ShopId an entry before stored rows are applied, so an item without a
                // row is still present in its initial state. Such an item is not remembered as
                // loaded, and the next SavePlayer therefore inserts it.
                foreach (var id in System.Enum.GetValues<ShopId>())
                {
                    player.Items[id] = new ShopData(id);
                }
            }

            // Column 10 is null when the join found no item. A stored shop_id that has no ShopId
            // value fails the lookup and is passed over, and its row stays as it is.
            if (!reader.IsDBNull(10) && player.Items.TryGetValue((ShopId)reader.GetInt32(10), out var item))
            {
                item.IsPurchased = reader.GetInt64(11) != 0;
                item.IsUsed = reader.GetInt64(12) != 0;
                // Remembers the flags as stored, not as the caller may later change them on the
                // same ShopData object; SavePlayer compares against this copy.
                _loadedItems[(userId, item.ShopId)] = (item.IsPurchased, item.IsUsed);
            }
        }

        return player;
    }

    /// <summary>
    /// Inserts the player or overwrites the whole profile row, so the record must carry all its
    /// values and not just the changed ones. The table's check refuses negative coins, and the
    /// statement then throws.
    /// </summary>
    public void SavePlayer(PlayerRecord player)
    {
        // The player row goes first: items.user_id references players and the store turns foreign
        // keys on, so a new player's items would be refused before it exists.
        Execute(
            "INSERT INTO players (user_id, tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, total_bomb, " +
            "current_weapon, current_character, current_crosshair) VALUES ($u, $t, $r, $l, $c, $h, $s, $b, $w, $ch, $x) " +
            "ON CONFLICT (user_id) DO UPDATE SET tutorial_status = $t, is_already_rate = $r, last_play_seconds = $l, coins = $c, " +
            "high_score = $h, total_skeet = $s, total_bomb = $b, current_weapon = $w, current_character = $ch, current_crosshair = $x",
            ("$u", player.UserId), ("$t", player.TutorialStatus), ("$r", player.IsAlreadyRate), ("$l", player.LastPlaySeconds),
            ("$c", player.Coins), ("$h", player.HighScore), ("$s", player.TotalSkeet), ("$b", player.TotalBomb),
            ("$w", (int)player.CurrentWeapon), ("$ch", (int)player.CurrentCharacter), ("$x", (int)player.CurrentCrosshair));
        foreach (var item in player.Items.Values)
        {
            // An item read as purchased and unused, (true, false), is skipped while it still is,
            // and written once it becomes (true, true). An item that was never loaded here has no
            // entry and is written even with both flags false.
            if (_loadedItems.TryGetValue((player.UserId, item.ShopId), out var loaded) && loaded == (item.IsPurchased, item.IsUsed))
            {
                continue;
            }

            // Keeps the memory in step with the row, so a second save in this transaction writes
            // only what changed since this one.
            _loadedItems[(player.UserId, item.ShopId)] = (item.IsPurchased, item.IsUsed);
            Execute(
                "INSERT INTO items (user_id, shop_id, is_purchased, is_used) VALUES ($u, $i, $p, $used) " +
                "ON CONFLICT (user_id, shop_id) DO UPDATE SET is_purchased = $p, is_used = $used",
                ("$u", player.UserId), ("$i", (int)item.ShopId), ("$p", item.IsPurchased), ("$used", item.IsUsed));
        }
    }

    public SessionRecord? FindSession(string tokenHash) => _shared.FindSession(tokenHash);

    public void AddSession(SessionRecord session) => _shared.AddSession(session);

    public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) => _shared.MarkSessionReplaced(tokenHash, at);

    public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) => _shared.PurgeSessions(expiredBefore, replacedBefore);

    /// <summary>
    /// Returns the id the database generated; the record's own Id is not used. RETURNING hands it
    /// back from the insert itself, so no second query is needed. A run without equipment stores
    /// null in all three equipment columns.
    /// </summary>
    public long AddSettlement(SettlementRecord s)
    {
        using var reader = Query(
            "INSERT INTO settlements (user_id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, weapon_id, character_id, crosshair_id) " +
            "VALUES ($u, $at, $w, $sc, $s, $b, $c, $d, $wi, $ci, $xi) RETURNING id",
            ("$u", s.UserId), ("$at", Ms(s.CreatedAt)), ("$w", s.Wave), ("$sc", s.Score), ("$s", s.TotalSkeet),
            ("$b", s.TotalBomb), ("$c", s.Coins), ("$d", s.Doubled),
            ("$wi", (int?)s.Equipment?.Weapon), ("$ci", (int?)s.Equipment?.Character), ("$xi", (int?)s.Equipment?.Crosshair));
        reader.Read();
        return reader.GetInt64(0);
    }

    /// <summary>
    /// The newest is the one with the highest id, not the latest created_at. Equipment is not
    /// selected here or in RecentSettlements, so it is null in their results even when the row has
    /// it; FindSettlement reads it.
    /// </summary>
    public SettlementRecord? LatestSettlement(string userId)
    {
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled FROM settlements " +
            "WHERE user_id = $u ORDER BY id DESC LIMIT 1", ("$u", userId));
        return reader.Read() ? Settlement(reader, userId) : null;
    }

    /// <summary>
    /// Newest first by id, at most limit rows; a run created exactly at since is included.
    /// </summary>
    public IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit)
    {
        var settlements = new List<SettlementRecord>();
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled FROM settlements " +
            "WHERE user_id = $u AND created_at >= $since ORDER BY id DESC LIMIT $n", ("$u", userId), ("$since", Ms(since)), ("$n", limit));
        while (reader.Read())
        {
            settlements.Add(Settlement(reader, userId));
        }

        return settlements;
    }

    /// <summary>
    /// Reads columns by position, so each SELECT that feeds it must begin with id, created_at,
    /// wave, score, total_skeet, total_bomb, coins and doubled, in that order. Further columns may
    /// follow, as in FindSettlement.
    /// </summary>
    private static SettlementRecord Settlement(SqliteDataReader reader, string userId) =>
        new(reader.GetInt64(0), userId, FromMs(reader.GetInt64(1)), reader.GetInt32(2), reader.GetInt32(3),
            reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetInt64(7) != 0);

    public SettlementRecord? FindSettlement(long settlementId)
    {
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, user_id, weapon_id, character_id, crosshair_id " +
            "FROM settlements WHERE id = $i", ("$i", settlementId));
        if (!reader.Read())
        {
            return null;
        }

        // The equipment counts as known only when all three columns are filled; a single null
        // among them makes the whole value null.
        var equipment = reader.IsDBNull(9) || reader.IsDBNull(10) || reader.IsDBNull(11)
            ? (Equipment?)null
            : new Equipment((ShopId)reader.GetInt32(9), (ShopId)reader.GetInt32(10), (ShopId)reader.GetInt32(11));
        // The search is by settlement id, so the owner comes from column 8 instead of from the
        // caller.
        return Settlement(reader, reader.GetString(8)) with { Equipment = equipment };
    }

    public long AddReplay(ReplayRecord replay) => _shared.AddReplay(replay);

    public ReplayRecord? FindReplay(long id) => _shared.FindReplay(id);

    public ReplayState? FindReplayOfSettlement(long settlementId) => _shared.FindReplayOfSettlement(settlementId);

    public IReadOnlyList<long> PendingReplays(long afterId, int limit) => _shared.PendingReplays(afterId, limit);

    public bool SetReplayState(long id, ReplayState state, DateTimeOffset at) => _shared.SetReplayState(id, state, at);

    public ConfirmedReplay? BestConfirmedReplay(string userId) => _shared.BestConfirmedReplay(userId);

    public byte[]? FindConfirmedRecord(string replayId) => _shared.FindConfirmedRecord(replayId);

    /// <summary>
    /// Sets the flag whatever it was, so repeating it changes nothing and does not tell the caller
    /// that the run was already doubled. An unknown id updates no row and raises no error.
    /// </summary>
    public void MarkDoubled(long settlementId) =>
        Execute("UPDATE settlements SET doubled = 1 WHERE id = $i", ("$i", settlementId));

    /// <summary>
    /// Has three answers: null when the entry was never recorded, true when it was recorded as
    /// refused, and false when it was recorded as not refused.
    /// </summary>
    public bool? FindOfflineEntry(string userId, string entryId)
    {
        using var reader = Query("SELECT refused FROM offline_entries WHERE user_id = $u AND entry_id = $e", ("$u", userId), ("$e", entryId));
        return reader.Read() ? reader.GetInt64(0) != 0 : null;
    }

    /// <summary>
    /// A plain insert on the key (user_id, entry_id): recording the same entry twice throws instead
    /// of replacing the first answer. FindOfflineEntry tells beforehand whether it is there.
    /// </summary>
    public void AddOfflineEntry(string userId, string entryId, DateTimeOffset at, bool refused) =>
        Execute(
            "INSERT INTO offline_entries (user_id, entry_id, at, refused) VALUES ($u, $e, $at, $r)",
            ("$u", userId), ("$e", entryId), ("$at", Ms(at)), ("$r", refused));

    /// <summary>
    /// Takes the later of the newest settlement and the newest login among the user's other
    /// sessions. The current session is left out, or its own login would count as the contact. With
    /// a settlement at 5000 ms and another session issued at 7000 ms the answer is 7000 ms.
    /// </summary>
    public DateTimeOffset? LastContact(string userId, string currentTokenHash)
    {
        using var reader = Query(
            "SELECT MAX(at) FROM (SELECT MAX(created_at) AS at FROM settlements WHERE user_id = $u " +
            "UNION ALL SELECT MAX(issued_at) FROM sessions WHERE user_id = $u AND token_hash <> $h)",
            ("$u", userId), ("$h", currentTokenHash));
        // MAX without GROUP BY returns one row even over nothing, so having no contact shows as a
        // null value and not as a missing row.
        return reader.Read() && !reader.IsDBNull(0) ? FromMs(reader.GetInt64(0)) : null;
    }

    /// <summary>
    /// Returns null, not an empty list, when the day has no rows.
    /// </summary>
    public IReadOnlyList<DailyEntry>? FindDaily(string userId, int day)
    {
        var entries = new List<DailyEntry>();
        using var reader = Query(
            "SELECT type, progress, claimed FROM daily_achievements WHERE user_id = $u AND day = $d ORDER BY slot",
            ("$u", userId), ("$d", day));
        while (reader.Read())
        {
            var entry = new DailyEntry { Type = (AchievementType)reader.GetInt32(0), Progress = reader.GetInt32(1), Claimed = reader.GetInt64(2) != 0 };
            // Count is read before the entry is added, so the first row is remembered as slot 0,
            // the second as slot 1. This matches the stored slots because SaveDaily numbers them
            // from 0 without gaps and the query sorts by slot.
            _loadedDaily[(userId, day, entries.Count)] = (entry.Type, entry.Progress, entry.Claimed);
            entries.Add(entry);
        }

        return entries.Count == 0 ? null : entries;
    }

    /// <summary>
    /// A slot is an entry's place in the list, so reordering the list rewrites the rows whose
    /// content moved. Rows beyond the end of a shorter list are not touched.
    /// </summary>
    public void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries)
    {
        for (var slot = 0; slot < entries.Count; slot++)
        {
            var entry = entries[slot];
            var state = (entry.Type, entry.Progress, entry.Claimed);
            if (_loadedDaily.TryGetValue((userId, day, slot), out var loaded) && loaded == state)
            {
                continue;
            }

            _loadedDaily[(userId, day, slot)] = state;
            Execute(
                "INSERT INTO daily_achievements (user_id, day, slot, type, progress, claimed) VALUES ($u, $d, $s, $t, $p, $c) " +
                "ON CONFLICT (user_id, day, slot) DO UPDATE SET type = $t, progress = $p, claimed = $c",
                ("$u", userId), ("$d", day), ("$s", slot), ("$t", (int)entry.Type), ("$p", entry.Progress), ("$c", entry.Claimed));
        }
    }

    public AccountRecord? FindAccount(string email)
    {
        using var reader = Query("SELECT salt, secret_hash, created_at FROM gs_accounts WHERE email = $e", ("$e", email));
        return reader.Read()
            ? new AccountRecord(email, (byte[])reader.GetValue(0), (byte[])reader.GetValue(1), FromMs(reader.GetInt64(2)))
            : null;
    }

    /// <summary>
    /// The email is the primary key, so adding an existing one throws. The new account has no
    /// display name until SaveDisplayName sets it.
    /// </summary>
    public void AddAccount(AccountRecord account) =>
        Execute(
            "INSERT INTO gs_accounts (email, salt, secret_hash, created_at) VALUES ($e, $s, $h, $c)",
            ("$e", account.Email), ("$s", account.Salt), ("$h", account.SecretHash), ("$c", Ms(account.CreatedAt)));

    /// <summary>
    /// Salt and hash change in one statement, because a hash can only be checked with the salt it
    /// was made with. The rest of the account stays, and an unknown email changes nothing.
    /// </summary>
    public void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash) =>
        Execute("UPDATE gs_accounts SET salt = $s, secret_hash = $h WHERE email = $e", ("$e", email), ("$s", salt), ("$h", secretHash));

    /// <summary>
    /// Null covers both an unknown account and an account that has no name yet.
    /// </summary>
    public string? FindDisplayName(string email)
    {
        using var reader = Query("SELECT display_name FROM gs_accounts WHERE email = $e", ("$e", email));
        return reader.Read() && !reader.IsDBNull(0) ? reader.GetString(0) : null;
    }

    /// <summary>
    /// May return the asking account's own email when it already holds the key, so a caller must
    /// compare before calling a name taken.
    /// </summary>
    public string? FindNameHolder(string nameKey)
    {
        using var reader = Query("SELECT email FROM gs_accounts WHERE name_key = $k", ("$k", nameKey));
        return reader.Read() ? reader.GetString(0) : null;
    }

    /// <summary>
    /// name_key has a unique index: a key held by another account makes this throw. Nulls do not
    /// collide there, so many accounts can be without a name.
    /// </summary>
    public void SaveDisplayName(string email, string name, string nameKey) =>
        Execute("UPDATE gs_accounts SET display_name = $n, name_key = $k WHERE email = $e", ("$e", email), ("$n", name), ("$k", nameKey));

    public int? FindAchievementProgress(string email, string achievementId)
    {
        using var reader = Query(
            "SELECT progress FROM gs_achievements WHERE email = $e AND achievement_id = $a", ("$e", email), ("$a", achievementId));
        return reader.Read() ? reader.GetInt32(0) : null;
    }

    /// <summary>
    /// Progress is overwritten even by a lower value, but COALESCE keeps the first unlock time. If
    /// it was unlocked at 1000 and is saved again with 2000 or null, 1000 stays.
    /// </summary>
    public void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt) =>
        Execute(
            "INSERT INTO gs_achievements (email, achievement_id, progress, unlocked_at) VALUES ($e, $a, $p, $u) " +
            "ON CONFLICT (email, achievement_id) DO UPDATE SET progress = $p, unlocked_at = COALESCE(unlocked_at, $u)",
            ("$e", email), ("$a", achievementId), ("$p", progress), ("$u", unlockedAt is { } at ? Ms(at) : null));

    public ScoreEntry? FindScore(string leaderboardId, string email)
    {
        using var reader = Query(
            "SELECT score, replay_id FROM gs_scores WHERE leaderboard_id = $l AND email = $e", ("$l", leaderboardId), ("$e", email));
        return reader.Read() ? new ScoreEntry(email, reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;
    }

    /// <summary>
    /// Replaces the stored score without comparing, so keeping only the best one is up to the
    /// caller, with FindScore. The replay id is replaced as well, and a null clears the earlier one
    /// so that it cannot stand behind the new score.
    /// </summary>
    public void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null) =>
        Execute(
            "INSERT INTO gs_scores (leaderboard_id, email, score, updated_at, replay_id) VALUES ($l, $e, $s, $t, $r) " +
            "ON CONFLICT (leaderboard_id, email) DO UPDATE SET score = $s, updated_at = $t, replay_id = $r",
            ("$l", leaderboardId), ("$e", email), ("$s", score), ("$t", Ms(at)), ("$r", replayId));

    /// <summary>
    /// Equal scores rank by who reached theirs first, through updated_at, and then by email, so the
    /// order is the same on each call.
    /// </summary>
    public IReadOnlyList<ScoreEntry> TopScores(string leaderboardId, int count)
    {
        var entries = new List<ScoreEntry>();
        using var reader = Query(
            "SELECT email, score, replay_id FROM gs_scores WHERE leaderboard_id = $l ORDER BY score DESC, updated_at, email LIMIT $n",
            ("$l", leaderboardId), ("$n", count));
        while (reader.Read())
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        }

        return entries;
    }

    /// <summary>
    /// Counts strictly higher scores only. With 90, 80 and 80 on the board, the count above 80 is
    /// 1, so both tied players get the same answer.
    /// </summary>
    public int CountScoresAbove(string leaderboardId, long score)
    {
        var command = Command("SELECT COUNT(*) FROM gs_scores WHERE leaderboard_id = $l AND score > $s", ("$l", leaderboardId), ("$s", score));
        var count = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        Release(command);
        return count;
    }

    // Prepared commands belong to the store and live on; one-off commands go at once.
    private void Release(SqliteCommand command)
    {
        if (prepared is null)
        {
            command.Dispose();
        }
    }

    public PlayerDataCounts CountPlayerData(string userId)
    {
        using var reader = Query(PlayerDataQueries.Count("$"), ("$u", userId));
        reader.Read();
        return PlayerDataQueries.Read(reader);
    }

    /// <summary>
    /// Runs the delete statements in order and returns how many rows each removed. Deletion codes
    /// are kept but detached from the user and marked used; a code that was already used keeps its
    /// earlier time.
    /// </summary>
    public PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at)
    {
        var counts = PlayerDataQueries.Delete("$").Select(sql =>
        {
            var command = Command(sql, ("$u", userId));
            var count = command.ExecuteNonQuery();
            Release(command);
            return count;
        }).ToArray();
        // ToArray above has already run the deletes; without it the lazy Select would hold them
        // back until the counts were read. FromDeleted gets the counts by position, so the
        // statement order matters.
        Execute("UPDATE deletion_codes SET user_id = '', used_at = COALESCE(used_at, $at) WHERE user_id = $u", ("$u", userId), ("$at", Ms(at)));
        // Forgets the user's remembered rows, as they are gone from the tables. Otherwise a later
        // save in this transaction would take equal values for unchanged and skip rows that must
        // be inserted again.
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
        Execute("INSERT INTO deletion_codes (code_hash, user_id, expires_at, used_at) VALUES ($h, $u, $e, NULL)",
            ("$h", code.CodeHash), ("$u", code.UserId), ("$e", Ms(code.ExpiresAt)));

    /// <summary>
    /// Returns used and expired codes too; whether the code still counts is for the caller to judge
    /// from the times.
    /// </summary>
    public DeletionCodeRecord? FindDeletionCode(string codeHash)
    {
        using var reader = Query("SELECT user_id, expires_at, used_at FROM deletion_codes WHERE code_hash = $h", ("$h", codeHash));
        return reader.Read()
            ? new DeletionCodeRecord(codeHash, reader.GetString(0), FromMs(reader.GetInt64(1)), reader.IsDBNull(2) ? null : FromMs(reader.GetInt64(2)))
            : null;
    }

    /// <summary>
    /// Times are stored as whole Unix milliseconds: finer parts are cut off and the offset is lost.
    /// 10:00 at +02:00 comes back through FromMs as 08:00 at +00:00, the same instant.
    /// </summary>
    private static long Ms(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Returns a command ready to run, with null values bound as database nulls. Kept commands are
    /// found by their exact SQL text, so values belong in the parameters: written into the text,
    /// each new value would add another kept statement. One-off commands must end up in Release or
    /// in the list that Query fills.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand command;
        if (prepared is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        else if (prepared.TryGetValue(sql, out var kept))
        {
            command = (SqliteCommand)kept;
        }
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared[sql] = command;
        }

        // Set on each call, because a kept command still points at the transaction it last ran in.
        command.Transaction = transaction;
        if (HasParameters(command, parameters))
        {
            // A kept statement called again: only the values change.
            for (var i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
            }

            return command;
        }

        // Reached by a new command, or by a kept one whose parameters differ in number, name or
        // order from this call's.
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>
    /// Compares by position as well as by name, because Command then assigns the values by index.
    /// The same names in another order give false, and the parameters are built again.
    /// </summary>
    private static bool HasParameters(SqliteCommand command, (string Name, object? Value)[] parameters)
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

    private void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        command.ExecuteNonQuery();
        Release(command);
    }

    /// <summary>
    /// The caller must dispose the reader before the same SQL runs again: with kept statements both
    /// calls share one command, which cannot run while its reader is open.
    /// </summary>
    private SqliteDataReader Query(string sql, params (string Name, object? Value)[] parameters)
    {
        // A reader needs its command alive; the session disposes them all at its end.
        var command = Command(sql, parameters);
        if (prepared is null)
        {
            _readers.Add(command);
        }

        return command.ExecuteReader();
    }
}
