namespace Tovik;

/// <summary>The shop item to buy or equip, as its value name.</summary>
public class ShopRequestData : RequestData
{
    public string? ShopId;

    public ShopRequestData()
    {
    }

    public ShopRequestData(Tovik.ShopId shopId) => ShopId = shopId.ToString();
}
