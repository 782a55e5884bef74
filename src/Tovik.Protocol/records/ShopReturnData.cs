namespace Tovik;

/// <summary>The balance and the equipment after a purchase or an equip.</summary>
public class ShopReturnData : ReturnData
{
    public int UserTovikCoin;
    public ShopId CurrentWeapon;
    public ShopId CurrentCharacter;
    public ShopId CurrentCrosshair;
}
