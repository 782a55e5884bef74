using Microsoft.Extensions.Logging;
using Tovik.Server.Replays;
using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Settles the journal of changes a game made while it could not reach the server, in the order
/// they were made, through the same rules as the requests made online. Each entry is answered once
/// and for good: a journal sent again (its answer lost) changes nothing more. Runs must fit, one
/// after another, between the player's last contact with the server and now; nothing may lie in the
/// future. The device's own balance is never read: coins come only from the entries.
/// </summary>
public sealed class OfflineSyncRules(
    IGameStore store,
    SettlementRules settlements,
    ShopRules shop,
    DailyAchievementRules daily,
    TimeProvider clock,
    ILogger<OfflineSyncRules> logger,
    ReplayRules? replays = null)
{
    /// <summary>The most entries one request may carry; the game sends fewer at a time.</summary>
    public const int MostEntries = 2 * SyncOfflineRequestData.MostEntries;

    /// <summary>
    /// How far back the runs of a player the server never heard from may reach: a profile played
    /// offline since its install has no contact to start from.
    /// </summary>
    public static readonly TimeSpan FirstSyncReach = TimeSpan.FromDays(30);

    // The last millisecond a date can hold.
    private const long LatestTime = 253_402_300_799_999;

    /// <summary>Applies or refuses each entry in order, each in a transaction of its own.</summary>
    /// <param name="login">The session the journal came with; it does not count as an earlier contact.</param>
    public async Task<SyncOfflineReturnData> SyncAsync(SessionRecord login, IReadOnlyList<OfflineEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count > MostEntries || entries.Any(e => e.Id is not { Length: > 0 and <= 64 } || e.At is < 0 or > LatestTime))
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "The journal holds too many entries, or one without a usable id or time.");
        }

        var answer = new SyncOfflineReturnData();
        foreach (var entry in entries)
        {
            bool refused;
            string? recordState = null;
            try
            {
                // A retried transaction takes the record again, so only its last answer counts.
                refused = await store.WriteAsync(session => Apply(session, login, entry, out recordState));
                if (recordState is not null)
                {
                    replays!.Count(recordState, null);
                }
            }
            catch (GameRuleException e)
            {
                // The entry's own changes were rolled back with its transaction; only its answer is kept.
                refused = await store.WriteAsync(session => Refuse(session, login.UserId, entry));
                logger.LogInformation("An offline {Kind} entry was refused with {Code}: {Reason}", Kind(entry), (int)e.Code, e.Message);
            }

            (refused ? answer.Refused : answer.Applied).Add(entry.Id!);
        }

        return answer;
    }

    /// <summary>The entry's earlier answer, or false once it is applied now.</summary>
    private bool Apply(IStoreSession session, SessionRecord login, OfflineEntry entry, out string? recordState)
    {
        recordState = null;
        var userId = login.UserId;
        // Read first: on PostgreSQL this locks the player's row, so two nodes take one entry in turn.
        _ = session.FindPlayer(userId);
        if (session.FindOfflineEntry(userId, entry.Id!) is { } known)
        {
            return known;
        }

        var now = clock.GetUtcNow();
        var at = DateTimeOffset.FromUnixTimeMilliseconds(entry.At);
        if (at > now)
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The entry lies in the future.");
        }

        switch (entry.Kind)
        {
            case OfflineEntry.RunKind:
                recordState = TakeRecord(session, userId, SettleRun(session, login, entry, at, now), entry.Record);
                break;
            case OfflineEntry.BuyKind:
                shop.Buy(session, userId, ShopRules.ParseItem(entry.ShopId));
                break;
            case OfflineEntry.EquipKind:
                shop.Equip(session, userId, ShopRules.ParseItem(entry.ShopId));
                break;
            case OfflineEntry.ClaimKind:
                daily.Claim(session, userId, entry.AchievementId ?? -1, at);
                break;
            case OfflineEntry.TutorialKind:
                ProfileRules.Update(session, userId, new UserRequestData { TutorialStatus = 1 });
                break;
            case OfflineEntry.RateKind:
                ProfileRules.Update(session, userId, new UserRequestData { IsAlreadyRate = true });
                break;
            case OfflineEntry.DayKind:
                TakeDraw(session, userId, entry, at);
                break;
            default:
                throw new GameRuleException(Error.Type.WrongBodyData, "Not a kind of change the journal holds.");
        }

        session.AddOfflineEntry(userId, entry.Id!, at, refused: false);
        return false;
    }

    /// <summary>
    /// A run fits when it started after the last contact before this login (a run settled from the
    /// journal before it counts as one, so the runs follow each other) and ended by now.
    /// </summary>
    private long SettleRun(IStoreSession session, SessionRecord login, OfflineEntry entry, DateTimeOffset end, DateTimeOffset now)
    {
        if (entry.DurationMs is not (>= 0 and <= long.MaxValue / TimeSpan.TicksPerMillisecond) || entry.Wave is null || entry.Score is null)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "A run entry needs its wave, score and duration.");
        }

        var lasted = TimeSpan.FromMilliseconds(entry.DurationMs.Value);
        var earliest = session.LastContact(login.UserId, login.TokenHash) ?? now - FirstSyncReach;
        if (end - lasted < earliest)
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The run does not fit between the last contact and the sync.");
        }

        return settlements.Settle(session, login.UserId, entry.ToRun(), new RunTiming(earliest, end, lasted)).TransactionId;
    }

    /// <summary>
    /// Keeps a settled run's record as an upload would; a record that is not taken only keeps the run
    /// off the board, never the entry from being applied.
    /// </summary>
    private string? TakeRecord(IStoreSession session, string userId, long settlementId, string? record)
    {
        if (record is null || replays is null)
        {
            return null;
        }

        try
        {
            var (bytes, run) = ReplayRules.Read(record);
            return replays.Take(session, userId, settlementId, bytes, run).State;
        }
        catch (GameRuleException e)
        {
            logger.LogInformation("The record of an offline run was not taken ({Code}): {Reason}", (int)e.Code, e.Message);
            return null;
        }
    }

    /// <summary>
    /// A device without an account draws the day's set itself; its first sign-in keeps that set for a
    /// day the server has not drawn yet, so what was completed and claimed offline counts.
    /// </summary>
    private static void TakeDraw(IStoreSession session, string userId, OfflineEntry entry, DateTimeOffset at)
    {
        var types = (entry.Achievements ?? "").Split(',').Select(t => int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1).ToList();
        if (types.Count != DailyAchievementRules.PerDay || types.Distinct().Count() != types.Count || types.Any(t => !System.Enum.IsDefined((AchievementType)t)))
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "Not a day's set of achievements.");
        }

        var day = DailyAchievementRules.DayOf(at);
        if (session.FindDaily(userId, day) is not null)
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The day's achievements were drawn already.");
        }

        session.SaveDaily(userId, day, [.. types.Select(t => new DailyEntry { Type = (AchievementType)t })]);
    }

    private static bool Refuse(IStoreSession session, string userId, OfflineEntry entry)
    {
        if (session.FindOfflineEntry(userId, entry.Id!) is { } known)
        {
            return known;
        }

        session.AddOfflineEntry(userId, entry.Id!, DateTimeOffset.FromUnixTimeMilliseconds(entry.At), refused: true);
        return true;
    }

    // Only the kinds the journal knows reach the log, never what a sender made up.
    private static string Kind(OfflineEntry entry) => entry.Kind switch
    {
        OfflineEntry.RunKind or OfflineEntry.BuyKind or OfflineEntry.EquipKind or OfflineEntry.ClaimKind
            or OfflineEntry.TutorialKind or OfflineEntry.RateKind or OfflineEntry.DayKind => entry.Kind,
        _ => "unknown",
    };
}
