namespace Tovik.Server.Rules;

/// <summary>One line of a leaderboard, with the confirmed replay behind its score (null when none is).</summary>
public sealed record BoardEntry(int Rank, string DisplayName, long Score, string? ReplayId = null);
