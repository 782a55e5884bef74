namespace Tovik;

/// <summary>A leaderboard as read: the top entries, best first, and the player's own entry if the player has a score.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Player);
