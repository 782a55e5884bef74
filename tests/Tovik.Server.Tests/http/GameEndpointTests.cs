/*
 * Tests the game endpoint /api/v2/request from the outside, along with the credentials and size
 * limits of its neighbours and the health check. Most tests send through the fixture's GameClient
 * and compare the error code of the answer: 1002 for a body that cannot be read, 1003 for an
 * unknown type, 1005 for another game, 3002 for a missing session. The server is shared by the
 * tests of the class, so those that look at stored data log in a player and check that player's
 * profile.
 */
using System.Net;
using System.Text;
using Tovik.Protocol;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class GameEndpointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Differs from the key in BadBodies in its first digit alone, so it is well formed and fails
    /// through decryption, not through its shape.
    /// </summary>
    private const string WrongKey = "1f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1";

    private GameClient Client => fixture.Client;

    /// <summary>
    /// The last case sends the credentials of the game endpoint to v1, which must refuse them: the
    /// two endpoints do not share a login.
    /// </summary>
    [Theory]
    [InlineData("/api/v2/request", null)]
    [InlineData("/api/v2/request", "GameManager:wrong")]
    [InlineData("/api/v2/request", "Tovikgames:lorw7750")]
    [InlineData("/api/v1/request", null)]
    [InlineData("/api/v1/request", "Tovikgames:wrong")]
    [InlineData("/api/v1/request", GameClient.GameAuth)]
    public async Task Missing_or_wrong_credentials_get_401(string path, string? auth)
    {
        using var response = await Client.PostAsync(path, "{\"req_type\":\"get_privacy\"}"u8.ToArray(), auth);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // A 401 has to name the scheme to use, here Basic, in WWW-Authenticate.
        Assert.StartsWith("Basic", response.Headers.WwwAuthenticate.ToString());
    }

    [Theory]
    [InlineData("/api/v2/request", GameClient.GameAuth)]
    [InlineData("/api/v1/request", GameClient.ContentAuth)]
    [InlineData("/games/v1/signin", null)]
    public async Task Bodies_over_64_KiB_get_413_and_the_server_keeps_serving(string path, string? auth)
    {
        // 64 * 1024 + 1 is 65,537 bytes, one past the limit, so a check that is off by one would
        // show. The sign-in path takes no credentials, so its limit has to hold without them.
        using (var response = await Client.PostAsync(path, new byte[(64 * 1024) + 1], auth))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }

        Assert.Equal(0, (await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "")).Error);
    }

    public static TheoryData<string, string, int> BadBodies()
    {
        var key = HexText.FromHex("0f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1");
        // Encrypts an inner text and wraps it in a correct outer object, so whatever the server
        // objects to lies in the inner text or, when another key is given, in the decryption.
        string Body(string plain, string k = "0f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1") =>
            "{\"game_id\":\"pelloria\",\"data\":\"" + EnvelopeCipher.Encrypt(plain, k) + "\"}";
        // A valid envelope. A row that uses it unchanged can fail through the outer object alone.
        var good = EnvelopeCipher.Encrypt("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"pelloria\"}", key);
        return new()
        {
            { "random bytes", "\u0001\u00ff\u0013garbage\u0000", 1002 },
            { "not JSON", "game_id=pelloria&data=x", 1002 },
            { "JSON but not an object", "[\"pelloria\"]", 1002 },
            { "member named twice", "{\"game_id\":\"pelloria\",\"game_id\":\"pelloria\",\"data\":\"" + good + "\"}", 1002 },
            { "member named twice, once escaped", "{\"game_id\":\"pelloria\",\"game\\u005fid\":\"pelloria\",\"data\":\"" + good + "\"}", 1002 },
            { "member named twice deep inside", "{\"game_id\":\"pelloria\",\"data\":\"" + good + "\",\"x\":{\"a\":1,\"b\":[{\"c\":1,\"c\":2}]}}", 1002 },
            { "one of many members named twice", "{" + string.Concat(Enumerable.Range(0, 20).Select(i => $"\"m{i}\":{i},")) + "\"m3\":0,\"game_id\":\"pelloria\",\"data\":\"" + good + "\"}", 1002 },
            { "same names in sibling objects and many members", "{" + string.Concat(Enumerable.Range(0, 20).Select(i => $"\"m{i}\":{{\"c\":{i}}},")) + "\"game_id\":\"pelloria\",\"data\":\"" + good + "\"}", 0 },
            { "escaped envelope", "{\"game_id\":\"pelloria\",\"data\":\"" + good.Replace(":", "\\u003a", StringComparison.Ordinal) + "\"}", 0 },
            { "nested too deep", "{\"game_id\":\"pelloria\",\"x\":" + new string('[', 100) + new string(']', 100) + "}", 1002 },
            { "wrong game", "{\"game_id\":\"another\",\"data\":\"" + good + "\"}", 1005 },
            { "game id of the wrong type", "{\"game_id\":7,\"data\":\"" + good + "\"}", 1005 },
            { "no envelope", "{\"game_id\":\"pelloria\"}", 1002 },
            { "envelope not hex", "{\"game_id\":\"pelloria\",\"data\":\"not:hex\"}", 1002 },
            { "truncated envelope", "{\"game_id\":\"pelloria\",\"data\":\"" + good[..^7] + "\"}", 1002 },
            { "envelope without colon", "{\"game_id\":\"pelloria\",\"data\":\"" + good.Replace(":", "", StringComparison.Ordinal) + "\"}", 1002 },
            { "wrong key", Body("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"pelloria\"}", WrongKey), 1002 },
            { "inner text not JSON", Body("req_type=utility.get_time"), 1002 },
            { "inner type not a text", Body("{\"req_type\":5,\"token\":\"\",\"game_id\":\"pelloria\"}"), 1002 },
            { "inner member named twice", Body("{\"req_type\":\"utility.get_time\",\"req_type\":\"auth.login\",\"token\":\"\",\"game_id\":\"pelloria\"}"), 1002 },
            { "inner data not an object", Body("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"pelloria\",\"data\":\"x\"}"), 1002 },
            { "inner game differs", Body("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"another\"}"), 1005 },
            { "unknown request type", Body("{\"req_type\":\"user.delete_everything\",\"token\":\"\",\"game_id\":\"pelloria\"}"), 1003 },
        };
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_get_their_code_in_an_envelope(string why, string body, int code)
    {
        var (error, _) = await Client.PostGameAsync(Encoding.Latin1.GetBytes(body));
        // Compares by hand to pass the label as the message, so a failure names its row.
        Assert.True(error == code, why);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Random_bytes_get_1002_and_the_server_keeps_serving(int seed)
    {
        // The seed fixes both the length, 1 to 4095 bytes, and the content, so a failing case can
        // be repeated.
        var bytes = new byte[new Random(seed).Next(1, 4096)];
        new Random(seed).NextBytes(bytes);

        Assert.Equal(1002, (await Client.PostGameAsync(bytes)).Error);
        Assert.Equal(0, (await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "")).Error);
    }

    /// <summary>
    /// Each row spoils one member: a number as text, a fraction, a score too large for 32 bits, a
    /// boolean, an array, and a number given for WeaponUsed.
    /// </summary>
    [Theory]
    [InlineData("{\"Wave\":\"3\",\"Score\":100,\"TotalBomb\":0,\"TotalSkeet\":1}")]
    [InlineData("{\"Wave\":1.5,\"Score\":100,\"TotalBomb\":0,\"TotalSkeet\":1}")]
    [InlineData("{\"Wave\":1,\"Score\":99999999999,\"TotalBomb\":0,\"TotalSkeet\":1}")]
    [InlineData("{\"Wave\":1,\"Score\":100,\"TotalBomb\":false,\"TotalSkeet\":1}")]
    [InlineData("{\"Wave\":1,\"Score\":100,\"TotalBomb\":0,\"TotalSkeet\":[1]}")]
    [InlineData("{\"Wave\":1,\"Score\":100,\"TotalBomb\":0,\"TotalSkeet\":1,\"WeaponUsed\":0}")]
    public async Task Wrong_member_types_get_1002_and_store_nothing(string data)
    {
        var player = await Player.LoginAsync(Client);
        var (error, _) = await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, Newtonsoft.Json.Linq.JObject.Parse(data));

        Assert.Equal(1002, error);
        // 2001 instead of a profile shows that the refused settlement did not create one on its
        // way.
        Assert.Equal(2001, (await player.SendAsync(RequestType.USER_GET_PROFILE)).Error);
    }

    /// <summary>
    /// Reads the constants of RequestType by reflection, so a new constant becomes a test case by
    /// itself. IsLiteral keeps const fields and drops static readonly ones.
    /// </summary>
    public static TheoryData<string> GameRequestTypes() =>
        [.. typeof(RequestType).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).Where(t => t != RequestType.TOVIK_POLICY)];

    [Theory]
    [MemberData(nameof(GameRequestTypes))]
    public async Task Every_type_the_game_sends_is_answered_and_all_but_three_need_a_session(string type)
    {
        var (error, _) = await Client.SendAsync(type, "someone@example.com", "");

        var open = type is RequestType.UTILITY_GET_TIME or RequestType.AUTH_LOGIN or RequestType.AUTH_REFRESH_TOKEN;
        // The three open types may still fail for reasons of their own, such as a login without a
        // usable token, so any code but 1003 and 3002 will do. The others must give exactly 3002,
        // which shows that the type is known and that the session is checked.
        Assert.True(open ? error is not (1003 or 3002) : error == 3002, $"{type} got {error}");
    }

    /// <summary>
    /// A suffix or a change of case is enough to make a type unknown, so types have to match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("user.change_inventory2")]
    [InlineData("USER.CHANGE_INVENTORY")]
    [InlineData("")]
    public async Task A_type_the_server_does_not_know_gets_1003_and_changes_nothing(string type)
    {
        var player = await Player.LoginAsync(Client);
        // Finishing the tutorial comes first so that there is a profile to compare before and
        // after.
        Assert.Equal(0, (await player.SendAsync(RequestType.USER_FINISH_TUTORIAL)).Error);
        var before = await player.ProfileAsync();

        Assert.Equal(1003, (await player.SendAsync(type, new ShopRequestData { ShopId = "Weapon1" })).Error);
        Assert.Equal(before, await player.ProfileAsync());
    }

    [Fact]
    public async Task Time_comes_from_the_server_clock()
    {
        var (error, data) = await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "");

        Assert.Equal(0, error);
        // Both sides read the fixture's clock, so exact equality holds as long as that clock
        // stands still between the request and the assertion.
        Assert.Equal(fixture.Server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), (long)data["timestamp"]!);
        Assert.Equal(fixture.Server.Clock.GetUtcNow().UtcDateTime, (DateTime)data["date_time"]!);
    }

    [Fact]
    public async Task Health_check_answers()
    {
        var text = await Client.Http.GetStringAsync("/healthz");
        Assert.Equal("{\"status\":\"ok\"}", text);
    }
}
