/*
 * Exercises the daily achievement record: its empty form, the daily draw, the counting of progress
 * and the takeover of server entries. Most tests start from Ready, which loads the static tables,
 * creates a player and sets the clock. Progress is written through the record's indexer, which
 * looks up the goal in the static table. Drawing a new set and taking over server entries both
 * store the record, so the tests read it back from the player prefs.
 */
using Newtonsoft.Json;
using Tovik.Engine;
using Item = Tovik.DailyAchievementReturnData.AchievementItem;

namespace Tovik.Tests.Data;

public class AchievementDataTests : GameTest
{
    /// <summary>
    /// 3 May 2026 is day 31 + 28 + 31 + 30 + 3 = 123 of the year, the number that CurrentDay is
    /// compared with.
    /// </summary>
    private static readonly DateTimeOffset _day123 = new(2026, 5, 3, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The static tables come first because counting needs their goals. The user and the clock
    /// follow because the draw depends on both the player and the day.
    /// </summary>
    private DataSelf Ready()
    {
        Run(DataStatic.Instance!.InitializeAsync());
        var self = DataSelf.Instance!;
        Run(self.InitializeAsync());
        self.CreateUser("player@example.org");
        self.CreateTime(_day123.ToUnixTimeMilliseconds());
        return self;
    }

    [Fact]
    public void A_new_record_counts_every_type_from_zero_with_nothing_drawn()
    {
        // The exact JSON pins the property names, the enum names as keys and their order, which is
        // the form in which a record is serialized.
        var record = new AchievementData();
        Assert.Equal(
            """{"AchievementDictionary":{"Bomb1":0,"Bomb2":0,"Score3000":0,"Score5000":0,"Clay30":0,"Clay50":0,"DoubleReward3":0,"DoubleReward5":0},"CompletedAchievement":[],"TodayAchievement":[],"ClaimedAchievement":[],"CurrentDay":0}""",
            JsonConvert.SerializeObject(record));
    }

    [Fact]
    public void Reset_draws_five_distinct_types_clears_progress_and_stores_the_day()
    {
        var self = Ready();
        var record = self.Achievement;
        record.AchievementDictionary[AchievementType.Clay30] = 12;
        record.CompletedAchievement.Add(AchievementType.Bomb1);
        record.ClaimedAchievement.Add(AchievementType.Bomb1);
        var everDrawn = new HashSet<AchievementType>();

        // A known player's set is the one the server draws for that player and day; it changes with the day.
        for (var day = 39; day >= 0; day--)
        {
            self.CreateTime(_day123.AddDays(day).ToUnixTimeMilliseconds());
            record.Reset();
            // The player was created with a small p, so the draw has to ignore the letter case of
            // the id.
            Assert.Equal(DailyAchievements.DrawFor("Player@example.org", DailyAchievements.DayOf(_day123.AddDays(day))), record.TodayAchievement);
            Assert.Equal(5, record.TodayAchievement.Distinct().Count());
            everDrawn.UnionWith(record.TodayAchievement);
        }

        Assert.All(record.AchievementDictionary.Values, v => Assert.Equal(0, v));
        Assert.Empty(record.CompletedAchievement);
        Assert.Empty(record.ClaimedAchievement);
        Assert.Equal(123, record.CurrentDay);
        // Forty draws of five from eight types must between them reach every type.
        Assert.Equal(System.Enum.GetValues<AchievementType>(), everDrawn.Order());
        // The test saves nothing itself, so finding the set here shows that Reset stores the
        // record.
        Assert.Equal(record.TodayAchievement, Manager.Instance!.PlayerPref.LoadTable<AchievementData>()!.TodayAchievement);
    }

    [Fact]
    public void Progress_counts_only_for_todays_unfinished_types_and_stops_at_the_goal()
    {
        var record = Ready().Achievement;
        record.TodayAchievement.AddRange([AchievementType.DoubleReward3, AchievementType.Bomb1]);
        record.AchievementDictionary[AchievementType.DoubleReward3] = 2;

        // Clay30 is not among today's types, so the write is dropped and the counter stays at
        // zero.
        record[AchievementType.Clay30] = record[AchievementType.Clay30] + 1;
        Assert.Equal(0, record[AchievementType.Clay30]);

        // The goal is 3, so 99 is cut to 3 and the type is marked as completed.
        record[AchievementType.DoubleReward3] = 99;
        Assert.Equal(3, record[AchievementType.DoubleReward3]);
        Assert.Equal([AchievementType.DoubleReward3], record.CompletedAchievement);

        // A completed type ignores further writes; otherwise it would pass its goal or be listed
        // twice.
        record[AchievementType.DoubleReward3] = record[AchievementType.DoubleReward3] + 1;
        Assert.Equal(3, record[AchievementType.DoubleReward3]);
        Assert.Single(record.CompletedAchievement);
    }

    [Fact]
    public void A_type_without_a_table_row_fails_the_count()
    {
        var record = Ready().Achievement;
        // An empty table leaves Bomb2 without a goal, and the write throws instead of counting
        // without a limit.
        DataStatic.Instance!.StaticAchievement = new StaticAchievement();
        record.TodayAchievement.Add(AchievementType.Bomb2);

        Assert.Throws<InvalidOperationException>(() => record[AchievementType.Bomb2] = 1);
    }

    /// <summary>
    /// Progress is held between 0 and the amount: 7 of 5 gives 5 and -2 gives 0. A completed or
    /// claimed flag fills the counter whatever the progress says, so 1 of 5 becomes 5. The flags
    /// alone fill the lists: 7 of 5 without a flag is not listed as completed, while a claimed
    /// entry is listed in both.
    /// </summary>
    [Theory]
    [InlineData(7, 5, false, false, 5, false, false)]
    [InlineData(-2, 5, false, false, 0, false, false)]
    [InlineData(3, 5, false, false, 3, false, false)]
    [InlineData(1, 5, true, false, 5, true, false)]
    [InlineData(1, 5, true, true, 5, true, true)]
    [InlineData(0, 30, false, true, 30, true, true)]
    public void Server_entries_are_clamped_and_claimed_ones_are_complete(int progress, int amount, bool completed, bool claimed, int counter, bool inCompleted, bool inClaimed)
    {
        var self = Ready();
        self.SetAchievementData(new DailyAchievementReturnData
        {
            Achievement =
            [
                new Item { AchievementID = AchievementType.Clay50, Progress = progress, Amount = amount, IsCompleted = completed, isClaimed = claimed },
                new Item { AchievementID = AchievementType.Score3000, Progress = 0, Amount = 1 },
            ],
        });

        var record = self.Achievement;
        Assert.Equal([AchievementType.Clay50, AchievementType.Score3000], record.TodayAchievement);
        Assert.Equal(counter, record[AchievementType.Clay50]);
        Assert.Equal(inCompleted, record.CompletedAchievement.Contains(AchievementType.Clay50));
        Assert.Equal(inClaimed, record.ClaimedAchievement.Contains(AchievementType.Clay50));
        Assert.Equal(123, record.CurrentDay);
        // Comparing the serialized forms covers every stored field and shows that the takeover
        // saves the record.
        Assert.Equal(JsonConvert.SerializeObject(record), JsonConvert.SerializeObject(Manager.Instance!.PlayerPref.LoadTable<AchievementData>()));
    }
}
