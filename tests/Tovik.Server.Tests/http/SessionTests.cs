/*
 * Follows a session through its life: login with an id token, use, expiry, renewal and purge.
 * Error 3002 marks a session token that is missing, unknown, expired or replaced, while 3001 marks
 * a refused login or renewal, or a token used under a user it does not belong to. Sessions run on
 * the server's manual clock, so tests jump hours or days instead of waiting. After a renewal the
 * test must store the new token in the player, because later calls through it send that token.
 */
using Tovik.Protocol;
using Tovik.Server.Identity;
using Tovik.Server.Rules;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>Each test moves the clock, so each has a server of its own.</summary>
public class SessionTests : OwnServerTests
{
    /// <summary>
    /// Every row spoils one thing and leaves the rest valid, so a refusal points at a single check.
    /// The first value is a label shown on failure, and the last shifts the issuing clock by that
    /// many hours.
    /// </summary>
    public static TheoryData<string, string, string, string, int> ForgedIdTokens() => new()
    {
        // key, issuer, audience, signed-in e-mail vs. connection user
        { "other key", "1f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1", "tovik-games", "pelloria", 0 },
        { "other audience", TestServer.IdTokenKey, "tovik-games", "another-game", 0 },
        { "other issuer", TestServer.IdTokenKey, "someone-else", "pelloria", 0 },
        { "expired", TestServer.IdTokenKey, "tovik-games", "pelloria", -2 },
    };

    [Theory]
    [MemberData(nameof(ForgedIdTokens))]
    public async Task Login_refuses_id_tokens_we_did_not_issue_for_this_game(string why, string key, string issuer, string audience, int hoursOff)
    {
        var clock = new ManualClock();
        // Brings a separate clock to the server's present time, then shifts it. With -2 and a
        // lifetime of one hour, the token ran out an hour ago; with 0 it is fresh, so expiry
        // cannot be the cause of the refusal. The server's own clock stays untouched.
        clock.Advance(Server.Clock.GetUtcNow() - clock.GetUtcNow() + TimeSpan.FromHours(hoursOff));
        // Issued for the same e-mail that the connection names below, so a user mismatch cannot
        // explain the 3001.
        var forged = new IdTokens(HexText.FromHex(key), issuer, audience, TimeSpan.FromHours(1), clock).Issue("a@example.com");

        var (error, data) = await Client.SendAsync(RequestType.AUTH_LOGIN, "a@example.com", "", new TokenRequestData { token = forged });

        Assert.True(error == 3001, why);
        Assert.Null(data["token"]);
    }

    [Theory]
    [InlineData("not a token")]
    [InlineData("eyJhbGciOiJub25lIn0.eyJlbWFpbCI6ImFAZXhhbXBsZS5jb20ifQ.")]
    [InlineData("")]
    public async Task Login_refuses_malformed_or_unsigned_id_tokens(string token)
    {
        var (error, _) = await Client.SendAsync(RequestType.AUTH_LOGIN, "a@example.com", "", new TokenRequestData { token = token });
        Assert.Equal(3001, error);
    }

    [Fact]
    public async Task Login_needs_the_connection_user_to_be_the_token_user()
    {
        var (alice, idToken) = await Client.NewIdTokenAsync();

        Assert.Equal(3001, (await Client.SendAsync(RequestType.AUTH_LOGIN, "mallory@example.com", "", new TokenRequestData { token = idToken })).Error);
        // The same id token works after the refused attempt, and an upper-case e-mail still
        // matches its user.
        var (error, data) = await Client.SendAsync(RequestType.AUTH_LOGIN, alice.Email.ToUpperInvariant(), "", new TokenRequestData { token = idToken });
        Assert.Equal(0, error);
        Assert.Matches("^[0-9a-f]{64}$", (string)data["token"]!);
    }

    [Fact]
    public async Task Session_token_is_needed_and_must_be_the_users_own()
    {
        var alice = await Player.LoginAsync(Client);
        var bob = await Player.LoginAsync(Client);

        Assert.Equal(3002, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, alice.Email, "")).Error);
        Assert.Equal(3002, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, alice.Email, null)).Error);
        Assert.Equal(3002, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, alice.Email, new string('a', 64))).Error);
        // Bob's token is valid, so the answer is 3001 rather than 3002: the session exists but
        // belongs to another user. Naming no user at all gets the same answer.
        Assert.Equal(3001, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, alice.Email, bob.Token)).Error);
        Assert.Equal(3001, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, null, bob.Token)).Error);
        Assert.Equal(0, (await alice.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
        // Bob's token was sent twice above with a request that writes a profile; 2001 shows that
        // neither call wrote one for him.
        Assert.Equal(2001, (await bob.SendAsync(RequestType.USER_GET_PROFILE)).Error);
    }

    [Fact]
    public async Task Expired_session_gets_3002_and_renews_within_the_window()
    {
        var player = await Player.LoginAsync(Client);
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);

        // Exactly 24 hours after login the session already counts as expired.
        Server.Clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(3002, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);

        // Now 29 days past expiry, still inside the renewal window; the refresh theory below shows
        // that 30 days past expiry is too late.
        Server.Clock.Advance(TimeSpan.FromDays(29));
        var (error, data) = await Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, player.Email, player.Token, new TokenRequestData { token = player.Token });
        Assert.Equal(0, error);
        Assert.NotEqual(player.Token, (string)data["token"]!);
        player.Token = (string)data["token"]!;
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
    }

    [Theory]
    [InlineData(30 * 24, null)]
    [InlineData(1, "someone-else@example.com")]
    public async Task Refresh_refuses_tokens_past_the_window_or_of_another_user(int hoursAfterExpiry, string? otherUser)
    {
        var player = await Player.LoginAsync(Client);
        // The first row lands 30 × 24 hours past expiry with the right user; the second lands one
        // hour past it, well inside the window, so there the other user alone causes the refusal.
        Server.Clock.Advance(TimeSpan.FromHours(24 + hoursAfterExpiry));

        var (error, _) = await Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, otherUser ?? player.Email, "", new TokenRequestData { token = player.Token });
        Assert.Equal(3001, error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef")]
    public async Task Refresh_refuses_tokens_this_server_never_issued(string token)
    {
        var (error, _) = await Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, null, "", new TokenRequestData { token = token });
        Assert.Equal(3001, error);
    }

    [Fact]
    public async Task A_renewed_token_stops_working_and_cannot_be_renewed_again()
    {
        var player = await Player.LoginAsync(Client);
        var old = player.Token;

        var (error, data) = await Renew(player.Email, old);
        Assert.Equal(0, error);
        player.Token = (string)data["token"]!;
        // The old token stops opening requests at once, without any clock movement.
        Assert.Equal(3002, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, player.Email, old)).Error);
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);

        // Within RenewalRace a repeated renewal of the old token may still be answered, so the
        // clock has to pass that span before the refusal can be expected.
        Server.Clock.Advance(SessionRules.RenewalRace + TimeSpan.FromSeconds(1));
        Assert.Equal(3001, (await Renew(player.Email, old)).Error);
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
    }

    [Fact]
    public async Task Renewals_of_one_token_racing_each_other_get_the_same_successor()
    {
        var player = await Player.LoginAsync(Client);
        Server.Clock.Advance(TimeSpan.FromHours(25));

        // WhenAll starts all six renewals before it awaits any, so they overlap. They must agree
        // on one successor; otherwise a client that sent two could keep a token that no longer
        // works.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Renew(player.Email, player.Token)));

        Assert.All(answers, a => Assert.Equal(0, a.Error));
        var successor = Assert.Single(answers.Select(a => (string)a.Data["token"]!).Distinct());
        Assert.NotEqual(player.Token, successor);
        Assert.Equal(0, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, player.Email, successor)).Error);
        Assert.Equal(0, (await Renew(player.Email, successor)).Error);
    }

    [Fact]
    public async Task Dead_sessions_are_purged_on_a_schedule()
    {
        // 0.002 minutes is 0.12 s, so the purge comes round quickly in real time.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["SESSION_PURGE_MINUTES"] = "0.002" });
        var expired = await Player.LoginAsync(server.Client);
        var renewed = await Player.LoginAsync(server.Client);
        Assert.Equal(0, (await server.Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, renewed.Email, "", new TokenRequestData { token = renewed.Token })).Error);
        // Two logins and one renewal make three rows: the replaced session keeps its row beside
        // its successor until a purge.
        Assert.Equal(3, Sessions(server));

        // The 24 hours of life plus 30 days for renewal make 31 days; the extra hour puts all
        // three rows past it. The live player logs in after the jump, or its session would be dead
        // too.
        server.Clock.Advance(TimeSpan.FromDays(31) + TimeSpan.FromHours(1));
        var live = await Player.LoginAsync(server.Client);

        // Polls for up to about 60 s of real time, since the purge runs on its own schedule; the
        // assertion after the loop decides the result.
        for (var tries = 0; Sessions(server) > 1 && tries < 1200; tries++)
        {
            await Task.Delay(50);
        }

        Assert.Equal(1, Sessions(server));
        Assert.Equal(0, (await live.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
        Assert.Equal(3001, (await server.Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, expired.Email, "", new TokenRequestData { token = expired.Token })).Error);
    }

    private Task<(int Error, Newtonsoft.Json.Linq.JObject Data)> Renew(string email, string token) =>
        Client.SendAsync(RequestType.AUTH_REFRESH_TOKEN, email, token, new TokenRequestData { token = token });

    /// <summary>
    /// Counts rows straight from the database file, as a purge cannot be told from a refusal
    /// through the API. Pooling is off so that disposing the connection really closes the file.
    /// </summary>
    private static long Sessions(TestServer server)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.Server.Settings.DatabasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sessions";
        return (long)command.ExecuteScalar()!;
    }
}
