/*
 * Buys and equips shop items through the game request endpoint and checks the error code, the coin
 * balance and the equipped items. Each test logs in its own player on the server the class shares,
 * earns a known number of coins, then goes through the Buy and Equip helpers.
 */
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class ShopTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Buying_takes_the_price_once_and_equipping_needs_ownership()
    {
        var player = await Player.LoginAsync(fixture.Client);
        Assert.Equal(2502, (await Buy(player, "Weapon2")).Error);
        await player.EarnAsync(520);

        var (error, data) = await Buy(player, "Weapon2");

        // 520 coins earned less a price of 500 leaves 20.
        Assert.Equal((0, 20), (error, (int)data["UserTovikCoin"]!));
        Assert.Equal(2506, (await Buy(player, "Weapon2")).Error);
        // Crosshair1 was not bought here, yet it gets the code of a repeated purchase: a new
        // player already owns it.
        Assert.Equal(2506, (await Buy(player, "Crosshair1")).Error);
        Assert.Equal(2505, (await Equip(player, "Weapon3")).Error);
        var (equipError, equipped) = await Equip(player, "Weapon2");
        Assert.Equal(0, equipError);
        Assert.Equal((ShopId.Weapon2, ShopId.Character1, ShopId.Crosshair1), ((ShopId)(int)equipped["CurrentWeapon"]!, (ShopId)(int)equipped["CurrentCharacter"]!, (ShopId)(int)equipped["CurrentCrosshair"]!));
        var profile = (await player.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((20, ShopId.Weapon2, true), (profile.TovikCoin, profile.CurrentWeapon, profile.ShopDictionary![ShopId.Weapon2].IsPurchased));
    }

    [Theory]
    [InlineData("Weapon9")]
    [InlineData("weapon2")]
    [InlineData("1")]
    [InlineData("")]
    public async Task Unknown_items_are_refused(string item)
    {
        var player = await Player.LoginAsync(fixture.Client);
        // Enough coins that a refusal cannot come from the balance, which has its own code, 2502.
        await player.EarnAsync(5000);

        Assert.Equal(2505, (await Buy(player, item)).Error);
        Assert.Equal(2505, (await Equip(player, item)).Error);
        // The full 5000 shows that the refused purchase took nothing.
        Assert.Equal(5000, (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    private static Task<(int Error, Newtonsoft.Json.Linq.JObject Data)> Buy(Player player, string item) =>
        player.SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = item });

    private static Task<(int Error, Newtonsoft.Json.Linq.JObject Data)> Equip(Player player, string item) =>
        player.SendAsync(RequestType.USER_CHANGE_INVENTORY, new ShopRequestData { ShopId = item });
}
