/*
 * Runs a server whose store can be told to fail while a settlement is written, and checks what the
 * player and the log get to see. InitializeAsync wraps the real SQLite store in FailingStore and
 * keeps a reference to it, so a test can switch the failure on between two requests. While the
 * switch is on, each write transaction works through a session that throws in AddSettlement and
 * passes every other call to the real one. One test checks rollback and recovery, the other that
 * secrets stay out of the log.
 */
using Microsoft.Data.Sqlite;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class StoreFailureTests : IAsyncLifetime
{
    /// <summary>
    /// Set by the factory passed to StartAsync, so it is null until InitializeAsync has run. Tests
    /// use it only after that.
    /// </summary>
    private FailingStore? _store;
    private TestServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this first, so each test
    /// has its own server and a switch that starts off. Trace level lets the framework's own
    /// request lines into the log too, which the secret check needs to cover.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync(
            path => _store = new FailingStore(new SqliteGameStore(path)),
            new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Trace",
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
                ["RUN_PACE_CHECK"] = "false",
            });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_failing_write_gets_1004_and_leaves_nothing_half_written()
    {
        var player = await Player.LoginAsync(_server.Client);
        // Gives the player a profile with real progress, so a half-written change would show
        // against it.
        await player.SettleAsync(12, 2000, 0, 10);
        var before = await player.ProfileAsync();

        // Switched on for this one request only. The profile reads around it and the retry need a
        // store that works.
        _store!.FailSettlements = true;
        var (error, _) = await player.SettleAsync(1, 500, 0, 5);
        _store.FailSettlements = false;

        Assert.Equal(1004, error);
        // Holds only if everything the transaction wrote before the exception was rolled back.
        Assert.Equal(before, await player.ProfileAsync());
        // The same run is accepted once the store works again, so the failed attempt left nothing
        // behind that blocks a retry.
        Assert.Equal(0, (await player.SettleAsync(1, 500, 0, 5)).Error);
    }

    [Fact]
    public async Task No_log_line_carries_a_secret()
    {
        // The account is made here rather than inside the login, so that its device secret and ID
        // token are known and can be searched for later.
        var (account, idToken) = await _server.Client.NewIdTokenAsync();
        var player = await Player.LoginAsync(_server.Client, account);
        await player.SettleAsync(1, 100, 0, 1);
        // From here on the requests go wrong in three ways, an unknown type, a wrong token and a
        // failing store, because error paths write log lines that a normal request does not.
        await player.SendAsync("no.such.type");
        await _server.Client.SendAsync(RequestType.USER_GET_PROFILE, player.Email, "wrong-token");
        _store!.FailSettlements = true;
        await player.SettleAsync(1, 100, 0, 1);

        var log = string.Join("\n", _server.Log.Lines);
        // These three lines must be there first. On an empty log the search for secrets below
        // would pass without proving anything.
        Assert.Contains("failed in the store", log);
        Assert.Contains("refused with 1003", log);
        Assert.Contains("Request starting", log);
        // Holds the values made in this run as well as fixed strings. The wrong token is among
        // them, since a refused token must stay out of the log as well.
        foreach (var secret in new[] { idToken, player.Token, account.DeviceSecret, "Kq!7wZ2#rT9pLx4$vB", "lorw7750", "0fd74de20905bb09", TestServer.IdTokenKey, "wrong-token", "Weapon1" })
        {
            Assert.DoesNotContain(secret, log);
        }
    }

    /// <summary>The real store, with settlements that fail after the profile was written in the same transaction.</summary>
    private sealed class FailingStore(SqliteGameStore inner) : IGameStore
    {
        /// <summary>
        /// Read anew for each write, so a change takes effect from the next transaction without a
        /// restart.
        /// </summary>
        public bool FailSettlements { get; set; }

        public Task InitializeAsync(CancellationToken cancellationToken = default) => inner.InitializeAsync(cancellationToken);

        public Task CheckReadyAsync(CancellationToken cancellationToken = default) => inner.CheckReadyAsync(cancellationToken);

        public Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default) => inner.ReadAsync(work, cancellationToken);

        /// <summary>
        /// The session is wrapped inside the work that the inner store runs, so the exception
        /// passes through the real store's transaction handling. Throwing before the call to inner
        /// would leave the rollback untested.
        /// </summary>
        public Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
            inner.WriteAsync(session => work(FailSettlements ? new Failing(session) : session), cancellationToken);

        /// <summary>
        /// The wrapper owns the inner store, so disposing the wrapper closes the real one.
        /// </summary>
        public ValueTask DisposeAsync() => inner.DisposeAsync();

        /// <summary>
        /// Only AddSettlement differs from the real session. A member added to IStoreSession has to
        /// be forwarded here too, or the class no longer compiles.
        /// </summary>
        private sealed class Failing(IStoreSession session) : IStoreSession
        {
            /// <summary>
            /// Throws the exception type of the SQLite library with code 10, SQLite's I/O error, so
            /// the server meets the failure as a database error and not as a test exception.
            /// </summary>
            public long AddSettlement(SettlementRecord settlement) => throw new SqliteException("disk I/O error", 10);

            public PlayerRecord? FindPlayer(string userId) => session.FindPlayer(userId);

            /// <summary>
            /// Reaches the real transaction, which gives the rollback check something to undo.
            /// </summary>
            public void SavePlayer(PlayerRecord player) => session.SavePlayer(player);

            public SessionRecord? FindSession(string tokenHash) => session.FindSession(tokenHash);

            public void AddSession(SessionRecord s) => session.AddSession(s);

            public void MarkSessionReplaced(string tokenHash, DateTimeOffset at) => session.MarkSessionReplaced(tokenHash, at);

            public int PurgeSessions(DateTimeOffset expiredBefore, DateTimeOffset replacedBefore) => session.PurgeSessions(expiredBefore, replacedBefore);

            public SettlementRecord? LatestSettlement(string userId) => session.LatestSettlement(userId);

            public IReadOnlyList<SettlementRecord> RecentSettlements(string userId, DateTimeOffset since, int limit) => session.RecentSettlements(userId, since, limit);

            public void MarkDoubled(long settlementId) => session.MarkDoubled(settlementId);

            public bool? FindOfflineEntry(string userId, string entryId) => session.FindOfflineEntry(userId, entryId);

            public void AddOfflineEntry(string userId, string entryId, DateTimeOffset at, bool refused) => session.AddOfflineEntry(userId, entryId, at, refused);

            public DateTimeOffset? LastContact(string userId, string currentTokenHash) => session.LastContact(userId, currentTokenHash);

            public IReadOnlyList<DailyEntry>? FindDaily(string userId, int day) => session.FindDaily(userId, day);

            public void SaveDaily(string userId, int day, IReadOnlyList<DailyEntry> entries) => session.SaveDaily(userId, day, entries);

            public AccountRecord? FindAccount(string email) => session.FindAccount(email);

            public void AddAccount(AccountRecord account) => session.AddAccount(account);

            public void ReplaceAccountSecret(string email, byte[] salt, byte[] secretHash) => session.ReplaceAccountSecret(email, salt, secretHash);

            public string? FindDisplayName(string email) => session.FindDisplayName(email);

            public string? FindNameHolder(string nameKey) => session.FindNameHolder(nameKey);

            public void SaveDisplayName(string email, string name, string nameKey) => session.SaveDisplayName(email, name, nameKey);

            public int? FindAchievementProgress(string email, string achievementId) => session.FindAchievementProgress(email, achievementId);

            public void SaveAchievementProgress(string email, string achievementId, int progress, DateTimeOffset? unlockedAt) =>
                session.SaveAchievementProgress(email, achievementId, progress, unlockedAt);

            public ScoreEntry? FindScore(string leaderboardId, string email) => session.FindScore(leaderboardId, email);

            /// <summary>
            /// replayId is passed on explicitly. Left out of the inner call, it would fall back to
            /// null and the score would lose its replay.
            /// </summary>
            public void SaveScore(string leaderboardId, string email, long score, DateTimeOffset at, string? replayId = null) =>
                session.SaveScore(leaderboardId, email, score, at, replayId);

            public SettlementRecord? FindSettlement(long settlementId) => session.FindSettlement(settlementId);

            public long AddReplay(ReplayRecord replay) => session.AddReplay(replay);

            public ReplayRecord? FindReplay(long id) => session.FindReplay(id);

            public ReplayState? FindReplayOfSettlement(long settlementId) => session.FindReplayOfSettlement(settlementId);

            public IReadOnlyList<long> PendingReplays(long afterId, int limit) => session.PendingReplays(afterId, limit);

            public bool SetReplayState(long id, ReplayState state, DateTimeOffset at) => session.SetReplayState(id, state, at);

            public ConfirmedReplay? BestConfirmedReplay(string userId) => session.BestConfirmedReplay(userId);

            public byte[]? FindConfirmedRecord(string replayId) => session.FindConfirmedRecord(replayId);

            public IReadOnlyList<ScoreEntry> TopScores(string leaderboardId, int count) => session.TopScores(leaderboardId, count);

            public int CountScoresAbove(string leaderboardId, long score) => session.CountScoresAbove(leaderboardId, score);

            public PlayerDataCounts CountPlayerData(string userId) => session.CountPlayerData(userId);

            public PlayerDataCounts DeletePlayerData(string userId, DateTimeOffset at) => session.DeletePlayerData(userId, at);

            public void AddDeletionCode(DeletionCodeRecord code) => session.AddDeletionCode(code);

            public DeletionCodeRecord? FindDeletionCode(string codeHash) => session.FindDeletionCode(codeHash);
        }
    }
}
