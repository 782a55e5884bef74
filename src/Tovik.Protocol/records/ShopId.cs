namespace Tovik;

/// <summary>Every item of the shop; a value's name is also the base of the item's asset keys.</summary>
public enum ShopId
{
    Weapon1 = 0,
    Weapon2 = 1,
    Weapon3 = 2,
    Weapon4 = 3,
    Weapon5 = 4,
    Character1 = 5,
    Character2 = 6,
    Character3 = 7,
    Crosshair1 = 8,
    Crosshair2 = 9,
    Crosshair3 = 10,
    Crosshair4 = 11,
    Crosshair5 = 12,
}
