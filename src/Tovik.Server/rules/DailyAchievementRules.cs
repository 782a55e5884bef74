using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Each player's five achievements of the UTC day, drawn from the eight when first needed,
/// their progress and their prizes.
/// </summary>
public sealed class DailyAchievementRules(IGameStore store, GameTables tables, TimeProvider clock)
{
    public const int PerDay = 5;

    public Task<DailyAchievementReturnData> GetAsync(string userId) =>
        store.WriteAsync(session => new DailyAchievementReturnData
        {
            Achievement = [.. Today(session, userId, DayOf(clock.GetUtcNow())).Select(Item)],
        });

    /// <summary>Pays the prize of a completed, unclaimed achievement of today.</summary>
    public Task<RedeemAchievementReturnData> ClaimAsync(string userId, RedeemAchievementRequestData request) =>
        store.WriteAsync(session =>
        {
            var day = DayOf(clock.GetUtcNow());
            var entries = Today(session, userId, day);
            var entry = entries.FirstOrDefault(e => (int)e.Type == request.AchievementId)
                ?? throw new GameRuleException(Error.Type.AchievementUnfinish, "Not one of today's achievements.");
            if (entry.Claimed)
            {
                throw new GameRuleException(Error.Type.AchievementAlreadyRedeem, "Claimed already.");
            }

            var row = tables.Achievement(entry.Type);
            if (entry.Progress < row.Achievementgoal)
            {
                throw new GameRuleException(Error.Type.AchievementUnfinish, "Not complete.");
            }

            var player = PlayerViews.FindOrCreate(session, userId);
            player.Coins = Math.Min(player.Coins + row.Achievementprize, int.MaxValue);
            entry.Claimed = true;
            session.SavePlayer(player);
            session.SaveDaily(userId, day, entries);
            return new RedeemAchievementReturnData { RewardAmount = row.Achievementprize, UserTovikCoin = PlayerViews.Int(player.Coins) };
        });

    /// <summary>The entries of <paramref name="day"/>, drawn and stored on the day's first use.</summary>
    public static IReadOnlyList<DailyEntry> Today(IStoreSession session, string userId, int day)
    {
        if (session.FindDaily(userId, day) is { } entries)
        {
            return entries;
        }

        var pool = System.Enum.GetValues<AchievementType>().ToList();
        var drawn = new List<DailyEntry>();
        while (drawn.Count < PerDay && pool.Count > 0)
        {
            var pick = Random.Shared.Next(pool.Count);
            drawn.Add(new DailyEntry { Type = pool[pick] });
            pool.RemoveAt(pick);
        }

        session.SaveDaily(userId, day, drawn);
        return drawn;
    }

    /// <summary>Moves today's achievements by the amounts given per type, each up to its goal.</summary>
    public void Advance(IStoreSession session, string userId, IReadOnlyDictionary<AchievementType, int> amounts)
    {
        // One day for the whole transaction, even when the clock passes midnight meanwhile.
        var day = DayOf(clock.GetUtcNow());
        var entries = Today(session, userId, day);
        var changed = false;
        foreach (var entry in entries)
        {
            if (!amounts.TryGetValue(entry.Type, out var amount) || amount <= 0)
            {
                continue;
            }

            var goal = tables.Achievement(entry.Type).Achievementgoal;
            var next = (int)Math.Min((long)entry.Progress + amount, goal);
            if (next != entry.Progress)
            {
                entry.Progress = next;
                changed = true;
            }
        }

        if (changed)
        {
            session.SaveDaily(userId, day, entries);
        }
    }

    /// <summary>The UTC day as yyyymmdd.</summary>
    public static int DayOf(DateTimeOffset moment)
    {
        var utc = moment.UtcDateTime;
        return (utc.Year * 10000) + (utc.Month * 100) + utc.Day;
    }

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
