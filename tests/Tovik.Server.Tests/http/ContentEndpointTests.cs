/*
 * Tests the content endpoint /api/v1/request over HTTP. Each test hands a raw body to PostAsync,
 * which adds the content credentials, insists on HTTP 200 and parses the reply, so failures of a
 * request show in the error member and not in the status.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class ContentEndpointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Privacy_policy_comes_as_rich_text_with_coloured_provider_links()
    {
        var answer = await PostAsync("{\"req_type\":\"get_privacy\",\"name\":\"Apk\",\"app_id\":\"tovik.example\"}");

        Assert.Equal((0, ""), ((int)answer["error"]!, (string)answer["message"]!));
        var content = (string)answer["data"]!["content"]!;
        Assert.Contains("Link to privacy policy of third party service providers used by the app", content);
        Assert.Contains("<color=#33ccff>", content);
        // The file from the test output directory must come back character for character, so the
        // file and the phrases checked above have to change together.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "privacy-policy.txt")), content);
        Assert.Equal("Privacy Policy", (string)answer["data"]!["name"]!);
    }

    /// <summary>
    /// A readable request of an unknown type gets 1003; a type that is no string, or a body that is
    /// no JSON, gets 1002.
    /// </summary>
    [Theory]
    [InlineData("{\"req_type\":\"get_terms\"}", 1003)]
    [InlineData("{\"req_type\":7}", 1002)]
    [InlineData("not json", 1002)]
    public async Task Other_requests_get_their_code(string body, int code)
    {
        var answer = await PostAsync(body);
        Assert.Equal(code, (int)answer["error"]!);
        Assert.Equal(JTokenType.Object, answer["data"]!.Type);
    }

    private async Task<JObject> PostAsync(string body)
    {
        using var response = await fixture.Client.PostAsync("/api/v1/request", Encoding.UTF8.GetBytes(body), GameClient.ContentAuth);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }
}
