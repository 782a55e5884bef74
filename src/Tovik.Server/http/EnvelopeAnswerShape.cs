using System.Text.Json.Serialization;

namespace Tovik.Server.Http;

/// <summary>The body of a game-protocol answer as the OpenAPI document shows it: the code, its name and the encrypted payload.</summary>
/// <param name="Error">The answer code; 0 is success.</param>
/// <param name="Message">The code's name, empty on success.</param>
/// <param name="Data">The payload, encrypted with the envelope key (hex text).</param>
public sealed record EnvelopeAnswerShape(
    [property: JsonPropertyName("error")] int Error,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("data")] string Data);
