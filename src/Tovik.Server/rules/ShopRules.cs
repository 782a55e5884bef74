using System.Collections.Frozen;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>Buying and equipping shop items.</summary>
public sealed class ShopRules(IGameStore store, GameTables tables)
{
    // Exact names only: no numbers, no other letter case. Built once, since every settlement names three.
    private static readonly FrozenDictionary<string, ShopId> _itemsByName =
        System.Enum.GetNames<ShopId>().ToFrozenDictionary(name => name, System.Enum.Parse<ShopId>, StringComparer.Ordinal);

    /// <summary>Takes the price and grants the item in one transaction.</summary>
    public Task<ShopReturnData> BuyAsync(string userId, ShopRequestData request)
    {
        var id = ParseItem(request.ShopId);
        return store.WritePlayerAsync(new PlayerScope(userId), session => Buy(session, userId, id));
    }

    /// <summary>Inside the caller's transaction: takes the price and grants the item.</summary>
    /// <exception cref="GameRuleException">2506 when it is owned already, 2502 when the coins fall short.</exception>
    public ShopReturnData Buy(IStoreSession session, string userId, ShopId id)
    {
        var player = PlayerViews.FindOrCreate(session, userId);
        var purchase = ShopTrade.Buy(tables.Item(id), player.Owns(id), player.Coins);
        if (purchase.IsRefused)
        {
            throw new GameRuleException(
                purchase.Refusal, purchase.Refusal == Error.Type.ItemAlreadyPurchased ? "The item is owned already." : "The balance is below the price.");
        }

        player.Coins = purchase.CoinsAfter;
        player.Items[id].IsPurchased = true;
        session.SavePlayer(player);
        return PlayerViews.Equipment(player);
    }

    /// <summary>Equips an owned item in its own category.</summary>
    public Task<ShopReturnData> EquipAsync(string userId, ShopRequestData request)
    {
        var id = ParseItem(request.ShopId);
        return store.WritePlayerAsync(new PlayerScope(userId), session => Equip(session, userId, id));
    }

    /// <summary>Inside the caller's transaction: equips an owned item in its own category.</summary>
    /// <exception cref="GameRuleException">2505 when the item is not owned.</exception>
    public ShopReturnData Equip(IStoreSession session, string userId, ShopId id)
    {
        var player = PlayerViews.FindOrCreate(session, userId);
        var equip = ShopTrade.Equip(
            new Equipment(player.CurrentWeapon, player.CurrentCharacter, player.CurrentCrosshair), tables.Item(id), player.Owns(id));
        if (equip.IsRefused)
        {
            throw new GameRuleException(equip.Refusal, "The item is not owned.");
        }

        (player.CurrentWeapon, player.CurrentCharacter, player.CurrentCrosshair) = (equip.After.Weapon, equip.After.Character, equip.After.Crosshair);
        session.SavePlayer(player);
        return PlayerViews.Equipment(player);
    }

    /// <summary>An item by its exact value name; numbers and unknown names are refused.</summary>
    public static ShopId ParseItem(string? name) =>
        name is not null && _itemsByName.TryGetValue(name, out var item)
            ? item
            : throw new GameRuleException(Error.Type.CheatDetected, "Not a shop item.");
}
