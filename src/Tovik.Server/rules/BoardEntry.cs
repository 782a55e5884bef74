namespace Tovik.Server.Rules;

/// <summary>One line of a leaderboard.</summary>
public sealed record BoardEntry(int Rank, string DisplayName, long Score);
