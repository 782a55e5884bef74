namespace Tovik.Server.Storage;

/// <summary>
/// An uploaded run record and its settlement. <see cref="Id"/> is the store's own (0 until stored);
/// <see cref="ReplayId"/> is the random name players fetch it by.
/// </summary>
public sealed record ReplayRecord(
    long Id, string ReplayId, string UserId, long SettlementId, int Score, ReplayState State, byte[] Record, DateTimeOffset CreatedAt);
