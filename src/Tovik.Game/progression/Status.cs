namespace Tovik;

/// <summary>What a shop card offers: buy it, equip it, or nothing (it is equipped).</summary>
public enum Status
{
    HaveNotBuy = 0,
    AlreadyBuy = 1,
    Equipped = 2,
}
