using System.Security.Cryptography;
using System.Text;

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

    /// <summary>
    /// The day's achievements of one player. The game on the device and the server draw the same
    /// set for the same player and UTC day (yyyymmdd), so what is played offline counts on the set
    /// the server keeps. Letter case of the id does not matter.
    /// </summary>
    public static IReadOnlyList<AchievementType> DrawFor(string userId, int day)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId.ToLowerInvariant() + "/" + day.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var word = 0;
        return Draw(count => (int)(BitConverter.ToUInt32(hash, 4 * word++) % (uint)count));
    }

    /// <summary>The UTC day of <paramref name="moment"/> as yyyymmdd.</summary>
    public static int DayOf(DateTimeOffset moment)
    {
        var utc = moment.UtcDateTime;
        return (utc.Year * 10000) + (utc.Month * 100) + utc.Day;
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
