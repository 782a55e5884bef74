namespace Tovik;

/// <summary>One line of a leaderboard; equal scores share a rank. <paramref name="ReplayId"/> names the confirmed record behind the score, none when there is none to watch.</summary>
public sealed record LeaderboardEntry(long Rank, string DisplayName, long Score, string? ReplayId = null);
