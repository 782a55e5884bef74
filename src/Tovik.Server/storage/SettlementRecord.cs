namespace Tovik.Server.Storage;

/// <summary>One settled run; <see cref="Id"/> is 0 until stored.</summary>
public sealed record SettlementRecord(
    long Id, string UserId, DateTimeOffset CreatedAt, int Wave, int Score, int TotalSkeet, int TotalBomb, int Coins, bool Doubled);
