using Newtonsoft.Json;

namespace Tovik;

/// <summary>How records are written for the wire: compact, members in declared order, unset members left out.</summary>
public static class WireJson
{
    public static JsonSerializerSettings Settings { get; } = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Ignore,
    };
}
