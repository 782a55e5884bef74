using Tovik.Server.Identity;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Logging in with a games-services id token, renewing session tokens, and checking them. A
/// renewal replaces its token: the old one stops working and cannot be renewed again, so a
/// leaked token is not a lasting key; only a renewal racing the first (the game may send two)
/// gets the same successor.
/// </summary>
public sealed class SessionRules(
    IGameStore store, IdTokens idTokens, byte[] renewalKey, TimeProvider clock, TimeSpan lifetime, TimeSpan refreshWindow)
{
    /// <summary>How long after a renewal the same old token still answers its successor.</summary>
    public static readonly TimeSpan RenewalRace = TimeSpan.FromSeconds(30);

    /// <summary>A new session for the id token's user, who must be the connection's user.</summary>
    public Task<TokenReturnData> LoginAsync(string? connectionUserId, TokenRequestData request)
    {
        if (!idTokens.TryValidate(request.token, out var email) || !SameUser(connectionUserId, email))
        {
            throw new GameRuleException(Error.Type.AuthError, "The id token was refused.");
        }

        return store.WriteAsync(session =>
        {
            // An id token outlives a deleted account; it may still ask for the deletion, never log in again.
            if (session.FindAccount(email) is null)
            {
                throw new GameRuleException(Error.Type.AuthError, "The account of the id token was deleted.");
            }

            var token = SessionTokens.NewToken();
            Open(session, token, email, clock.GetUtcNow());
            return new TokenReturnData { token = token };
        });
    }

    /// <summary>A new token for one this server issued that expired less than the refresh window ago.</summary>
    public Task<TokenReturnData> RefreshAsync(string? connectionUserId, TokenRequestData request) =>
        store.WriteAsync(session =>
        {
            var now = clock.GetUtcNow();
            var old = string.IsNullOrEmpty(request.token) ? null : session.FindSession(SessionTokens.HashOf(request.token));
            if (old is null || now - old.ExpiresAt >= refreshWindow || now - old.ReplacedAt > RenewalRace
                || (!string.IsNullOrEmpty(connectionUserId) && !SameUser(connectionUserId, old.UserId)))
            {
                throw new GameRuleException(Error.Type.AuthError, "The token cannot be renewed.");
            }

            var successor = SessionTokens.Successor(request.token!, renewalKey);
            if (old.ReplacedAt is null)
            {
                session.MarkSessionReplaced(old.TokenHash, now);

                // A renewal is not a login: the successor keeps the time the session logged in.
                session.AddSession(new SessionRecord(SessionTokens.HashOf(successor), old.UserId, old.IssuedAt, now + lifetime));
            }
            else if (session.FindSession(SessionTokens.HashOf(successor)) is null)
            {
                throw new GameRuleException(Error.Type.AuthError, "The token's successor is gone.");
            }

            return new TokenReturnData { token = successor };
        });

    /// <summary>Forgets sessions past their renewal window and renewed ones past the race.</summary>
    public Task<int> PurgeAsync(CancellationToken cancellationToken = default)
    {
        var now = clock.GetUtcNow();
        return store.WriteAsync(session => session.PurgeSessions(now - refreshWindow, now - RenewalRace), cancellationToken);
    }

    /// <summary>The user of a live session token that belongs to the connection's user.</summary>
    /// <param name="next">What the request goes on to read or write of the player, so the store may read it with the session.</param>
    public async Task<string> AuthenticateAsync(string? connectionUserId, string? token, PlayerScope? next = null) =>
        (await AuthenticateSessionAsync(connectionUserId, token, next)).UserId;

    /// <summary>
    /// The live session of a token that belongs to the connection's user; its
    /// <see cref="SessionRecord.IssuedAt"/> is when the session logged in, renewals kept.
    /// </summary>
    public async Task<SessionRecord> AuthenticateSessionAsync(string? connectionUserId, string? token, PlayerScope? next = null)
    {
        if (string.IsNullOrEmpty(token))
        {
            throw new GameRuleException(Error.Type.TokenExpired, "No session token.");
        }

        var hash = SessionTokens.HashOf(token);
        return Check(connectionUserId, await (next is null ? store.FindSessionAsync(hash) : store.FindSessionAsync(hash, next)));
    }

    private SessionRecord Check(string? connectionUserId, SessionRecord? found)
    {
        if (found is null || found.ExpiresAt <= clock.GetUtcNow() || found.ReplacedAt is not null)
        {
            throw new GameRuleException(Error.Type.TokenExpired, "Unknown or expired session token.");
        }

        return SameUser(connectionUserId, found.UserId)
            ? found
            : throw new GameRuleException(Error.Type.AuthError, "The token belongs to another user.");
    }

    /// <summary>
    /// Answers a request that goes on to read or write the player of <paramref name="next"/> with the
    /// session of its token. The store may take the session from what its node confirmed before and have
    /// the request's write check it in the same statement; an answer that stores nothing reads the
    /// session before it leaves, so a gone session answers as it always did.
    /// </summary>
    public async Task<T> AnswerAsync<T>(string? connectionUserId, string? token, PlayerScope next, Func<SessionRecord, Task<T>> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var gate = SessionGate.Open();
        try
        {
            var result = await answer(await AuthenticateSessionAsync(connectionUserId, token, next));
            await ConfirmAsync(gate, connectionUserId);
            return result;
        }
        catch (Exception) when (gate.Pending is not null || gate.Gone)
        {
            // Not confirmed yet: a gone session's answer comes first, whatever the rules said.
            await ConfirmAsync(gate, connectionUserId);
            throw;
        }
    }

    private async Task ConfirmAsync(SessionGate gate, string? connectionUserId)
    {
        if (gate.Gone)
        {
            throw new GameRuleException(Error.Type.TokenExpired, "Unknown or expired session token.");
        }

        if (gate.Pending is { } pending)
        {
            gate.Confirm();
            Check(connectionUserId, await store.FindSessionAsync(pending.TokenHash));
        }
    }

    private void Open(IStoreSession session, string token, string userId, DateTimeOffset now) =>
        session.AddSession(new SessionRecord(SessionTokens.HashOf(token), userId, now, now + lifetime));

    // Accounts are e-mail addresses; the game may hold one in another letter case.
    private static bool SameUser(string? connectionUserId, string userId) =>
        string.Equals(connectionUserId, userId, StringComparison.OrdinalIgnoreCase);
}
