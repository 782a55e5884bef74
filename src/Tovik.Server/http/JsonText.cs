using System.Text;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik.Server.Http;

/// <summary>Reading untrusted JSON exactly as written, and writing compact JSON answers.</summary>
public static class JsonText
{
    private static readonly JsonLoadSettings _strict = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };

    /// <summary>The object in <paramref name="text"/>, or null when it is not one JSON object (or names a member twice).</summary>
    public static JObject? ParseObject(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                // Date-like texts stay texts: an e-mail or a token is never reinterpreted.
                DateParseHandling = DateParseHandling.None,
                MaxDepth = 32,
            };
            var token = JToken.ReadFrom(reader, _strict);
            return reader.Read() ? null : token as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The object in a UTF-8 body, or null when it is not valid UTF-8 JSON of one object.</summary>
    public static JObject? ParseObject(byte[] utf8)
    {
        try
        {
            return ParseObject(new UTF8Encoding(false, true).GetString(utf8));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public static async Task WriteAsync(HttpContext context, int status, JToken body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body.ToString(Formatting.None));
    }
}
