namespace Tovik;

/// <summary>What a signed-in settlement sends to the server about the run.</summary>
public readonly record struct SettlementRequest(
    int Wave,
    int Score,
    int TotalBomb,
    int TotalSkeet,
    ShopId WeaponUsed,
    ShopId CharacterUsed,
    ShopId CrosshairUsed);
