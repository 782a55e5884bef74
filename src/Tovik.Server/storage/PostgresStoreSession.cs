/*
 * Reads and writes the game's players, items, settlements, daily achievements, accounts, scores
 * and deletion codes through one open PostgreSQL connection and transaction; it does not commit
 * here, so the owner of the transaction decides the outcome. Session and replay calls pass to an
 * inner StoreSession on the same connection and transaction. The finders for players and daily
 * rows record what they read, and the matching save methods compare against that record to choose
 * between an insert, an update and no statement. An existing player or day must therefore be read
 * through the same instance before it is saved. SQL goes through Query, Execute, Command or
 * Statement, which bind values with Parameter, and moments are stored as Unix milliseconds.
 */
using Npgsql;
using NpgsqlTypes;

namespace Tovik.Server.Storage;

/// <summary>
/// The statements of one PostgreSQL transaction; every value goes in as a parameter. In a write
/// transaction every row read is locked (<c>FOR UPDATE</c>) until the commit, and a row that was
/// not there when read is inserted without a fallback, so a node that created it meanwhile makes
/// the insert fail and the write run again on the row it made.
/// </summary>
internal sealed class PostgresStoreSession(NpgsqlConnection connection, NpgsqlTransaction? transaction, bool forWrite) : IStoreSession
{
    /// <summary>
    /// Appended as the last clause of a SELECT, after any ORDER BY and LIMIT, where PostgreSQL
    /// accepts it. Reads that do not append it take no row lock, even in a write transaction. In a
    /// read-only transaction it adds nothing, so the same SQL text serves both.
    /// </summary>
    private readonly string _lock = forWrite ? " FOR UPDATE" : "";
    /// <summary>
    /// Shares this connection and transaction, so its session and replay writes commit or roll back
    /// together with the statements issued here.
    /// </summary>
    private readonly StoreSession _shared = new(connection, transaction, StoreDialect.Postgres, forWrite);

    // Rows as read in this transaction: saving updates these, inserts the others and skips the unchanged.
    private readonly HashSet<string> _loadedPlayers = [];
    /// <summary>
    /// Holds the values as well as the keys: a present key means the row exists, and equal values
    /// mean the save can skip it.
    /// </summary>
    private readonly Dictionary<(string User, ShopId Item), (bool Purchased, bool Used)> _loadedItems = [];
    /// <summary>
    /// Slot is the zero-based position in the list that FindDaily returns and SaveDaily takes.
    /// </summary>
    private readonly Dictionary<(string User, int Day, int Slot), (AchievementType Type, int Progress, bool Claimed)> _loadedDaily = [];

    /// <summary>
    /// Returns null when there is no players row and then records nothing, so a later SavePlayer
    /// for that id inserts. Otherwise the record starts with a default entry for each ShopId, and
    /// the stored item rows are laid over it.
    /// </summary>
    public PlayerRecord? FindPlayer(string userId)
    {
        // The profile and its items in one round trip; the items change only under the profile's lock.
        using var batch = new NpgsqlBatch(connection, transaction);
        batch.BatchCommands.Add(Statement(
            "SELECT tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, total_bomb, " +
            "current_weapon, current_character, current_crosshair FROM players WHERE user_id = @u" + _lock, ("u", userId)));
        batch.BatchCommands.Add(Statement("SELECT shop_id, is_purchased, is_used FROM items WHERE user_id = @u", ("u", userId)));
        using var reader = batch.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var player = Player(reader, userId, 0);
        _loadedPlayers.Add(userId);
        // The results come in the order the statements were added, so this moves from the player's
        // row to the item rows. Reading items before this call would still be reading the players
        // result.
        reader.NextResult();
        while (reader.Read())
        {
            var id = (ShopId)reader.GetInt32(0);
            // A stored id that has no ShopId value finds no entry and is passed over. Items
            // without a row keep their defaults and stay out of _loadedItems, which is how
            // SavePlayer knows to insert them.
            if (player.Items.TryGetValue(id, out var item))
            {
                item.IsPurchased = reader.GetBoolean(1);
                item.IsUsed = reader.GetBoolean(2);
                _loadedItems[(userId, id)] = (item.IsPurchased, item.IsUsed);
            }
        }

        return player;
    }

    /// <summary>
    /// Sends the player and the changed items in one batch. The load records are updated before the
    /// batch runs, so if it fails they no longer describe the tables; the failed transaction has to
    /// be rolled back and the work repeated on a new instance.
    /// </summary>
    public void SavePlayer(PlayerRecord player)
    {
        (string, object?)[] values =
        [
            ("u", player.UserId), ("t", player.TutorialStatus), ("r", player.IsAlreadyRate), ("l", player.LastPlaySeconds),
            ("c", player.Coins), ("h", player.HighScore), ("s", player.TotalSkeet), ("b", player.TotalBomb),
            ("w", (int)player.CurrentWeapon), ("ch", (int)player.CurrentCharacter), ("x", (int)player.CurrentCrosshair),
        ];
        using var batch = new NpgsqlBatch(connection, transaction);
        // HashSet.Add returns true when the id was not yet recorded, which selects the INSERT and
        // also marks the row as existing. A second save in the same transaction therefore takes
        // the UPDATE branch. The player's statement goes in even when no value changed, so the
        // batch is never empty and the row's version moves on.
        batch.BatchCommands.Add(Statement(
            _loadedPlayers.Add(player.UserId)
                ? "INSERT INTO players (user_id, tutorial_status, is_already_rate, last_play_seconds, coins, high_score, total_skeet, total_bomb, " +
                  "current_weapon, current_character, current_crosshair) VALUES (@u, @t, @r, @l, @c, @h, @s, @b, @w, @ch, @x)"
                : "UPDATE players SET tutorial_status = @t, is_already_rate = @r, last_play_seconds = @l, coins = @c, high_score = @h, " +
                  "total_skeet = @s, total_bomb = @b, current_weapon = @w, current_character = @ch, current_crosshair = @x WHERE user_id = @u",
            values));
        foreach (var item in player.Items.Values)
        {
            var key = (player.UserId, item.ShopId);
            // Three cases follow. An item loaded as (false, false) and still so is skipped; one
            // loaded as (false, false) and now (true, false) is updated; one with no row is
            // inserted even if it holds only defaults. The first save of a new player thus writes
            // a row for each entry in Items.
            var known = _loadedItems.TryGetValue(key, out var loaded);
            if (known && loaded == (item.IsPurchased, item.IsUsed))
            {
                continue;
            }

            _loadedItems[key] = (item.IsPurchased, item.IsUsed);
            batch.BatchCommands.Add(Statement(
                known
                    ? "UPDATE items SET is_purchased = @p, is_used = @used WHERE user_id = @u AND shop_id = @i"
                    : "INSERT INTO items (user_id, shop_id, is_purchased, is_used) VALUES (@u, @i, @p, @used)",
                ("u", player.UserId), ("i", (int)item.ShopId), ("p", item.IsPurchased), ("used", item.IsUsed)));
        }

        batch.ExecuteNonQuery();
    }

    /// <summary>The statement that reads a session by its token hash, parameter <c>@h</c>.</summary>
    internal const string SessionQuery = StoreSession.SessionQuery;

    public SessionRecord? FindSession(string tokenHash) => _shared.FindSession(tokenHash);

    /// <summary>The session in the current row of <see cref="SessionQuery"/>.</summary>
    internal static SessionRecord Session(NpgsqlDataReader reader, string tokenHash) => StoreSession.Session(reader, tokenHash);

    public void AddSession(SessionRecord session) => _shared.AddSession(session);

    public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) => _shared.MarkSessionReplaced(tokenHash, at);

    public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) => _shared.PurgeSessions(expiredBefore, replacedBefore);

    // A node checks the player's snapshot it keeps against the players row's version (xmin), so a write of
    // the rows a snapshot holds (daily rows, settlements, the account) that does not save the player touches its row.
    private const string TouchPlayer = "UPDATE players SET user_id = user_id WHERE user_id = @u";
    private const string TouchAccountPlayer = "UPDATE players SET user_id = user_id WHERE user_id = @e";

    /// <summary>
    /// Returns the id the database gave the new row. PostgreSQL runs the UPDATE in the WITH clause
    /// although the INSERT never refers to it, so the player's version changes in the same
    /// statement. If no players row matches, the touch changes nothing and the settlement is still
    /// inserted. A null Equipment stores null in all three equipment columns.
    /// </summary>
    public long AddSettlement(SettlementRecord s)
    {
        using var reader = Query(
            "WITH t AS (" + TouchPlayer + ") INSERT INTO settlements (user_id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, weapon_id, character_id, crosshair_id) " +
            "VALUES (@u, @at, @w, @sc, @s, @b, @c, @d, @wi, @ci, @xi) RETURNING id",
            ("u", s.UserId), ("at", Ms(s.CreatedAt)), ("w", s.Wave), ("sc", s.Score), ("s", s.TotalSkeet),
            ("b", s.TotalBomb), ("c", s.Coins), ("d", s.Doubled),
            ("wi", (int?)s.Equipment?.Weapon), ("ci", (int?)s.Equipment?.Character), ("xi", (int?)s.Equipment?.Crosshair));
        // The RETURNING value is a one-row result, and the reader stands before that row until
        // Read is called.
        reader.Read();
        return reader.GetInt64(0);
    }

    /// <summary>The statement that reads the user's latest settlement, parameter <c>@u</c>.</summary>
    internal const string LatestSettlementQuery =
        "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled FROM settlements WHERE user_id = @u ORDER BY id DESC LIMIT 1";

    /// <summary>
    /// The highest id counts as the latest, not the highest created_at. The equipment columns are
    /// not selected here or in RecentSettlements; FindSettlement is the method that fills
    /// Equipment.
    /// </summary>
    public SettlementRecord? LatestSettlement(string userId)
    {
        using var reader = Query(LatestSettlementQuery + _lock, ("u", userId));
        return reader.Read() ? Settlement(reader, userId) : null;
    }

    // Settlement reads this after locking the player's row, so none of the player's settlements lands meanwhile.
    public IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit)
    {
        // Newest id first, at most limit rows; a settlement created exactly at since is included.
        // The result is an empty list, not null, when nothing matches.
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

    /// <summary>
    /// Three outcomes: null when the entry is not recorded, otherwise the stored refused flag.
    /// Callers must not treat null and false alike, since false means the entry has already been
    /// recorded.
    /// </summary>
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

    /// <summary>
    /// The later of the user's last settlement and the last session issued under another token; the
    /// current token is left out so that it does not count as its own earlier contact. PostgreSQL's
    /// GREATEST ignores nulls, so a settlement at 1000 with no other session gives 1000. The result
    /// is null when both sides are missing.
    /// </summary>
    public DateTimeOffset? LastContact(string userId, string currentTokenHash)
    {
        using var reader = Query(
            "SELECT GREATEST((SELECT MAX(created_at) FROM settlements WHERE user_id = @u), " +
            "(SELECT MAX(issued_at) FROM sessions WHERE user_id = @u AND token_hash <> @h))",
            ("u", userId), ("h", currentTokenHash));
        return reader.Read() && !reader.IsDBNull(0) ? FromMs(reader.GetInt64(0)) : null;
    }

    /// <summary>The settlement in the current row of a read of its columns in table order from <c>id</c>.</summary>
    /// <summary>The player of a players row whose columns start at <paramref name="first"/>, with every item not yet bought.</summary>
    internal static PlayerRecord Player(NpgsqlDataReader reader, string userId, int first)
    {
        // Columns are read by position from first on, so a SELECT feeding this must list them in
        // the order FindPlayer does. With first = 3, for example, Coins comes from column 6.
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
        // Gives Items an entry for each ShopId, including ones added to the enum after the
        // player's rows were written. FindPlayer then overwrites the entries that have a row.
        foreach (var id in System.Enum.GetValues<ShopId>())
        {
            player.Items[id] = new ShopData(id);
        }

        return player;
    }

    internal static SettlementRecord Settlement(NpgsqlDataReader reader, string userId) =>
        new(reader.GetInt64(0), userId, FromMs(reader.GetInt64(1)), reader.GetInt32(2), reader.GetInt32(3),
            reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetBoolean(7));

    /// <summary>
    /// Looks a settlement up by id alone, so the owner's id is read from the row too. It stands at
    /// column 8, after the eight columns 0 to 7 that Settlement expects, and the equipment follows
    /// at 9 to 11.
    /// </summary>
    public SettlementRecord? FindSettlement(long settlementId)
    {
        using var reader = Query(
            "SELECT id, created_at, wave, score, total_skeet, total_bomb, coins, doubled, user_id, weapon_id, character_id, crosshair_id " +
            "FROM settlements WHERE id = @i", ("i", settlementId));
        if (!reader.Read())
        {
            return null;
        }

        // Equipment is all or nothing: one null among the three columns gives a null Equipment,
        // not a partly filled one.
        var equipment = reader.IsDBNull(9) || reader.IsDBNull(10) || reader.IsDBNull(11)
            ? (Equipment?)null
            : new Equipment((ShopId)reader.GetInt32(9), (ShopId)reader.GetInt32(10), (ShopId)reader.GetInt32(11));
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
    /// The first update hands the owner's id to the second, which touches that player's row so that
    /// kept snapshots are seen as outdated. An unknown settlement id yields no row in d, and then
    /// neither table changes. The right-hand user_id needs its table name because d has a column of
    /// the same name.
    /// </summary>
    public void MarkDoubled(long settlementId) =>
        Execute(
            "WITH d AS (UPDATE settlements SET doubled = TRUE WHERE id = @i RETURNING user_id) " +
            "UPDATE players SET user_id = players.user_id FROM d WHERE players.user_id = d.user_id",
            ("i", settlementId));

    /// <summary>
    /// Null means no rows are stored for that day, so the caller never receives an empty list.
    /// </summary>
    public IReadOnlyList<DailyEntry>? FindDaily(string userId, int day)
    {
        var entries = new List<DailyEntry>();
        using var reader = Query(
            "SELECT type, progress, claimed FROM daily_achievements WHERE user_id = @u AND day = @d ORDER BY slot" + _lock,
            ("u", userId), ("d", day));
        while (reader.Read())
        {
            var entry = new DailyEntry { Type = (AchievementType)reader.GetInt32(0), Progress = reader.GetInt32(1), Claimed = reader.GetBoolean(2) };
            // The key uses the position in the result, not the slot column. The two agree as long
            // as a day's slots run from 0 without gaps, which is how SaveDaily numbers them.
            _loadedDaily[(userId, day, entries.Count)] = (entry.Type, entry.Progress, entry.Claimed);
            entries.Add(entry);
        }

        return entries.Count == 0 ? null : entries;
    }

    /// <summary>
    /// An entry's list position is its slot, so reordering the list rewrites rows. Stored slots
    /// beyond the end of a shorter list are left in place, not deleted.
    /// </summary>
    public void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries)
    {
        using var batch = new NpgsqlBatch(connection, transaction);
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
            batch.BatchCommands.Add(Statement(
                known
                    ? "UPDATE daily_achievements SET type = @t, progress = @p, claimed = @c WHERE user_id = @u AND day = @d AND slot = @s"
                    : "INSERT INTO daily_achievements (user_id, day, slot, type, progress, claimed) VALUES (@u, @d, @s, @t, @p, @c)",
                ("u", userId), ("d", day), ("s", slot), ("t", (int)entry.Type), ("p", entry.Progress), ("c", entry.Claimed)));
        }

        // The touch is added only when a row changed, so saving unchanged entries sends nothing
        // and leaves the player's version alone. If one of three entries moves from progress 2 to
        // 3, the batch holds two statements: that update and the touch.
        if (batch.BatchCommands.Count > 0)
        {
            batch.BatchCommands.Add(Statement(TouchPlayer, ("u", userId)));
            batch.ExecuteNonQuery();
        }
    }

    public AccountRecord? FindAccount(string email)
    {
        using var reader = Query("SELECT salt, secret_hash, created_at FROM gs_accounts WHERE email = @e" + _lock, ("e", email));
        return reader.Read()
            ? new AccountRecord(email, (byte[])reader.GetValue(0), (byte[])reader.GetValue(1), FromMs(reader.GetInt64(2)))
            : null;
    }

    public void AddAccount(AccountRecord account) =>
        Execute(
            "WITH t AS (" + TouchAccountPlayer + ") INSERT INTO gs_accounts (email, salt, secret_hash, created_at) VALUES (@e, @s, @h, @c)",
            ("e", account.Email), ("s", account.Salt), ("h", account.SecretHash), ("c", Ms(account.CreatedAt)));

    /// <summary>
    /// An unknown email changes no account row and raises no error; the touch in the WITH clause
    /// runs either way.
    /// </summary>
    public void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash) =>
        Execute(
            "WITH t AS (" + TouchAccountPlayer + ") UPDATE gs_accounts SET salt = @s, secret_hash = @h WHERE email = @e",
            ("e", email), ("s", salt), ("h", secretHash));

    /// <summary>
    /// Null covers both an account without a display name and an email without an account.
    /// </summary>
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

    /// <summary>
    /// Writes the name and its lookup key together, because FindNameHolder searches by name_key
    /// while FindDisplayName returns display_name; changing one alone would make the two disagree.
    /// </summary>
    public void SaveDisplayName(string email, string name, string nameKey) =>
        Execute("UPDATE gs_accounts SET display_name = @n, name_key = @k WHERE email = @e", ("e", email), ("n", name), ("k", nameKey));

    public int? FindAchievementProgress(string email, string achievementId)
    {
        using var reader = Query(
            "SELECT progress FROM gs_achievements WHERE email = @e AND achievement_id = @a" + _lock, ("e", email), ("a", achievementId));
        return reader.Read() ? reader.GetInt32(0) : null;
    }

    // Progress only rises, so two first reports racing each other keep the higher one.
    public void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt) =>
        Execute(
            "INSERT INTO gs_achievements (email, achievement_id, progress, unlocked_at) VALUES (@e, @a, @p, @un) " +
            "ON CONFLICT (email, achievement_id) DO UPDATE SET progress = GREATEST(gs_achievements.progress, EXCLUDED.progress), " +
            "unlocked_at = COALESCE(gs_achievements.unlocked_at, EXCLUDED.unlocked_at)",
            ("e", email), ("a", achievementId), ("p", progress), ("un", unlockedAt is { } at ? Ms(at) : null));

    public ScoreEntry? FindScore(string leaderboardId, string email)
    {
        using var reader = Query(
            "SELECT score, replay_id FROM gs_scores WHERE leaderboard_id = @l AND email = @e" + _lock, ("l", leaderboardId), ("e", email));
        return reader.Read() ? new ScoreEntry(email, reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;
    }

    // A board keeps the best score, so two first submissions racing each other keep the higher one.
    // A missing replay goes in as a null number (see Parameter), hence the cast.
    public void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null) =>
        Execute(
            "INSERT INTO gs_scores (leaderboard_id, email, score, updated_at, replay_id) VALUES (@l, @e, @s, @t, CAST(@r AS TEXT)) " +
            "ON CONFLICT (leaderboard_id, email) DO UPDATE SET score = EXCLUDED.score, updated_at = EXCLUDED.updated_at, replay_id = EXCLUDED.replay_id " +
            "WHERE gs_scores.score < EXCLUDED.score",
            ("l", leaderboardId), ("e", email), ("s", score), ("t", Ms(at)), ("r", replayId));

    /// <summary>
    /// Equal scores are ordered by who reached them first, then by email, so the order is the same
    /// on each read.
    /// </summary>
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

    /// <summary>
    /// Counts strictly higher scores, so ties do not count: on a board of 50, 40, 40 and 30, a
    /// score of 40 gives 1. COUNT arrives as a 64-bit number, and the conversion throws if it does
    /// not fit an int.
    /// </summary>
    public int CountScoresAbove(string leaderboardId, long score)
    {
        using var command = Command("SELECT COUNT(*) FROM gs_scores WHERE leaderboard_id = @l AND score > @s", ("l", leaderboardId), ("s", score));
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public PlayerDataCounts CountPlayerData(string userId)
    {
        using var reader = Query(PlayerDataQueries.Count("@"), ("u", userId));
        reader.Read();
        return PlayerDataQueries.Read(reader);
    }

    /// <summary>
    /// Runs the delete statements one after another in the order PlayerDataQueries lists them and
    /// passes their row counts on in that same order, which FromDeleted depends on. Deletion codes
    /// are updated instead of deleted and are not part of the counts.
    /// </summary>
    public PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at)
    {
        // Select is lazy, so ToArray is what executes the deletes, here and once. Without it they
        // would run only when the counts were read, after the later steps.
        var counts = PlayerDataQueries.Delete("@").Select(sql =>
        {
            using var command = Command(sql, ("u", userId));
            return command.ExecuteNonQuery();
        }).ToArray();
        // COALESCE keeps the time of a code that was already used; a code still unused is marked
        // as used at the given moment.
        Execute("UPDATE deletion_codes SET user_id = '', used_at = COALESCE(used_at, @at) WHERE user_id = @u", ("u", userId), ("at", Ms(at)));
        // The rows are gone, so their load records must go too. Otherwise a later save in this
        // transaction would choose UPDATE, match no row and lose the data without an error.
        _loadedPlayers.Remove(userId);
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

    /// <summary>
    /// An expired or used code is returned as well; the caller has to check ExpiresAt and the used
    /// time, which is null for an unused code.
    /// </summary>
    public DeletionCodeRecord? FindDeletionCode(string codeHash)
    {
        using var reader = Query("SELECT user_id, expires_at, used_at FROM deletion_codes WHERE code_hash = @h" + _lock, ("h", codeHash));
        return reader.Read()
            ? new DeletionCodeRecord(codeHash, reader.GetString(0), FromMs(reader.GetInt64(1)), reader.IsDBNull(2) ? null : FromMs(reader.GetInt64(2)))
            : null;
    }

    /// <summary>
    /// Drops the offset and anything below a millisecond, so a moment read back through FromMs is
    /// the same instant in UTC to the millisecond, not necessarily an equal value.
    /// </summary>
    private static long Ms(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// For a value that is present, Npgsql takes the database type from its .NET type, which is why
    /// callers cast enums to int first. A null carries no type, so one is named explicitly.
    /// </summary>
    private static NpgsqlParameter Parameter(string name, object? value) =>
        // A missing moment is the only null the tables take; it goes in as a null number.
        value is null ? new NpgsqlParameter(name, NpgsqlDbType.Bigint) { Value = DBNull.Value } : new NpgsqlParameter(name, value);

    private static NpgsqlBatchCommand Statement(string sql, params (string Name, object? Value)[] parameters)
    {
        var statement = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            statement.Parameters.Add(Parameter(name, value));
        }

        return statement;
    }

    /// <summary>
    /// Passes the transaction along with the connection; the caller disposes the command, except in
    /// Query, where the reader still depends on it.
    /// </summary>
    private NpgsqlCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(Parameter(name, value));
        }

        return command;
    }

    /// <summary>
    /// Discards the affected row count, so an update that matches no row passes silently.
    /// </summary>
    private void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    // The command holds nothing that needs releasing, and its reader needs it alive.
    private NpgsqlDataReader Query(string sql, params (string Name, object? Value)[] parameters) =>
        Command(sql, parameters).ExecuteReader();
}
