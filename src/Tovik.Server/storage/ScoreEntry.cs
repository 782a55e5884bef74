namespace Tovik.Server.Storage;

/// <summary>A player's best score on a leaderboard, and the confirmed replay behind it (null when none is).</summary>
public sealed record ScoreEntry(string Email, long Score, string? ReplayId = null);
