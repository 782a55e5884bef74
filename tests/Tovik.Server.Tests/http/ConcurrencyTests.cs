using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class ConcurrencyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Twenty_parallel_purchases_of_one_item_succeed_once()
    {
        var player = await Player.LoginAsync(fixture.Client);
        await player.EarnAsync(800);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            player.SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = "Weapon2" })));

        Assert.Single(answers, a => a.Error == 0);
        Assert.All(answers.Where(a => a.Error != 0), a => Assert.Equal(2506, a.Error));
        Assert.Equal(300, (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    [Fact]
    public async Task Parallel_purchases_of_several_items_never_overdraw()
    {
        var player = await Player.LoginAsync(fixture.Client);
        await player.EarnAsync(1000);
        var items = new[] { ("Weapon2", 500), ("Crosshair2", 300), ("Crosshair3", 800), ("Crosshair4", 1500) };

        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => items[i % items.Length]).Select(async item =>
            (Item: item, Answer: await player.SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = item.Item1 }))));

        var bought = answers.Where(a => a.Answer.Error == 0).Select(a => a.Item).ToList();
        Assert.Equal(bought.Count, bought.Distinct().Count());
        Assert.All(answers, a => Assert.Contains(a.Answer.Error, new[] { 0, 2502, 2506 }));
        Assert.Equal(1000 - bought.Sum(b => b.Item2), (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    [Fact]
    public async Task Fifty_parallel_settlements_add_up_exactly()
    {
        var player = await Player.LoginAsync(fixture.Client);

        var answers = await Task.WhenAll(Enumerable.Range(1, 50).Select(clays => player.SettleAsync(12, clays * 200, clays % 2, clays)));

        Assert.All(answers, a => Assert.Equal(0, a.Error));
        Assert.Equal(50, answers.Select(a => (long)a.Data["TransactionId"]!).Distinct().Count());
        var profile = (await player.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((25500, 10000L, 1275L, 25L), (profile.TovikCoin, profile.HighScore, profile.TotalSkeet, profile.TotalBomb));
        Assert.Equal(25500, answers.Max(a => (int)a.Data["UserTovikCoin"]!));
    }
}
