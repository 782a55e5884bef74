/*
 * Builds and posts game requests and runs setup SQL for the server benchmarks. Body encrypts the
 * inner record and wraps it in an outer JSON object, JsonBytes labels those bytes as JSON, and
 * SendAsync posts them and decrypts the answer's data field with the same envelope key.
 */
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Npgsql;
using Tovik.Protocol;

namespace Tovik.Benchmarks.Server;

/// <summary>What the server benchmarks send the way a game does: enveloped requests, JSON bodies, and setup SQL.</summary>
internal static class GameRequests
{
    /// <summary>Posts one game request and answers the opened envelope of its answer.</summary>
    public static async Task<JObject> SendAsync(HttpClient http, string gameId, byte[] envelopeKey, string email, string token, string type, object data)
    {
        using var response = await http.PostAsync("/api/v2/request", JsonBytes(Body(gameId, envelopeKey, email, token, type, data)));
        var answer = JObject.Parse(await response.Content.ReadAsStringAsync());
        return JObject.Parse(EnvelopeCipher.Decrypt((string)answer["data"]!, envelopeKey));
    }

    /// <summary>The body of a game request: its connection record, enveloped.</summary>
    public static byte[] Body(string gameId, byte[] envelopeKey, string email, string token, string type, object data)
    {
        var plain = new JObject
        {
            ["req_type"] = type,
            ["user_id"] = email,
            ["token"] = token,
            ["game_id"] = gameId,
            ["data"] = JToken.FromObject(data),
        }.ToString(Formatting.None);
        // The game id goes out twice, inside the encrypted record and in clear beside it, where it
        // can be read without the key.
        return Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(new RequestEncryptedData
        {
            game_id = gameId,
            data = EnvelopeCipher.Encrypt(plain, envelopeKey),
        }));
    }

    public static ByteArrayContent JsonBytes(byte[] body)
    {
        // ByteArrayContent sets no content type of its own, so the JSON type is added here.
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    public static StringContent Json(JObject body) => new(body.ToString(Formatting.None), Encoding.UTF8, "application/json");

    public static async Task ExecuteAsync(string connectionString, string sql)
    {
        // Each call opens and disposes its own connection. The SQL runs as given, with no
        // parameters, and the affected row count is dropped.
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
