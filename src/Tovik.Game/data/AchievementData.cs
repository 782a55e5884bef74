using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>Today's daily achievements and the progress of every achievement type.</summary>
public class AchievementData
{
    /// <summary>How many achievements a day brings.</summary>
    public const int DailyCount = 5;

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
        set
        {
            if (!TodayAchievement.Contains(type) || CompletedAchievement.Contains(type))
            {
                return;
            }

            var goal = Goal(type);
            AchievementDictionary[type] = AchievementDictionary.GetValueOrDefault(type) + 1;
            if (AchievementDictionary[type] >= goal)
            {
                CompletedAchievement.Add(type);
            }
        }
    }

    /// <summary>Draws a new day's achievements, clears every counter and stores the record.</summary>
    public void Reset()
    {
        Log.Debug("Reset Achievement");
        var pool = new List<AchievementType>(AchievementDictionary.Keys);
        foreach (var type in pool)
        {
            AchievementDictionary[type] = 0;
        }

        TodayAchievement.Clear();
        for (var i = 0; i < DailyCount && pool.Count > 0; i++)
        {
            var index = GameRandom.Range(0, pool.Count);
            var drawn = pool[index];
            Log.Debug(drawn.ToString());
            TodayAchievement.Add(drawn);
            pool.RemoveAt(index);
        }

        Log.Debug("test" + JsonConvert.SerializeObject(TodayAchievement));
        CompletedAchievement.Clear();
        ClaimedAchievement.Clear();
        CurrentDay = DataSelf.Instance!.Time.CurrentTime.DayOfYear;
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
