/*
 * Runs the game client against a real server and compares what the client shows and saves with
 * what the server has stored. Tests that need a second start close the first client and open
 * another on the same data directory, which carries the account, token and profile over; in
 * between they may move the server's clock, stop it or use a different server. EndRun hands in a
 * run's figures and returns the result popup with its settlement. Popups are recorded by name in
 * order, so a list comparison proves both what the player was told and that nothing else came up.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The game against the real server: sign-in, login, reconciliation and settled runs.</summary>
public sealed class OnlinePlayTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-game-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>A run that ended in the first wave after breaking every clay it threw.</summary>
    private static (int Clays, int Score) FirstWaveRun()
    {
        // Needs a client that has already started, since the tables come from the game's static
        // data.
        var tables = DataStatic.Instance!.Tables;
        var clays = (int)tables.MostClaysOfWave(1);
        return (clays, clays * tables.Wave(1).Point);
    }

    [Fact]
    public void The_first_start_signs_in_makes_the_profile_on_the_server_and_asks_consent_once_and_a_second_start_asks_nothing()
    {
        string email;
        List<AchievementType> today;
        using (var game = new GameClient(_dataDir, _server.Address).ToMenu())
        {
            Assert.Equal(["Consent"], game.Popups);
            Assert.True(game.Root.Login.IsPlatformLogin);
            email = game.Data.User.UserId;
            Assert.EndsWith("@players.pelloria.local", email, StringComparison.Ordinal);
            Assert.NotNull(_server.Player(email));
            Assert.True(game.Data.Device.IsConsentData);
            Assert.True(game.Data.Device.IsShowAdsPromotion);
            today = [.. game.Data.Achievement.TodayAchievement];
            Assert.Equal(5, today.Count);
            // The switch is turned off and saved so that the second start, on the same day, can be
            // seen to leave it alone; a start on a new day turns it on again.
            game.Data.Device.IsShowAdsPromotion = false;
            game.Root.PlayerPref.SaveTable<DeviceData>(true);
        }

        // Unix file modes are not supported on Windows, so the check is left out there. Elsewhere
        // the account file must be readable and writable by its owner and nobody else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dataDir, DeviceAccount.FileName)));
        }

        // This start is given seed 2, so a set drawn afresh could differ; equal sets show that the
        // day's achievements were kept.
        using var again = new GameClient(_dataDir, _server.Address, seed: 2).ToMenu();
        Assert.Empty(again.Popups);
        Assert.Equal(email, again.Data.User.UserId);
        Assert.Equal(today, again.Data.Achievement.TodayAchievement);
        Assert.False(again.Data.Device.IsShowAdsPromotion);
    }

    /// <summary>
    /// Popups are left unanswered here, so a question that came up too early would stay open and be
    /// caught by the checks on TopPopup.
    /// </summary>
    [Fact]
    public void The_first_starts_login_is_answered_behind_the_splash_and_its_question_waits_for_the_game_screen()
    {
        using var game = new GameClient(_dataDir, _server.Address) { AnswerPopups = false };

        // The login starts while the logo holds; from then on frames of no time hold the splash where it is while
        // the login's transfers finish.
        var deadline = Environment.TickCount64 + 60_000;
        // The pattern also covers an instance, device or token that is still null, so the loop
        // ends only on a token with some text. Its limit is 60 seconds of real time, because
        // frames of no length do not move game time on.
        while (DataSelf.Instance?.Device?.ServerToken is not { Length: > 0 })
        {
            Assert.True(Environment.TickCount64 < deadline, "The login did not get its token behind the splash:\n" + game.LogText());
            game.Host.Step(1, Manager.Instance?.Login.IsLoginSequence == true ? 0f : 1f / 60f);
            Assert.Equal((int)Enum.Scene.Splash, Engine.Scenes.ActiveScene.BuildIndex);
            Assert.False(Manager.Instance?.FrontLoading?.ActiveSelf == true, "a request's indicator showed over the splash");
            Assert.Null(game.TopPopup);
            // The transfers need real time, which frames of no length do not give them.
            Thread.Sleep(1);
        }

        // The profile the login made is already on the server, and the player is signed in.
        Assert.NotNull(_server.Player(game.Data.User.UserId));
        Assert.True(game.Root.Request.HasToken);
        game.Step(30);
        Assert.Null(game.TopPopup);

        Assert.True(game.Until(() => game.TopPopup is PopupConsent), "The data question never came:\n" + game.LogText());
        Assert.Equal((int)Enum.Scene.Game, Engine.Scenes.ActiveScene.BuildIndex);
        // The question was held open until now; with answering switched on, ToMenu can get past
        // it.
        game.AnswerPopups = true;
        game.ToMenu();
        Assert.Equal(["Consent"], game.Popups);
        Assert.True(game.Data.Device.IsConsentData);
    }

    [Fact]
    public void The_first_starts_consent_question_shows_over_the_menus_art_dimmed()
    {
        using var game = new GameClient(_dataDir, _server.Address) { AnswerPopups = false };
        Assert.True(game.Until(() => game.TopPopup is PopupConsent), "The data question never came:\n" + game.LogText());
        game.Step(30);

        var consent = game.TopPopup!;
        var dim = consent.Overlay!.GetComponent<Engine.UI.Image>()!;
        // The backdrop must be visible yet let the art through: an alpha of 0.5 passes, while 0 or
        // 1 fails.
        Assert.True(dim.IsDrawn && dim.Color.A is > 0f and < 0.95f, "the question's backdrop hides what is behind it");
        // The word "or" belongs to the name pattern, so the drawn check applies to both names. A
        // count of 2 therefore means that sky and ground are each on screen.
        var art = Engine.SceneObject.FindAll<Engine.UI.Graphic>().Where(g => g.IsDrawn && g.SceneObject.Name is "Sky" or "Ground").ToList();
        Assert.Equal(2, art.Count);
        Assert.False(game.Screen.LoadingUI.Slider.IsDrawn);

        // Answered, the menu takes the art's place.
        consent.ButtonList[^1].Press();
        Assert.True(game.Until(() => game.Screen.IsReady));
        game.Step(5);
        Assert.False(game.Screen.StartBackdrop!.ActiveInHierarchy);
        Assert.True(game.Screen.MainMenu.ActiveInHierarchy);
    }

    [Fact]
    public async Task An_account_the_server_does_not_know_is_replaced_by_a_new_one_and_the_player_is_told()
    {
        string first;
        using (var game = new GameClient(_dataDir, _server.Address).ToMenu())
        {
            first = game.Data.User.UserId;
        }

        // The second server has never seen the account saved in the data directory, which is how
        // the client comes to present an unknown one.
        await using var otherServer = await RealServer.StartAsync();
        using var again = new GameClient(_dataDir, otherServer.Address).ToMenu();

        Assert.Equal(["AccountReplaced"], again.Popups);
        Assert.True(again.Root.Login.IsPlatformLogin);
        Assert.NotEqual(first, again.Root.Login.Services.Email);
        Assert.Equal(again.Root.Login.Services.Email, again.Data.User.UserId);
        // The account file must hold the new account too, or the next start would present the
        // unknown one again.
        Assert.Equal(again.Root.Login.Services.Email, DeviceAccount.Load(Path.Combine(_dataDir, DeviceAccount.FileName))!.Email);
        Assert.NotNull(otherServer.Player(again.Root.Login.Services.Email));
    }

    [Fact]
    public void Without_the_games_service_the_player_is_told_once_and_plays_on_the_device_with_consent_assumed()
    {
        using var game = new GameClient(_dataDir, _server.Address, 1, (ServicesAvailability.StatusSettingName, "1")).ToMenu();

        Assert.Equal(["NoPlayServices"], game.Popups);
        Assert.False(game.Root.Login.IsPlatformLogin);
        Assert.Equal("", game.Data.User.UserId);
        Assert.True(game.Data.Device.IsConsentData);
        Assert.False(File.Exists(Path.Combine(_dataDir, DeviceAccount.FileName)));
        // With no account the run is settled on the device and still pays, unlike a run ended
        // after a signed-in client has lost its server.
        var settled = game.EndRun(wave: 1, score: 120, totalSkeet: 1);
        Assert.Equal(RunCoins.Of(120), settled.Settlement.Coin);
    }

    [Fact]
    public void A_start_on_a_new_day_draws_new_achievements_and_allows_the_promotion_again()
    {
        int dayBefore;
        using (var game = new GameClient(_dataDir, _server.Address).ToMenu())
        {
            dayBefore = game.Data.Achievement.CurrentDay;
            game.Data.Device.IsShowAdsPromotion = false;
            game.Root.PlayerPref.SaveTable<DeviceData>(true);
        }

        // Only the server's clock is moved, so the client's day has to follow it: one day on,
        // CurrentDay is exactly one higher.
        _server.Clock.Advance(TimeSpan.FromDays(1));
        using var nextDay = new GameClient(_dataDir, _server.Address).ToMenu();

        Assert.Equal(dayBefore + 1, nextDay.Data.Achievement.CurrentDay);
        Assert.True(nextDay.Data.Device.IsShowAdsPromotion);
        Assert.Empty(nextDay.Popups);
    }

    /// <summary>
    /// Takes one honest run through settlement, leaderboard and doubling, then hands in an
    /// impossible one and checks that nothing has moved on either side.
    /// </summary>
    [Fact]
    public void A_run_is_settled_by_the_server_its_coins_double_after_the_video_and_a_forged_run_earns_nothing()
    {
        using var game = new GameClient(_dataDir, _server.Address).ToMenu();
        var email = game.Data.User.UserId;
        var (clays, score) = FirstWaveRun();

        var popup = game.EndRun(wave: 1, score: score, totalSkeet: clays);

        var stored = _server.Player(email)!;
        Assert.Equal(RunCoins.Of(score), popup.Settlement.Coin);
        Assert.Equal(stored.Coins, game.Data.User.TovikCoin);
        Assert.Equal(score, stored.HighScore);
        Assert.Equal(stored.HighScore, game.Data.User.HighScore);
        Assert.Equal(clays, stored.TotalSkeet);
        Assert.True(popup.IsOffering);

        // This run has no record to play through; the board takes it once the server confirms it.
        _server.ConfirmLatestRun(email);
        LeaderboardPage? board = null;
        // Each pass asks for the board again, because an early answer may not have the score yet.
        // The callback sets the captured variable while frames are stepped; until then it is null,
        // which counts as a mismatch and leads to another request.
        Assert.True(game.Until(() =>
        {
            // The high score reaches the leaderboard on its own, after the result shows.
            if (board?.Player?.Score != score)
            {
                game.Root.Login.Services.LoadBoard(GPGSIds.leaderboard_highscore, 10, page => board = page);
                game.Step(10);
            }

            return board?.Player?.Score == score;
        }));
        Assert.Equal(1, board!.Player!.Rank);
        Assert.Equal(score, Assert.Single(board.Top).Score);

        popup.DoubleCoin();
        Assert.True(game.Until(() => popup.IsDoubleRewards), game.LogText());
        // Doubling replaces the amount instead of adding a further double: a run worth 10 coins
        // ends at 20, in the popup, on the server and in the save.
        Assert.Equal(2 * RunCoins.Of(score), popup.Settlement.Coin);
        Assert.Equal(2 * RunCoins.Of(score), _server.Player(email)!.Coins);
        Assert.Equal(_server.Player(email)!.Coins, game.Root.PlayerPref.LoadTable<UserData>()!.TovikCoin);
        popup.Close();

        // Read after the doubling, so that any change found below can only come from the forged
        // run.
        var before = _server.Player(email)!;
        var forged = game.EndRun(wave: 1, score: 999_999, totalSkeet: 1);
        Assert.Contains("Game/CheatDetected", game.Popups);
        Assert.Equal(0, forged.Settlement.Coin);
        Assert.False(forged.IsOffering);
        Assert.Equal(before, _server.Player(email));
        Assert.Equal(before.Coins, game.Data.User.TovikCoin);
    }

    [Fact]
    public void A_token_past_its_life_on_the_server_clock_is_renewed_once_and_the_settlement_goes_through()
    {
        using var game = new GameClient(_dataDir, _server.Address).ToMenu();
        var tokenBefore = game.Data.Device.ServerToken;
        // Moving the clock 25 hours ages the token without a restart, so the renewal has to happen
        // within the settlement request itself.
        _server.Clock.Advance(TimeSpan.FromHours(25));
        var (clays, score) = FirstWaveRun();

        var popup = game.EndRun(wave: 1, score: score, totalSkeet: clays);

        Assert.Equal(RunCoins.Of(score), popup.Settlement.Coin);
        // Consent is from the first start; a renewal must not show the player anything.
        Assert.Equal(["Consent"], game.Popups);
        Assert.NotEqual(tokenBefore, game.Data.Device.ServerToken);
        // The renewed token must be saved as well as held in memory, or the next start would bring
        // back the expired one.
        Assert.Equal(game.Data.Device.ServerToken, game.Root.PlayerPref.LoadTable<DeviceData>()!.ServerToken);
        Assert.Equal(RunCoins.Of(score), _server.Player(game.Data.User.UserId)!.Coins);
    }

    [Fact]
    public void With_the_server_gone_a_run_earns_nothing_the_game_plays_on_and_the_next_start_takes_the_servers_profile()
    {
        string email;
        int coins;
        using (var game = new GameClient(_dataDir, _server.Address).ToMenu())
        {
            email = game.Data.User.UserId;
            var (clays, score) = FirstWaveRun();
            var settled = game.EndRun(wave: 1, score: score, totalSkeet: clays);
            // The offer of the video has to lapse before the popup is closed and the balance is
            // read.
            Assert.True(game.Until(() => !settled.IsOffering));
            settled.Close();
            coins = game.Data.User.TovikCoin;
            // A balance above zero is needed, or the later checks that it is unchanged would prove
            // little.
            Assert.True(coins > 0);

            _server.Stop();
            // Cleared so that the count of two below covers only what the lost server causes.
            game.Popups.Clear();
            var popup = game.EndRun(wave: 1, score: score, totalSkeet: clays);

            // The request layer says so first, and the result popup once more as it settles on nothing.
            Assert.True(game.Until(() => game.Popups.Count == 2));
            Assert.Equal(["NoConnection", "NoConnection"], game.Popups);
            Assert.Equal(0, popup.Settlement.Coin);
            Assert.False(popup.IsOffering);
            Assert.Equal(coins, game.Data.User.TovikCoin);
            Assert.Equal(coins, game.Root.PlayerPref.LoadTable<UserData>()!.TovikCoin);

            // Retrying without the server must still bring up a new run at its first wave.
            popup.RetryButton!.Press();
            Assert.True(game.Until(() => game.Screen.WaveSettings.GetWaveNow() == 1));

            // Coins changed on this machine alone are not the server's; the next start puts the server's back.
            game.Data.User.TovikCoin = 12345;
            game.Root.PlayerPref.SaveTable<UserData>(true);
        }

        _server.StartAgain();
        using var next = new GameClient(_dataDir, _server.Address).ToMenu();
        Assert.Equal(email, next.Data.User.UserId);
        // The saved 12345 has given way to the server's figure, which the run ended without a
        // connection did not change either.
        Assert.Equal(coins, next.Data.User.TovikCoin);
        Assert.Equal(_server.Player(email)!.HighScore, next.Data.User.HighScore);
    }
}
