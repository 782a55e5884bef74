using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Tovik;

/// <summary>
/// A static table asset: the rows in spreadsheet order. Rows are read column by column and
/// checked as they are loaded, so broken design data fails at start-up with its row number.
/// </summary>
public abstract class StaticTable<TRow> : IStaticTable
    where TRow : class, new()
{
    private static readonly JsonSerializer _serializer = JsonSerializer.CreateDefault();

    /// <summary>Spreadsheet the table was authored in; not read by the game.</summary>
    public string SheetName = "";

    /// <summary>Worksheet the table was authored in; not read by the game.</summary>
    public string WorksheetName = "";

    /// <summary>The rows in spreadsheet order; never null once loaded.</summary>
    public TRow[] dataArray = [];

    /// <summary>Fills the table from its asset text and checks it.</summary>
    /// <exception cref="StaticTableException">The text is not a table, or a row is bad.</exception>
    public void Read(string key, string text)
    {
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonReaderException e)
        {
            throw new StaticTableException(key, null, "not a JSON table object (" + e.Message + ")");
        }

        SheetName = ReadName(key, root, nameof(SheetName));
        WorksheetName = ReadName(key, root, nameof(WorksheetName));
        var rows = root[nameof(dataArray)];
        if (rows is null || rows.Type == JTokenType.Null)
        {
            dataArray = [];
        }
        else if (rows is JArray array)
        {
            var read = new TRow[array.Count];
            for (var i = 0; i < array.Count; i++)
            {
                read[i] = ReadRow(key, i + 1, array[i]);
            }

            dataArray = read;
        }
        else
        {
            throw new StaticTableException(key, null, nameof(dataArray) + " is not an array of rows");
        }

        Validate(key);
    }

    /// <summary>Checks the rows against the game's needs; throws <see cref="Bad"/> on the first fault.</summary>
    protected abstract void Validate(string key);

    protected static StaticTableException Bad(string key, int? row, string problem) => new(key, row, problem);

    /// <summary>Remembers the row of <paramref name="id"/>, failing when an earlier row already has it.</summary>
    protected static void AddOnce<TId>(string key, Dictionary<TId, int> firstRow, TId id, int row, string name)
        where TId : notnull
    {
        if (!firstRow.TryAdd(id, row))
        {
            throw Bad(key, row, $"{name} already has row {firstRow[id]}");
        }
    }

    /// <summary>Fails when a value of <typeparamref name="TEnum"/> has no row.</summary>
    protected static void RequireEvery<TEnum>(string key, Dictionary<TEnum, int> firstRow)
        where TEnum : struct, System.Enum
    {
        foreach (var value in System.Enum.GetValues<TEnum>())
        {
            if (!firstRow.ContainsKey(value))
            {
                throw Bad(key, null, $"{value} has no row");
            }
        }
    }

    protected static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ReadName(string key, JObject root, string name)
    {
        var token = root[name];
        if (token is null || token.Type == JTokenType.Null)
        {
            return "";
        }

        return token.Type == JTokenType.String
            ? (string)token!
            : throw new StaticTableException(key, null, name + " is not a text");
    }

    private static TRow ReadRow(string key, int row, JToken token)
    {
        if (token is not JObject obj)
        {
            throw new StaticTableException(key, row, "is not an object of columns");
        }

        var contract = (JsonObjectContract)_serializer.ContractResolver.ResolveContract(typeof(TRow));
        foreach (var column in obj.Properties())
        {
            if (contract.Properties.GetProperty(column.Name, StringComparison.Ordinal) is null)
            {
                throw new StaticTableException(key, row, $"unknown column '{column.Name}'");
            }
        }

        var result = new TRow();
        foreach (var property in contract.Properties)
        {
            var name = property.PropertyName!;
            if (!obj.TryGetValue(name, StringComparison.Ordinal, out var value))
            {
                throw new StaticTableException(key, row, $"column '{name}' is missing");
            }

            property.ValueProvider!.SetValue(result, ReadCell(key, row, name, property.PropertyType!, value));
        }

        return result;
    }

    private static object ReadCell(string key, int row, string name, Type type, JToken value)
    {
        var shown = value.ToString(Formatting.None);
        var accepted = type.IsEnum
            ? value.Type is JTokenType.Integer or JTokenType.String
            : type == typeof(int)
                ? value.Type == JTokenType.Integer
                : type == typeof(float)
                    ? value.Type is JTokenType.Integer or JTokenType.Float
                    : value.Type == JTokenType.String;
        if (!accepted)
        {
            throw new StaticTableException(key, row, $"column '{name}': {shown} is not {Describe(type)}");
        }

        object? cell;
        try
        {
            cell = value.ToObject(type, _serializer);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException)
        {
            throw new StaticTableException(key, row, $"column '{name}': {shown} is not {Describe(type)}");
        }

        if (cell is null || (type.IsEnum && !System.Enum.IsDefined(type, cell))
            || (cell is float f && !float.IsFinite(f)))
        {
            throw new StaticTableException(key, row, $"column '{name}': {shown} is not {Describe(type)}");
        }

        return cell;
    }

    private static string Describe(Type type) =>
        type.IsEnum ? "a " + type.Name + " value (" + string.Join(", ", System.Enum.GetNames(type)) + ")"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : "a text";
}
