/*
 * Turns a stored PlayerRecord into the replies sent to the game, and moves its four running totals
 * out to a PlayerBalance and back. A rule typically loads the player with FindOrCreate, changes
 * it, saves it through its session, then builds the reply from the same record. FindOrCreate does
 * not save, so a new player is lost unless the caller calls SavePlayer.
 */
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>The answer records built from a stored profile.</summary>
public static class PlayerViews
{
    /// <summary>
    /// Coins go through Int, which clamps: 3,000,000,000 is reported as 2,147,483,647 instead of
    /// wrapping to a negative number. The stored balance is not changed.
    /// </summary>
    public static UserReturnData Profile(PlayerRecord player) => new()
    {
        UserId = player.UserId,
        TutorialStatus = player.TutorialStatus,
        IsAlreadyRate = player.IsAlreadyRate,
        LastPlaySeconds = player.LastPlaySeconds,
        TovikCoin = Int(player.Coins),
        HighScore = player.HighScore,
        CurrentWeapon = player.CurrentWeapon,
        CurrentCharacter = player.CurrentCharacter,
        CurrentCrosshair = player.CurrentCrosshair,
        TotalSkeet = player.TotalSkeet,
        TotalBomb = player.TotalBomb,
        ShopDictionary = player.Items.Values
            .OrderBy(i => i.ShopId)
            .ToDictionary(i => i.ShopId, i => new ShopData(i.ShopId) { IsPurchased = i.IsPurchased, IsUsed = i.IsUsed }),
    };

    public static ShopReturnData Equipment(PlayerRecord player) => new()
    {
        UserTovikCoin = Int(player.Coins),
        CurrentWeapon = player.CurrentWeapon,
        CurrentCharacter = player.CurrentCharacter,
        CurrentCrosshair = player.CurrentCrosshair,
    };

    /// <summary>The 32-bit figure the records carry; the rules keep stored values within it.</summary>
    public static int Int(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static PlayerBalance Balance(PlayerRecord player) => new(player.Coins, player.HighScore, player.TotalSkeet, player.TotalBomb);

    /// <summary>
    /// Writes all four totals at once, so the balance must start from Balance of this same player
    /// or newer totals are overwritten.
    /// </summary>
    public static void Apply(PlayerRecord player, PlayerBalance balance) =>
        (player.Coins, player.HighScore, player.TotalSkeet, player.TotalBomb) = (balance.Coins, balance.HighScore, balance.TotalSkeet, balance.TotalBomb);

    /// <summary>The stored profile, or a new player's when the user has none yet.</summary>
    public static PlayerRecord FindOrCreate(IStoreSession session, string userId) =>
        session.FindPlayer(userId) ?? PlayerRecord.NewPlayer(userId);
}
