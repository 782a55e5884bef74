using Tovik.Server.Metrics;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Replays;

/// <summary>
/// Takes the record of a settled run ("transaction.upload_replay", and run entries of the offline
/// journal): it must be of the caller's own settlement, small, readable and played with the
/// settlement's equipment. Only a run that beats the player's best confirmed run can change the
/// board, so only those are kept and queued; the others are answered "skipped".
/// </summary>
public sealed class ReplayRules(IGameStore store, ReplayVerifier verifier, TimeProvider clock, ServerMetrics metrics)
{
    /// <summary>
    /// The largest record taken. A three-minute run takes a few hundred bytes, a pessimistic one about 5 KiB.
    /// In base64 and then the hex envelope a record grows about 2.7 times, so this one still fits the
    /// request body limit (<see cref="Http.BodyReader.Limit"/>) with room to spare.
    /// </summary>
    public const int MaxRecordBytes = UploadReplayRequestData.MostRecordBytes;

    public async Task<UploadReplayReturnData> UploadAsync(string userId, UploadReplayRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var (bytes, record) = Read(request.Record);
        var (state, id) = await store.WriteAsync(session => Take(session, userId, request.TransactionId, bytes, record));
        Count(state, id);
        return new UploadReplayReturnData { State = state };
    }

    /// <summary>Keeps the record of one of <paramref name="userId"/>'s settlements inside the caller's transaction; the id to queue once it commits, or null.</summary>
    /// <exception cref="GameRuleException">2501 when the settlement is not the caller's, 2505 when the record was played with other equipment.</exception>
    public (string State, long? Id) Take(IStoreSession session, string userId, long settlementId, byte[] bytes, RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(record);
        var settlement = session.FindSettlement(settlementId);
        if (settlement is null || !string.Equals(settlement.UserId, userId, StringComparison.Ordinal) || settlement.Equipment is not { } equipment)
        {
            throw new GameRuleException(Error.Type.TransactionIdNotValid, "Not one of the player's settlements, or one settled before records were taken.");
        }

        if (session.FindReplayOfSettlement(settlementId) is not null)
        {
            return (UploadReplayReturnData.Known, null);
        }

        if (record.Equipment != equipment)
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The record was played with other equipment than the settlement.");
        }

        if (settlement.Score <= (session.BestConfirmedReplay(userId)?.Score ?? 0))
        {
            return (UploadReplayReturnData.Skipped, null);
        }

        var id = session.AddReplay(new ReplayRecord(
            0, Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), userId, settlementId, settlement.Score,
            ReplayState.Pending, bytes, clock.GetUtcNow()));
        return (UploadReplayReturnData.Queued, id);
    }

    /// <summary>After the transaction of <see cref="Take"/> committed: counts the answer and queues a kept record (null: a sweep finds it).</summary>
    public void Count(string state, long? id)
    {
        if (state == UploadReplayReturnData.Known)
        {
            return;
        }

        metrics.Replay(state == UploadReplayReturnData.Skipped ? ReplayOutcome.Skipped : ReplayOutcome.Queued);
        if (id is { } taken)
        {
            verifier.Enqueue(taken);
        }
        else if (state == UploadReplayReturnData.Queued)
        {
            verifier.Wake();
        }
    }

    /// <summary>The bytes and the record of an upload's base64 text.</summary>
    /// <exception cref="GameRuleException">1002 when it is missing, not base64, larger than <see cref="MaxRecordBytes"/> or not a record.</exception>
    public static (byte[] Bytes, RunRecord Record) Read(string? base64)
    {
        if (string.IsNullOrEmpty(base64))
        {
            throw Wrong("The upload carries no record.");
        }

        // Measured before decoding, so a huge text costs no buffer.
        if (base64.Length > (MaxRecordBytes + 2) / 3 * 4)
        {
            throw Wrong($"The record is larger than the {MaxRecordBytes} bytes a run may take.");
        }

        var bytes = new byte[base64.Length / 4 * 3];
        if (!Convert.TryFromBase64String(base64, bytes, out var length))
        {
            throw Wrong("The record is not base64.");
        }

        bytes = bytes[..length];
        if (length > MaxRecordBytes)
        {
            throw Wrong($"The record is larger than the {MaxRecordBytes} bytes a run may take.");
        }

        return RunRecordFormat.TryRead(bytes, out var record, out _) ? (bytes, record!) : throw Wrong("The record cannot be read as a run.");
    }

    private static GameRuleException Wrong(string reason) => new(Error.Type.WrongBodyData, reason);
}
