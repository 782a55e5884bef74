namespace Tovik.Server.Rules;

/// <summary>A games-services achievement's state after a report.</summary>
public sealed record AchievementProgress(string Id, int Progress, bool Unlocked);
