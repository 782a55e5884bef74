namespace Tovik;

/// <summary>The shop table: one row for every item the player can own or equip.</summary>
public class StaticShop : StaticTable<StaticShopData>
{
    /// <summary>The category an item belongs to, by its place in <see cref="ShopId"/>.</summary>
    public static ShopType TypeOf(ShopId id) => id switch
    {
        <= ShopId.Weapon5 => ShopType.Weapon,
        <= ShopId.Character3 => ShopType.Character,
        _ => ShopType.Crosshair,
    };

    protected override void Validate(string key)
    {
        var firstRow = new Dictionary<ShopId, int>();
        for (var i = 0; i < dataArray.Length; i++)
        {
            var row = dataArray[i];
            var number = i + 1;
            AddOnce(key, firstRow, row.SHOPID, number, row.SHOPID.ToString());

            if (row.SHOPTYPE != TypeOf(row.SHOPID))
            {
                throw Bad(key, number, $"{row.SHOPID} is a {TypeOf(row.SHOPID)}, not a {row.SHOPTYPE}");
            }

            if (row.Price < 0)
            {
                throw Bad(key, number, $"price must be 0 or more, was {row.Price}");
            }

            if (row.SHOPTYPE == ShopType.Crosshair && row.Size <= 0)
            {
                throw Bad(key, number, $"a crosshair needs a size above 0, was {Show(row.Size)}");
            }
        }

        RequireEvery(key, firstRow);
    }
}
