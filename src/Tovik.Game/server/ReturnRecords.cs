using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>
/// Reads answers into return records by the serializer's defaults: exact member names first, then
/// ignoring case; missing members stay at zero; unknown ones are ignored; enumerations by number or name.
/// </summary>
public static class ReturnRecords
{
    private static readonly JsonSerializer _reader = JsonSerializer.CreateDefault();

    /// <summary>The payload as a <typeparamref name="T"/>; none for an absent payload.</summary>
    /// <exception cref="JsonException">The payload does not fit the record.</exception>
    public static T? Read<T>(JToken? payload)
        where T : class =>
        payload is null || payload.Type == JTokenType.Null ? null : payload.ToObject<T>(_reader);

    /// <summary>Clears the callback, then calls it with the payload as a <typeparamref name="T"/>: a callback is called at most once.</summary>
    public static void Deliver<T>(ref Action<T>? callback, JToken? payload)
        where T : class
    {
        var taken = callback;
        callback = null;
        taken?.Invoke(Read<T>(payload)!);
    }
}
