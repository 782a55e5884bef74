/*
 * Turns objects into UTF-8 JSON in a caller's JsonBuffer, using writers compiled from expression
 * trees and kept per type. Write finds the delegate for the runtime type and so reaches
 * Members<T>, which reads the member list from the contract resolver and lets WriteValue choose a
 * static helper for each declared type. Arrays, lists and maps pass their items through
 * Values<TValue>, and nested records come back to Members<T> through WriteRecord. The caches are
 * static and shared by threads. When a nested type is refused halfway, the text already written
 * stays in the buffer.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Newtonsoft.Json.Serialization;

namespace Tovik.Protocol;

/// <summary>
/// Writes records as compact JSON straight into a buffer, byte for byte as the game's serializer
/// writes them with its default settings: the members and their order come from that
/// serializer's own contract; enumerations as numbers, map keys as names, floats always with a
/// decimal place, dates in ISO form with trimmed fractions, and its own escapes. A member of a
/// kind it does not know fails when its type is first written, never with different text.
/// </summary>
public static class RecordWriter
{
    /// <summary>
    /// No naming strategy is set, so members keep their declared names unless an attribute renames
    /// them.
    /// </summary>
    private static readonly DefaultContractResolver _contracts = new();
    /// <summary>
    /// Keyed by runtime type, with the record passed as object because Write has no static type to
    /// offer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<JsonBuffer, object>> _roots = new();
    /// <summary>
    /// The index is the number of digits wanted; each format pads with leading zeros to that width.
    /// </summary>
    private static readonly string[] _fractionDigits = ["", "0", "00", "000", "0000", "00000", "000000", "0000000"];

    /// <summary>Writes <paramref name="record"/> (by its runtime type) into <paramref name="output"/>.</summary>
    public static void Write(JsonBuffer output, object? record)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (record is null)
        {
            output.Write("null"u8);
            return;
        }

        // Reflection closes WriteBoxed over the runtime type on first sight; later calls cost one
        // lookup. Threads racing here may build the delegate twice, which is harmless because both
        // do the same work.
        _roots.GetOrAdd(record.GetType(), static type => typeof(RecordWriter)
            .GetMethod(nameof(WriteBoxed), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type)
            .CreateDelegate<Action<JsonBuffer, object>>())(output, record);
    }

    /// <summary>A text with the serializer's escapes, in quotes.</summary>
    public static void WriteString(JsonBuffer output, string? text)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (text is null)
        {
            output.Write("null"u8);
            return;
        }

        output.Write((byte)'"');
        // Start of the run of characters not yet copied. Runs are copied whole and only broken at
        // an escape: a"b is written as a, then the escaped quote, then b.
        var plainFrom = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Other characters, including all remaining non-ASCII ones, go out as plain UTF-8.
            // Neither half of a surrogate pair matches here, so a pair is never split between two
            // runs.
            if (c >= ' ' && c != '"' && c != '\\' && c != '\u0085' && c != '\u2028' && c != '\u2029')
            {
                continue;
            }

            WriteUtf8(output, text.AsSpan(plainFrom, i - plainFrom));
            plainFrom = i + 1;
            switch (c)
            {
                case '"': output.Write("\\\""u8); break;
                case '\\': output.Write("\\\\"u8); break;
                case '\b': output.Write("\\b"u8); break;
                case '\t': output.Write("\\t"u8); break;
                case '\n': output.Write("\\n"u8); break;
                case '\f': output.Write("\\f"u8); break;
                case '\r': output.Write("\\r"u8); break;
                default:
                    // Remaining characters become a four-digit escape, taken four bits at a time
                    // from the top: U+001F gives the digits 0, 0, 1, f.
                    var digits = "0123456789abcdef"u8;
                    var escape = output.GetSpan(6);
                    "\\u"u8.CopyTo(escape);
                    escape[2] = digits[(c >> 12) & 0xF];
                    escape[3] = digits[(c >> 8) & 0xF];
                    escape[4] = digits[(c >> 4) & 0xF];
                    escape[5] = digits[c & 0xF];
                    output.Advance(6);
                    break;
            }
        }

        WriteUtf8(output, text.AsSpan(plainFrom));
        output.Write((byte)'"');
    }

    private static void WriteUtf8(JsonBuffer output, ReadOnlySpan<char> text)
    {
        if (text.Length > 0)
        {
            // Reserves the worst case so one encoding pass is enough, then advances only by the
            // bytes really produced.
            output.Advance(Encoding.UTF8.GetBytes(text, output.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length))));
        }
    }

    private static void WriteBoxed<T>(JsonBuffer output, object record) => Members<T>.Write(output, (T)record);

    /// <summary>
    /// Serves members declared as a class or interface. An object's runtime type is never an
    /// interface, so a non-null value behind an interface member always takes the second branch.
    /// </summary>
    private static void WriteRecord<T>(JsonBuffer output, T? record)
        where T : class
    {
        if (record is null)
        {
            output.Write("null"u8);
        }
        else if (record.GetType() != typeof(T))
        {
            // As the serializer does, a member holding a derived record is written as what it holds.
            Write(output, record);
        }
        else
        {
            Members<T>.Write(output, record);
        }
    }

    private static void WriteNumber(JsonBuffer output, long value)
    {
        // Twenty bytes hold the longest value, long.MinValue, with its sign and 19 digits.
        value.TryFormat(output.GetSpan(20), out var written, default, CultureInfo.InvariantCulture);
        output.Advance(written);
    }

    private static void WriteBool(JsonBuffer output, bool value) => output.Write(value ? "true"u8 : "false"u8);

    private static void WriteDouble(JsonBuffer output, double value) =>
        WriteFloat(output, double.IsFinite(value), value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Formats the float itself: widened to double first, 0.1f would come out as
    /// 0.10000000149011612.
    /// </summary>
    private static void WriteSingle(JsonBuffer output, float value) =>
        WriteFloat(output, float.IsFinite(value), value.ToString("R", CultureInfo.InvariantCulture));

    private static void WriteFloat(JsonBuffer output, bool finite, string text)
    {
        if (!finite)
        {
            // NaN and the infinities are written as texts.
            WriteString(output, text);
            return;
        }

        WriteUtf8(output, text);
        // Whole numbers get a decimal place, so 1 becomes 1.0, while 0.5 and 1E+20 already show
        // they are not integers and stay as they are.
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
        {
            output.Write(".0"u8);
        }
    }

    private static void WriteDate(JsonBuffer output, DateTime value)
    {
        output.Write((byte)'"');
        // Everything after the opening quote is written into this span and counted in written,
        // with one Advance at the end. Nothing else may write to output in between, as it would
        // overwrite the same place. The longest text needs 34 bytes: 19 for date and time, 8 for
        // the fraction, 6 for the offset and the closing quote.
        var text = output.GetSpan(40);
        value.TryFormat(text, out var written, "yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture);
        // Ticks within the second, from 0 to 9999999, so the value fits an int.
        var fraction = (int)(value.Ticks % TimeSpan.TicksPerSecond);
        if (fraction != 0)
        {
            // Seven digits without their trailing zeros.
            var digits = 7;
            // Ends because fraction is not zero. For 0.05 seconds, 500000 ticks shrink to 5 with
            // digits at 2, and the two-digit format restores the leading zero: .05.
            while (fraction % 10 == 0)
            {
                fraction /= 10;
                digits--;
            }

            text[written++] = (byte)'.';
            fraction.TryFormat(text[written..], out var fractionWritten, _fractionDigits[digits], CultureInfo.InvariantCulture);
            written += fractionWritten;
        }

        // A date of unspecified kind matches neither branch and gets no suffix.
        if (value.Kind == DateTimeKind.Utc)
        {
            text[written++] = (byte)'Z';
        }
        else if (value.Kind == DateTimeKind.Local)
        {
            // The offset is the one in force at that date, so summer time counts. The sign is
            // written by hand because the custom format below leaves it out.
            var offset = TimeZoneInfo.Local.GetUtcOffset(value);
            text[written++] = offset < TimeSpan.Zero ? (byte)'-' : (byte)'+';
            offset.Duration().TryFormat(text[written..], out var offsetWritten, "hh':'mm", CultureInfo.InvariantCulture);
            written += offsetWritten;
        }

        text[written++] = (byte)'"';
        output.Advance(written);
    }

    private static void WriteArray<TItem>(JsonBuffer output, TItem[]? items)
    {
        if (items is null)
        {
            output.Write("null"u8);
            return;
        }

        output.Write((byte)'[');
        for (var i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                output.Write((byte)',');
            }

            // Goes through the cache for the declared item type, so nested arrays and lists work
            // without further code here.
            Values<TItem>.Write(output, items[i]);
        }

        output.Write((byte)']');
    }

    private static void WriteList<TItem>(JsonBuffer output, List<TItem>? items)
    {
        if (items is null)
        {
            output.Write("null"u8);
            return;
        }

        output.Write((byte)'[');
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                output.Write((byte)',');
            }

            Values<TItem>.Write(output, items[i]);
        }

        output.Write((byte)']');
    }

    private static void WriteMap<TKey, TValue>(JsonBuffer output, Dictionary<TKey, TValue>? map)
        where TKey : notnull
    {
        if (map is null)
        {
            output.Write("null"u8);
            return;
        }

        output.Write((byte)'{');
        var first = true;
        foreach (var (key, value) in map)
        {
            if (!first)
            {
                output.Write((byte)',');
            }

            first = false;
            // The key text already holds its quotes and colon, so only commas are added here.
            // Entries follow the dictionary's own enumeration order.
            output.Write(Keys<TKey>.Text(key));
            Values<TValue>.Write(output, value);
        }

        output.Write((byte)'}');
    }

    /// <summary>The quoted, escaped name of a member or key, followed by its colon.</summary>
    private static byte[] NameText(string name)
    {
        using var buffer = new JsonBuffer(64);
        WriteString(buffer, name);
        buffer.Write((byte)':');
        // The copy is needed because disposing the buffer clears its array and returns it to the
        // pool.
        return buffer.Written.ToArray();
    }

    // Map keys as the serializer names them: enumerations by name, numbers in invariant digits.
    private static class Keys<TKey>
        where TKey : notnull
    {
        /// <summary>
        /// Only enumeration keys are kept; texts for other keys are built on each call, so ids or
        /// strings from the data do not pile up here.
        /// </summary>
        private static readonly ConcurrentDictionary<TKey, byte[]> _texts = new();

        /// <summary>
        /// An enumeration value without a name yields its digits from ToString, which are then
        /// quoted like a name.
        /// </summary>
        public static byte[] Text(TKey key) => typeof(TKey).IsEnum
            ? _texts.GetOrAdd(key, static k => NameText(k.ToString()!))
            : NameText(Convert.ToString(key, CultureInfo.InvariantCulture)!);
    }

    // The writer of one value of a declared type, made once per type.
    private static class Values<TValue>
    {
        /// <summary>
        /// A static field of a generic class exists once per TValue, which makes it a cache by type
        /// without a lookup. It stays null when Make throws, so an unsupported type fails again on
        /// each use.
        /// </summary>
        private static Action<JsonBuffer, TValue>? _write;

        // Made on first use (two threads may both make it; either result is the same).
        public static void Write(JsonBuffer output, TValue value) => (_write ??= Make())(output, value);

        private static Action<JsonBuffer, TValue> Make()
        {
            var output = Expression.Parameter(typeof(JsonBuffer), "output");
            var value = Expression.Parameter(typeof(TValue), "value");
            return Expression.Lambda<Action<JsonBuffer, TValue>>(WriteValue(output, value), output, value).Compile();
        }
    }

    // The members of one record type, in the serializer's order, made once per type.
    private static class Members<T>
    {
        private static Member[]? _all;

        public static void Write(JsonBuffer output, T record)
        {
            // Built before the opening brace is written, so a type that is refused adds nothing of
            // its own to the output.
            var all = _all ??= Make();
            output.Write((byte)'{');
            var first = true;
            foreach (var member in all)
            {
                // A flag tracks the first written member, not an index, because skipped ones must
                // leave no comma: with A left out, B still follows the brace directly.
                if (member.LeftOutWhenNull is { } isNull && isNull(record))
                {
                    continue;
                }

                if (!first)
                {
                    output.Write((byte)',');
                }

                first = false;
                output.Write(member.Name);
                member.Write(output, record);
            }

            output.Write((byte)'}');
        }

        private static Member[] Make()
        {
            // Numbers, strings, arrays and dictionaries resolve to other contract kinds, so
            // passing one as the root record ends in this exception.
            if (_contracts.ResolveContract(typeof(T)) is not JsonObjectContract contract)
            {
                throw new NotSupportedException($"{typeof(T)} is not written as an object.");
            }

            var output = Expression.Parameter(typeof(JsonBuffer), "output");
            var record = Expression.Parameter(typeof(T), "record");
            var members = new List<Member>();
            foreach (var property in contract.Properties)
            {
                if (property.Ignored || !property.Readable)
                {
                    continue;
                }

                // These attribute settings could change the text, so one such member refuses the
                // whole type. A null setting means the attribute left it unset.
                if (property.Converter is not null || property.ShouldSerialize is not null || property.GetIsSpecified is not null
                    || property.DefaultValueHandling is not (null or Newtonsoft.Json.DefaultValueHandling.Include)
                    || property.TypeNameHandling is not null || property.ReferenceLoopHandling is not null)
                {
                    throw new NotSupportedException($"{typeof(T)}.{property.UnderlyingName} asks for a serializer setting this writer does not follow.");
                }

                // Looks the member up by its C# name on the class that declares it, so a member
                // hidden by a derived class is still found. The JSON name is used only for the
                // output below.
                var value = Expression.PropertyOrField(Expression.Convert(record, property.DeclaringType!), property.UnderlyingName!);
                var write = Expression.Lambda<Action<JsonBuffer, T>>(WriteValue(output, value), output, record).Compile();
                Func<T, bool>? leftOut = null;
                // The null setting has no effect on a plain value type, and a null constant of
                // such a type could not be built.
                if (property.NullValueHandling == Newtonsoft.Json.NullValueHandling.Ignore && IsNullable(value.Type))
                {
                    leftOut = Expression.Lambda<Func<T, bool>>(Expression.Equal(value, Expression.Constant(null, value.Type)), record).Compile();
                }

                members.Add(new Member(NameText(property.PropertyName!), write, leftOut));
            }

            return [.. members];
        }

        /// <summary>
        /// Name is the finished key text with quotes and colon; Write takes the whole record and
        /// reads the member itself.
        /// </summary>
        private sealed record Member(byte[] Name, Action<JsonBuffer, T> Write, Func<T, bool>? LeftOutWhenNull);
    }

    private static bool IsNullable(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;

    /// <summary>
    /// Builds the call that will write a value; nothing is written while it runs. Nullable types
    /// are unwrapped first since int? matches none of the later tests: a member holding 5 reaches
    /// WriteNumber, an empty one WriteNull. The value expression is evaluated twice for a filled
    /// nullable, so a property getter behind it runs twice.
    /// </summary>
    private static Expression WriteValue(ParameterExpression output, Expression value)
    {
        var type = value.Type;
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Expression.Condition(
                Expression.Property(value, "HasValue"),
                WriteValue(output, Expression.Property(value, "Value")),
                Call(nameof(WriteNull), output),
                typeof(void));
        }

        if (type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint))
        {
            // Each integer type listed fits a long without loss. ulong is not listed and, like
            // decimal and char, ends at the exception below.
            return Call(nameof(WriteNumber), output, Expression.Convert(value, typeof(long)));
        }

        if (type == typeof(bool))
        {
            return Call(nameof(WriteBool), output, value);
        }

        if (type == typeof(string))
        {
            // WriteString is public, so Call, which searches only non-public methods, would not
            // find it.
            return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteString))!, output, value);
        }

        if (type == typeof(double))
        {
            return Call(nameof(WriteDouble), output, value);
        }

        if (type == typeof(float))
        {
            return Call(nameof(WriteSingle), output, value);
        }

        if (type == typeof(DateTime))
        {
            return Call(nameof(WriteDate), output, value);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Generic(nameof(WriteArray), [type.GetElementType()!], output, value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Only List itself matches; other collections, such as sets or IList members, fall
            // through to the exception because the record branch excludes enumerable types.
            return Generic(nameof(WriteList), type.GetGenericArguments(), output, value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return Generic(nameof(WriteMap), type.GetGenericArguments(), output, value);
        }

        if (type.IsClass && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && !type.Namespace!.StartsWith("Newtonsoft", StringComparison.Ordinal)
            || type.IsInterface && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            // Only a call is emitted here and the nested type's members are built when first
            // written, so a record type may contain itself.
            return Generic(nameof(WriteRecord), [type], output, value);
        }

        throw new NotSupportedException($"Members of type {type} are not written by this writer.");
    }

    private static void WriteNull(JsonBuffer output) => output.Write("null"u8);

    /// <summary>
    /// Finds the helper by name alone, so a second non-public static overload of one would make the
    /// lookup ambiguous and throw.
    /// </summary>
    private static MethodCallExpression Call(string method, params Expression[] arguments) =>
        Expression.Call(typeof(RecordWriter).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!, arguments);

    /// <summary>
    /// The type arguments must be in the helper's own order; for maps, Dictionary and WriteMap both
    /// take key then value.
    /// </summary>
    private static MethodCallExpression Generic(string method, Type[] types, params Expression[] arguments) =>
        Expression.Call(typeof(RecordWriter).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types), arguments);
}
