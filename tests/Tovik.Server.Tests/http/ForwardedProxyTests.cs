/*
 * Finds out which client address the server charges for a request that carries X-Forwarded-For.
 * Each case starts a server with its own proxy list, spends the budget of 30 accounts, and then
 * reads the charged address from the status codes, the log and the access to /metrics.
 */
using System.Net;
using System.Text;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>The client address behind a reverse proxy: believed from the named proxies only.</summary>
public class ForwardedProxyTests
{
    [Theory]
    [InlineData("127.0.0.0/8", true)]
    [InlineData("::1, 127.0.0.1", true)]
    [InlineData(null, false)]
    [InlineData("192.0.2.0/24", false)]
    public async Task Account_budgets_count_per_forwarded_address_only_from_a_named_proxy(string? proxies, bool forwarded)
    {
        // Every case needs its own settings and an unspent budget, so a server shared through a
        // fixture would not do.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["FORWARDED_PROXIES"] = proxies,
            ["ACCOUNTS_PER_ADDRESS"] = "30",
        });

        for (var i = 0; i < 30; i++)
        {
            // Without a believed proxy these are 30 accounts from 127.0.0.1 whatever the header says.
            Assert.Equal(HttpStatusCode.Created, await NewAccountAsync(server, forwarded ? "203.0.113.5" : $"203.0.113.{i}"));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await NewAccountAsync(server, "203.0.113.5"));
        Assert.Equal(forwarded ? HttpStatusCode.Created : HttpStatusCode.TooManyRequests, await NewAccountAsync(server, "198.51.100.9"));
        Assert.Contains(server.Log.Lines, l => l.StartsWith(forwarded ? "203.0.113.5 went past 30" : "127.0.0.1 went past 30", StringComparison.Ordinal));

        // A forwarded outside client is not loopback, so it may not read the figures.
        using var metrics = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        metrics.Headers.Add("X-Forwarded-For", "203.0.113.5");
        using var answer = await server.Client.Http.SendAsync(metrics);
        Assert.Equal(forwarded ? HttpStatusCode.Forbidden : HttpStatusCode.OK, answer.StatusCode);
    }

    private static async Task<HttpStatusCode> NewAccountAsync(TestServer server, string forwardedFor)
    {
        // Built by hand because the header changes from request to request.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/games/v1/accounts") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Client.Http.SendAsync(request);
        return response.StatusCode;
    }
}
