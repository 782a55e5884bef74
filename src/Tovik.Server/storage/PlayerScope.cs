namespace Tovik.Server.Storage;

/// <summary>
/// What a write of one player may read and change: the profile and items, the latest settlement, the
/// account, the achievements of <paramref name="Day"/> (yyyymmdd) when given, and one new settlement
/// when <paramref name="Settles"/>. A store may read all of it at once before the write runs.
/// </summary>
public sealed record PlayerScope(string UserId, int? Day = null, bool Settles = false);
