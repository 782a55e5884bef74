using System.Text;
using System.Text.Json;

namespace Tovik.Engine;

/// <summary>
/// A persistent table of strings kept in one JSON file. Changes stay in memory until <see cref="Commit"/>,
/// which writes a temporary file and renames it over the old one, so a crash leaves either the old file or the new one, never half.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, string> _values;

    private KeyValueStore(string? path, Dictionary<string, string> values)
    {
        FilePath = path;
        _values = values;
    }

    /// <summary>The file the store commits to; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    public bool HasUncommittedChanges { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; lets tests stand in for a crash there.</summary>
    internal Action? BeforeRename { get; set; }

    public static KeyValueStore InMemory() => new(null, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store. Unreadable content throws and nothing is written.</summary>
    public static KeyValueStore Open(string path)
    {
        if (!File.Exists(path))
        {
            return new KeyValueStore(path, new Dictionary<string, string>(StringComparer.Ordinal));
        }

        return new KeyValueStore(path, Parse(path, File.ReadAllText(path, Encoding.UTF8)));
    }

    /// <summary>
    /// Opens the store; if the file cannot be read it is moved aside under a new name (nothing is deleted),
    /// the reason is reported through <paramref name="report"/>, and an empty store is returned.
    /// </summary>
    public static KeyValueStore OpenOrSetAside(string path, Action<string> report)
    {
        try
        {
            return Open(path);
        }
        catch (StoreFormatException error)
        {
            var aside = AsideName(path);
            File.Move(path, aside);
            report($"{error.Message} The file was kept as '{aside}' and the game starts with empty stored data.");
            return new KeyValueStore(path, new Dictionary<string, string>(StringComparer.Ordinal));
        }
    }

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        HasUncommittedChanges = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            HasUncommittedChanges = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        HasUncommittedChanges = true;
    }

    /// <summary>Writes every value to disk: a flushed temporary file first, then one rename over the old file.</summary>
    public void Commit()
    {
        if (FilePath is null)
        {
            HasUncommittedChanges = false;
            return;
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(directory);
        var temporary = FilePath + ".tmp";
        var sorted = new SortedDictionary<string, string>(_values, StringComparer.Ordinal);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        BeforeRename?.Invoke();
        File.Move(temporary, FilePath, overwrite: true);
        HasUncommittedChanges = false;
    }

    private static Dictionary<string, string> Parse(string path, string text)
    {
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new StoreFormatException($"The stored data file '{path}' holds null instead of a table of strings.");
            return new Dictionary<string, string>(values, StringComparer.Ordinal);
        }
        catch (JsonException error)
        {
            var where = error.LineNumber is { } line ? $" (line {line + 1})" : string.Empty;
            throw new StoreFormatException($"The stored data file '{path}' is not a table of strings{where}: {error.Message}", error);
        }
    }

    private static string AsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.unreadable-{n}";
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
