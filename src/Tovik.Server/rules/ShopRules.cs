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
        return store.WriteAsync(session =>
        {
            var player = PlayerViews.FindOrCreate(session, userId);
            if (player.Owns(id))
            {
                throw new GameRuleException(Error.Type.ItemAlreadyPurchased, "The item is owned already.");
            }

            var price = tables.Item(id).Price;
            if (player.Coins < price)
            {
                throw new GameRuleException(Error.Type.InsufficientCoin, "The balance is below the price.");
            }

            player.Coins -= price;
            player.Items[id].IsPurchased = true;
            session.SavePlayer(player);
            return PlayerViews.Equipment(player);
        });
    }

    /// <summary>Equips an owned item in its own category.</summary>
    public Task<ShopReturnData> EquipAsync(string userId, ShopRequestData request)
    {
        var id = ParseItem(request.ShopId);
        return store.WriteAsync(session =>
        {
            var player = PlayerViews.FindOrCreate(session, userId);
            if (!player.Owns(id))
            {
                throw new GameRuleException(Error.Type.CheatDetected, "The item is not owned.");
            }

            switch (tables.Item(id).SHOPTYPE)
            {
                case ShopType.Weapon:
                    player.CurrentWeapon = id;
                    break;
                case ShopType.Character:
                    player.CurrentCharacter = id;
                    break;
                default:
                    player.CurrentCrosshair = id;
                    break;
            }

            session.SavePlayer(player);
            return PlayerViews.Equipment(player);
        });
    }

    /// <summary>An item by its exact value name; numbers and unknown names are refused.</summary>
    public static ShopId ParseItem(string? name) =>
        name is not null && _itemsByName.TryGetValue(name, out var item)
            ? item
            : throw new GameRuleException(Error.Type.CheatDetected, "Not a shop item.");
}
