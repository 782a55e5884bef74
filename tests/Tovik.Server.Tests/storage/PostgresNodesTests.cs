/*
 * Runs each parallel-request case through clients of two separate server processes. xUnit builds
 * one TwoNodes for the class, awaits its InitializeAsync before the first test and its
 * DisposeAsync after the last. Each test only passes nodes.Clients on; the requests and assertions
 * live in ConcurrencyCases. The tests share the processes and the schema, so rows left by one are
 * still there for the next.
 */
using Tovik.Server.Tests.Http;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Storage;

/// <summary>The parallel-request cases with every request alternating between two server processes on one PostgreSQL database.</summary>
public class PostgresNodesTests(PostgresNodesTests.TwoNodes nodes) : IClassFixture<PostgresNodesTests.TwoNodes>
{
    [PostgresFact]
    public Task Twenty_parallel_purchases_of_one_item_succeed_once() => ConcurrencyCases.Twenty_parallel_purchases_of_one_item_succeed_once(nodes.Clients);

    [PostgresFact]
    public Task Parallel_purchases_of_several_items_never_overdraw() => ConcurrencyCases.Parallel_purchases_of_several_items_never_overdraw(nodes.Clients);

    [PostgresFact]
    public Task Fifty_parallel_settlements_add_up_exactly() => ConcurrencyCases.Fifty_parallel_settlements_add_up_exactly(nodes.Clients);

    [PostgresFact]
    public Task Parallel_doublings_of_one_run_pay_once() => ConcurrencyCases.Parallel_doublings_of_one_run_pay_once(nodes.Clients);

    /// <summary>Two nodes started together on a fresh schema, so they also race to create it.</summary>
    public sealed class TwoNodes : IAsyncLifetime
    {
        private TestPostgres.Schema? _schema;
        private ServerProcess[] _nodes = [];

        /// <summary>
        /// Empty until InitializeAsync has stored the started processes.
        /// </summary>
        public IReadOnlyList<GameClient> Clients => [.. _nodes.Select(n => n.Client)];

        public async Task InitializeAsync()
        {
            // Without a usable database, _schema stays null and _nodes empty, a state DisposeAsync
            // accepts.
            if (TestPostgres.SkipReason is not null)
            {
                return;
            }

            _schema = await TestPostgres.NewSchemaAsync();
            var settings = new Dictionary<string, string>
            {
                ["POSTGRES_CONNECTION"] = _schema.ConnectionString,
                ["RUN_PACE_CHECK"] = "false",
                ["ACCOUNTS_PER_ADDRESS"] = "100000",
                ["SIGNINS_PER_ADDRESS"] = "100000",
            };
            // Both starts are under way before either is awaited; awaiting them in turn would end
            // the race to create the schema.
            _nodes = await Task.WhenAll(ServerProcess.StartAsync(settings), ServerProcess.StartAsync(settings));
        }

        public async Task DisposeAsync()
        {
            // The processes go first because they work on the schema until they stop.
            foreach (var node in _nodes)
            {
                await node.DisposeAsync();
            }

            if (_schema is not null)
            {
                await _schema.DisposeAsync();
            }
        }
    }
}
