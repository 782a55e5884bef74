using Tovik.Protocol;
using Tovik.Server.Identity;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>Each test moves the clock, so each has a server of its own.</summary>
public class SessionTests : IAsyncLifetime
{
    private TestServer _server = null!;

    private GameClient Client => _server.Client;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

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
        clock.Advance(_server.Clock.GetUtcNow() - clock.GetUtcNow() + TimeSpan.FromHours(hoursOff));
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
        Assert.Equal(3001, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, alice.Email, bob.Token)).Error);
        Assert.Equal(3001, (await Client.SendAsync(RequestType.USER_FINISH_TUTORIAL, null, bob.Token)).Error);
        Assert.Equal(0, (await alice.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
        Assert.Equal(2001, (await bob.SendAsync(RequestType.USER_GET_PROFILE)).Error);
    }

    [Fact]
    public async Task Expired_session_gets_3002_and_renews_within_the_window()
    {
        var player = await Player.LoginAsync(Client);
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);

        _server.Clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(3002, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);

        _server.Clock.Advance(TimeSpan.FromDays(29));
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
        _server.Clock.Advance(TimeSpan.FromHours(24 + hoursAfterExpiry));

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
}
