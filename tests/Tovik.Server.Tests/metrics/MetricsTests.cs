/*
 * Sends known requests to a server and reads the /metrics page back as text lines. The first test
 * compares exact counters, so nothing else may call the server before the page is read. The second
 * checks that process, runtime and store series carry plausible values after a login and a
 * settlement. The last needs no server and checks which client addresses MetricsAccess lets in.
 */
using System.Net;
using Tovik.Server.Metrics;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Metrics;

public class MetricsTests() : OwnServerTests(new Dictionary<string, string?> { ["RUN_PACE_CHECK"] = "false" })
{
    [Fact]
    public async Task Metrics_count_requests_by_type_and_code_with_their_latencies()
    {
        var client = Client;
        await client.SendAsync(RequestType.UTILITY_GET_TIME, null, "");
        await client.SendAsync(RequestType.UTILITY_GET_TIME, null, "");
        // An unknown type is counted under the fixed label (none) with code 1003.
        await client.SendAsync("user.made_up", null, "");
        await client.SendAsync(RequestType.USER_GET_PROFILE, "someone@example.com", "");
        // Refused at the HTTP level with 401, so it shows up in the endpoint counters but not
        // under a game code.
        using (await client.PostAsync("/api/v2/request", "{}"u8.ToArray(), "GameManager:wrong"))
        {
        }

        using var response = await client.Http.GetAsync("/metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        var lines = text.Split('\n');
        // Four requests end in status 200, because game errors such as 1003 and 3002 travel in the
        // body. With the one 401 that makes five measured durations.
        foreach (var expected in new[]
        {
            "tovik_game_requests_total{type=\"utility.get_time\",code=\"0\"} 2",
            "tovik_game_requests_total{type=\"(none)\",code=\"1003\"} 1",
            "tovik_game_requests_total{type=\"user.get_user_profile\",code=\"3002\"} 1",
            "tovik_game_request_duration_seconds_count{type=\"utility.get_time\"} 2",
            "tovik_http_requests_total{endpoint=\"/api/v2/request\",status=\"200\"} 4",
            "tovik_http_requests_total{endpoint=\"/api/v2/request\",status=\"401\"} 1",
            "tovik_http_request_duration_seconds_count{endpoint=\"/api/v2/request\"} 5",
        })
        {
            Assert.Contains(expected, lines);
        }

        // A name chosen by a client must not become a label, or each new name would add another
        // series.
        Assert.DoesNotContain("made_up", text);
    }

    [Fact]
    public async Task Metrics_show_the_process_the_runtime_the_commits_and_the_database_time_of_each_request_type()
    {
        var player = await Player.LoginAsync(Client);
        Assert.Equal(0, (await player.SettleAsync(1, 100, 0, 1)).Error);
        await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "");

        var lines = (await Client.Http.GetStringAsync("/metrics")).Split('\n');
        // The space after the name keeps a series from matching a longer name that starts the same
        // way. Single throws when the series is missing or appears twice, so a check for zero also
        // proves that the line exists.
        double Value(string series) => double.Parse(lines.Single(l => l.StartsWith(series + " ", StringComparison.Ordinal))[(series.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(Value("process_cpu_seconds_total") > 0);
        Assert.True(Value("process_working_set_bytes") > 0);
        Assert.True(Value("dotnet_total_memory_bytes") > 0);
        Assert.Contains(lines, l => l.StartsWith("dotnet_collection_count_total{generation=\"0\"}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("system_runtime_dotnet_thread_pool_thread_count", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("system_runtime_dotnet_gc_heap_total_allocated", StringComparison.Ordinal));

        // Every write of the login and the settlement went through a commit; the clock read touches no database.
        Assert.True(Value("tovik_store_commit_writes_count") >= 2);
        // The sum counts writes and the count counts commits, so this says that a commit carries
        // at least one write on average.
        Assert.True(Value("tovik_store_commit_writes_sum") >= Value("tovik_store_commit_writes_count"));
        Assert.True(Value("tovik_game_request_database_seconds_sum{type=\"transaction.calculate_game\"}") > 0);
        Assert.Equal(0, Value("tovik_game_request_database_seconds_sum{type=\"utility.get_time\"}"));
    }

    [Theory]
    [InlineData("", "127.0.0.1", true)]
    [InlineData("", "127.8.9.10", true)]
    [InlineData("", "::1", true)]
    [InlineData("", "::ffff:127.0.0.1", true)]
    [InlineData("", "192.0.2.7", false)]
    [InlineData("", "2001:db8::7", false)]
    [InlineData("192.0.2.0/24", "192.0.2.7", true)]
    [InlineData("192.0.2.0/24", "::ffff:192.0.2.7", true)]
    [InlineData("192.0.2.0/24", "192.0.3.7", false)]
    [InlineData("198.51.100.4, 2001:db8::/32", "198.51.100.4", true)]
    [InlineData("198.51.100.4, 2001:db8::/32", "198.51.100.5", false)]
    [InlineData("198.51.100.4, 2001:db8::/32", "2001:db8:1::9", true)]
    public void Metrics_are_for_loopback_and_the_named_addresses(string setting, string client, bool allowed)
    {
        Assert.Equal(allowed, MetricsAccess.Parse(setting).Allows(IPAddress.Parse(client)));
    }
}
