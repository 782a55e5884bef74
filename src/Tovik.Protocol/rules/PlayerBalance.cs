namespace Tovik;

/// <summary>The figures of a profile that a settled run moves.</summary>
public readonly record struct PlayerBalance(long Coins, long HighScore, long TotalSkeet, long TotalBomb);
