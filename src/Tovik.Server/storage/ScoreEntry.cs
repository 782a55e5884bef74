namespace Tovik.Server.Storage;

/// <summary>A player's best score on a leaderboard.</summary>
public sealed record ScoreEntry(string Email, long Score);
