/*
 * Drives the per-address request budgets over HTTP and checks both the refusal and the recovery.
 * The constructor starts the server with 3 account creations and 4 sign-ins per window of 0.1
 * minutes. A test spends a budget exactly, expects 429 on the next call, then polls in real time
 * until the window lets a call through. The time request stays answered during a refusal, which
 * shows that a spent budget does not block the rest of the API.
 */
using System.Net;
using Tovik.Protocol;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>Small budgets in 6-s windows, so a test sees the refusal and the recovery.</summary>
public class RateLimitTests() : OwnServerTests(new Dictionary<string, string?>
{
    ["ACCOUNTS_PER_ADDRESS"] = "3",
    ["ACCOUNTS_WINDOW_MINUTES"] = "0.1",
    ["SIGNINS_PER_ADDRESS"] = "4",
    ["SIGNINS_WINDOW_MINUTES"] = "0.1",
})
{
    [Fact]
    public async Task Account_creation_past_the_budget_gets_429_logged_once_and_recovers_with_the_window()
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            // Six calls against a budget of 3 give three times 201, then three times 429; statuses
            // keeps the order, so a refusal that came too early would also fail.
            statuses.Add((await Client.PostJsonAsync("/games/v1/accounts", new { })).Status);
        }

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Created, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], statuses);
        using (var refused = await Client.PostAsync("/games/v1/accounts", "{}"u8.ToArray(), null))
        {
            Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }

        // Four calls have been refused by now, three in the loop and one for the Retry-After
        // header, yet the log may hold a single line about them.
        Assert.Single(Server.Log.Lines, l => l.Contains("refusing them with 429", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.Created, await WhenWindowEndsAsync(() => Client.PostJsonAsync("/games/v1/accounts", new { })));
        Assert.Equal(0, (await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "")).Error);
    }

    [Fact]
    public async Task Games_services_sign_in_and_auth_login_share_one_budget()
    {
        var account = await Client.NewAccountAsync();
        var idToken = await Client.IdTokenAsync(account);
        var login = new TokenRequestData { token = idToken };
        Assert.Equal(0, (await Client.SendAsync(RequestType.AUTH_LOGIN, account.Email, "", login)).Error);
        // Third of the four sign-ins: id token, login, id token, login. Mixing the two kinds
        // proves the shared count, since two of each would stay below separate budgets of 4.
        await Client.IdTokenAsync(account);
        Assert.Equal(0, (await Client.SendAsync(RequestType.AUTH_LOGIN, account.Email, "", login)).Error);

        var signIn = new { email = account.Email, device_secret = account.DeviceSecret };
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Client.PostJsonAsync("/games/v1/signin", signIn)).Status);
        // Sent raw because this check needs the HTTP status, while the client's own send method
        // hands back the error code and data.
        using (var refusedLogin = await LoginRawAsync(account.Email, login))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refusedLogin.StatusCode);
        }

        Assert.Equal(0, (await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "")).Error);
        Assert.Equal(HttpStatusCode.OK, await WhenWindowEndsAsync(() => Client.PostJsonAsync("/games/v1/signin", signIn)));
        Assert.Equal(0, (await Client.SendAsync(RequestType.AUTH_LOGIN, account.Email, "", login)).Error);
    }

    // Repeats the call while it gets 429, at most 100 times with 100 ms between, so it waits at
    // least 10 s against a 6 s window. If the window never opens, it returns 429 and the caller's
    // assertion fails instead of hanging.
    private static async Task<HttpStatusCode> WhenWindowEndsAsync(Func<Task<(HttpStatusCode Status, Newtonsoft.Json.Linq.JObject Body)>> send)
    {
        var status = HttpStatusCode.TooManyRequests;
        for (var tries = 0; status == HttpStatusCode.TooManyRequests && tries < 100; tries++)
        {
            await Task.Delay(100);
            status = (await send()).Status;
        }

        return status;
    }

    // Builds the envelope by hand: the connection with the login inside is serialized, encrypted
    // with the server's own envelope key, and wrapped in an outer body that repeats the game id.
    private Task<HttpResponseMessage> LoginRawAsync(string email, TokenRequestData login)
    {
        var connection = Newtonsoft.Json.JsonConvert.SerializeObject(new { req_type = RequestType.AUTH_LOGIN, user_id = email, token = "", game_id = "pelloria", data = login });
        var body = Newtonsoft.Json.JsonConvert.SerializeObject(new { game_id = "pelloria", data = EnvelopeCipher.Encrypt(connection, Server.Server.Settings.EnvelopeKey) });
        return Client.PostAsync("/api/v2/request", System.Text.Encoding.UTF8.GetBytes(body), GameClient.GameAuth);
    }
}
