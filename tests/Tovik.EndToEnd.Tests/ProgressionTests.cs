/*
 * Checks earning, spending and ranking by playing a real client through its own screens against a
 * server started for each test. A test prepares state on the server through `_server`, acts on a
 * panel or popup, and steps frames with `Until`, since answers reach the game only while frames
 * run. It then compares up to three places that must agree: the live data, the table stored on the
 * device and the server's own figures. `Start` must come before panel work because it clears the
 * tutorial, and `SeedBoard` adds rival players over HTTP without a game.
 */
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The achievements, the shop and the leaderboard against the real server.</summary>
public sealed class ProgressionTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by each client a test starts, so a second `Start` finds the account and stored
    /// profile the first one left. The tests dispose their clients before `DisposeAsync` deletes
    /// it.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-progression-").FullName;
    /// <summary>
    /// Null until `InitializeAsync` has run, which xUnit awaits before the test body.
    /// </summary>
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    private static ShopUI Shop(GameClient game) => (ShopUI)game.Screen.Panel(GamePanelKeys.Shop);

    /// <summary>
    /// Looks in the weapon box alone, so this and `Buy` take weapon ids, not characters or
    /// crosshairs.
    /// </summary>
    private static ShopItem Card(GameClient game, ShopId id) => Shop(game).ShopBoxs.WeaponBox.TransformContent[id];

    /// <summary>Clicks the card and says yes to the purchase question; steps until the request is answered.</summary>
    private static void Buy(GameClient game, ShopId id)
    {
        // On a card not yet owned the click raises the purchase question; on an owned one the same
        // click equips it, so `Buy` is only for unowned cards.
        Card(game, id).ClickAction();
        Assert.True(game.Until(() => game.TopPopup is PopupConfirmBuy), "No purchase question:\n" + game.LogText());
        // Counted after the question is up and before it is confirmed, so that only popups raised
        // from here on can pass for an answer.
        var answered = game.Popups.Count;
        ((PopupConfirmBuy)game.TopPopup!).ConfirmButton!.OnClick.Invoke();
        // An accepted purchase changes the card's status, while a refused one leaves it at
        // `HaveNotBuy` and only adds a message. Waiting for either lets the same helper serve both
        // outcomes.
        Assert.True(game.Until(() => Card(game, id).StatusItem != Status.HaveNotBuy || game.Popups.Count > answered), "The purchase was never answered:\n" + game.LogText());
        // Leaves frames for whatever the answer set going before the caller starts to assert.
        game.Step(30);
    }

    /// <summary>Starts to the menu and closes the how-to-play pages a new player gets when loading ends.</summary>
    private GameClient Start(int seed = 1)
    {
        var game = new GameClient(_dataDir, _server.Address, seed).ToMenu();
        var tutorial = (TutorialPanel)game.Screen.Panel(GamePanelKeys.Tutorial);
        // A returning profile has the pages behind it, so waiting for them would run out and fail
        // the restart tests.
        if (!game.Data.User.HasDoneTutorial)
        {
            Assert.True(game.Until(() => tutorial.IsBusy), "The how-to-play pages never came up:\n" + game.LogText());
            tutorial.Skip();
        }

        // Three things must hold before a test may act: the pages are gone, the closing flag
        // shared by popups is down, and the coin bar whose text the tests read is shown.
        Assert.True(game.Until(() => !tutorial.IsBusy && !PopupBase.AlredyTriggerClose && game.Screen.CoinBarUI!.IsShown), game.LogText());
        return game;
    }

    /// <summary>Starts once to make the account, gives it <paramref name="coins"/> on the server, and starts again.</summary>
    private GameClient StartWithCoins(int coins)
    {
        string email;
        // The first game is closed before the coins are set, so the second has to take the new
        // balance from the server as it loads.
        using (var first = Start())
        {
            // The user id is also the key under which the server helpers find the account, hence
            // the variable's name.
            email = first.Data.User.UserId;
        }

        _server.SetCoins(email, coins);
        // Same directory and server as the first start, so this is the same account and not a new
        // one.
        return Start(seed: 2);
    }

    [Fact]
    public void A_claim_is_answered_by_the_server_and_its_coins_reach_the_coin_bar_and_the_stored_profile()
    {
        using var game = Start();
        var email = game.Data.User.UserId;
        var panel = (AchievementSettings)game.Screen.Panel(GamePanelKeys.Achievements);
        game.Screen.ShowAchievement(true);
        Assert.True(game.Until(() => panel.IsOpen), game.LogText());
        // The day's list is read only after the panel has opened. Whichever achievement stands
        // first is used, so its goal and prize are looked up in the tables and not written into
        // the test.
        var type = game.Data.Achievement.TodayAchievement[0];
        var row = game.Data.Achievement.TodayAchievement.Count;
        Assert.Equal(5, row);
        game.Screen.ShowAchievement(false);
        game.Step(30);

        var goal = DataStatic.Instance!.Tables.Achievement(type).Achievementgoal;
        var prize = DataStatic.Instance.Tables.Achievement(type).Achievementprize;
        // Progress is set to exactly the goal on the server while the panel is closed. The game
        // has not earned it, so the box can turn ready only if the next opening takes the progress
        // from the server.
        _server.SetDailyProgress(email, type, goal);
        game.Screen.ShowAchievement(true);
        var box = panel.Boxes.Single(b => b.Type == type);
        // `Claim` needs the box in its ready state, so an open panel alone is not enough to go on.
        Assert.True(game.Until(() => panel.IsOpen && box.ReadyClaimObject.ActiveSelf), game.LogText());

        box.Claim();
        Assert.True(game.Until(() => game.TopPopup is PopupNotification), game.LogText());
        Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), ((PopupNotification)game.TopPopup!).RewardText!.Content);
        // A new account has no coins, so the balance equals the prize itself. It is checked on the
        // server, in memory and in the stored table, because a claim that misses one of them would
        // come undone or go unseen later.
        Assert.Equal(prize, _server.Player(email)!.Coins);
        Assert.Equal(prize, game.Data.User.TovikCoin);
        Assert.Equal(prize, game.Root.PlayerPref.LoadTable<UserData>()!.TovikCoin);
        Assert.True(box.ClaimedObject.ActiveSelf);

        ((PopupNotification)game.TopPopup!).CloseButton!.Press();
        game.Step(30);
        // The box is already in its claimed state. Showing the ready object again lets a second
        // claim go out, so that the refusal is put to the test and not just the hidden button.
        box.ReadyClaimObject.SetActive(true);
        box.Claim();
        Assert.True(game.Until(() => game.Popups.Contains(TermLookup.Translate("Popup/Achievement/AlreadyRedeem"))), "a second claim is refused:\n" + game.LogText());
        // Still one prize and not two: the refused claim must leave the balance alone.
        Assert.Equal(prize, game.Data.User.TovikCoin);

        game.Screen.ShowAchievement(false);
        // The balance itself was settled above; the bar is polled because its text may need frames
        // to catch up.
        Assert.True(game.Until(() => game.Screen.CoinBarUI!.CoinText.Text.Content == prize.ToString(System.Globalization.CultureInfo.InvariantCulture)), game.LogText());
    }

    [Fact]
    public void A_purchase_and_an_equip_are_answered_by_the_server_and_the_equip_survives_a_restart()
    {
        string email;
        // The account starts with 600 and is left with 100, so the test relies on `Weapon2`
        // costing 500. A new price in the tables means new numbers here.
        using (var game = StartWithCoins(600))
        {
            email = game.Data.User.UserId;
            Assert.Equal(600, game.Data.User.TovikCoin);
            game.Screen.ShowShop(true);
            game.Step(30);

            Buy(game, ShopId.Weapon2);
            Assert.Equal(Status.AlreadyBuy, Card(game, ShopId.Weapon2).StatusItem);
            Assert.Equal(100, game.Data.User.TovikCoin);
            Assert.Equal(100, _server.Player(email)!.Coins);
            // The server's inventory and the stored table are both checked, since the live card
            // alone would not show that the purchase outlasts this game.
            Assert.Contains(ShopId.Weapon2, _server.Inventory(email).Owned);
            Assert.True(game.Root.PlayerPref.LoadTable<UserData>()!.ShopDictionary[ShopId.Weapon2].IsPurchased);
            Assert.True(game.Until(() => game.Screen.CoinBarUI!.CoinText.Text.Content == "100"), "The coin bar shows " + game.Screen.CoinBarUI!.CoinText.Text.Content);

            // Now that the weapon is owned, the click equips it without a question, which is why
            // `Buy` is not used.
            Card(game, ShopId.Weapon2).ClickAction();
            Assert.True(game.Until(() => Card(game, ShopId.Weapon2).StatusItem == Status.Equipped), game.LogText());
            Assert.Equal(ShopId.Weapon2, _server.Inventory(email).Weapon);
            // The figure on screen is keyed by character and weapon together, so a new weapon must
            // change the key even though the character stays `Character1`.
            Assert.Equal(CharacterController.KeyOf(ShopId.Character1, ShopId.Weapon2), game.Screen.CharacterController.CurrentKey);
        }

        // The first game has been disposed by the end of its block, so what this one shows comes
        // from what was stored or from the server.
        using var again = Start(seed: 3);
        Assert.Equal(ShopId.Weapon2, again.Data.User.CurrentWeapon);
        Assert.Equal(Status.Equipped, Card(again, ShopId.Weapon2).StatusItem);
        // `Weapon1` is still owned but no longer worn: equipping one weapon takes the other off.
        Assert.Equal(Status.AlreadyBuy, Card(again, ShopId.Weapon1).StatusItem);
        Assert.Equal(CharacterController.KeyOf(ShopId.Character1, ShopId.Weapon2), again.Screen.CharacterController.CurrentKey);
    }

    /// <summary>
    /// In the first case the server holds 0 coins against the device's 5000, so money is the reason
    /// to refuse. In the second it holds 5000 and already owns the weapon, so ownership is the only
    /// reason left.
    /// </summary>
    [Theory]
    [InlineData(false, "Popup/Shop/NotEnoughMoney")]
    [InlineData(true, "Popup/Shop/AlreadyPurchased")]
    public void A_purchase_the_server_refuses_shows_its_message_and_changes_nothing_here(bool ownedOnServer, string message)
    {
        using var game = StartWithCoins(ownedOnServer ? 5000 : 0);
        var email = game.Data.User.UserId;
        if (ownedOnServer)
        {
            // Given after the game has loaded, so the device still takes the weapon as unowned and
            // its card asks the purchase question.
            _server.GiveItem(email, ShopId.Weapon3);
        }

        // The device believes it can pay; only the server knows better.
        game.Data.User.TovikCoin = 5000;
        // The raised balance is stored as well, so that the stored profile and the live one start
        // out alike.
        game.Root.PlayerPref.SaveTable<UserData>(true);
        game.Screen.ShowShop(true);
        game.Step(30);

        Buy(game, ShopId.Weapon3);

        Assert.Contains(TermLookup.Translate(message), game.Popups);
        Assert.Equal(5000, game.Data.User.TovikCoin);
        Assert.False(game.Data.User.ShopDictionary[ShopId.Weapon3].IsPurchased);
        // Live and stored state are checked apart: a purchase written before the answer and taken
        // back only in memory would show here.
        Assert.False(game.Root.PlayerPref.LoadTable<UserData>()!.ShopDictionary[ShopId.Weapon3].IsPurchased);
        Assert.Equal(Status.HaveNotBuy, Card(game, ShopId.Weapon3).StatusItem);
        // The server's balance must stay at what the case began with, 0 or 5000.
        Assert.Equal(ownedOnServer ? 5000 : 0, _server.Player(email)!.Coins);
    }

    [Fact]
    public void The_leaderboard_shows_the_top_players_from_the_games_service_and_the_player_s_own_line()
    {
        // The names come back in the order of the scores given, not in board order, so `seeded[1]`
        // belongs to 9100.
        var seeded = SeedBoard(_server, [4200, 9100, 1500, 6600]);

        using var game = Start();
        // The high score has to be settled on the server first, because the board takes no score
        // above it.
        _server.SetHighScore(game.Data.User.UserId, 5000);
        game.Root.Login.Services.ReportScore(5000, GPGSIds.leaderboard_highscore);
        // The condition never holds, so this runs out its whole limit of 1 to give the report time
        // to go out. The result is ignored on purpose.
        game.Until(() => false, 1);
        var board = (LeaderboardUI)game.Screen.Panel(GamePanelKeys.Leaderboard);
        game.Screen.ShowLeaderboard();
        Assert.True(game.Until(() => board.IsOpen && !board.IsLoading), game.LogText());

        var page = board.Page!;
        // The player's 5000 falls between 6600 and 4200, which makes it third of five.
        Assert.Equal([9100L, 6600, 5000, 4200, 1500], page.Top.Select(e => e.Score));
        Assert.Equal([1L, 2, 3, 4, 5], page.Top.Select(e => e.Rank));
        Assert.Contains(page.Top, e => e.DisplayName == seeded[1]);
        Assert.Equal((3L, 5000L), (page.Player!.Rank, page.Player.Score));
        Assert.Equal("9100", board.Rows[0].Score.Content);
        Assert.Equal(seeded[1], board.Rows[0].PlayerName.Content);
        // Five entries fill rows 0 to 4, so row 5 is the first that must be hidden.
        Assert.False(board.Rows[5].SceneObject.ActiveSelf);
        Assert.Equal("3", board.Own.Rank.Content);
        Assert.Equal("", board.Message.Content);

        // Each opening reads the board again.
        SeedBoard(_server, [12000]);
        // The board is closed first, so that the next call is a true opening and reads again.
        game.Screen.ShowOverMenu(GamePanelKeys.Leaderboard, false);
        game.Step(30);
        game.Screen.ShowLeaderboard();
        // Waiting for six entries tells the new page from the old one of five, which `board.Page`
        // may still hold. With 12000 on top, the player's 5000 moves from third to fourth.
        Assert.True(game.Until(() => board.IsOpen && !board.IsLoading && board.Page is { Top.Count: 6 }), game.LogText());
        Assert.Equal((4L, 5000L), (board.Page!.Player!.Rank, board.Page.Player.Score));
    }

    [Fact]
    public void The_awards_tab_shows_what_the_games_service_has_unlocked_beside_the_players_own_progress()
    {
        using var game = Start();
        // Unlocked on another device of the account: this computer's records are far from it.
        game.Root.Login.Services.ReportProgress(GPGSIds.achievement_clumsy, 100);
        // Gives the report some frames to start; the polling below covers the rest.
        game.Step(30);
        var panel = (AchievementSettings)game.Screen.Panel(GamePanelKeys.Achievements);
        game.Screen.ShowAchievement(true);
        Assert.True(game.Until(() => panel.IsOpen), game.LogText());
        // The condition also acts: whenever no read is running and the award is still locked, it
        // starts another. The loading check keeps reads from piling up frame after frame.
        Assert.True(game.Until(() =>
        {
            // The report goes out on its own; read again until the service has it.
            if (!panel.IsLoadingAwards && !panel.AwardRows[2].IsUnlocked)
            {
                panel.ShowAwards();
            }

            return panel.AwardRows[2].IsUnlocked;
        }), game.LogText());

        // `PlayGamesAward.All` and `AwardRows` share their index, so row 2 is the award reported
        // above. A report of 100 percent shows as all 40 of its 40 steps.
        Assert.Equal(("Clumsy", "40 / 40"), (PlayGamesAward.All[2].Term, panel.AwardRows[2].ProgressText.Content));
        // A neighbouring award that was not reported stays locked, so the unlock is not spread
        // over the list.
        Assert.False(panel.AwardRows[1].IsUnlocked);
        Assert.Equal("", panel.AwardsMessage.Content);
    }

    [Fact]
    public void The_options_show_the_players_name_and_a_new_name_is_checked_by_the_server_and_shown_on_the_board()
    {
        using var game = Start();
        var email = game.Data.User.UserId;
        var first = _server.DisplayName(email)!;
        var options = (OptionUI)game.Screen.Panel(GamePanelKeys.Options);
        game.Screen.ShowOption(true);
        // Only the end is compared, because the text may carry a label before the name.
        Assert.True(game.Until(() => options.NameText.Content.EndsWith(first, StringComparison.Ordinal)), game.LogText());
        Assert.True(options.NameSelector.SceneObject.ActiveSelf);

        options.NameSelector.GetClickButton()!.OnClick.Invoke();
        // Both sides are awaited: the server must hold another name, and the panel must show that
        // very name and not one of its own making.
        Assert.True(game.Until(() => _server.DisplayName(email) != first && options.NameText.Content.EndsWith(_server.DisplayName(email)!, StringComparison.Ordinal)), game.LogText());
        var second = _server.DisplayName(email)!;
        // Two capitalised words and two digits, as in "Red Fox 07".
        Assert.Matches(@"^[A-Z][a-z]+ [A-Z][a-z]+ \d\d$", second);

        // The score is settled, then reported, and only after the rename, so the player's board
        // line must carry the second name.
        _server.SetHighScore(email, 700);
        game.Root.Login.Services.ReportScore(700, GPGSIds.leaderboard_highscore);
        game.Step(30);
        var board = (LeaderboardUI)game.Screen.Panel(GamePanelKeys.Leaderboard);
        game.Screen.ShowOption(false);
        game.Step(30);
        game.Screen.ShowLeaderboard();
        // An open, loaded board may still lack the player's own line, so the wait asks for that
        // line too.
        Assert.True(game.Until(() => board.IsOpen && !board.IsLoading && board.Page?.Player is not null), game.LogText());
        Assert.Equal(second, board.Page!.Player!.DisplayName);
    }

    /// <summary>Seeds the board from a test that holds a game: the wait happens off the game's frame context, which only frames drain.</summary>
    internal static List<string> SeedBoard(RealServer server, int[] scores) => Task.Run(() => SeedBoardAsync(server, scores)).GetAwaiter().GetResult();

    /// <summary>
    /// Makes one games-services account per score through the server, gives it that settled high
    /// score (the board takes no more) and submits it; gives back their display names.
    /// </summary>
    internal static async Task<List<string>> SeedBoardAsync(RealServer server, int[] scores)
    {
        // The trailing slash matters: without it, relative paths such as "accounts" would replace
        // "v1" and not go beneath it.
        using var http = new HttpClient { BaseAddress = new Uri(server.Address, "games/v1/") };
        var names = new List<string>();
        // Accounts are made one after another, so the names keep the order of the scores.
        foreach (var score in scores)
        {
            // Needs no token. The answer's email and device secret are what the sign-in below
            // exchanges for an `id_token`.
            var account = await PostAsync(http, "accounts", new JObject(), null);
            server.SetHighScore((string)account["email"]!, score);
            var signIn = await PostAsync(http, "signin", new JObject { ["email"] = account["email"], ["device_secret"] = account["device_secret"] }, null);
            // The board id is escaped because it forms one segment of the path.
            await PostAsync(http, $"leaderboards/{Uri.EscapeDataString(SharedSettings.LeaderboardHighscore.Shipped)}/scores", new JObject { ["score"] = score }, (string)signIn["id_token"]!);
            // Built by hand because `PostAsync` only posts; the token tells the server whose name
            // is meant.
            using var name = new HttpRequestMessage(HttpMethod.Get, "players/me/name");
            name.Headers.Authorization = new AuthenticationHeaderValue("Bearer", (string)signIn["id_token"]!);
            using var named = await http.SendAsync(name);
            names.Add((string)JObject.Parse(await named.Content.ReadAsStringAsync())["display_name"]!);
        }

        return names;
    }

    /// <summary>
    /// Posts JSON and gives back the parsed answer. A null `bearer` sends no Authorization header,
    /// as making an account and signing in require.
    /// </summary>
    private static async Task<JObject> PostAsync(HttpClient http, string path, JObject body, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json") };
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // A refused request fails the test here with path, status and body, before a missing field
        // could fail it less clearly further on.
        Assert.True(response.IsSuccessStatusCode, $"{path}: HTTP {(int)response.StatusCode} {text}");
        // Some answers may have no body, and `JObject.Parse` throws on empty text, so those become
        // an empty object.
        return text.Length == 0 ? [] : JObject.Parse(text);
    }
}
