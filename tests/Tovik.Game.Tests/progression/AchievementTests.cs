/*
 * Checks the achievements panel: the daily set with its claims, countdown and renewal, the awards
 * tab, and scrolling. BootWithSet writes a known state straight into the shared DataSelf record,
 * Open shows the panel from it, and Box finds one achievement's box. Tests then act on the panel
 * and compare what it shows with the record, the coins and the saved tables. The record must be
 * filled before Open, because opening compares the stored day with the clock and may draw a new
 * set.
 */
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

public class AchievementTests : RunTest
{
    private static readonly AchievementType[] _today =
        [AchievementType.Bomb1, AchievementType.Clay30, AchievementType.Score3000, AchievementType.DoubleReward3, AchievementType.Clay50];

    private AchievementSettings Panel => (AchievementSettings)Screen.Panel(GamePanelKeys.Achievements);

    private static AchievementData Record => DataSelf.Instance!.Achievement;

    /// <summary>Boots with a day's set of five: the bomb claimed, 30 clays complete, the rest under way; the clock at <paramref name="utc"/>.</summary>
    private void BootWithSet(DateTimeOffset? utc = null)
    {
        Boot();
        // A fixed zone keeps midnight and the day number the same on every machine.
        Panel.LocalZone = TimeZoneInfo.Utc;
        if (utc is { } at)
        {
            DataSelf.Instance!.CreateTime(at.ToUnixTimeMilliseconds());
        }

        var record = Record;
        // The lists are emptied first, so nothing that booting put there mixes with the known set.
        record.TodayAchievement.Clear();
        record.TodayAchievement.AddRange(_today);
        record.CompletedAchievement.Clear();
        record.ClaimedAchievement.Clear();
        record.AchievementDictionary[AchievementType.Bomb1] = 1;
        record.AchievementDictionary[AchievementType.Clay30] = 30;
        record.AchievementDictionary[AchievementType.Clay50] = 12;
        record.CompletedAchievement.AddRange([AchievementType.Bomb1, AchievementType.Clay30]);
        record.ClaimedAchievement.Add(AchievementType.Bomb1);
        // The stored day must match the clock, which is why this follows CreateTime; otherwise
        // opening would replace the set just written.
        record.CurrentDay = DataSelf.Instance!.Time.CurrentTime.DayOfYear;
    }

    private void Open()
    {
        Screen.ShowAchievement(true);
        Host.StepSeconds(0.5f, Frame);
    }

    /// <summary>
    /// Single throws unless exactly one box has the type, so a missing or doubled box fails the
    /// test too.
    /// </summary>
    private AchievementBox Box(AchievementType type) => Panel.Boxes.Single(b => b.Type == type);

    [Fact]
    public void The_awards_tab_shows_every_games_service_achievement_with_the_progress_of_the_players_records()
    {
        BootWithSet();
        var user = DataSelf.Instance!.User;
        (user.HighScore, user.TotalSkeet, user.TotalBomb) = (25_000, 120, 0);
        Open();
        Assert.False(Panel.IsShowingAwards);

        Panel.AwardsTab.GetClickButton()!.OnClick.Invoke();
        Host.Step(2);

        Assert.True(Panel.IsShowingAwards);
        Assert.False(Panel.DailyPage.ActiveSelf);
        // Awards and rows are paired by position, so the rows must stand in the order of
        // PlayGamesAward.All; the term then serves as the key.
        var rows = PlayGamesAward.All.Zip(Panel.AwardRows).ToDictionary(p => p.First.Term, p => p.Second);
        Assert.Equal(5, rows.Count);
        // Progress is capped at the goal: a high score of 25,000 shows as 20,000 of 20,000. The
        // 120 clays of 500 fill 0.24 of the bar.
        Assert.Equal((true, "20,000 / 20,000"), (rows["Expert"].IsUnlocked, rows["Expert"].ProgressText.Content));
        Assert.Equal((false, "120 / 500", 120 / 500f), (rows["EaglesEye"].IsUnlocked, rows["EaglesEye"].ProgressText.Content, rows["EaglesEye"].ProgressFill.FillAmount));
        Assert.Equal((false, "0 / 40"), (rows["Clumsy"].IsUnlocked, rows["Clumsy"].ProgressText.Content));
        Assert.True(rows["Clumsy"].LockedObject.ActiveSelf);
        Assert.Equal("Awards/Offline", LocalizedText.Of(Panel.AwardsMessage).Term);

        // Closing and opening again starts on the day's list.
        Screen.ShowAchievement(false);
        Host.StepSeconds(0.5f, Frame);
        Open();
        Assert.False(Panel.IsShowingAwards);
    }

    [Fact]
    public void Each_box_shows_its_state_and_a_claimed_box_has_no_claim_button_and_ignores_a_press()
    {
        BootWithSet();
        Open();

        Assert.Equal(5, Panel.Boxes.Count);
        var claimed = Box(AchievementType.Bomb1);
        var ready = Box(AchievementType.Clay30);
        var under = Box(AchievementType.Clay50);
        // The three flags are ready to claim, already claimed and still under way; exactly one is
        // true for each box.
        Assert.Equal((false, true, false), (claimed.ReadyClaimObject.ActiveSelf, claimed.ClaimedObject.ActiveSelf, claimed.RewardsObject.ActiveSelf));
        Assert.Equal((true, false, false), (ready.ReadyClaimObject.ActiveSelf, ready.ClaimedObject.ActiveSelf, ready.RewardsObject.ActiveSelf));
        Assert.Equal((false, false, true), (under.ReadyClaimObject.ActiveSelf, under.ClaimedObject.ActiveSelf, under.RewardsObject.ActiveSelf));
        Assert.Equal("12/50", under.ProgressText.Content);
        Assert.Equal(12 / 50f, under.ProgressAchievement.FillAmount);
        Assert.Equal("150", under.CoinPrize.Content);
        Assert.True(Screen.NotificationAchievements!.ActiveSelf, "a complete prize waits to be claimed");

        var coins = DataSelf.Instance!.User.TovikCoin;
        // Claiming a second time must do nothing: no popup, no coins, and no second entry in the
        // claimed list.
        claimed.Claim();
        Host.StepSeconds(0.5f, Frame);
        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(coins, DataSelf.Instance!.User.TovikCoin);
        Assert.Single(Record.ClaimedAchievement);
    }

    [Fact]
    public void An_offline_claim_adds_the_table_prize_marks_the_box_and_says_you_get_the_amount()
    {
        BootWithSet();
        DataSelf.Instance!.User.TovikCoin = 20;
        Open();

        Box(AchievementType.Clay30).Claim();
        Host.StepSeconds(1.5f, Frame);

        // The 20 coins set at the start plus the prize of 80 make 100.
        Assert.Equal(100, DataSelf.Instance!.User.TovikCoin);
        Assert.Contains(AchievementType.Clay30, Record.ClaimedAchievement);
        Assert.True(Box(AchievementType.Clay30).ClaimedObject.ActiveSelf);
        Assert.False(Box(AchievementType.Clay30).ReadyClaimObject.ActiveSelf);
        var popup = Assert.IsType<PopupNotification>(Assert.Single(PopupBase.PopupStack));
        Assert.Equal(TermLookup.Translate("Popup/YouGet"), popup.TitleText!.Content);
        Assert.Equal("80", popup.RewardText!.Content);
        // Reading the tables back from storage shows that the claim and the coins were saved, not
        // just changed in memory.
        Assert.Contains(AchievementType.Clay30, Manager.Instance!.PlayerPref.LoadTable<AchievementData>()!.ClaimedAchievement);
        Assert.Equal(100, Manager.Instance!.PlayerPref.LoadTable<UserData>()!.TovikCoin);

        PopupBase.HideAllActivePopup();
        Host.StepSeconds(0.5f, Frame);
        Screen.ShowAchievement(false);
        Host.StepSeconds(1, Frame);
        // Clay30 was the only complete prize not yet claimed, so the notification must now be off.
        Assert.False(Screen.NotificationAchievements!.ActiveSelf);
        Assert.Equal("100", Screen.CoinBarUI!.CoinText.Text.Content);
    }

    /// <summary>
    /// The clock starts 30 seconds before midnight. Opening takes half a second, leaving 29.5,
    /// shown as 29; 27.9 seconds later 1.6 are left, shown as 1. The last 2.5 seconds end about 0.9
    /// past midnight, so the new countdown starts with 23 : 59 : 5.
    /// </summary>
    [Fact]
    public void Opened_at_half_a_minute_to_midnight_the_countdown_shows_29_seconds_and_renews_the_set_at_zero()
    {
        BootWithSet(new DateTimeOffset(2026, 12, 23, 23, 59, 30, TimeSpan.Zero));
        Open();

        Assert.Equal("00 : 00 : 29", Panel.TimeText.Content);
        Host.StepSeconds(27.9f, Frame);
        Assert.Equal("00 : 00 : 01", Panel.TimeText.Content);
        Assert.Equal(357, Record.CurrentDay);

        Host.StepSeconds(2.5f, Frame);
        Assert.Equal(358, Record.CurrentDay);
        Assert.Empty(Record.ClaimedAchievement);
        // Renewal also clears the old progress, so every counter is back at zero and every box is
        // under way.
        Assert.All(Record.AchievementDictionary.Values, v => Assert.Equal(0, v));
        Assert.Equal(5, Record.TodayAchievement.Count);
        Assert.True(Panel.IsOpen);
        Assert.StartsWith("23 : 59 : 5", Panel.TimeText.Content, StringComparison.Ordinal);
        Assert.All(Panel.Boxes, b => Assert.True(b.RewardsObject.ActiveSelf));
    }

    /// <summary>
    /// The check compares only the day of the year: 365 days on it is day 69 again and the set
    /// stays, while one day on it is day 70 and a new set is drawn.
    /// </summary>
    [Theory]
    [InlineData(365, false)]
    [InlineData(1, true)]
    public void Opening_draws_a_new_set_only_when_the_day_of_the_year_changed(int daysLater, bool redrawn)
    {
        var drawn = new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);
        BootWithSet(drawn);
        DataSelf.Instance!.CreateTime(drawn.AddDays(daysLater).ToUnixTimeMilliseconds());

        Open();

        // BootWithSet leaves one claimed achievement, so an empty claimed list is the sign of a
        // new set.
        Assert.Equal(redrawn, Record.ClaimedAchievement.Count == 0);
        Assert.Equal(redrawn ? drawn.AddDays(daysLater).DayOfYear : drawn.DayOfYear, Record.CurrentDay);
    }

    [Fact]
    public void Five_boxes_open_at_the_top_and_the_up_key_walks_the_positions_down_to_the_bottom()
    {
        BootWithSet();
        Open();

        Assert.Equal((4, 1f), (Panel.Count, Panel.ListPosition));
        // The list already stands at its top position, so a press on Down must leave the count at
        // 4.
        Panel.DownButton();
        Assert.Equal(4, Panel.Count);
        var positions = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Panel.UpButton();
            positions.Add(Panel.ListPosition);
        }

        // The first press leaves the list at the top, the next two move it by half each, and the
        // fourth stays at the bottom instead of going below 0.
        Assert.Equal([1f, 0.5f, 0f, 0f], positions);
    }
}
