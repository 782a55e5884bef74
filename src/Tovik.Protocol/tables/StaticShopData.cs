using Newtonsoft.Json;

namespace Tovik;

/// <summary>One item of the shop table.</summary>
public class StaticShopData
{
    [JsonProperty("shoptype")]
    public ShopType SHOPTYPE { get; set; }

    [JsonProperty("shopid")]
    public ShopId SHOPID { get; set; }

    /// <summary>Price in coins.</summary>
    [JsonProperty("price")]
    public int Price { get; set; }

    /// <summary>For a crosshair: the scale its picture is drawn at.</summary>
    [JsonProperty("size")]
    public float Size { get; set; }
}
