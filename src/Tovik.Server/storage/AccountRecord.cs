namespace Tovik.Server.Storage;

/// <summary>
/// A games-services account: the device secret is kept only as a salted hash (see
/// <see cref="Identity.DeviceSecrets"/>); <see cref="Salt"/> is empty for hashes that carry their own.
/// </summary>
public sealed record AccountRecord(string Email, byte[] Salt, byte[] SecretHash, DateTimeOffset CreatedAt);
