namespace Tovik;

/// <summary>One shop item's state in a profile.</summary>
public class ShopData
{
    public ShopId ShopId;
    public bool IsPurchased;
    public bool IsUsed;

    public ShopData()
    {
    }

    public ShopData(ShopId shopId) => ShopId = shopId;
}
