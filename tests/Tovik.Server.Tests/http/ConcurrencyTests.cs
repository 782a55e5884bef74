/*
 * Runs the cases of ConcurrencyCases against a single server: each test passes the fixture's one
 * client as the whole node list and returns the task of the case, so a failed assertion there
 * fails the test here.
 */
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class ConcurrencyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private IReadOnlyList<GameClient> Nodes => [fixture.Client];

    [Fact]
    public Task Twenty_parallel_purchases_of_one_item_succeed_once() => ConcurrencyCases.Twenty_parallel_purchases_of_one_item_succeed_once(Nodes);

    [Fact]
    public Task Parallel_purchases_of_several_items_never_overdraw() => ConcurrencyCases.Parallel_purchases_of_several_items_never_overdraw(Nodes);

    [Fact]
    public Task Fifty_parallel_settlements_add_up_exactly() => ConcurrencyCases.Fifty_parallel_settlements_add_up_exactly(Nodes);

    [Fact]
    public Task Parallel_doublings_of_one_run_pay_once() => ConcurrencyCases.Parallel_doublings_of_one_run_pay_once(Nodes);
}
