using System.Security.Cryptography;
using Tovik.Server.Identity;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>The games-services stand-in: accounts, achievements and leaderboards.</summary>
public sealed class GamesServicesRules(IGameStore store, IdTokens idTokens, TimeProvider clock)
{
    public const int Unlocked = 100;

    /// <summary>The domain of the addresses this server makes; no mail is ever sent to them.</summary>
    public const string AccountDomain = "players.pelloria.local";

    /// <summary>A new account: an address nobody holds yet and a random device secret, answered once.</summary>
    public async Task<NewAccount> CreateAccountAsync(string language = "en")
    {
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        // Hash outside the write lock: it is slow on purpose.
        var hash = DeviceSecrets.Hash(secret);
        var email = await store.WriteAsync(session =>
        {
            string email;
            do
            {
                email = "player-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + "@" + AccountDomain;
            }
            while (session.FindAccount(email) is not null);

            session.AddAccount(new AccountRecord(email, [], hash, clock.GetUtcNow()));
            string name;
            do
            {
                name = PlayerNames.Make(RandomNumberGenerator.GetInt32, language);
            }
            while (session.FindNameHolder(PlayerNames.KeyOf(name)) is not null);

            session.SaveDisplayName(email, name, PlayerNames.KeyOf(name));
            return email;
        });
        return new NewAccount(email, secret);
    }

    /// <summary>An id token for an existing account whose device secret matches.</summary>
    /// <returns>Null when there is no such account or the secret is wrong.</returns>
    public async Task<string?> SignInAsync(string email, string deviceSecret)
    {
        var account = await store.ReadAsync(session => session.FindAccount(email));
        var check = account is null ? SecretCheck.Wrong : DeviceSecrets.Check(deviceSecret, account);
        if (check == SecretCheck.Wrong)
        {
            return null;
        }

        if (check == SecretCheck.MatchesOutdated)
        {
            var hash = DeviceSecrets.Hash(deviceSecret);
            await store.WriteAsync(session =>
            {
                session.ReplaceAccountSecret(email, [], hash);
                return true;
            });
        }

        return idTokens.Issue(email);
    }

    /// <summary>Raises an achievement's progress (never lowers it); it unlocks at 100.</summary>
    /// <returns>Null when the account was deleted since its id token was issued.</returns>
    public Task<AchievementProgress?> ReportProgressAsync(string email, string achievementId, int progress) =>
        store.WriteAsync<AchievementProgress?>(session =>
        {
            if (session.FindAccount(email) is null)
            {
                return null;
            }

            var kept = Math.Max(session.FindAchievementProgress(email, achievementId) ?? 0, Math.Min(progress, Unlocked));
            var unlocked = kept >= Unlocked;
            session.SaveAchievementProgress(email, achievementId, kept, unlocked ? clock.GetUtcNow() : null);
            return new AchievementProgress(achievementId, kept, unlocked);
        });

    /// <summary>The player's state of each of <paramref name="achievementIds"/>, in their order; none reported counts as 0.</summary>
    /// <returns>Null when the account was deleted since its id token was issued.</returns>
    public Task<IReadOnlyList<AchievementProgress>?> AchievementsAsync(string email, IEnumerable<string> achievementIds) =>
        store.ReadAsync<IReadOnlyList<AchievementProgress>?>(session =>
        {
            if (session.FindAccount(email) is null)
            {
                return null;
            }

            var states = new List<AchievementProgress>();
            foreach (var id in achievementIds)
            {
                var progress = session.FindAchievementProgress(email, id) ?? 0;
                states.Add(new AchievementProgress(id, progress, progress >= Unlocked));
            }

            return states;
        });

    /// <summary>
    /// Keeps the player's best score and answers it with its rank. Scores come from runs the server
    /// played through itself: a score above the player's best confirmed run counts as that run's score,
    /// and a player with no confirmed run gets no row (the answer is a score of 0, unranked on the board).
    /// </summary>
    /// <returns>Null when the account was deleted since its id token was issued.</returns>
    public Task<BoardEntry?> SubmitScoreAsync(string email, string leaderboardId, long score) =>
        store.WriteAsync<BoardEntry?>(session =>
        {
            if (session.FindAccount(email) is null)
            {
                return null;
            }

            // The account's address is the game's user id.
            var confirmed = session.BestConfirmedReplay(email);
            score = Math.Min(score, confirmed?.Score ?? 0);
            var replayId = confirmed is not null && score == confirmed.Score ? confirmed.ReplayId : null;

            var best = session.FindScore(leaderboardId, email);

            // With nothing confirmed the player has no run on the board yet, and gets no row of 0 either.
            if (best is null && confirmed is null)
            {
                return new BoardEntry(session.CountScoresAbove(leaderboardId, 0) + 1, BoardName(session, email), 0);
            }

            if (best is null || score > best.Score)
            {
                session.SaveScore(leaderboardId, email, score, clock.GetUtcNow(), replayId);
                best = new ScoreEntry(email, score, replayId);
            }

            return new BoardEntry(session.CountScoresAbove(leaderboardId, best.Score) + 1, BoardName(session, email), best.Score, best.ReplayId);
        });

    /// <summary>The top entries and the caller's own, ranked so that equal scores share a rank.</summary>
    public Task<(IReadOnlyList<BoardEntry> Top, BoardEntry? Player)> BoardAsync(string email, string leaderboardId, int top) =>
        store.ReadAsync(session =>
        {
            var entries = session.TopScores(leaderboardId, top)
                .Select(e => new BoardEntry(session.CountScoresAbove(leaderboardId, e.Score) + 1, BoardName(session, e.Email), e.Score, e.ReplayId))
                .ToList();
            var own = session.FindScore(leaderboardId, email) is { } score
                ? new BoardEntry(session.CountScoresAbove(leaderboardId, score.Score) + 1, BoardName(session, email), score.Score, score.ReplayId)
                : null;
            return ((IReadOnlyList<BoardEntry>)entries, own);
        });

    /// <summary>The bytes of a confirmed run's record, or null for any other id.</summary>
    public Task<byte[]?> ConfirmedRecordAsync(string replayId) => store.ReadAsync(session => session.FindConfirmedRecord(replayId));

    /// <summary>The account's name, or null when the account was deleted.</summary>
    public Task<string?> NameAsync(string email) =>
        store.ReadAsync(session => session.FindAccount(email) is null ? null : session.FindDisplayName(email) ?? DisplayName(email));

    /// <summary>Gives the account the name <paramref name="wanted"/> when it is a name and nobody else holds it (case and accents aside).</summary>
    public async Task<NameChange> ChangeNameAsync(string email, string wanted)
    {
        var name = PlayerNames.Tidy(wanted);
        if (PlayerNames.Problem(name) is { } problem)
        {
            return new NameChange(NameOutcome.Refused, name, problem);
        }

        var key = PlayerNames.KeyOf(name);
        return await store.WriteAsync(session =>
        {
            if (session.FindAccount(email) is null)
            {
                return new NameChange(NameOutcome.NoAccount, name, "the account was deleted");
            }

            if (session.FindNameHolder(key) is { } holder && holder != email)
            {
                return new NameChange(NameOutcome.Taken, name, "another player has that name");
            }

            session.SaveDisplayName(email, name, key);
            return new NameChange(NameOutcome.Changed, name, null);
        });
    }

    /// <summary>The name the boards show: the account's own, else the part before the "@".</summary>
    private static string BoardName(IStoreSession session, string email) => session.FindDisplayName(email) ?? DisplayName(email);

    /// <summary>The part before the "@", shortened: boards never show a whole address.</summary>
    public static string DisplayName(string email)
    {
        var local = email.Split('@')[0];
        return local.Length > 16 ? local[..16] : local;
    }
}
