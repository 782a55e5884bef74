/*
 * Sends bodies that the server must refuse before any endpoint works with them, next to two
 * requests that it must accept. Wrong content types go through the ordinary HTTP client, while
 * bodies with broken framing are written straight to a TCP socket. Besides the status code, the
 * framing test checks the server's log, where a refused body may leave one warning and no stack
 * trace.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>Bodies that cannot be read; a server of its own, so its log holds only these.</summary>
public class BadBodyTests : OwnServerTests
{
    /// <summary>
    /// The body is the same valid {} in each row, so the declared type alone decides. The rows
    /// include near misses such as application/jsonp, which a comparison by prefix would let
    /// through, and JSON declared in a charset other than UTF-8.
    /// </summary>
    [Theory]
    [InlineData("/api/v2/request", GameClient.GameAuth, null)]
    [InlineData("/api/v2/request", GameClient.GameAuth, "text/plain")]
    [InlineData("/api/v1/request", GameClient.ContentAuth, "application/x-www-form-urlencoded")]
    [InlineData("/games/v1/signin", null, "application/jsonp")]
    [InlineData("/games/v1/accounts", null, "text/json")]
    [InlineData("/games/v1/accounts", null, "application/json; charset=iso-8859-1")]
    [InlineData("/api/v2/request", GameClient.GameAuth, "application/json; charset=utf-16")]
    [InlineData("/privacy/data", null, "application/x-www-form-urlencoded; charset=windows-1252")]
    public async Task A_body_that_is_not_declared_json_in_utf8_gets_415(string path, string? auth, string? contentType)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent("{}"u8.ToArray()) };
        request.Content.Headers.ContentType = contentType is null ? null : MediaTypeHeaderValue.Parse(contentType);
        // Paths that ask for Basic credentials get valid ones, so that the answer is about the
        // body and not a 401.
        if (auth is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(auth)));
        }

        using var response = await Client.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    [Fact]
    public async Task Json_with_a_charset_and_a_post_without_a_body_are_read()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/games/v1/signin")
        {
            Content = new StringContent("{\"email\":\"nobody@example.com\",\"device_secret\":\"long enough\"}", Encoding.UTF8, "application/json"),
        };
        // Makes sure the request really carries a charset; without one the test would not cover
        // what its name says.
        Assert.Equal("utf-8", request.Content.Headers.ContentType!.CharSet);
        using var signIn = await Client.Http.SendAsync(request);
        using var created = await Client.Http.PostAsync("/games/v1/accounts", null);

        // The 401 is the proof that the sign-in body was read: the account is unknown, whereas a
        // body refused for its type would have given 415.
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Created), (signIn.StatusCode, created.StatusCode));
    }

    /// <summary>
    /// Each entry continues the request head written by the test: one last header, the blank line
    /// and then the body. In the second entry zz stands where a hexadecimal chunk size belongs.
    /// </summary>
    public static TheoryData<string, string, int> UnreadableBodies() => new()
    {
        // Headers promise 300 bytes, 10 arrive, then nothing: Kestrel's minimum body rate gives up after its grace.
        { "slow", "Content-Length: 300\r\n\r\n{\"game_id\"", 408 },
        { "broken chunks", "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400 },
    };

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task Unreadable_bodies_get_their_status_and_one_warning_without_a_stack_trace(string why, string rest, int status)
    {
        // A raw socket is needed because HttpClient does its own framing and would not send a
        // short body or a broken chunk.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Server.Server.Address.Host, Server.Server.Address.Port);
        var stream = tcp.GetStream();
        var auth = Convert.ToBase64String(Encoding.Latin1.GetBytes(GameClient.GameAuth));
        var head = $"POST /api/v2/request HTTP/1.1\r\nHost: localhost\r\nAuthorization: Basic {auth}\r\nContent-Type: application/json\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + rest));

        using var reader = new StreamReader(stream, Encoding.ASCII);
        // The limit has to be longer than the server's own patience with the slow body, or the 408
        // would never be seen.
        var statusLine = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(statusLine?.StartsWith($"HTTP/1.1 {status} ", StringComparison.Ordinal), $"{why}: {statusLine}");
        // An ordinary request on another connection shows that the server still answers after the
        // bad one.
        Assert.Equal(0, (await Client.SendAsync(RequestType.UTILITY_GET_TIME, null, "")).Error);
        var lines = Server.Log.Lines.ToArray();
        Assert.Single(lines, l => l.Contains("Refused the body", StringComparison.Ordinal));
        // Three spaces and "at" begin a frame of a .NET stack trace, so this finds a trace even
        // where the word Exception is missing.
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }
}
