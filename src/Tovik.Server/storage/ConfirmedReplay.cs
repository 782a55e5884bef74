namespace Tovik.Server.Storage;

/// <summary>A player's best confirmed run: its score and the replay behind it.</summary>
public sealed record ConfirmedReplay(string ReplayId, long Score);
