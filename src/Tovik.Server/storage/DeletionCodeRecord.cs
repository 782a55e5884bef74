namespace Tovik.Server.Storage;

/// <summary>A one-time code for a player's data page, kept by its hash; used codes lose their player.</summary>
public sealed record DeletionCodeRecord(string CodeHash, string UserId, DateTimeOffset ExpiresAt, DateTimeOffset? UsedAt);
