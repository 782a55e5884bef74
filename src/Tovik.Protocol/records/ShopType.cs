namespace Tovik;

/// <summary>Category of a shop item.</summary>
public enum ShopType
{
    Weapon = 0,
    Character = 1,
    Crosshair = 2,
}
