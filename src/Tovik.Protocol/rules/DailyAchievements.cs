namespace Tovik;

/// <summary>The daily achievements' draw, progress and claim, the same on the device and on the server.</summary>
public static class DailyAchievements
{
    /// <summary>How many achievements a day brings.</summary>
    public const int PerDay = 5;

    /// <summary>
    /// A day's achievements: <see cref="PerDay"/> distinct types in the order drawn, each drawn
    /// uniformly from those left. <paramref name="pick"/> answers an index below the count it is given.
    /// </summary>
    public static IReadOnlyList<AchievementType> Draw(Func<int, int> pick)
    {
        var pool = System.Enum.GetValues<AchievementType>().ToList();
        var drawn = new List<AchievementType>(PerDay);
        while (drawn.Count < PerDay && pool.Count > 0)
        {
            var index = pick(pool.Count);
            drawn.Add(pool[index]);
            pool.RemoveAt(index);
        }

        return drawn;
    }

    /// <summary>Progress after <paramref name="amount"/> more, never past the goal; a complete one stays as it is.</summary>
    public static int Advance(int progress, int amount, int goal) =>
        amount <= 0 || progress >= goal ? progress : (int)Math.Min((long)progress + amount, goal);

    public static bool IsComplete(int progress, int goal) => progress >= goal;

    /// <summary>Claims the prize of <paramref name="row"/>'s achievement: only one of today's, complete and not claimed yet.</summary>
    public static ClaimResult Claim(StaticAchievementData row, bool isToday, int progress, bool claimed, long coins) =>
        !isToday ? new ClaimResult(Error.Type.AchievementUnfinish, 0, coins)
        : claimed ? new ClaimResult(Error.Type.AchievementAlreadyRedeem, 0, coins)
        : !IsComplete(progress, row.Achievementgoal) ? new ClaimResult(Error.Type.AchievementUnfinish, 0, coins)
        : new ClaimResult(Error.Type.NoError, row.Achievementprize, Math.Min(coins + row.Achievementprize, int.MaxValue));
}
