using System.Text.Json.Serialization;

namespace Tovik.Server.Http;

/// <summary>The body of a game-protocol request as the OpenAPI document shows it: the game id and the encrypted envelope.</summary>
/// <param name="GameId">The game's id.</param>
/// <param name="Data">The request, encrypted with the envelope key (hex text).</param>
public sealed record EnvelopeRequestShape(
    [property: JsonPropertyName("game_id")] string GameId,
    [property: JsonPropertyName("data")] string Data);
