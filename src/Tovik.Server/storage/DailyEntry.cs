namespace Tovik.Server.Storage;

/// <summary>One of a player's achievements of a day, in display order.</summary>
public sealed class DailyEntry
{
    public required AchievementType Type { get; init; }
    public int Progress { get; set; }
    public bool Claimed { get; set; }
}
