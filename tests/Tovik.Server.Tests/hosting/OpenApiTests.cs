/*
 * Compares the OpenAPI document that the server publishes with the endpoints it has really mapped,
 * read from its own routing services. The comparison runs both ways: each mapped method needs a
 * summary in the document, and the totals must agree. After that the test follows the schema
 * references of the game endpoint and checks the field names of its request and answer.
 */
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

public class OpenApiTests : OwnServerTests
{
    [Fact]
    public async Task The_document_describes_every_endpoint_the_server_maps_and_the_game_protocol_as_its_envelope()
    {
        var document = JObject.Parse(await Client.Http.GetStringAsync("/openapi/v1.json"));
        var paths = (JObject)document["paths"]!;

        // The route that serves the document is left out because the document does not list
        // itself. Methods are put in lower case to match the keys under each path.
        var mapped = Server.Server.Services.GetServices<EndpointDataSource>().SelectMany(s => s.Endpoints).OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText != "/openapi/{documentName}.json")
            .SelectMany(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()!.HttpMethods.Select(m => (Path: e.RoutePattern.RawText!, Method: m.ToLowerInvariant())))
            .ToList();
        // Two known routes guard against an empty list, for which the check on all endpoints below
        // would pass without testing anything.
        Assert.Contains(("/readyz", "get"), mapped);
        Assert.Contains(("/games/v1/players/me", "delete"), mapped);
        Assert.All(mapped, endpoint => Assert.NotNull(paths[endpoint.Path]?[endpoint.Method]?["summary"]));
        // Catches the opposite error, a documented operation that no route serves. The sum counts
        // each property below a path, so it relies on paths holding nothing but operations.
        Assert.Equal(mapped.Count, paths.Properties().Sum(p => ((JObject)p.Value).Count));

        var game = paths["/api/v2/request"]!["post"]!;
        var schemas = document["components"]!["schemas"]!;
        // A reference such as #/components/schemas/Name ends in the schema's key, so the part
        // after the last slash finds it.
        var request = schemas[((string)game["requestBody"]!["content"]!["application/json"]!["schema"]!["$ref"]!).Split('/')[^1]]!;
        var answer = schemas[((string)game["responses"]!["200"]!["content"]!["application/json"]!["schema"]!["$ref"]!).Split('/')[^1]]!;
        Assert.Equal(["game_id", "data"], ((JObject)request["properties"]!).Properties().Select(p => p.Name));
        Assert.Equal(["error", "message", "data"], ((JObject)answer["properties"]!).Properties().Select(p => p.Name));
    }
}
