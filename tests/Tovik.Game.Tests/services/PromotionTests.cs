/*
 * Checks the popup that advertises other games, how often a game over brings it up, and the popup
 * that asks for a rating. Effects are read where they land: Host.Urls for opened pages, PlayerPref
 * for stored flags, the analytics file for events and a ScriptedHttp for what is sent to the
 * server. The game-over test replaces the popup's delegates, so it records when a promotion is due
 * without showing one.
 */
using Newtonsoft.Json.Linq;
using Tovik.Tests.Gameplay;
using Tovik.Tests.Server;

namespace Tovik.Tests.Services;

public class PromotionTests : RunTest
{
    private static PopupAdsPromotion Promotion => Manager.Instance!.Popup.AdsPromotion;

    [Fact]
    public void The_shipped_promotions_name_three_games_and_a_television_gets_only_those_that_run_there()
    {
        Boot();
        var data = Promotion.AdsData;
        Assert.True(data.AdsData.Length >= 3);
        // At least one game must be missing on televisions, or the filter checks below would prove
        // nothing.
        Assert.Contains(data.AdsData, g => !g.SupportAndroidTV);
        Assert.Equal(data.AdsData.Where(g => g.SupportAndroidTV).Select(g => g.GameName), data.AdsDataAndroidTV.Select(g => g.GameName));
        // The pick varies between calls, so many are drawn for each list. The distinct names are
        // then counted against the list's length, which shows that no game is left out.
        var onTelevision = Enumerable.Range(0, 60).Select(_ => data.GetAdsData(true)).ToList();
        Assert.All(onTelevision, g => Assert.True(g.SupportAndroidTV));
        Assert.Equal(data.AdsDataAndroidTV.Count, onTelevision.Select(g => g.GameName).Distinct().Count());
        Assert.Equal(data.AdsData.Length, Enumerable.Range(0, 100).Select(_ => data.GetAdsData(false).GameName).Distinct().Count());
    }

    /// <summary>
    /// The stored flag is the opposite of the tick: with "not again" selected, IsShowAdsPromotion
    /// is saved as false.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closing_the_promotion_keeps_whether_it_may_come_again_and_a_click_opens_the_store_page(bool notAgain, bool shownAgain)
    {
        Boot();
        // Needed before Show: without consent no event is written, and there would be no file to
        // read below.
        Manager.Instance!.Login.Analytics.SetConsent(true);
        Promotion.Show();
        Assert.True(Promotion.IsPopupActive);
        Assert.False(Promotion.ToogleButton.IsSelected);
        Assert.Single(Promotion.Pictures, p => p.ActiveSelf && p.Name == Promotion.AdsData.AdsData.First(g => g.GameName == Promotion.SelectedGameName).Picture);
        if (notAgain)
        {
            Promotion.ToogleButton.Select();
        }

        Promotion.ClickedGame();

        Assert.Equal(["market://details?id=" + Promotion.SelectedGameIdentifier], Host.Urls.Opened.Select(u => u.OriginalString));
        Assert.Equal(shownAgain, Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.IsShowAdsPromotion);
        var events = File.ReadAllLines(((SimulatedAnalytics)Manager.Instance!.Login.Analytics).EventFile!).Select(JObject.Parse).ToList();
        // Each event carries one parameter, whose name tells the step; Single throws if there are
        // more.
        Assert.Equal(["Show", "Click"], events.Select(e => ((JObject)e["parameters"]!).Properties().Single().Name));
        Assert.All(events, e => Assert.Equal("CrossPromotion", (string)e["event"]!));
    }

    [Fact]
    public void Every_second_game_over_that_earned_coins_shows_the_promotion_while_the_player_allows_it()
    {
        Boot();
        var popup = Screen.PopupGameOver;
        var shownAt = new List<int>();
        var run = 0;
        // Closes at once, so a due interstitial never holds up the promotion that may follow it.
        popup.ShowInterstitial = close => close();
        popup.ShowAdsPromotion = () => shownAt.Add(run);
        DataSelf.Instance!.Device.IsShowAdsPromotion = true;
        // Runs 1 and 2 earn, so 2 shows it. Run 3 earns nothing and does not count, and 4 is the
        // first of the next pair. At 5 the flag is off, so the promotion waits for 6, when it is
        // on again.
        foreach (var score in (int[])[500, 500, 0, 500, 500, 500])
        {
            run++;
            popup.Show(1, score, 5, 0);
            // Changed after Show, so it takes effect from the next run.
            if (run == 4)
            {
                DataSelf.Instance!.Device.IsShowAdsPromotion = false;
            }
            else if (run == 5)
            {
                DataSelf.Instance!.Device.IsShowAdsPromotion = true;
            }
        }

        Assert.Equal([2, 6], shownAt);
    }

    [Fact]
    public void Rating_now_stores_the_flag_sends_only_it_and_opens_the_games_store_page_and_later_asks_again_after_five_runs()
    {
        Boot();
        var http = new ScriptedHttp();
        var request = Manager.Instance!.Request;
        request.Http = new HttpMessageInvoker(http);
        request.ServerBase = new Uri("http://game.test/");
        request.Initialize("ann@example.com");
        request.SetServerToken("session");
        // Queued before anything is sent, because ScriptedHttp throws when a request finds no
        // answer waiting.
        http.AnswerGame(0);
        // Starts from 0, so the count found after ResetRate can only have been put there by it.
        DataStatic.Instance!.CheckRateCount = 0;
        var rate = Manager.Instance!.Popup.Rate;

        rate.Show();
        rate.ResetRate();
        Assert.Equal(Const.CHECKING_RATE, DataStatic.Instance.CheckRateCount);
        rate.Show();
        rate.ShowLinkGooglePlay();

        Assert.True(Manager.Instance!.PlayerPref.LoadTable<UserData>()!.IsAlreadyRate);
        Assert.Equal(["market://details?id=" + Tovik.Engine.Application.Identifier], Host.Urls.Opened.Select(u => u.OriginalString));
        // The request goes out on its own thread, so frames are stepped with real pauses until it
        // arrives, for at most a minute.
        var deadline = Environment.TickCount64 + 60_000;
        while (http.Requests.Count == 0 && Environment.TickCount64 < deadline)
        {
            Host.Step(1);
            Thread.Sleep(2);
        }
        var sent = http.Connection(0);
        Assert.Equal(RequestType.USER_SET_PROFILE, (string)sent["req_type"]!);
        Assert.Equal("""{"IsAlreadyRate":true}""", sent["data"]!.ToString(Newtonsoft.Json.Formatting.None));
    }
}
