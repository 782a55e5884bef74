namespace Tovik;

/// <summary>The player's state of one shop item.</summary>
public class ShopData
{
    public ShopId ShopId;

    public bool IsPurchased;

    /// <summary>The item has been equipped in a run at least once.</summary>
    public bool IsUsed;

    public ShopData()
    {
    }

    public ShopData(ShopId shopId)
    {
        ShopId = shopId;
    }
}
