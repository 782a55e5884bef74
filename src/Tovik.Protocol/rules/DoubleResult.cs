namespace Tovik;

/// <summary>What doubling a run's coins does: the balance after, the run's coins as now shown, and the achievements it moves.</summary>
public sealed record DoubleResult(long CoinsAfter, int AddedCoin, IReadOnlyDictionary<AchievementType, int> Achievements);
