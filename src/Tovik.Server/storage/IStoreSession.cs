namespace Tovik.Server.Storage;

/// <summary>
/// The reads and writes of one store transaction. Everything done through one session
/// commits together or not at all.
/// </summary>
public interface IStoreSession
{
    PlayerRecord? FindPlayer(string userId);

    /// <summary>Inserts or replaces the profile and all its items.</summary>
    void SavePlayer(PlayerRecord player);

    SessionRecord? FindSession(string tokenHash);

    void AddSession(SessionRecord session);

    /// <summary>Marks a session as renewed: it no longer authenticates.</summary>
    void MarkSessionReplaced(string tokenHash, DateTimeOffset at);

    /// <summary>Forgets sessions that expired before <paramref name="expiredBefore"/> or were replaced before <paramref name="replacedBefore"/>.</summary>
    /// <returns>How many were forgotten.</returns>
    int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore);

    /// <summary>Stores a settlement and answers its new id.</summary>
    long AddSettlement(SettlementRecord settlement);

    SettlementRecord? LatestSettlement(string userId);

    /// <summary>The user's settlements made at or after <paramref name="since"/>, newest first, at most <paramref name="limit"/>.</summary>
    IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit);

    /// <summary>The settlement of this id, whoever made it; null when there is none.</summary>
    SettlementRecord? FindSettlement(long settlementId);

    void MarkDoubled(long settlementId);

    /// <summary>How an offline entry of the user's journal was answered: refused (true), applied (false), or never seen (null).</summary>
    bool? FindOfflineEntry(string userId, string entryId);

    /// <summary>Keeps the answer to an offline entry, so a second send of it changes nothing.</summary>
    void AddOfflineEntry(string userId, string entryId, DateTimeOffset at, bool refused);

    /// <summary>
    /// The user's last contact with the server before the session of <paramref name="currentTokenHash"/>: the
    /// latest of their settlements and of the other sessions issued to them; null when there is none.
    /// </summary>
    DateTimeOffset? LastContact(string userId, string currentTokenHash);

    /// <summary>The player's achievements of <paramref name="day"/> (yyyymmdd), or null when none were drawn.</summary>
    IReadOnlyList<DailyEntry>? FindDaily(string userId, int day);

    void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries);

    AccountRecord? FindAccount(string email);

    void AddAccount(AccountRecord account);

    /// <summary>Keeps a new hash of the account's device secret (an empty salt for self-describing hashes).</summary>
    void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash);

    /// <summary>The account's name on the boards, or null when it has none.</summary>
    string? FindDisplayName(string email);

    /// <summary>The account that holds a name with this key (<see cref="PlayerNames.KeyOf"/>), or null.</summary>
    string? FindNameHolder(string nameKey);

    void SaveDisplayName(string email, string name, string nameKey);

    /// <summary>Progress of a games-services achievement, or null when never reported.</summary>
    int? FindAchievementProgress(string email, string achievementId);

    void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt);

    /// <summary>The player's entry on the board, with the replay behind it; null when they have none.</summary>
    ScoreEntry? FindScore(string leaderboardId, string email);

    /// <summary>Keeps the player's best score and the confirmed replay behind it (null when none is).</summary>
    void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null);

    /// <summary>The best scores, highest first; ties in the order they were first reached.</summary>
    IReadOnlyList<ScoreEntry> TopScores(string leaderboardId, int count);

    int CountScoresAbove(string leaderboardId, long score);

    /// <summary>Stores an uploaded record and answers its new id.</summary>
    long AddReplay(ReplayRecord replay);

    /// <summary>The uploaded record of this id, with its bytes; null when there is none.</summary>
    ReplayRecord? FindReplay(long id);

    /// <summary>The state of the record uploaded for a settlement, or null when none was.</summary>
    ReplayState? FindReplayOfSettlement(long settlementId);

    /// <summary>The ids of records still to be played through, after <paramref name="afterId"/>, oldest first, at most <paramref name="limit"/>.</summary>
    IReadOnlyList<long> PendingReplays(long afterId, int limit);

    /// <summary>Settles a pending record's state; false when it was no longer pending (another worker took it).</summary>
    bool SetReplayState(long id, ReplayState state, DateTimeOffset at);

    /// <summary>The player's highest confirmed run (the first of equal ones), or null.</summary>
    ConfirmedReplay? BestConfirmedReplay(string userId);

    /// <summary>The bytes of a confirmed record by its public name; null for any other.</summary>
    byte[]? FindConfirmedRecord(string replayId);

    /// <summary>What is held on the player whose game id and games-services address is <paramref name="userId"/>.</summary>
    PlayerDataCounts CountPlayerData(string userId);

    /// <summary>Removes everything held on the player: profile, items, sessions, settlements, daily achievements, account, unlocks, scores and replays; its codes become used.</summary>
    /// <returns>How many rows of each kind went.</returns>
    PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at);

    void AddDeletionCode(DeletionCodeRecord code);

    DeletionCodeRecord? FindDeletionCode(string codeHash);
}
