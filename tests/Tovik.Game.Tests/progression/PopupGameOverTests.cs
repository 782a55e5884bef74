using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

public class PopupGameOverTests : RunTest
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(10, 1, 0, 0)]
    [InlineData(2999, 299, 0, 0)]
    [InlineData(3000, 300, 1, 0)]
    [InlineData(5000, 500, 1, 1)]
    public void The_local_settlement_pays_a_tenth_of_the_score_and_moves_the_score_achievements(int score, int coins, int score3000, int score5000)
    {
        Boot();
        var data = DataSelf.Instance!;
        var user = data.User;
        user.TovikCoin = 40;
        user.HighScore = 4000;
        user.TotalSkeet = 12;
        data.Achievement.TodayAchievement.AddRange([AchievementType.Score3000, AchievementType.Score5000]);
        var popup = Screen.PopupGameOver;

        popup.Show(3, score, 7, 1);

        Assert.Equal(coins, popup.Settlement.Coin);
        Assert.Equal(40 + coins, user.TovikCoin);
        Assert.Equal(Math.Max(4000, score), user.HighScore);
        Assert.Equal(score > 4000, popup.Settlement.IsHighscore);
        Assert.Equal(19, user.TotalSkeet);
        Assert.Equal(score3000, data.Achievement[AchievementType.Score3000]);
        Assert.Equal(score5000, data.Achievement[AchievementType.Score5000]);
        Assert.True(popup.IsPopupActive);
        Assert.False(popup.IsOffering, "no double-reward offer without signing in");
        Assert.True(popup.GameOverObject.ActiveSelf);
        var stored = Manager.Instance!.PlayerPref.LoadTable<UserData>()!;
        Assert.Equal(user.TovikCoin, stored.TovikCoin);
        Assert.Equal(user.HighScore, stored.HighScore);
        Assert.Equal(19, stored.TotalSkeet);
    }

    [Fact]
    public void A_played_run_ends_in_the_popup_counting_up_and_retry_starts_afresh()
    {
        Boot();
        StartRun();
        Host.StepSeconds(0.6f, Frame);
        Screen.ScoreCountSetting.AddPoint(100);
        Screen.ScoreCountSetting.AddPoint(100);
        Screen.StopWave();
        Screen.GameOver();
        var popup = Screen.PopupGameOver;
        Host.StepSeconds(1.5f, Frame);

        Assert.Equal(200, popup.ScoreText.Shown);
        Assert.Equal(20, popup.TovikCoinText.Shown);

        popup.RetryButton!.Press();
        Host.StepSeconds(1, Frame);
        Assert.False(popup.IsPopupActive);
        Assert.Equal(0, Screen.ScoreCountSetting.GetScore());
        Assert.Equal(3, Screen.HealthBarSettings.Health);
        Assert.Equal(1, Screen.WaveSettings.GetWaveNow());
        Assert.False(Screen.CheckGameOver());
    }

    [Theory]
    [InlineData(new Key[0], true)]
    [InlineData(new[] { Key.Right }, false)]
    [InlineData(new[] { Key.Right, Key.Left }, true)]
    public void On_a_television_the_arrows_and_Confirm_choose_between_retry_and_menu(Key[] moves, bool retried)
    {
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        screen.StartGame();
        Assert.True(Host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 600, Frame));
        screen.StopWave();
        screen.GameOver();
        Host.StepSeconds(1.5f, Frame);

        foreach (var key in moves)
        {
            Host.Tap(key);
            Host.Step(2);
        }

        Host.Tap(Key.Confirm);
        Host.StepSeconds(1, Frame);
        Assert.False(screen.PopupGameOver.IsPopupActive);
        Assert.Equal(retried, screen.MainGame.ActiveInHierarchy);
        Assert.Equal(!retried, screen.MainMenu.ActiveInHierarchy);
    }
}
