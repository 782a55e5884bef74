/*
 * Drives the data-deletion page in a real browser against a running server, after a game client
 * has made an account with something to delete. The game settles one run, which the test confirms
 * so that it also gives a leaderboard entry and a replay, and the player's id token is then
 * exchanged for page addresses. The server's clock is moved by hand to age those addresses, and
 * row counts read from the server check what the page reports. xUnit makes a new instance, and so
 * a new server and data directory, for each test.
 */
using System.Net;
using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using OpenQA.Selenium;
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The data-deletion page in a real browser: the counts, the confirmation, and links that no longer work.</summary>
public sealed class DeletionPageBrowserTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-browser-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    [BrowserFact]
    public void The_page_deletes_on_confirmation_and_a_reused_or_expired_link_gets_a_clear_page_and_deletes_nothing()
    {
        string email;
        string idToken;
        using (var game = new GameClient(_dataDir, _server.Address).ToMenu())
        {
            var tables = DataStatic.Instance!.Tables;
            var clays = (int)tables.MostClaysOfWave(1);
            var popup = game.EndRun(wave: 1, score: clays * tables.Wave(1).Point, totalSkeet: clays);
            Assert.True(game.Until(() => popup.GameOverObject.ActiveInHierarchy || popup.IsOffering), game.LogText());
            email = game.Data.User.UserId;
            idToken = game.Root.Login.Services.IdToken;

            // The run has no record to play through; confirmed by hand, it is on the board with its replay.
            _server.ConfirmLatestRun(email);
        }
        // Opened after both clock steps, this address is 6 minutes old and the next one 3, so the
        // test holds only while a link's life lies between those two ages.
        var expiring = PageAddress(idToken);
        _server.Clock.Advance(TimeSpan.FromMinutes(3));
        var page = PageAddress(idToken);
        _server.Clock.Advance(TimeSpan.FromMinutes(3));

        using var browser = Browser.Start();
        browser.Navigate().GoToUrl(expiring);
        Assert.Contains("This link has expired. Nothing was deleted.", browser.FindElement(By.Id("refused")).Text, StringComparison.Ordinal);
        Assert.Equal(1, _server.RowsOf(email)["players"]);

        browser.Navigate().GoToUrl(page);
        Assert.Equal("1", Count(browser, "held", "settlements"));
        Assert.Equal("1", Count(browser, "held", "games_services_account"));
        browser.FindElement(By.Id("delete")).Click();

        Assert.NotNull(browser.FindElement(By.Id("done")));
        Assert.Equal("1", Count(browser, "deleted", "profile"));
        Assert.Equal("1", Count(browser, "deleted", "settlements"));
        Assert.Equal("1", Count(browser, "deleted", "leaderboard_entries"));
        Assert.Equal("1", Count(browser, "deleted", "replays"));
        Assert.All(_server.RowsOf(email), r => Assert.Equal(0, r.Value));

        // Back to the form and sending it again: the code is spent.
        browser.Navigate().Back();
        browser.Navigate().Refresh();
        Assert.Contains("This link was used already. Nothing was deleted.", browser.FindElement(By.Id("refused")).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the first cell of the row for one kind inside the element with the given id. A missing
    /// row throws and so fails the test, rather than counting as zero.
    /// </summary>
    private static string Count(IWebDriver browser, string table, string kind) =>
        browser.FindElement(By.CssSelector($"#{table} tr[data-kind='{kind}'] td")).Text;

    /// <summary>
    /// Posts as the signed-in player, with the id token as bearer, and takes the address from the
    /// url field of a 201 answer. Task.Run moves the work off the test's synchronization context,
    /// so blocking on the result cannot deadlock.
    /// </summary>
    private Uri PageAddress(string idToken) => Task.Run(async () =>
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_server.Address, "/games/v1/players/me/data-page"))
        {
            Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return new Uri((string)JObject.Parse(await response.Content.ReadAsStringAsync())["url"]!);
    }).GetAwaiter().GetResult();
}
