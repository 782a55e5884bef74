/*
 * Compares the JSON that RecordWriter produces with what Newtonsoft.Json produces for the same
 * object, using the serializer as the reference. Record types are found by reflection and filled
 * by Fill and Value with two sets of sample data, chosen by a seed, and are also compared as newly
 * constructed. Values adds hand-picked cases such as special floats, dates and undefined enum
 * values. Write is the common path into the writer, through a small JsonBuffer that has to grow.
 */
using System.Reflection;
using System.Text;
using Newtonsoft.Json;

namespace Tovik.Protocol.Tests.json;

/// <summary>The writer's bytes against the game's serializer, for every record the two sides exchange.</summary>
public class RecordWriterTests
{
    /// <summary>
    /// Mixes what JSON must escape with characters that escaping rules often treat differently:
    /// control characters, line separators, an emoji and, at the end, half of a surrogate pair.
    /// </summary>
    private const string Awkward = "a\"b\\c/d\n\r\t\b\f\u0001\u001f\u007f\u0085\u2028\u2029 é 😀 <&'> \ud800";

    // Every request and return record, found rather than listed, so a new one is compared too.
    public static TheoryData<string> RecordTypes() =>
        [.. typeof(ReturnData).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && (typeof(ReturnData).IsAssignableFrom(t) || typeof(IRequestData).IsAssignableFrom(t) || t == typeof(ConnectionData) || t == typeof(RequestEncryptedData)))
            .Select(t => t.FullName!)];

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void Every_record_is_written_as_the_serializer_writes_it_filled_and_empty(string typeName)
    {
        // The type is looked up again in the protocol assembly, because the theory data carries
        // just its full name.
        var type = typeof(ReturnData).Assembly.GetType(typeName)!;
        Same(Fill(type, seed: 1));
        Same(Fill(type, seed: 2));
        // A new instance covers null and default members, which Fill replaces. This needs a
        // parameterless constructor on every record found.
        Same(Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The first item of an entry is a label for the failure message; the second is the object to
    /// write. These are values that the generated samples don't reach, such as NaN, negative zero,
    /// a null map entry or a date with a fraction of a second.
    /// </summary>
    public static TheoryData<string, object> Values() => new()
    {
        { "floats", new Floats { Single = 1f, Double = 1.0, Fraction = 0.1, Large = 1e20, Tiny = -2.5e-7f, Nothing = float.NaN, Far = double.NegativeInfinity, Maybe = 3 } },
        { "negative zero and float fractions", new Floats { Single = 1.1f, Double = -0.0, Fraction = double.Epsilon, Large = double.MaxValue, Tiny = float.MinValue, Nothing = float.PositiveInfinity, Far = 123456789.0 } },
        { "whole-second date", new TimeReturnData { timestamp = 1, date_time = new DateTime(2026, 12, 26, 1, 2, 3, DateTimeKind.Utc) } },
        { "date with a fraction", new TimeReturnData { timestamp = -1, date_time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1_234_500) } },
        { "unspecified and local dates", new Dates { Unspecified = new DateTime(1999, 12, 31, 23, 59, 59, 999), Local = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local).AddTicks(1), Least = DateTime.MinValue, Most = DateTime.MaxValue } },
        { "map keyed by item names, with an undefined item", new UserReturnData { UserId = Awkward, ShopDictionary = new() { [ShopId.Crosshair5] = new ShopData(ShopId.Crosshair5) { IsUsed = true }, [ShopId.Weapon1] = new ShopData(ShopId.Weapon1), [(ShopId)99] = null! } } },
        { "empty map and array", new DailyAchievementReturnData { Achievement = [] } },
        { "profile update with only some members", new UserRequestData { TutorialStatus = 0, IsAlreadyRate = false } },
        { "connection holding its request", new ConnectionData { req_type = RequestType.TRANSACTION_BUY_ITEM, user_id = null, token = "", data = new ShopRequestData(ShopId.Character3) } },
        { "extremes", new CalculateReturnData { TransactionId = long.MinValue, TovikCoin = int.MaxValue, UserTovikCoin = int.MinValue } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Awkward_values_are_written_as_the_serializer_writes_them(string why, object record)
    {
        // Compared as the UTF-8 the wire carries (a lone surrogate becomes the replacement character on both sides).
        var expected = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record)));
        // Uses True with its own message so that a failure shows the label and both texts in full.
        Assert.True(Write(record) == expected, why + ": " + Write(record) + " against " + expected);
    }

    [Fact]
    public void A_member_of_a_kind_the_writer_does_not_know_fails_instead_of_writing_other_text()
    {
        using var buffer = new JsonBuffer();
        // Failing loudly matters because a guessed format would differ from the serializer's
        // without notice.
        Assert.Throws<NotSupportedException>(() => RecordWriter.Write(buffer, new Unknown()));
    }

    /// <summary>
    /// Compares encoded bytes, so a lone surrogate in the serializer's string becomes the
    /// replacement character, as it does in the writer's output.
    /// </summary>
    private static void Same(object record) =>
        Assert.Equal(Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record)), Encoding.UTF8.GetBytes(Write(record)));

    private static string Write(object record)
    {
        using var buffer = new JsonBuffer(8); // small, so the buffer grows on the way
        RecordWriter.Write(buffer, record);
        // The bytes are copied into a string here, before the using statement disposes the buffer.
        return Encoding.UTF8.GetString(buffer.Written);
    }

    // Every public member set: seed 1 with everyday values, seed 2 with extremes and escapes.
    private static object Fill(Type type, int seed)
    {
        var record = Activator.CreateInstance(type)!;
        // Numbers the fields so that numeric and seed 1 string values differ between neighbours,
        // which exposes two members written in swapped places.
        var n = 0;
        // Covers fields alone: a public property would keep the value from its constructor.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            field.SetValue(record, Value(field.FieldType, seed, n++));
        }

        return record;
    }

    private static object? Value(Type type, int seed, int n)
    {
        // A nullable member gets a value of its underlying type; its null case is covered by the
        // unfilled record.
        var inner = Nullable.GetUnderlyingType(type) ?? type;
        // The order matters: strings, arrays and dictionaries are classes too, so their cases have
        // to stand before the IsClass one, which fills members recursively. A record that
        // contained its own type would recurse without end. As an example, an int field with n = 2
        // gets 32 under seed 1 and int.MinValue + 2 under seed 2.
        return inner switch
        {
            _ when inner == typeof(int) => seed == 1 ? 30 + n : int.MinValue + n,
            _ when inner == typeof(long) => seed == 1 ? 1_766_712_000_000L + n : long.MaxValue - n,
            _ when inner == typeof(bool) => seed == 1,
            _ when inner == typeof(string) => seed == 1 ? "player" + n + "@example.com" : Awkward,
            _ when inner == typeof(DateTime) => new DateTime(2026, 12, 26, 1, 2, 3, DateTimeKind.Utc).AddTicks(seed == 1 ? 0 : 1_000_001),
            _ when inner.IsEnum => Enum.ToObject(inner, seed == 1 ? Enum.GetValues(inner).GetValue(n % Enum.GetValues(inner).Length)! : 77),
            _ when inner.IsArray => Array(inner.GetElementType()!, seed),
            _ when inner.IsGenericType && inner.GetGenericTypeDefinition() == typeof(Dictionary<,>) => Map(inner, seed),
            _ when inner == typeof(IRequestData) => new CalculateRequestData(3, 330, 1, 3, ShopId.Weapon2, ShopId.Character1, ShopId.Crosshair4),
            _ when inner.IsClass => Fill(inner, seed),
            _ => throw new NotSupportedException($"No sample value of {inner}: add one here."),
        };
    }

    private static Array Array(Type item, int seed)
    {
        var items = System.Array.CreateInstance(item, 2);
        items.SetValue(Value(item, seed, 0), 0);
        // 3 - seed swaps 1 and 2, so an array holds one everyday item and one extreme item.
        items.SetValue(Value(item, 3 - seed, 1), 1);
        return items;
    }

    private static object Map(Type type, int seed)
    {
        var map = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
        var (key, value) = (type.GetGenericArguments()[0], type.GetGenericArguments()[1]);
        // Keys are taken from the enum's values, so this works for maps keyed by an enum and
        // throws for other key types. Seed 1 uses up to 13 entries and seed 2 at most two.
        foreach (var k in Enum.GetValues(key).Cast<object>().Take(seed == 1 ? 13 : 2))
        {
            // The key's number takes the place of the field number, so numeric values differ from
            // entry to entry.
            map[k] = Value(value, seed, Convert.ToInt32(k, System.Globalization.CultureInfo.InvariantCulture));
        }

        return map;
    }

    public sealed class Floats
    {
        public float Single;
        public double Double;
        public double Fraction;
        public double Large;
        public float Tiny;
        public float Nothing;
        public double Far;
        /// <summary>
        /// Set in one case and left null in the other, so both forms of a nullable number are
        /// written.
        /// </summary>
        public double? Maybe;
    }

    /// <summary>
    /// Holds dates of different kinds along with both ends of the range, because the kind decides
    /// whether a zone suffix is written.
    /// </summary>
    public sealed class Dates
    {
        public DateTime Unspecified;
        public DateTime Local;
        public DateTime Least;
        public DateTime Most;
    }

    public sealed class Unknown
    {
        /// <summary>
        /// A decimal is a kind the writer rejects, which makes this class the sample for the
        /// failure test.
        /// </summary>
        public decimal Price;
    }
}
