namespace Tovik.Server.Storage;

/// <summary>
/// An issued session token, kept only as its hash; <see cref="IssuedAt"/> is when its session logged in
/// (a renewal keeps it), <see cref="ReplacedAt"/> is set once it was renewed.
/// </summary>
public sealed record SessionRecord(string TokenHash, string UserId, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt, DateTimeOffset? ReplacedAt = null);
