/*
 * Reads a profile, or changes one inside a single store write and answers with the record as just
 * saved. Reading refuses a user without a profile, while both writes create one through
 * FindOrCreate. Range checks sit in SetAsync, ahead of the transaction, and Update does not repeat
 * them, so code calling Update directly must check the values first.
 */
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>Reading and updating a player's profile.</summary>
public sealed class ProfileRules(IGameStore store)
{
    public Task<UserReturnData> GetAsync(string userId) =>
        store.ReadPlayerAsync(new PlayerScope(userId), session => session.FindPlayer(userId) is { } player
            ? PlayerViews.Profile(player)
            : throw new GameRuleException(Error.Type.UserNotExist, "The user has no profile."));

    /// <summary>Applies the members present; the first update creates the profile.</summary>
    public Task<UserReturnData> SetAsync(string userId, UserRequestData update)
    {
        // A missing status skips this check; 0 and 1 pass, while 2 or -1 is refused before the
        // store is touched.
        if (update.TutorialStatus is { } status && status is not (0 or 1))
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "TutorialStatus must be 0 or 1.");
        }

        if (update.LastPlaySeconds is < 0)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "LastPlaySeconds must be 0 or more.");
        }

        return store.WritePlayerAsync(new PlayerScope(userId), session => Update(session, userId, update));
    }

    /// <summary>Inside the caller's transaction: applies the members present of a checked update.</summary>
    public static UserReturnData Update(IStoreSession session, string userId, UserRequestData update)
    {
        ArgumentNullException.ThrowIfNull(update);
        var player = PlayerViews.FindOrCreate(session, userId);
        // Null means "not sent" and keeps the stored value, so 0 or false does overwrite it.
        player.TutorialStatus = update.TutorialStatus ?? player.TutorialStatus;
        player.LastPlaySeconds = update.LastPlaySeconds ?? player.LastPlaySeconds;
        player.IsAlreadyRate = update.IsAlreadyRate ?? player.IsAlreadyRate;
        session.SavePlayer(player);
        return PlayerViews.Profile(player);
    }

    /// <summary>
    /// Sets the status to 1 whatever it was, so repeating the call leaves the same status.
    /// </summary>
    public Task<UserReturnData> FinishTutorialAsync(string userId) =>
        store.WritePlayerAsync(new PlayerScope(userId), session =>
        {
            var player = PlayerViews.FindOrCreate(session, userId);
            player.TutorialStatus = 1;
            session.SavePlayer(player);
            return PlayerViews.Profile(player);
        });
}
