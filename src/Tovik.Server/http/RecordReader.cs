using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tovik.Server.Rules;

namespace Tovik.Server.Http;

/// <summary>
/// Turns a request's data object into its record, refusing members of the wrong JSON type
/// (a text where a number belongs, a fraction, a number out of range, null for a number) instead
/// of coercing them. Members are matched ignoring case and unknown members are skipped, as the
/// game's serializer reads them. The text has passed <see cref="StrictJson.IsOneObject"/>.
/// </summary>
public static class RecordReader
{
    public static T Read<T>(ReadOnlyMemory<byte>? data)
        where T : new()
    {
        if (data is not { } json)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "The request needs a data object.");
        }

        try
        {
            return JsonSerializer.Deserialize(json.Span, Info<T>.Type) ?? new T();
        }
        catch (JsonException e)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, $"The data object does not fit its record at {e.Path}.");
        }
    }

    // A record missing from the generated readers is still read, by reflection, with the same settings.
    private static readonly JsonSerializerOptions _options = new(RequestRecordJson.Default.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(RequestRecordJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    // Looked up once per record type, not once per request.
    private static class Info<T>
    {
        public static readonly JsonTypeInfo<T> Type = (JsonTypeInfo<T>)_options.GetTypeInfo(typeof(T));
    }
}
