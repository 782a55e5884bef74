/*
 * Starts two server processes on one fresh PostgreSQL schema and sends them 50 account requests at
 * once, half to each. The exact split into created and refused shows that the limit is counted in
 * the database, whichever node a request reaches. One more request then checks the refusal and its
 * retry hint, and both processes are stopped even when an assertion fails.
 */
using System.Net;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>Two server processes on one PostgreSQL database draw on one budget per address.</summary>
public class SharedBudgetTests
{
    [PostgresFact]
    public async Task Two_nodes_make_30_accounts_for_one_address_between_them_however_the_requests_fall()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        // Each node gets 25 of the 50 requests, below the limit of 30, so two separate counts
        // would let all 50 through.
        var settings = new Dictionary<string, string> { ["POSTGRES_CONNECTION"] = schema.ConnectionString, ["ACCOUNTS_PER_ADDRESS"] = "30" };
        var nodes = await Task.WhenAll(ServerProcess.StartAsync(settings), ServerProcess.StartAsync(settings));
        try
        {
            // 50 at once, alternating between the nodes.
            var statuses = await Task.WhenAll(Enumerable.Range(0, 50).Select(async i => (await nodes[i % 2].Client.PostJsonAsync("/games/v1/accounts", new { })).Status));

            Assert.Equal(30, statuses.Count(s => s == HttpStatusCode.Created));
            Assert.Equal(20, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
            using var refused = await nodes[1].Client.PostAsync("/games/v1/accounts", "{}"u8.ToArray(), null);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(60));
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }
}
