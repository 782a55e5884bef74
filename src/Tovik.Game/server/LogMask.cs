using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>
/// Log lines never carry a secret: the values of token-like members (session tokens, id tokens,
/// device secrets) are cut to a short fixed prefix wherever they sit in a JSON value.
/// </summary>
public static class LogMask
{
    /// <summary>How many characters of a secret a log line may show.</summary>
    public const int KeptCharacters = 4;

    private static readonly HashSet<string> _secretNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "token", "id_token", "ServerToken", "device_secret", "secret",
    };

    /// <summary>A secret as a log line may show it: its first few characters and a mark.</summary>
    public static string Secret(string? value) =>
        string.IsNullOrEmpty(value) ? "" : value[..Math.Min(KeptCharacters, value.Length)] + "***";

    /// <summary>The compact JSON text of <paramref name="value"/> with its secrets masked.</summary>
    public static string Json(object? value)
    {
        if (value is null)
        {
            return "null";
        }

        var token = value as JToken ?? JToken.FromObject(value);
        return Masked(token).ToString(Formatting.None);
    }

    /// <summary>The JSON text <paramref name="json"/> with its secrets masked; text that is not JSON is not shown.</summary>
    public static string JsonText(string json)
    {
        try
        {
            return Masked(JToken.Parse(json)).ToString(Formatting.None);
        }
        catch (JsonException)
        {
            return $"({json.Length} characters that are not JSON)";
        }
    }

    private static JToken Masked(JToken token)
    {
        var copy = token.DeepClone();
        if (copy is not JContainer container)
        {
            return copy;
        }

        foreach (var property in container.DescendantsAndSelf().OfType<JProperty>().ToList())
        {
            if (_secretNames.Contains(property.Name) && property.Value.Type == JTokenType.String)
            {
                property.Value = Secret((string?)property.Value);
            }
        }

        return copy;
    }
}
