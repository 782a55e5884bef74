namespace Tovik.Server.Storage;

/// <summary>An issued session token, kept only as its hash.</summary>
public sealed record SessionRecord(string TokenHash, string UserId, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);
