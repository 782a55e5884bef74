namespace Tovik.Server.Storage;

/// <summary>One settled run; <see cref="Id"/> is 0 until stored. <see cref="Equipment"/> is null for runs settled before it was kept.</summary>
public sealed record SettlementRecord(
    long Id, string UserId, DateTimeOffset CreatedAt, int Wave, int Score, int TotalSkeet, int TotalBomb, int Coins, bool Doubled,
    Equipment? Equipment = null);
