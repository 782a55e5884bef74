using Tovik.Server.Identity;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>Logging in with a games-services id token, renewing session tokens, and checking them.</summary>
public sealed class SessionRules(IGameStore store, IdTokens idTokens, TimeProvider clock, TimeSpan lifetime, TimeSpan refreshWindow)
{
    /// <summary>A new session for the id token's user, who must be the connection's user.</summary>
    public Task<TokenReturnData> LoginAsync(string? connectionUserId, TokenRequestData request)
    {
        if (!idTokens.TryValidate(request.token, out var email) || !SameUser(connectionUserId, email))
        {
            throw new GameRuleException(Error.Type.AuthError, "The id token was refused.");
        }

        return store.WriteAsync(session =>
        {
            var now = clock.GetUtcNow();
            session.DeleteSessionsExpiredBefore(now - refreshWindow);
            return new TokenReturnData { token = Open(session, email, now) };
        });
    }

    /// <summary>A new token for one this server issued that expired less than the refresh window ago.</summary>
    public Task<TokenReturnData> RefreshAsync(string? connectionUserId, TokenRequestData request) =>
        store.WriteAsync(session =>
        {
            var now = clock.GetUtcNow();
            var old = string.IsNullOrEmpty(request.token) ? null : session.FindSession(SessionTokens.HashOf(request.token));
            if (old is null || now - old.ExpiresAt >= refreshWindow
                || (!string.IsNullOrEmpty(connectionUserId) && !SameUser(connectionUserId, old.UserId)))
            {
                throw new GameRuleException(Error.Type.AuthError, "The token cannot be renewed.");
            }

            return new TokenReturnData { token = Open(session, old.UserId, now) };
        });

    /// <summary>The user of a live session token that belongs to the connection's user.</summary>
    public async Task<string> AuthenticateAsync(string? connectionUserId, string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            throw new GameRuleException(Error.Type.TokenExpired, "No session token.");
        }

        var found = await store.ReadAsync(session => session.FindSession(SessionTokens.HashOf(token)));
        if (found is null || found.ExpiresAt <= clock.GetUtcNow())
        {
            throw new GameRuleException(Error.Type.TokenExpired, "Unknown or expired session token.");
        }

        return SameUser(connectionUserId, found.UserId)
            ? found.UserId
            : throw new GameRuleException(Error.Type.AuthError, "The token belongs to another user.");
    }

    private string Open(IStoreSession session, string userId, DateTimeOffset now)
    {
        var token = SessionTokens.NewToken();
        session.AddSession(new SessionRecord(SessionTokens.HashOf(token), userId, now, now + lifetime));
        return token;
    }

    // Accounts are e-mail addresses; the game may hold one in another letter case.
    private static bool SameUser(string? connectionUserId, string userId) =>
        string.Equals(connectionUserId, userId, StringComparison.OrdinalIgnoreCase);
}
