using System.Globalization;

namespace Tovik.Engine;

/// <summary>
/// The settings the host read at start (settings files, environment, command line), flattened to keys such as
/// "Window" or "Server:Url" (case-insensitive). Typed reads fail with a <see cref="SettingException"/> that names
/// the key and its source, so a bad value stops the start with a clear line instead of surfacing later.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values;
    private readonly Func<string, string> _describeSource;

    public Settings(IEnumerable<KeyValuePair<string, string?>> values, Func<string, string>? describeSource = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        _values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in values)
        {
            if (value is not null)
            {
                _values[key] = value;
            }
        }

        _describeSource = describeSource ?? (key => $"the setting {key}");
    }

    /// <summary>No settings at all: every read gives its default.</summary>
    public static Settings Empty { get; } = new([]);

    public IEnumerable<string> Keys => _values.Keys;

    public bool Has(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var value) ? value : null;

    public string GetString(string key, string fallback) => GetString(key) ?? fallback;

    /// <summary>true/false, yes/no, on/off or 1/0; a key present with an empty value (a bare flag) is true.</summary>
    public bool GetBool(string key, bool fallback = false)
    {
        if (GetString(key) is not { } text)
        {
            return fallback;
        }

        return text.Trim().ToLowerInvariant() switch
        {
            "" or "true" or "yes" or "on" or "1" => true,
            "false" or "no" or "off" or "0" => false,
            _ => throw Bad(key, text, "is not true or false"),
        };
    }

    public int GetInt(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (GetString(key) is not { } text)
        {
            return fallback;
        }

        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw Bad(key, text, "is not a whole number");
        }

        return value >= min && value <= max ? value : throw Bad(key, text, $"is not between {min} and {max}");
    }

    public double GetDouble(string key, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        if (GetString(key) is not { } text)
        {
            return fallback;
        }

        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            throw Bad(key, text, "is not a number");
        }

        return value >= min && value <= max ? value : throw Bad(key, text, $"is not between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>A failure naming <paramref name="key"/> and its source, for checks the typed reads do not cover.</summary>
    public SettingException Bad(string key, string value, string problem) =>
        new($"{_describeSource(key)} is '{value}', which {problem}.");
}
