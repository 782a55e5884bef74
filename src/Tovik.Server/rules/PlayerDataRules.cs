using System.Security.Cryptography;
using System.Text;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// What the server holds on a player, and its deletion: directly for a signed-in player, or through
/// a page whose one-time code the game asks for and opens in the browser.
/// </summary>
public sealed class PlayerDataRules(IGameStore store, TimeProvider clock, TimeSpan codeLifetime)
{
    public TimeSpan CodeLifetime => codeLifetime;

    /// <summary>A new code for the page of <paramref name="userId"/>; only its hash is kept.</summary>
    public async Task<string> IssueCodeAsync(string userId)
    {
        var code = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var record = new DeletionCodeRecord(Hash(code), userId, clock.GetUtcNow() + codeLifetime, null);
        await store.WriteAsync(session =>
        {
            session.AddDeletionCode(record);
            return true;
        });
        return code;
    }

    /// <summary>The code's state, and what is held on its player while it is live.</summary>
    public Task<(DataCodeState State, PlayerDataCounts Held)> ViewAsync(string code) =>
        store.ReadAsync(session =>
        {
            var (state, record) = Check(session, code);
            return (state, state == DataCodeState.Live ? session.CountPlayerData(record!.UserId) : PlayerDataCounts.None);
        });

    /// <summary>Deletes everything on the code's player and spends the code, in one transaction; nothing when the code is not live.</summary>
    public Task<(DataCodeState State, PlayerDataCounts Deleted)> DeleteWithCodeAsync(string code) =>
        store.WriteAsync(session =>
        {
            var (state, record) = Check(session, code);
            return (state, state == DataCodeState.Live ? session.DeletePlayerData(record!.UserId, clock.GetUtcNow()) : PlayerDataCounts.None);
        });

    public Task<PlayerDataCounts> CountAsync(string userId) => store.ReadAsync(session => session.CountPlayerData(userId));

    /// <summary>Deletes everything on <paramref name="userId"/> in one transaction; zeros when nothing is left.</summary>
    public Task<PlayerDataCounts> DeleteAsync(string userId) =>
        store.WriteAsync(session => session.DeletePlayerData(userId, clock.GetUtcNow()));

    private (DataCodeState, DeletionCodeRecord?) Check(IStoreSession session, string code)
    {
        if (code.Length is < 20 or > 100 || session.FindDeletionCode(Hash(code)) is not { } record)
        {
            return (DataCodeState.Unknown, null);
        }
        if (record.UsedAt is not null)
        {
            return (DataCodeState.Used, null);
        }
        return record.ExpiresAt <= clock.GetUtcNow() ? (DataCodeState.Expired, null) : (DataCodeState.Live, record);
    }

    private static string Hash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)));
}
