using Tovik.Server.Storage;

namespace Tovik.Server.Replays;

/// <summary>
/// Whether a stored record plays through to exactly its settlement: the same equipment, a game over
/// on the record's last frame, and the same score, clays, bombs and wave. The reasons are fixed
/// texts, so a log line never carries anything of the record itself.
/// </summary>
public static class ReplayCheck
{
    public const string Unreadable = "not a readable record";
    public const string NoEquipment = "the settlement does not say what it was played with";
    public const string OtherEquipment = "played with other equipment than the settlement";
    public const string GameRefused = "the game does not take the record's equipment";
    public const string OtherEnd = "the run does not end where the record ends";
    public const string OtherResult = "plays to another result than the settlement";
    public const string NoOutcome = "does not say what the game saw it play to";
    public const string OtherOutcome = "plays otherwise than the game saw it play";
    public const string OverBudget = "took longer than a replay may";
    public const string GameFailed = "the game failed playing it";

    /// <summary>Null when <paramref name="bytes"/> plays to exactly <paramref name="settlement"/>'s result; otherwise why not.</summary>
    /// <param name="play">Plays a record headless; cancelled by <paramref name="budget"/>.</param>
    /// <exception cref="OperationCanceledException">Only when <paramref name="stopping"/> is cancelled: the server is stopping, the record stays pending.</exception>
    public static string? Refusal(
        byte[] bytes, SettlementRecord settlement, Func<RunRecord, CancellationToken, RunReplayResult> play, CancellationToken budget, CancellationToken stopping)
    {
        ArgumentNullException.ThrowIfNull(settlement);
        ArgumentNullException.ThrowIfNull(play);
        if (!RunRecordFormat.TryRead(bytes, out var record, out _))
        {
            return Unreadable;
        }

        if (settlement.Equipment is not { } equipment)
        {
            return NoEquipment;
        }

        if (record!.Equipment != equipment)
        {
            return OtherEquipment;
        }

        if (record.Outcome is null)
        {
            return NoOutcome;
        }

        RunReplayResult result;
        try
        {
            result = play(record, budget);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return OverBudget;
        }
        catch (Exception)
        {
            // A hook of the game failing on a record it could not have written; the record is refused, the worker goes on.
            return GameFailed;
        }

        if (result.Refusal is not null)
        {
            return GameRefused;
        }

        if (!result.Ended || result.FramesPlayed != record.FrameCount)
        {
            return OtherEnd;
        }

        if ((result.Score, result.Clays, result.Bombs, result.Wave) != (settlement.Score, settlement.TotalSkeet, settlement.TotalBomb, settlement.Wave))
        {
            return OtherResult;
        }

        // The settlement holds only the totals; the outcome tells a record changed by a frame that happens to end on them.
        return result.Outcome == record.Outcome ? null : OtherOutcome;
    }
}
