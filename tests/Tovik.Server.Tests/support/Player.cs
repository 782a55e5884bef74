using Newtonsoft.Json.Linq;

namespace Tovik.Server.Tests.Support;

/// <summary>A signed-in player of a test server: sends requests with its own id and token.</summary>
public sealed class Player(GameClient client, string email, string token)
{
    public string Email { get; } = email;
    public string Token { get; set; } = token;

    /// <summary>Logs in with the account, or with a new one.</summary>
    public static async Task<Player> LoginAsync(GameClient client, Account? account = null)
    {
        account ??= await client.NewAccountAsync();
        return new Player(client, account.Email, await client.LoginAsync(account));
    }

    public Task<(int Error, JObject Data)> SendAsync(string type, object? data = null) => client.SendAsync(type, Email, Token, data);

    /// <summary>Settles a run with the starter items.</summary>
    public Task<(int Error, JObject Data)> SettleAsync(int wave, int score, int bombs, int clays) =>
        SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, new CalculateRequestData(wave, score, bombs, clays, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1));

    public async Task<JObject> ProfileAsync()
    {
        var (error, data) = await SendAsync(RequestType.USER_GET_PROFILE);
        Assert.Equal(0, error);
        return data;
    }

    /// <summary>Earns coins with runs to wave 12 whose clays are all of the top waves (200 points a clay, 20 coins a clay).</summary>
    public async Task EarnAsync(int coins)
    {
        while (coins > 0)
        {
            var clays = Math.Min((coins + 19) / 20, 50);
            Assert.Equal(0, (await SettleAsync(12, clays * 200, 0, clays)).Error);
            coins -= clays * 20;
        }
    }
}
