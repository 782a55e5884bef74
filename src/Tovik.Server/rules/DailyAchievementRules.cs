using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Each player's five achievements of the UTC day, drawn from the eight when first needed (the
/// same draw the game makes on the device for that player and day), their progress and their prizes.
/// </summary>
public sealed class DailyAchievementRules(IGameStore store, GameTables tables, TimeProvider clock)
{
    public const int PerDay = DailyAchievements.PerDay;

    public Task<DailyAchievementReturnData> GetAsync(string userId)
    {
        var day = DayOf(clock.GetUtcNow());
        return store.WritePlayerAsync(new PlayerScope(userId, day), session => new DailyAchievementReturnData
        {
            Achievement = [.. Today(session, userId, day).Select(Item)],
        });
    }

    /// <summary>Pays the prize of a completed, unclaimed achievement of today.</summary>
    public Task<RedeemAchievementReturnData> ClaimAsync(string userId, RedeemAchievementRequestData request)
    {
        var at = clock.GetUtcNow();
        return store.WritePlayerAsync(new PlayerScope(userId, DayOf(at)), session => Claim(session, userId, request.AchievementId, at));
    }

    /// <summary>Inside the caller's transaction: pays the prize of a complete, unclaimed achievement of the day of <paramref name="at"/>.</summary>
    /// <exception cref="GameRuleException">2504 when it is not one of that day's or not complete, 2503 when claimed already.</exception>
    public RedeemAchievementReturnData Claim(IStoreSession session, string userId, int achievementId, DateTimeOffset at)
    {
        var day = DayOf(at);
        var entries = Today(session, userId, day);
        var entry = entries.FirstOrDefault(e => (int)e.Type == achievementId);
        var player = PlayerViews.FindOrCreate(session, userId);
        var claim = entry is null
            ? new ClaimResult(Error.Type.AchievementUnfinish, 0, player.Coins)
            : DailyAchievements.Claim(tables.Achievement(entry.Type), true, entry.Progress, entry.Claimed, player.Coins);
        if (claim.IsRefused)
        {
            throw new GameRuleException(claim.Refusal, claim.Refusal == Error.Type.AchievementAlreadyRedeem ? "Claimed already." : "Not one of the day's, or not complete.");
        }

        player.Coins = claim.CoinsAfter;
        entry!.Claimed = true;
        session.SavePlayer(player);
        session.SaveDaily(userId, day, entries);
        return new RedeemAchievementReturnData { RewardAmount = claim.Prize, UserTovikCoin = PlayerViews.Int(player.Coins) };
    }

    /// <summary>The entries of <paramref name="day"/>, drawn and stored on the day's first use.</summary>
    public static IReadOnlyList<DailyEntry> Today(IStoreSession session, string userId, int day)
    {
        if (session.FindDaily(userId, day) is { } entries)
        {
            return entries;
        }

        var drawn = DailyAchievements.DrawFor(userId, day).Select(type => new DailyEntry { Type = type }).ToList();
        session.SaveDaily(userId, day, drawn);
        return drawn;
    }

    /// <summary>
    /// Moves the achievements of the day of <paramref name="at"/> by the amounts given per type, each
    /// up to its goal; a day not drawn yet is drawn first.
    /// </summary>
    public void Advance(IStoreSession session, string userId, DateTimeOffset at, params IReadOnlyDictionary<AchievementType, int>[] amounts)
    {
        // The day is read and saved once, however many sets of amounts; they apply in their order.
        var day = DayOf(at);
        var entries = Today(session, userId, day);
        var changed = false;
        foreach (var set in amounts)
        {
            foreach (var entry in entries)
            {
                if (set.TryGetValue(entry.Type, out var amount))
                {
                    var next = DailyAchievements.Advance(entry.Progress, amount, tables.Achievement(entry.Type).Achievementgoal);
                    changed |= next != entry.Progress;
                    entry.Progress = next;
                }
            }
        }

        if (changed)
        {
            session.SaveDaily(userId, day, entries);
        }
    }

    /// <summary>The UTC day as yyyymmdd.</summary>
    public static int DayOf(DateTimeOffset moment) => DailyAchievements.DayOf(moment);

    private DailyAchievementReturnData.AchievementItem Item(DailyEntry entry)
    {
        var row = tables.Achievement(entry.Type);
        return new DailyAchievementReturnData.AchievementItem
        {
            AchievementID = entry.Type,
            Name = row.Achievementdesc,
            Progress = entry.Progress,
            IsCompleted = entry.Progress >= row.Achievementgoal,
            isClaimed = entry.Claimed,
            Compare = Math.Max(0, row.Achievementgoal - entry.Progress),
            Amount = row.Achievementgoal,
            RewardAmount = row.Achievementprize,
            AchievementLogo = row.ACHIEVEMENTLOGO,
        };
    }
}
