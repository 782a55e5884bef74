namespace Tovik;

/// <summary>The weapon, character and crosshair a player has equipped.</summary>
public readonly record struct Equipment(ShopId Weapon, ShopId Character, ShopId Crosshair);
