/*
 * Holds the race scenarios as plain methods that take a list of clients, so the same checks can
 * run against one node or several. Each scenario signs in one player on all nodes, prepares its
 * balance through the first node and sends a burst of requests spread by index. It then checks the
 * error codes and the final profile, which must be exact however the requests were interleaved.
 */
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>
/// Parallel requests of one player that must give exact results, spread over the given server
/// nodes in turn (one node for the embedded store, several against one shared database).
/// </summary>
public static class ConcurrencyCases
{
    public static async Task Twenty_parallel_purchases_of_one_item_succeed_once(IReadOnlyList<GameClient> nodes)
    {
        var player = await OnEveryNodeAsync(nodes);
        // 800 coins pay for the item at 500 once and leave 300. The 19 repeats must get 2506
        // although the 300 left could not pay for a second one either.
        await player[0].EarnAsync(800);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            player[i % nodes.Count].SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = "Weapon2" })));

        Assert.Single(answers, a => a.Error == 0);
        Assert.All(answers.Where(a => a.Error != 0), a => Assert.Equal(2506, a.Error));
        Assert.Equal(300, (int)(await player[0].ProfileAsync())["TovikCoin"]!);
    }

    public static async Task Parallel_purchases_of_several_items_never_overdraw(IReadOnlyList<GameClient> nodes)
    {
        var player = await OnEveryNodeAsync(nodes);
        await player[0].EarnAsync(1000);
        // The prices exceed the 1000 coins on purpose: 500 and 300 fit together, 800 fits only
        // alone and 1500 never fits. Which items succeed depends on the order of arrival.
        var items = new[] { ("Weapon2", 500), ("Crosshair2", 300), ("Crosshair3", 800), ("Crosshair4", 1500) };

        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(async i =>
        {
            var item = items[i % items.Length];
            return (Item: item, Answer: await player[i % nodes.Count].SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = item.Item1 }));
        }));

        var bought = answers.Where(a => a.Answer.Error == 0).Select(a => a.Item).ToList();
        // Each item is asked for six times, so a duplicate here would mean it was sold twice.
        Assert.Equal(bought.Count, bought.Distinct().Count());
        Assert.All(answers, a => Assert.Contains(a.Answer.Error, new[] { 0, 2502, 2506 }));
        // The expected balance is worked out from the purchases that succeeded, so it holds for
        // any order. Buying 500 and 300, or just 800, leaves 200.
        Assert.Equal(1000 - bought.Sum(b => b.Item2), (int)(await player[0].ProfileAsync())["TovikCoin"]!);
    }

    public static async Task Fifty_parallel_settlements_add_up_exactly(IReadOnlyList<GameClient> nodes)
    {
        var player = await OnEveryNodeAsync(nodes);

        // Run n has n clays, 200 times n points and a bomb when n is odd. Over 1 to 50 that gives
        // 1275 clays, 25 bombs, a best score of 10000 and 255000 points, which pay 25500 coins at
        // one per ten points.
        var answers = await Task.WhenAll(Enumerable.Range(1, 50).Select(clays => player[clays % nodes.Count].SettleAsync(12, clays * 200, clays % 2, clays)));

        Assert.All(answers, a => Assert.Equal(0, a.Error));
        Assert.Equal(50, answers.Select(a => (long)a.Data["TransactionId"]!).Distinct().Count());
        var profile = (await player[0].ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((25500, 10000L, 1275L, 25L), (profile.TovikCoin, profile.HighScore, profile.TotalSkeet, profile.TotalBomb));
        // The settlement applied last must report the full sum, so the balance in an answer has to
        // include the runs applied before it. A lost update would keep the maximum below 25500.
        Assert.Equal(25500, answers.Max(a => (int)a.Data["UserTovikCoin"]!));
    }

    public static async Task Parallel_doublings_of_one_run_pay_once(IReadOnlyList<GameClient> nodes)
    {
        var player = await OnEveryNodeAsync(nodes);
        var (_, run) = await player[0].SettleAsync(1, 500, 0, 5);
        var id = new TransactionRequestData((long)run["TransactionId"]!);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => player[i % nodes.Count].SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, id)));

        Assert.Single(answers, a => a.Error == 0);
        Assert.All(answers.Where(a => a.Error != 0), a => Assert.Equal(2501, a.Error));
        // The run pays 50 coins for 500 points and one doubling adds another 50. A second doubling
        // that slipped through would show as 150.
        Assert.Equal(100, (int)(await player[0].ProfileAsync())["TovikCoin"]!);
    }

    /// <summary>One signed-in player, with a client for it on every node.</summary>
    private static async Task<Player[]> OnEveryNodeAsync(IReadOnlyList<GameClient> nodes)
    {
        // Signs in on the first node only and reuses that token for the others, so the nodes must
        // accept each other's sessions.
        var first = await Player.LoginAsync(nodes[0]);
        return [.. nodes.Select(node => new Player(node, first.Email, first.Token))];
    }
}
