using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>Today's daily achievements and the progress of every achievement type.</summary>
public class AchievementData
{
    /// <summary>How many achievements a day brings.</summary>
    public const int DailyCount = DailyAchievements.PerDay;

    public Dictionary<AchievementType, int> AchievementDictionary;

    /// <summary>Today's types whose counter has reached the goal.</summary>
    public List<AchievementType> CompletedAchievement;

    /// <summary>Today's achievements in display order.</summary>
    public List<AchievementType> TodayAchievement;

    /// <summary>Today's types whose prize has been claimed.</summary>
    public List<AchievementType> ClaimedAchievement;

    /// <summary>Day of the year (UTC) of the last local reset; 0 in a new record.</summary>
    public int CurrentDay;

    /// <summary>A new record: every type at 0, nothing drawn for today.</summary>
    public AchievementData()
    {
        AchievementDictionary = [];
        foreach (var type in System.Enum.GetValues<AchievementType>())
        {
            AchievementDictionary.Add(type, 0);
        }

        TodayAchievement = [];
        CompletedAchievement = [];
        ClaimedAchievement = [];
        Log.Debug("test" + JsonConvert.SerializeObject(TodayAchievement) + JsonConvert.SerializeObject(AchievementDictionary));
    }

    /// <summary>
    /// The counter of <paramref name="type"/>. Setting it counts one more, whatever the value given
    /// (callers write <c>this[type] + 1</c>), and only for today's types that are not complete yet.
    /// </summary>
    /// <exception cref="InvalidOperationException">The achievement table has no row for the type.</exception>
    [JsonIgnore]
    public int this[AchievementType type]
    {
        get => AchievementDictionary[type];
        set => Advance(type, 1);
    }

    /// <summary>Moves one of today's types that is not complete yet by <paramref name="amount"/>, up to its goal.</summary>
    /// <exception cref="InvalidOperationException">The achievement table has no row for the type.</exception>
    public void Advance(AchievementType type, int amount)
    {
        if (!TodayAchievement.Contains(type) || CompletedAchievement.Contains(type))
        {
            return;
        }

        var goal = Goal(type);
        AchievementDictionary[type] = DailyAchievements.Advance(AchievementDictionary.GetValueOrDefault(type), amount, goal);
        if (DailyAchievements.IsComplete(AchievementDictionary[type], goal))
        {
            CompletedAchievement.Add(type);
        }
    }

    /// <summary>Moves today's types by the amounts a settled run or a doubling gives.</summary>
    public void Advance(IReadOnlyDictionary<AchievementType, int> amounts)
    {
        foreach (var (type, amount) in amounts)
        {
            Advance(type, amount);
        }
    }

    /// <summary>Draws a new day's achievements, clears every counter and stores the record.</summary>
    public void Reset()
    {
        Log.Debug("Reset Achievement");
        foreach (var type in AchievementDictionary.Keys.ToList())
        {
            AchievementDictionary[type] = 0;
        }

        TodayAchievement.Clear();
        // A known player gets the day's set the server draws for them too, so offline progress counts there.
        var self = DataSelf.Instance!;
        var userId = self.User?.UserId;
        var day = DailyAchievements.DayOf(self.Time.CurrentTime);
        var draw = string.IsNullOrEmpty(userId) ? DailyAchievements.Draw(count => GameRandom.Range(0, count)) : DailyAchievements.DrawFor(userId, day);
        foreach (var drawn in draw)
        {
            Log.Debug(drawn.ToString());
            TodayAchievement.Add(drawn);
        }

        Log.Debug("test" + JsonConvert.SerializeObject(TodayAchievement));
        CompletedAchievement.Clear();
        ClaimedAchievement.Clear();
        CurrentDay = self.Time.CurrentTime.DayOfYear;
        if (string.IsNullOrEmpty(userId))
        {
            // Drawn without an account: the first sign-in takes this set, so the day's claims count there.
            Manager.Instance!.PlayerPref.Journal.Record(OfflineEntry.Day(TodayAchievement, OfflineJournal.Now()));
        }

        Manager.Instance!.PlayerPref.SaveTable<AchievementData>(true);
    }

    private static int Goal(AchievementType type)
    {
        var rows = DataStatic.Instance!.StaticAchievement.dataArray;
        foreach (var row in rows)
        {
            if (row.ACHIEVEMENTTYPE == type)
            {
                return row.Achievementgoal;
            }
        }

        throw new InvalidOperationException($"The achievement table has no row for {type}.");
    }
}
