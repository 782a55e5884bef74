using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Protocol;

namespace Tovik.Server.Tests.Support;

/// <summary>Speaks the game's wire format to a test server, plus raw posts for bad input.</summary>
public sealed class GameClient(Uri address, byte[] envelopeKey) : IDisposable
{
    public const string GameAuth = "GameManager:Kq!7wZ2#rT9pLx4$vB";
    public const string ContentAuth = "Tovikgames:lorw7750";

    private static readonly JsonSerializerSettings _leaveOutUnset = new() { NullValueHandling = NullValueHandling.Ignore };

    public HttpClient Http { get; } = new() { BaseAddress = address };

    /// <summary>Sends one request as the game does and answers the code and the opened payload.</summary>
    public Task<(int Error, JObject Data)> SendAsync(string type, string? userId, string? token, object? data = null) =>
        PostGameAsync(Body(type, userId, token, data));

    /// <summary>Sends one request as the game does and answers only the HTTP status (for bodies the server turns away).</summary>
    public async Task<HttpStatusCode> PostRawGameAsync(string type, string? userId, string? token, object? data = null)
    {
        using var response = await PostAsync("/api/v2/request", Body(type, userId, token, data), GameAuth);
        return response.StatusCode;
    }

    private byte[] Body(string type, string? userId, string? token, object? data)
    {
        var connection = new JObject { ["req_type"] = type };
        if (userId is not null)
        {
            connection["user_id"] = userId;
        }

        connection["token"] = token ?? "";
        connection["game_id"] = "pelloria";
        if (data is not null)
        {
            connection["data"] = JToken.FromObject(data, JsonSerializer.Create(_leaveOutUnset));
        }

        var plain = connection.ToString(Formatting.None);
        var body = JsonConvert.SerializeObject(new RequestEncryptedData { game_id = "pelloria", data = EnvelopeCipher.Encrypt(plain, envelopeKey) });
        return Encoding.UTF8.GetBytes(body);
    }

    /// <summary>Posts raw bytes to the game path with the right credentials; the answer must be a 200 envelope.</summary>
    public async Task<(int Error, JObject Data)> PostGameAsync(byte[] body)
    {
        using var response = await PostAsync("/api/v2/request", body, GameAuth);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JObject.Parse(await response.Content.ReadAsStringAsync());
        var payload = JObject.Parse(EnvelopeCipher.Decrypt((string)answer["data"]!, envelopeKey));
        Assert.Equal((int)answer["error"]!, (int)payload["Error"]!);
        return ((int)answer["error"]!, payload);
    }

    public async Task<HttpResponseMessage> PostAsync(string path, byte[] body, string? basicAuth, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (basicAuth is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(basicAuth)));
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        return await Http.SendAsync(request);
    }

    public async Task<(HttpStatusCode Status, JObject Body)> PostJsonAsync(string path, object body, string? bearer = null)
    {
        using var response = await PostAsync(path, Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(body)), null, bearer);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length == 0 ? [] : JObject.Parse(text));
    }

    /// <summary>Asks the games-services stand-in for a new account.</summary>
    public async Task<Account> NewAccountAsync()
    {
        var (status, body) = await PostJsonAsync("/games/v1/accounts", new { });
        Assert.Equal(HttpStatusCode.Created, status);
        return new Account((string)body["email"]!, (string)body["device_secret"]!);
    }

    /// <summary>Signs in to the games-services stand-in and answers the id token.</summary>
    public async Task<string> IdTokenAsync(Account account)
    {
        var (status, body) = await PostJsonAsync("/games/v1/signin", new { email = account.Email, device_secret = account.DeviceSecret });
        Assert.Equal(HttpStatusCode.OK, status);
        return (string)body["id_token"]!;
    }

    /// <summary>Makes an account, signs in and answers its id token.</summary>
    public async Task<(Account Account, string IdToken)> NewIdTokenAsync()
    {
        var account = await NewAccountAsync();
        return (account, await IdTokenAsync(account));
    }

    /// <summary>Signs in and logs in to the game server; answers the session token.</summary>
    public async Task<string> LoginAsync(Account account)
    {
        var idToken = await IdTokenAsync(account);
        var (error, data) = await SendAsync(RequestType.AUTH_LOGIN, account.Email, "", new TokenRequestData { token = idToken });
        Assert.Equal(0, error);
        return (string)data["token"]!;
    }

    public void Dispose() => Http.Dispose();
}
