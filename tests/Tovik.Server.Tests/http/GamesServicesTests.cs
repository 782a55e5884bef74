using System.Net;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class GamesServicesTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private GameClient Client => fixture.Client;

    [Fact]
    public async Task First_sign_in_registers_the_device_secret_and_later_ones_need_it()
    {
        var email = ServerFixture.NewEmail();
        var (status, first) = await Client.PostJsonAsync("/games/v1/signin", new { email, device_secret = "secret-one" });

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(3600, (int)first["expires_in"]!);
        Assert.Equal(HttpStatusCode.OK, (await Client.PostJsonAsync("/games/v1/signin", new { email = email.ToUpperInvariant(), device_secret = "secret-one" })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email, device_secret = "secret-two" })).Status);
    }

    [Theory]
    [InlineData("{\"email\":\"a@example.com\"}")]
    [InlineData("{\"email\":\"not-an-address\",\"device_secret\":\"long enough\"}")]
    [InlineData("{\"email\":\"a@example.com\",\"device_secret\":\"short\"}")]
    [InlineData("{\"email\":5,\"device_secret\":\"long enough\"}")]
    [InlineData("[]")]
    public async Task Sign_in_refuses_bad_bodies(string body)
    {
        using var response = await Client.PostAsync("/games/v1/signin", System.Text.Encoding.UTF8.GetBytes(body), null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Achievement_progress_only_rises_and_unlocks_at_100()
    {
        var token = await Client.IdTokenAsync(ServerFixture.NewEmail());
        const string path = "/games/v1/achievements/TvkPelloriaAch0003/progress";

        Assert.Equal((60, false), Progress((await Client.PostJsonAsync(path, new { progress = 60 }, token)).Body));
        Assert.Equal((60, false), Progress((await Client.PostJsonAsync(path, new { progress = 10 }, token)).Body));
        Assert.Equal((100, true), Progress((await Client.PostJsonAsync(path, new { progress = 250 }, token)).Body));
        Assert.Equal(HttpStatusCode.BadRequest, (await Client.PostJsonAsync(path, new { progress = -1 }, token)).Status);
    }

    [Fact]
    public async Task Leaderboard_keeps_each_best_and_ranks_without_showing_addresses()
    {
        // The only test of this class that posts scores, so the board holds just these four.
        const string board = "/games/v1/leaderboards/TvkPelloriaLdb0001";
        var tokens = new List<string>();
        foreach (var (name, score) in new[] { ("ann", 300L), ("ben", 500L), ("cat", 300L), ("dan", 100L) })
        {
            var token = await Client.IdTokenAsync(name + "." + Guid.NewGuid().ToString("N")[..6] + "@example.com");
            tokens.Add(token);
            await Client.PostJsonAsync(board + "/scores", new { score }, token);
        }

        var (status, lower) = await Client.PostJsonAsync(board + "/scores", new { score = 50 }, tokens[3]);
        Assert.Equal((HttpStatusCode.OK, 100L, 4), (status, (long)lower["best"]!["score"]!, (int)lower["best"]!["rank"]!));

        using var request = new HttpRequestMessage(HttpMethod.Get, board + "?top=3");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[3]);
        using var response = await Client.Http.SendAsync(request);
        var top = JObject.Parse(await response.Content.ReadAsStringAsync());
        var entries = (JArray)top["entries"]!;
        Assert.Equal(new[] { 1, 2, 2 }, entries.Select(e => (int)e["rank"]!));
        Assert.Equal(new[] { 500L, 300L, 300L }, entries.Select(e => (long)e["score"]!));
        Assert.All(entries, e => Assert.DoesNotContain("@", (string)e["display_name"]!));
        Assert.StartsWith("ann.", (string)entries[1]["display_name"]!);
        Assert.Equal((4, 100L), ((int)top["player"]!["rank"]!, (long)top["player"]!["score"]!));
    }

    [Theory]
    [InlineData("/games/v1/achievements/TvkPelloriaLdb0001/progress")]
    [InlineData("/games/v1/leaderboards/TvkPelloriaAch0001/scores")]
    [InlineData("/games/v1/leaderboards/leaderboard_highscore/scores")]
    public async Task Unknown_ids_get_404(string path)
    {
        var token = await Client.IdTokenAsync(ServerFixture.NewEmail());
        var (status, _) = await Client.PostJsonAsync(path, new { progress = 1, score = 1 }, token);
        Assert.Equal(HttpStatusCode.NotFound, status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Services_need_a_valid_id_token(string? bearer)
    {
        var (status, _) = await Client.PostJsonAsync("/games/v1/leaderboards/TvkPelloriaLdb0001/scores", new { score = 1 }, bearer);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    [Fact]
    public async Task Id_tokens_expire_after_an_hour()
    {
        var token = await Client.IdTokenAsync(ServerFixture.NewEmail());
        fixture.Server.Clock.Advance(TimeSpan.FromMinutes(61));

        var (status, _) = await Client.PostJsonAsync("/games/v1/achievements/TvkPelloriaAch0004/progress", new { progress = 1 }, token);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    private static (int, bool) Progress(JObject body) => ((int)body["progress"]!, (bool)body["unlocked"]!);
}
