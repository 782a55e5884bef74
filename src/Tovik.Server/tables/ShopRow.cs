using Newtonsoft.Json;

namespace Tovik.Server.Tables;

/// <summary>The columns of a shop row that the server's rules need.</summary>
public sealed class ShopRow
{
    [JsonProperty("shoptype", Required = Required.Always)]
    public ShopType ShopType { get; set; }

    [JsonProperty("shopid", Required = Required.Always)]
    public ShopId ShopId { get; set; }

    [JsonProperty("price", Required = Required.Always)]
    public int Price { get; set; }
}
