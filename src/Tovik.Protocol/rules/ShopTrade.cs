namespace Tovik;

/// <summary>Buying and equipping shop items, the same on the device and on the server.</summary>
public static class ShopTrade
{
    /// <summary>Buys <paramref name="item"/> with <paramref name="coins"/>: refused when owned already or when the coins fall short of the price.</summary>
    public static PurchaseResult Buy(StaticShopData item, bool owned, long coins) =>
        owned ? new PurchaseResult(Error.Type.ItemAlreadyPurchased, coins)
        : coins < item.Price ? new PurchaseResult(Error.Type.InsufficientCoin, coins)
        : new PurchaseResult(Error.Type.NoError, coins - item.Price);

    /// <summary>Equips an owned <paramref name="item"/> in its own category; the other two stay.</summary>
    public static EquipResult Equip(Equipment current, StaticShopData item, bool owned) =>
        !owned ? new EquipResult(Error.Type.CheatDetected, current)
        : new EquipResult(Error.Type.NoError, item.SHOPTYPE switch
        {
            ShopType.Weapon => current with { Weapon = item.SHOPID },
            ShopType.Character => current with { Character = item.SHOPID },
            _ => current with { Crosshair = item.SHOPID },
        });
}
