using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The player deletes everything the server holds from the data settings, and the game starts afresh.</summary>
public sealed partial class DataDeletionTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-deletion-").FullName;
    private readonly string _otherDir = Directory.CreateTempSubdirectory("tovik-e2e-deletion-other-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
        Directory.Delete(_otherDir, recursive: true);
    }

    [GeneratedRegex("name=\"code\" value=\"([^\"]+)\"")]
    private static partial Regex CodeField();

    [Fact]
    public void A_deletion_from_the_data_settings_removes_the_player_everywhere_leaves_others_alone_and_starts_the_game_afresh()
    {
        string other;
        using (var second = new GameClient(_otherDir, _server.Address).ToMenu())
        {
            Settle(second);
            AwaitScore(second);
            other = second.Data.User.UserId;
        }
        var otherRows = _server.RowsOf(other);

        using var game = new GameClient(_dataDir, _server.Address, seed: 2).ToMenu();
        Settle(game);
        AwaitScore(game);
        var email = game.Data.User.UserId;
        var idToken = game.Root.Login.Services.IdToken;
        Assert.True(_server.RowsOf(email).Where(r => r.Key != "deletion_codes").All(r => r.Value > 0 || r.Key is "gs_achievements"), string.Join(", ", _server.RowsOf(email)));

        game.Screen.ShowOption(true);
        var options = (OptionUI)game.Screen.Panel(GamePanelKeys.Options);
        options.SetActiveConsent(true);
        options.ConsentSetting.DeleteData();
        Assert.True(game.Until(() => game.Host.Urls.Opened.Count == 1), game.LogText());
        var page = game.Host.Urls.Opened[0];

        // Whether a browser opened or not, the address shows with how long it lasts, and copies.
        Assert.True(game.Until(() => game.TopPopup is PopupSelection), game.LogText());
        var shown = (PopupSelection)game.TopPopup!;
        Assert.Contains(page.AbsoluteUri, shown.QuestionText!.Content, StringComparison.Ordinal);
        Assert.Contains("five minutes", shown.QuestionText.Content, StringComparison.Ordinal);
        shown.ConfirmButton!.Press();
        Assert.Equal(page.AbsoluteUri, game.Host.Clipboard.Text);

        // The player's browser: the page, then its form.
        var held = Get(page);
        Assert.Contains("<tr data-kind=\"settlements\"><th>Settled runs</th><td>1</td></tr>", held, StringComparison.Ordinal);
        var (status, done) = Send(HttpMethod.Post, new Uri(page, "/privacy/data"), null, new FormUrlEncodedContent([new("code", CodeField().Match(held).Groups[1].Value)]));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<tr data-kind=\"games_services_account\"><th>Games-services account</th><td>1</td></tr>", done, StringComparison.Ordinal);

        Assert.All(_server.RowsOf(email), r => Assert.Equal(0, r.Value));
        Assert.Equal(otherRows, _server.RowsOf(other));
        var board = Board(idToken);
        Assert.DoesNotContain(",", board, StringComparison.Ordinal);
        Assert.Equal(_server.DisplayName(other), board);

        // The game notices, forgets the account and signs in again as somebody new.
        Assert.True(game.Until(() => game.Data.User.UserId is { Length: > 0 } id && id != email && game.Root.Login.IsPlatformLogin, 60), game.LogText());
        Assert.Equal(0, game.Data.User.TovikCoin);
        Assert.Equal(0, game.Data.User.HighScore);
        Assert.All(_server.RowsOf(email), r => Assert.Equal(0, r.Value));

        // The old id token still speaks for the deleted account until it expires: nothing is left.
        var deleted = (JObject)JObject.Parse(Send(HttpMethod.Delete, new Uri(_server.Address, "/games/v1/players/me"), idToken).Body)["deleted"]!;
        Assert.All(deleted.Properties(), p => Assert.Equal(0, (int)p.Value));
    }

    private void Settle(GameClient game)
    {
        var tables = DataStatic.Instance!.Tables;
        var clays = (int)tables.MostClaysOfWave(1);
        var popup = game.EndRun(wave: 1, score: clays * tables.Wave(1).Point, totalSkeet: clays);
        Assert.True(game.Until(() => popup.GameOverObject.ActiveInHierarchy || popup.IsOffering), game.LogText());

        // The run has no record to play through; confirmed by hand, it enters the board.
        _server.ConfirmLatestRun(game.Data.User.UserId);
    }

    /// <summary>Waits for the score the game reports on its own after a settlement.</summary>
    private void AwaitScore(GameClient game) =>
        Assert.True(game.Until(() => _server.RowsOf(game.Data.User.UserId)["gs_scores"] == 1), game.LogText());

    /// <summary>The leaderboard's entries, as seen with <paramref name="idToken"/>.</summary>
    private string Board(string idToken)
    {
        var board = JObject.Parse(Send(HttpMethod.Get, new Uri(_server.Address, "/games/v1/leaderboards/" + GPGSIds.leaderboard_highscore), idToken).Body);
        return string.Join(",", ((JArray)board["entries"]!).Select(e => (string?)e["display_name"]));
    }

    private static string Get(Uri address) => Send(HttpMethod.Get, address, null).Body;

    /// <summary>One request off the game's frame thread, as the player's browser or a tool makes it.</summary>
    private static (HttpStatusCode Status, string Body) Send(HttpMethod method, Uri address, string? bearer, HttpContent? content = null) =>
        Task.Run(async () =>
        {
            using var http = new HttpClient();
            using var request = new HttpRequestMessage(method, address) { Content = content };
            if (bearer is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            }
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }).GetAwaiter().GetResult();
}
