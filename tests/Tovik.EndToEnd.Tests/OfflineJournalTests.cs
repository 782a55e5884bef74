/*
 * Checks offline play end to end by starting game clients one after another on the same data
 * directory, while the server is stopped, started again and moved on in time. A client plays
 * without the server through the helpers here, and the sign-in of a later client sends the journal
 * it left in the saved store. What the player holds is then compared with the server's own
 * records. The clock steps matter, because they set how long the device can have been offline and
 * so how long a journalled run may have lasted. Each client is closed before the next opens the
 * directory.
 */
using Newtonsoft.Json;
using Tovik.EndToEnd.Tests.Support;
using Tovik.Engine;

namespace Tovik.EndToEnd.Tests;

/// <summary>
/// What the player does while the server is out of reach is journalled on the device and settled by
/// the server at the next sign-in, before its profile is taken: nothing earned offline is lost, and
/// nothing is paid that the journal does not hold.
/// </summary>
public sealed class OfflineJournalTests : IAsyncLifetime
{
    private static readonly (string, string) _noAds = ("ADS_GAME_ID", "");

    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-journal-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>A run that broke every clay of its waves up to <paramref name="lastWave"/>.</summary>
    private static (int Wave, int Clays, int Score) FullRun(int lastWave)
    {
        // The tables come from the game's static data, so a client must have been started first.
        // For lastWave 2 the score is wave 1's clays times its points plus wave 2's clays times
        // its points; waves count from 1 and the list from 0, hence w - 1.
        var tables = DataStatic.Instance!.Tables;
        var clays = Enumerable.Range(1, lastWave).Select(tables.MostClaysOfWave).ToList();
        return (lastWave, clays.Sum(), Enumerable.Range(1, lastWave).Sum(w => clays[w - 1] * tables.Wave(w).Point));
    }

    /// <summary>The smallest full run that scores at least 3000.</summary>
    private static (int Wave, int Clays, int Score) Run3000() =>
        Enumerable.Range(1, 40).Select(FullRun).First(r => r.Score >= 3000);

    /// <summary>
    /// Returns a client that is idle at the menu, with no tutorial or popup in the way. Without a
    /// given device clock it runs on the server's time. With skipTutorial false nothing dismisses
    /// the tutorial, so the second wait fails if the pages come up and stay.
    /// </summary>
    private GameClient Start(Uri? server, DateTime? deviceClock = null, bool skipTutorial = true, params (string, string)[] settings)
    {
        var game = new GameClient(_dataDir, server, 1, deviceClock ?? _server.Clock.GetUtcNow().UtcDateTime, [_noAds, .. settings]).ToMenu();
        var tutorial = (TutorialPanel)game.Screen.Panel(GamePanelKeys.Tutorial);
        if (skipTutorial && !game.Data.User.HasDoneTutorial)
        {
            Assert.True(game.Until(() => tutorial.IsBusy), "The how-to-play pages never came up:\n" + game.LogText());
            tutorial.Skip();
        }

        Assert.True(game.Until(() => !tutorial.IsBusy && !PopupBase.AlredyTriggerClose && game.Screen.IsReady), game.LogText());

        // No interstitial, promotion or rating prompt between the runs of a test.
        var statics = DataStatic.Instance!;
        (statics.InterstitialAdsCount, statics.AdsPromotionCount, statics.CheckRateCount) = (1000, 1000, 1000);
        return game;
    }

    /// <summary>Plays a run from the menu for a few seconds of game time, ends it with these figures and goes back to the menu.</summary>
    private static void PlayRun(GameClient game, (int Wave, int Clays, int Score) run, int bombs = 0)
    {
        game.Screen.StartGame();
        Assert.True(game.Until(() => game.Screen.IsInRun && !game.Screen.IsStartingRun), game.LogText());
        game.Step(180);
        game.Screen.StopWave();
        // The result comes from the tuple, not from what was hit above; the frames played only
        // give the run a real start and some duration.
        var popup = game.EndRun(run.Wave, run.Score, run.Clays, bombs);
        Assert.False(popup.IsOffering);
        popup.Close();
        game.Screen.LeaveRun();
        Assert.True(game.Until(() => !game.Screen.IsInRun && !PopupBase.AlredyTriggerClose), game.LogText());
        game.Step(30);
    }

    /// <summary>
    /// Buys at the table's own price and equips at once, without opening the shop. The item must be
    /// one the crosshair box sells.
    /// </summary>
    private static void BuyAndEquip(GameClient game, ShopId item)
    {
        var box = ((ShopUI)game.Screen.Panel(GamePanelKeys.Shop)).ShopBoxs.CrosshairBox;
        box.ConfirmBuy(item, DataStatic.Instance!.Tables.Item(item).Price);
        box.EquipItem(item);
        game.Step(10);
    }

    /// <summary>
    /// Waits until the type's box offers its prize, so an achievement that is not complete fails
    /// there. The type must have exactly one box, or Single throws.
    /// </summary>
    private static void Claim(GameClient game, AchievementType type)
    {
        var panel = (AchievementSettings)game.Screen.Panel(GamePanelKeys.Achievements);
        game.Screen.ShowAchievement(true);
        var box = panel.Boxes.Single(b => b.Type == type);
        Assert.True(game.Until(() => panel.IsOpen && box.ReadyClaimObject.ActiveSelf), "Nothing to claim:\n" + game.LogText());
        box.Claim();
        Assert.True(game.Until(() => game.TopPopup is PopupNotification), game.LogText());
        ((PopupNotification)game.TopPopup!).CloseButton!.Press();
        game.Step(30);
        game.Screen.ShowAchievement(false);
        game.Step(30);
    }

    /// <summary>What the player holds: coins, best score, totals, owned and equipped items.</summary>
    private static (int Coins, long HighScore, long Skeet, long Bomb, string Items) Holding(UserData user) =>
        (user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb,
            string.Join(",", user.ShopDictionary.Where(i => i.Value.IsPurchased).Select(i => i.Key).Order())
            + $"|{user.CurrentWeapon},{user.CurrentCharacter},{user.CurrentCrosshair}");

    /// <summary>
    /// Builds the same tuple as Holding from the server's records, so that one comparison covers
    /// all five parts. Both sides sort the owned items before joining them, which keeps storage
    /// order out of the result; the equipped ones follow the bar.
    /// </summary>
    private (int Coins, long HighScore, long Skeet, long Bomb, string Items) OnServer(string email)
    {
        var player = _server.Player(email)!;
        var inventory = _server.Inventory(email);
        return (player.Coins, player.HighScore, player.TotalSkeet, player.TotalBomb,
            string.Join(",", inventory.Owned.Order()) + $"|{inventory.Weapon},{inventory.Character},{inventory.Crosshair}");
    }

    /// <summary>
    /// Uses four clients in turn: one online to make the account, one offline to fill the journal,
    /// one online to settle it, and one that sends the same journal again from a restored store.
    /// </summary>
    [Fact]
    public void Runs_a_purchase_and_a_claim_made_while_the_server_was_down_reach_it_at_the_next_start_and_a_resent_journal_pays_nothing_twice()
    {
        string email;
        using (var online = Start(_server.Address))
        {
            email = online.Data.User.UserId;
            // Fixing the set on the server makes sure Score3000 is among today's achievements. The
            // client took its set at sign-in, so it must ask again before the server goes down.
            _server.SetToday(email, [.. new[] { AchievementType.Score3000, AchievementType.Bomb1, AchievementType.Clay30, AchievementType.Clay50, AchievementType.DoubleReward3 }.Select(t => (t, 0, false))]);
            online.Root.Request.Post<DailyAchievementReturnData>(RequestType.USER_GET_ACHIEVEMENT, null, answer => online.Data.SetAchievementData(answer));
            Assert.True(online.Until(() => online.Data.Achievement.TodayAchievement.Contains(AchievementType.Score3000)), online.LogText());
        }

        var address = _server.Address;
        _server.Stop();
        (int Coins, long HighScore, long Skeet, long Bomb, string Items) local;
        List<AchievementType> claimed;
        using (var offline = Start(address, _server.Clock.GetUtcNow().AddMinutes(1).UtcDateTime))
        {
            Assert.False(offline.Root.Login.IsPlatformLogin);
            PlayRun(offline, FullRun(1));
            PlayRun(offline, Run3000());
            PlayRun(offline, FullRun(2), bombs: 1);
            BuyAndEquip(offline, ShopId.Crosshair2);
            Claim(offline, AchievementType.Score3000);
            local = Holding(offline.Data.User);
            claimed = [.. offline.Data.Achievement.ClaimedAchievement];
            // The journal must keep the order of play: three runs, the purchase, the equipping,
            // then the claim. Tutorial entries are filtered out, so the check holds with or
            // without them.
            string[] kinds = [.. Enumerable.Repeat(OfflineEntry.RunKind, 3), OfflineEntry.BuyKind, OfflineEntry.EquipKind, OfflineEntry.ClaimKind];
            Assert.Equal(kinds, offline.Root.PlayerPref.Journal.Entries.Select(e => e.Kind).Where(k => k != OfflineEntry.TutorialKind));
        }

        Assert.Equal(AchievementType.Score3000, Assert.Single(claimed));
        // Read after the offline client has closed and before the next one starts, so this copy
        // still holds the unsent journal.
        var unsent = File.ReadAllText(Path.Combine(_dataDir, "store.json"));
        _server.Clock.Advance(TimeSpan.FromHours(1));
        _server.StartAgain();
        using (var next = Start(_server.Address))
        {
            Assert.True(next.Root.Login.IsPlatformLogin);
            Assert.Equal(local, OnServer(email));
            Assert.Equal(local, Holding(next.Data.User));
            Assert.Equal(claimed, _server.Today(email).Where(e => e.Claimed).Select(e => e.Type));
            Assert.Empty(next.Root.PlayerPref.Journal.Entries);
            Assert.DoesNotContain("OfflineRefused", next.Popups);
        }

        // The answer never arrived: the game starts with its journal as it was and sends it again.
        File.WriteAllText(Path.Combine(_dataDir, "store.json"), unsent);
        using var again = Start(_server.Address);
        // These are the same figures as after the first settlement; an entry paid twice would
        // raise the coins or totals.
        Assert.Equal(local, OnServer(email));
        Assert.Equal(local, Holding(again.Data.User));
        Assert.Empty(again.Root.PlayerPref.Journal.Entries);
        Assert.DoesNotContain("OfflineRefused", again.Popups);
    }

    [Fact]
    public void A_run_too_long_for_the_time_offline_is_dropped_alone_and_the_player_is_told_once()
    {
        string email;
        int before;
        using (var online = Start(_server.Address))
        {
            email = online.Data.User.UserId;
            before = online.Data.User.TovikCoin;
        }

        var address = _server.Address;
        _server.Stop();
        using (var offline = Start(address, _server.Clock.GetUtcNow().AddMinutes(1).UtcDateTime))
        {
            PlayRun(offline, FullRun(2));
            PlayRun(offline, FullRun(1));

            // An edited journal: the first run now claims to have lasted ten hours.
            var entries = offline.Root.PlayerPref.Journal.Entries.ToList();
            // Entries stand in order of play, so this is the two-wave run. Ten hours cannot fit
            // into the one hour the server's clock moves below, while the one-wave run keeps its
            // true length and does fit.
            entries.First(e => e.Kind == OfflineEntry.RunKind).DurationMs = (long)TimeSpan.FromHours(10).TotalMilliseconds;
            // The edited entries go back in the journal's stored form, encrypted JSON under its
            // own key, so the next client loads them as it would its own.
            Store.SetString(OfflineJournal.Key, Encryption.Encrypt(JsonConvert.SerializeObject(entries)));
            Store.Commit();
        }

        _server.Clock.Advance(TimeSpan.FromHours(1));
        _server.StartAgain();
        using var next = Start(_server.Address);
        Assert.True(next.Until(() => next.Popups.Contains("OfflineRefused")), next.LogText());
        // Extra frames give a second notice the chance to appear before the count is checked.
        next.Step(120);

        Assert.Single(next.Popups, "OfflineRefused");
        // The one-wave run alone is added to the earlier balance: refusing an entry does not stop
        // the ones after it.
        Assert.Equal(before + RunCoins.Of(FullRun(1).Score), _server.Player(email)!.Coins);
        Assert.Equal(_server.Player(email)!.Coins, next.Data.User.TovikCoin);
        Assert.Empty(next.Root.PlayerPref.Journal.Entries);
    }

    /// <summary>
    /// The profile begins with no server at all, so its account is made only at the second start.
    /// The coins it gets there must come from the journal's entries and not from the saved balance.
    /// </summary>
    [Fact]
    public void A_profile_played_offline_from_install_brings_its_runs_claim_and_tutorial_to_its_first_sign_in_but_not_an_edited_balance()
    {
        int earned;
        List<AchievementType> today;
        using (var offline = Start(null, settings: [(ConnectionSettings.OfflineName, "true")]))
        {
            Assert.Equal("", offline.Data.User.UserId);
            Assert.True(offline.Data.User.HasDoneTutorial);
            PlayRun(offline, FullRun(1));
            PlayRun(offline, Run3000());

            // The day's set was drawn here, without an account; its first sign-in keeps it, so the claim counts.
            Assert.Contains(AchievementType.Score3000, offline.Data.Achievement.TodayAchievement);
            Claim(offline, AchievementType.Score3000);
            today = [.. offline.Data.Achievement.TodayAchievement];
            // Taken before the balance is edited below, so the 50,000 added there is not part of
            // what the server is expected to reach.
            earned = offline.Data.User.TovikCoin;
            Assert.Equal(RunCoins.Of(FullRun(1).Score) + RunCoins.Of(Run3000().Score) + DataStatic.Instance!.Tables.Achievement(AchievementType.Score3000).Achievementprize, earned);

            // A balance edited in the save, with nothing in the journal behind it.
            offline.Data.User.TovikCoin += 50_000;
            offline.Root.PlayerPref.SaveTable<UserData>(true);
        }

        _server.Clock.Advance(TimeSpan.FromMinutes(30));
        // Nothing skips the tutorial in this start, so its staying closed shows that having done
        // it offline was carried over.
        using var first = Start(_server.Address, skipTutorial: false);
        var email = first.Data.User.UserId;
        Assert.True(first.Root.Login.IsPlatformLogin);
        Assert.Equal(earned, _server.Player(email)!.Coins);
        Assert.Equal(Run3000().Score, _server.Player(email)!.HighScore);
        Assert.Equal(today, _server.Today(email).Select(e => e.Type));
        Assert.Equal([AchievementType.Score3000], _server.Today(email).Where(e => e.Claimed).Select(e => e.Type));
        Assert.DoesNotContain("OfflineRefused", first.Popups);
        Assert.Equal(earned, first.Data.User.TovikCoin);
        Assert.Equal((int)Enum.TutorialStatus.Done, _server.TutorialStatus(email));
        Assert.True(first.Data.User.HasDoneTutorial);
        Assert.False(((TutorialPanel)first.Screen.Panel(GamePanelKeys.Tutorial)).IsBusy);
    }
}
