/*
 * Runs the server as a process of its own and reads its console output, once with LOG_FORMAT set
 * to json and once without it. With one account allowed per address, the second request for an
 * account is refused and leads to a warning, which gives the test a known line to wait for. The
 * captured lines are then searched for secrets and checked for their format.
 */
using System.Net;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

/// <summary>The console of the standalone server, as an operator's log collector reads it.</summary>
public class LogFormatTests
{
    [Theory]
    [InlineData("json")]
    [InlineData(null)]
    public async Task The_console_is_one_json_object_per_line_on_LOG_FORMAT_json_and_text_otherwise(string? format)
    {
        var settings = new Dictionary<string, string> { ["ACCOUNTS_PER_ADDRESS"] = "1" };
        // With null the setting is left out altogether, so that row tests the default and not a
        // named text format.
        if (format is not null)
        {
            settings["LOG_FORMAT"] = format;
        }

        await using var node = await ServerProcess.StartAsync(settings);
        var (status, body) = await node.Client.PostJsonAsync("/games/v1/accounts", new { });
        Assert.Equal(HttpStatusCode.Created, status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await node.Client.PostJsonAsync("/games/v1/accounts", new { })).Status);
        var lines = await WaitForAsync(node, "went past 1 Accounts requests");

        // The hexadecimal text is the first half of the default envelope key. It stands in both
        // letter cases because the search is case sensitive.
        var secrets = new[] { (string)body["device_secret"]!, GameClient.GameAuth.Split(':')[1], "0fb536c6c8b00502ee2a1c967674fa73", "0FFE792507BD2BF525B33996800E7139" };
        Assert.All(secrets, secret => Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal)));
        if (format == "json")
        {
            // JObject.Parse throws on a line that is not a complete object, so a stray text line
            // or an entry broken over two lines fails here.
            var entries = lines.Select(JObject.Parse).ToList();
            Assert.All(entries, e => Assert.All(new[] { "Timestamp", "LogLevel", "Category", "Message" }, key => Assert.NotNull(e[key])));
            Assert.Contains(entries, e => (string)e["LogLevel"]! == "Warning" && ((string)e["Message"]!).StartsWith("127.0.0.1 went past 1 Accounts", StringComparison.Ordinal));
            Assert.Contains(entries, e => ((string)e["Message"]!).StartsWith("Game server listening on http://127.0.0.1:", StringComparison.Ordinal));
        }
        else
        {
            Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith('{'));
            Assert.Contains(lines, l => l.StartsWith("warn: Tovik.Server.Http.SignInLimits", StringComparison.Ordinal));
        }
    }

    private static async Task<List<string>> WaitForAsync(ServerProcess node, string text)
    {
        // Up to 600 tries with 100 ms between them give the line about a minute to arrive, since
        // the output of another process comes with a delay.
        for (var tries = 0; tries < 600; tries++)
        {
            lock (node.Output)
            {
                if (node.Output.Exists(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    // Returns a copy made under the lock, so the caller can go through it while
                    // the process keeps adding lines.
                    return [.. node.Output];
                }
            }

            await Task.Delay(100);
        }

        lock (node.Output)
        {
            Assert.Fail($"No line with \"{text}\" in:\n" + string.Join("\n", node.Output));
            return [];
        }
    }
}
