using System.Reflection;
using Newtonsoft.Json.Linq;
using Tovik.Server.Rules;

namespace Tovik.Server.Http;

/// <summary>
/// Turns a request's data object into its record, refusing members of the wrong JSON type
/// (a text where a number belongs, a fraction, a number out of range) instead of coercing them.
/// Members are matched as the game's serializer matches them: exact name first, then ignoring case.
/// </summary>
public static class RecordReader
{
    public static T Read<T>(JToken? data)
        where T : new()
    {
        if (data is not JObject obj)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "The request needs a data object.");
        }

        var fields = Fields<T>.All;
        foreach (var member in obj.Properties())
        {
            var field = fields.FirstOrDefault(f => f.Name == member.Name)
                ?? fields.FirstOrDefault(f => string.Equals(f.Name, member.Name, StringComparison.OrdinalIgnoreCase));
            if (field is not null && !Fits(field.FieldType, member.Value))
            {
                throw new GameRuleException(Error.Type.WrongBodyData, $"Member {field.Name} has the wrong type.");
            }
        }

        try
        {
            return obj.ToObject<T>() ?? new T();
        }
        catch (Newtonsoft.Json.JsonException)
        {
            throw new GameRuleException(Error.Type.WrongBodyData, "The data object does not fit its record.");
        }
    }

    // Looked up once per record type, not once per request.
    private static class Fields<T>
    {
        public static readonly FieldInfo[] All = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
    }

    private static bool Fits(Type type, JToken value)
    {
        var inner = Nullable.GetUnderlyingType(type);
        if (value.Type == JTokenType.Null)
        {
            return inner is not null || !type.IsValueType;
        }

        type = inner ?? type;
        if (type == typeof(string))
        {
            return value.Type == JTokenType.String;
        }

        if (type == typeof(bool))
        {
            return value.Type == JTokenType.Boolean;
        }

        if (type == typeof(int) || type == typeof(long))
        {
            if (value.Type != JTokenType.Integer || value is not JValue { Value: not System.Numerics.BigInteger } number)
            {
                return false;
            }

            var n = Convert.ToInt64(number.Value, System.Globalization.CultureInfo.InvariantCulture);
            return type == typeof(long) || n is >= int.MinValue and <= int.MaxValue;
        }

        return false;
    }
}
