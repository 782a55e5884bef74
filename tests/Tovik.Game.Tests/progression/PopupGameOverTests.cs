/*
 * Checks what the game-over popup pays, stores, sends and shows once a run ends. Offline, Show
 * settles the run itself and writes the user data. Signed in, Show hands the run to
 * PostCalculateGame and stays hidden until OnCalculateResult brings the server's figures, so tests
 * replace the popup's delegates first, call Show or finish a run, and then feed the result by
 * hand. Later steps, such as the record upload and the doubling of coins, depend on that result.
 * The last tests go through real runs and the popup's own buttons.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

public class PopupGameOverTests : RunTest
{
    /// <summary>
    /// The rows sit on the edges: 2999 pays 299 because the tenth is rounded down and moves no
    /// achievement, 3000 moves the first, and 5000 moves both and is the one score above the stored
    /// best of 4000.
    /// </summary>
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
        // Both achievements are put on today's list before the settlement, so that the score can
        // move them.
        data.Achievement.TodayAchievement.AddRange([AchievementType.Score3000, AchievementType.Score5000]);
        var popup = Screen.PopupGameOver;

        // The arguments are wave, score, skeets and bombs; the 7 skeets bring the stored total
        // from 12 to 19.
        popup.Show(3, score, 7, 1);

        Assert.Equal(coins, popup.Settlement.Coin);
        Assert.Equal(40 + coins, user.TovikCoin);
        Assert.Equal(Math.Max(4000, score), user.HighScore);
        Assert.Equal(score > 4000, popup.Settlement.IsHighscore);
        Assert.Equal(score > 4000, popup.NewBestObject!.ActiveSelf);
        Assert.Equal(3, popup.WaveText!.GetNumber());
        Assert.Equal(19, user.TotalSkeet);
        Assert.Equal(score3000, data.Achievement[AchievementType.Score3000]);
        Assert.Equal(score5000, data.Achievement[AchievementType.Score5000]);
        Assert.True(popup.IsPopupActive);
        Assert.False(popup.IsOffering, "no double-reward offer without signing in");
        Assert.True(popup.GameOverObject.ActiveSelf);
        // Reads the table back from storage, which proves that the settlement was saved and not
        // just applied in memory.
        var stored = Manager.Instance!.PlayerPref.LoadTable<UserData>()!;
        Assert.Equal(user.TovikCoin, stored.TovikCoin);
        Assert.Equal(user.HighScore, stored.HighScore);
        Assert.Equal(19, stored.TotalSkeet);
    }

    /// <summary>
    /// A settlement without error offers doubling when it paid coins, so 120 gives an offer and 0
    /// gives none. The two errors pay nothing and differ in the message key and in the score that
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 120, true, null)]
    [InlineData(0, 0, false, null)]
    [InlineData(2505, 0, false, "Game/CheatDetected")]
    [InlineData(9001, 0, false, "NoConnection")]
    public void A_signed_in_settlement_sends_the_run_and_takes_the_servers_figures(int error, int coins, bool offer, string? info)
    {
        Boot();
        var user = DataSelf.Instance!.User;
        user.UserId = "ann@example.com";
        user.TovikCoin = 40;
        user.TotalSkeet = 12;
        var popup = Screen.PopupGameOver;
        CalculateRequestData? sent = null;
        string? shown = null;
        // The delegates stand in for the login check, the request and the message popup; they must
        // be set before Show, which uses them.
        popup.IsPlatformLogin = () => true;
        popup.PostCalculateGame = (_, run) => sent = run;
        popup.ShowInfo = key => shown = key;

        popup.Show(4, 1200, 9, 1);
        Assert.False(popup.IsPopupActive, "the popup waits for the server's verdict");
        Assert.Equal(
            ("ann@example.com", 4, 1200, 1, 9, "Weapon1", "Character1", "Crosshair1"),
            (sent!.UserId, sent.Wave, sent.Score, sent.TotalBomb, sent.TotalSkeet, sent.WeaponUsed, sent.CharacterUsed, sent.CrosshairUsed));

        popup.OnCalculateResult(new CalculateReturnData
        {
            Error = error,
            TransactionId = 77,
            TovikCoin = coins,
            UserTovikCoin = 40 + coins,
            UserHighScore = 1200,
            UserTotalSkeet = 21,
            UserTotalBomb = 1,
        });

        Assert.True(popup.IsPopupActive);
        Assert.Equal(offer, popup.IsOffering);
        Assert.Equal(info, shown);
        Assert.Equal(coins, popup.Settlement.Coin);
        // Error 2505 wipes the score of the settlement, while 9001 keeps the 1200 and loses just
        // the coins.
        Assert.Equal(error == 2505 ? 0 : 1200, popup.Settlement.Score);
        Assert.Equal(error == 0, popup.NewBestObject!.ActiveSelf);
        // On success the user takes the server's totals, for example 40 + 120 = 160 coins and 21
        // skeets. On an error the reply's totals are ignored and the user keeps 40 and 12.
        Assert.Equal(error == 0 ? (40 + coins, 21L) : (40, 12L), (user.TovikCoin, user.TotalSkeet));
        Assert.Equal(user.TovikCoin, Manager.Instance!.PlayerPref.LoadTable<UserData>()!.TovikCoin);
    }

    [Fact]
    public void A_played_run_hands_its_record_to_the_upload_after_a_settlement_the_server_took_and_a_bare_result_hands_none()
    {
        Boot();
        // A best below the coming 200 points shows which value the upload gets: the 150 from
        // before the settlement, not the 200 the server returns.
        DataSelf.Instance!.User.HighScore = 150;
        var popup = Screen.PopupGameOver;
        var uploads = new List<(long Transaction, int Score, long Best, RunRecord Record)>();
        popup.IsPlatformLogin = () => true;
        popup.PostCalculateGame = (_, _) => { };
        popup.UploadRecord = (transaction, score, best, record) => uploads.Add((transaction, score, best, record));
        StartRun();
        Host.StepSeconds(0.6f, Frame);
        Screen.ScoreCountSetting.AddPoint(100);
        Screen.ScoreCountSetting.AddPoint(100);
        Screen.StopWave();
        Screen.GameOver();
        // The run is over but the request has had no reply, so there is no transaction to attach
        // the record to yet.
        Assert.Empty(uploads);

        popup.OnCalculateResult(new CalculateReturnData { TransactionId = 77, TovikCoin = 20, UserTovikCoin = 20, UserHighScore = 200 });
        var upload = Assert.Single(uploads);
        Assert.Equal((77L, 200, 150L), (upload.Transaction, upload.Score, upload.Best));
        // The upload receives the very object the recorder holds, not an equal copy.
        Assert.Same(Screen.Recorder!.LastRecord, upload.Record);

        // A refused settlement has nothing to tie a record to, and a result shown without a run has no record.
        popup.Close();
        Screen.RetryGame();
        Host.StepSeconds(0.6f, Frame);
        Screen.StopWave();
        Screen.GameOver();
        popup.OnCalculateResult(new CalculateReturnData { Error = (int)Error.Type.CheatDetected });
        popup.Close();
        popup.Show(1, 5000, 10, 0);
        popup.OnCalculateResult(new CalculateReturnData { TransactionId = 78, TovikCoin = 500, UserTovikCoin = 520, UserHighScore = 5000 });
        // Still the one upload from the first run: the refused result and the bare one added
        // nothing.
        Assert.Single(uploads);
    }

    [Fact]
    public void A_signed_in_doubling_names_the_settlement_by_its_low_32_bits_and_takes_the_servers_coins()
    {
        Boot();
        var user = DataSelf.Instance!.User;
        var popup = Screen.PopupGameOver;
        TransactionRequestData? sent = null;
        popup.IsPlatformLogin = () => true;
        popup.PostCalculateGame = (_, _) => { };
        popup.PostDoubleCoin = (_, request) => sent = request;
        // Grants the reward and closes within the call, like a video watched to its end, so
        // DoubleCoin can send its request without waiting.
        popup.ShowRewardedVideo = (reward, close) =>
        {
            reward();
            close();
        };
        popup.Show(2, 1000, 10, 0);
        // 4294967298 is 2^32 + 2, so its low 32 bits are 2, the id expected in the request below.
        popup.OnCalculateResult(new CalculateReturnData { TransactionId = 4294967298, TovikCoin = 100, UserTovikCoin = 100, UserHighScore = 1000 });
        Assert.True(popup.IsOffering);

        popup.DoubleCoin();
        Assert.Equal(2, sent!.TransactionId);
        Assert.False(popup.IsDoubleRewards, "nothing is doubled before the server confirms");

        popup.OnDoubleCoinResult(new TransactionReturnData { AddedCoin = 200, UserTovikCoin = 200 });
        Assert.True(popup.IsDoubleRewards);
        Assert.Equal((200, 200), (popup.Settlement.Coin, user.TovikCoin));
    }

    [Fact]
    public void The_double_offer_counts_its_three_seconds_after_the_numbers_and_best_and_wave_show_only_their_own_values()
    {
        Boot();
        DataSelf.Instance!.User.HighScore = 900;
        var popup = Screen.PopupGameOver;
        popup.IsPlatformLogin = () => true;
        popup.PostCalculateGame = (_, _) => { };
        popup.Show(6, 1500, 10, 0);
        popup.OnCalculateResult(new CalculateReturnData { TransactionId = 5, TovikCoin = 150, UserTovikCoin = 150, UserHighScore = 1500 });

        var shownBest = new HashSet<string>();
        var shownWave = new HashSet<string>();
        var countdownBeforeNumbers = new List<string>();
        var countdown = new List<string>();
        // Samples the texts after each frame until the offer lapses; the cap of 480 frames ends
        // the loop if it does not. While the score or the coins still slide, the countdown text
        // goes into a separate list.
        for (var frame = 0; frame < 8 * 60 && popup.IsOffering; frame++)
        {
            Host.Step(1, Frame);
            shownBest.Add(popup.HighScoreText.Text.Content);
            shownWave.Add(popup.WaveText!.Text.Content);
            (popup.ScoreText.IsSliding || popup.TovikCoinText.IsSliding ? countdownBeforeNumbers : countdown).Add(popup.DoubleRewardsText.Content);
        }

        // A set with one entry means that no other text was seen in any frame; a count up to 1500
        // would have left its steps here.
        Assert.Equal(["1500"], shownBest);
        Assert.Equal(["6"], shownWave);
        Assert.All(countdownBeforeNumbers, shown => Assert.Equal("", shown));
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // digits.
        Assert.Equal(["3", "2", "1"], countdown.Where(c => c.Length > 0).Distinct());
        // The first digit must stay for about sixty frames, with a little slack for where the
        // count starts and ends.
        Assert.InRange(countdown.Count(c => c == "3"), 55, 62);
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
        // Leaves the sliding numbers time to arrive at 200 points and a tenth of that, 20 coins.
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

    /// <summary>
    /// Retry is lit when the popup opens, with watch and then menu to its right; the last row walks
    /// out and back to show that the left arrow undoes the right.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], "retry")]
    [InlineData(new[] { Key.Right }, "watch")]
    [InlineData(new[] { Key.Right, Key.Right }, "menu")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left, Key.Left }, "retry")]
    public void On_a_television_the_arrows_and_Confirm_choose_between_retry_watch_and_menu(Key[] moves, string chosen)
    {
        // Starts the game here instead of through Boot, because the television setting has to be
        // registered before the start.
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        SkipHowToPlay(Host, screen);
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
        // Retry and watch both leave the main game showing, so IsWatching is what tells them
        // apart.
        Assert.Equal(chosen != "menu", screen.MainGame.ActiveInHierarchy);
        Assert.Equal(chosen == "menu", screen.MainMenu.ActiveInHierarchy);
        Assert.Equal(chosen == "watch", screen.IsWatching);
    }
}
