namespace Tovik.Server.Storage;

/// <summary>A games-services account: the device secret is kept only as a salted hash.</summary>
public sealed record AccountRecord(string Email, byte[] Salt, byte[] SecretHash, DateTimeOffset CreatedAt);
