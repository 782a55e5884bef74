/*
 * Tests how players see and delete the data held about them, by a web page or by the API. For the
 * page, PageAddressAsync trades an id token for an address with a code, the test reads the code
 * out of the HTML, and ConfirmAsync posts it back to delete. DeleteAsync does the same through the
 * API with the id token alone. A code is good for one deletion within 300 seconds, so the order of
 * calls and the moves of the clock matter.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public partial class PlayerDataTests() : OwnServerTests(new Dictionary<string, string?> { ["RUN_PACE_CHECK"] = "false" })
{
    // Takes the code from the form field of the page. It relies on value following name directly;
    // without a match the group is an empty string.
    [GeneratedRegex("name=\"code\" value=\"([^\"]+)\"")]
    private static partial Regex CodeField();

    [Fact]
    public async Task The_page_shows_what_is_held_deletes_it_once_and_the_code_is_spent()
    {
        var (account, idToken) = await Client.NewIdTokenAsync();
        var player = new Player(Client, account.Email, await Client.LoginAsync(account));
        // One settled run gives the page something to count, the 1 in the settlements row below.
        Assert.Equal(0, (await player.SettleAsync(1, 100, 0, 1)).Error);
        // A bystander whose account must outlive the deletion; it settles a run further down to
        // prove it.
        var other = await Player.LoginAsync(Client);

        var url = await PageAddressAsync(idToken);
        Assert.StartsWith(Client.Http.BaseAddress!.ToString().TrimEnd('/') + "/privacy/data?code=", url, StringComparison.Ordinal);
        var page = await Client.Http.GetStringAsync(url);
        // Compares whole table rows, so a change to a label or to the markup of the page has to be
        // made here too.
        Assert.Contains("<tr data-kind=\"settlements\"><th>Settled runs</th><td>1</td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<tr data-kind=\"games_services_account\"><th>Games-services account</th><td>1</td></tr>", page, StringComparison.Ordinal);
        var code = CodeField().Match(page).Groups[1].Value;

        using var deleted = await ConfirmAsync(code);
        var done = await deleted.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        // The page after the deletion uses the same rows, now with the numbers of what was
        // removed.
        Assert.Contains("<tr data-kind=\"profile\"><th>Profile (coins, scores, equipment)</th><td>1</td></tr>", done, StringComparison.Ordinal);
        Assert.Contains("<tr data-kind=\"sessions\"><th>Sign-in sessions</th><td>1</td></tr>", done, StringComparison.Ordinal);

        using var reused = await ConfirmAsync(code);
        // A spent code gives 410, both when it is posted again and when the page is opened again.
        Assert.Equal(HttpStatusCode.Gone, reused.StatusCode);
        Assert.Contains("used already. Nothing was deleted", await reused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var reopened = await Client.Http.GetAsync(url);
        Assert.Equal(HttpStatusCode.Gone, reopened.StatusCode);

        // The id token of the deleted account still speaks for it until it expires: the API answers that nothing is left.
        var again = await DeleteAsync(idToken);
        // A second deletion succeeds and reports 0 for each kind, so repeating the call does no
        // harm.
        Assert.All(((JObject)again["deleted"]!).Properties(), p => Assert.Equal(0, (int)p.Value));
        Assert.Equal(0, (await other.SettleAsync(1, 100, 0, 1)).Error);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email = account.Email, device_secret = account.DeviceSecret })).Status);

        // ...and for nothing else: it neither logs in again nor leaves new scores behind.
        Assert.Equal(3001, (await Client.SendAsync(RequestType.AUTH_LOGIN, account.Email, "", new TokenRequestData { token = idToken })).Error);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/leaderboards/TvkPelloriaLdb0001/scores", new { score = 5 }, idToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/achievements/TvkPelloriaAch0001/progress", new { progress = 5 }, idToken)).Status);
        var held = JObject.Parse(await (await Client.Http.SendAsync(Bearer(HttpMethod.Get, idToken))).Content.ReadAsStringAsync());
        Assert.All(((JObject)held["held"]!).Properties(), p => Assert.Equal(0, (int)p.Value));
    }

    [Fact]
    public async Task An_expired_or_unknown_code_deletes_nothing_and_the_api_deletes_with_the_id_token_alone()
    {
        var (account, idToken) = await Client.NewIdTokenAsync();
        Assert.Equal(0, (await new Player(Client, account.Email, await Client.LoginAsync(account)).SettleAsync(1, 100, 0, 1)).Error);
        var url = await PageAddressAsync(idToken);
        var code = CodeField().Match(await Client.Http.GetStringAsync(url)).Groups[1].Value;

        // Six minutes is past the 300 seconds of the code but well within the hour of the id
        // token, which the deletion below still needs.
        Server.Clock.Advance(TimeSpan.FromMinutes(6));
        using var expired = await ConfirmAsync(code);
        Assert.Equal(HttpStatusCode.Gone, expired.StatusCode);
        Assert.Contains("expired", await expired.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Changing the last two characters makes a code the server does not know. That gives 404,
        // whereas a known but expired one gives 410.
        using var unknown = await ConfirmAsync(code[..^2] + "xx");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        var deleted = (JObject)(await DeleteAsync(idToken))["deleted"]!;
        // Finding one of each still there to delete shows that the two refused codes removed
        // nothing.
        Assert.Equal((1, 1, 1), ((int)deleted["profile"]!, (int)deleted["games_services_account"]!, (int)deleted["sessions"]!));
        // The names are compared in order, so a new kind of stored data has to be added to this
        // list at its place.
        Assert.Equal(
            ["profile", "items", "sessions", "settlements", "daily_achievements", "games_services_account", "achievement_unlocks", "leaderboard_entries", "offline_changes", "replays"],
            deleted.Properties().Select(p => p.Name));

        using var anonymous = new HttpRequestMessage(HttpMethod.Delete, "/games/v1/players/me");
        using var refused = await Client.Http.SendAsync(anonymous);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    // Without PUBLIC_URL the link has to start with the server's own address. The last row ends in
    // a slash and has a path: the path is kept and the slash is not doubled.
    [Theory]
    [InlineData(null, null)]
    [InlineData("https://games.example.com", "https://games.example.com/privacy/data?code=")]
    [InlineData("https://games.example.com/pelloria/", "https://games.example.com/pelloria/privacy/data?code=")]
    public async Task The_link_starts_with_PUBLIC_URL_or_the_servers_own_address_never_the_Host_header(string? publicUrl, string? expected)
    {
        // PUBLIC_URL differs from case to case, so each starts its own server and not the one of
        // the base class.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["PUBLIC_URL"] = publicUrl });
        var (_, idToken) = await server.Client.NewIdTokenAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/games/v1/players/me/data-page") { Content = new StringContent("{}", null, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        // Both headers name a foreign host. If the server built the link from either, the code in
        // it would lead there.
        request.Headers.Host = "evil.example";
        request.Headers.Add("X-Forwarded-Host", "evil.example");

        using var response = await server.Client.Http.SendAsync(request);
        var url = (string)JObject.Parse(await response.Content.ReadAsStringAsync())["url"]!;

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        // Nothing is put between the address and the path, so Address has to end in a slash.
        Assert.StartsWith(expected ?? server.Server.Address + "privacy/data?code=", url, StringComparison.Ordinal);
        Assert.DoesNotContain("evil", url, StringComparison.Ordinal);
    }

    private async Task<string> PageAddressAsync(string idToken)
    {
        var (status, body) = await Client.PostJsonAsync("/games/v1/players/me/data-page", new { }, idToken);
        // Checks the lifetime of 300 seconds here, for each test that asks for a page.
        Assert.Equal((HttpStatusCode.Created, 300), (status, (int)body["expires_in"]!));
        return (string)body["url"]!;
    }

    // Sends the code as a form field, the way the page's own form would. The caller disposes the
    // response.
    private Task<HttpResponseMessage> ConfirmAsync(string code) =>
        Client.Http.PostAsync("/privacy/data", new FormUrlEncodedContent([new("code", code)]));

    // Makes a new request for each call, since HttpClient refuses to send the same message twice.
    private static HttpRequestMessage Bearer(HttpMethod method, string idToken)
    {
        var request = new HttpRequestMessage(method, "/games/v1/players/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        return request;
    }

    private async Task<JObject> DeleteAsync(string idToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Delete, "/games/v1/players/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var response = await Client.Http.SendAsync(request);
        // Expects 200 even when nothing is left to delete, which lets a test call it again for an
        // account that is gone.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }
}
