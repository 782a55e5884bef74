namespace Tovik;

/// <summary>One line of a leaderboard; equal scores share a rank.</summary>
public sealed record LeaderboardEntry(long Rank, string DisplayName, long Score);
