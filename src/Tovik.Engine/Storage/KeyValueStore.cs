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
    private readonly List<string> _setAside = [];

    private KeyValueStore(string? path, Dictionary<string, string> values)
    {
        FilePath = path;
        _values = values;
    }

    /// <summary>The file the store commits to; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    public bool HasUncommittedChanges { get; private set; }

    /// <summary>The last commit failed (a read-only folder, a full disk); its values are still only in memory.</summary>
    public bool HasFailedCommit { get; private set; }

    /// <summary>Files kept beside the store with what could not be read: the whole file, or single values.</summary>
    public IReadOnlyList<string> SetAside => _setAside;

    /// <summary>Runs between writing the temporary file and renaming it; lets tests stand in for a crash there.</summary>
    internal Action? BeforeRename { get; set; }

    public static KeyValueStore InMemory() => new(null, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store. Unreadable content throws and nothing is written.</summary>
    public static KeyValueStore Open(string path)
    {
        var (values, unreadable) = Read(path);
        if (unreadable.Count > 0)
        {
            throw new StoreFormatException($"The stored data file '{path}' holds '{unreadable.Keys.First()}' as {Describe(unreadable.Values.First())} instead of a string.");
        }

        return new KeyValueStore(path, values);
    }

    /// <summary>
    /// Opens the store; if the file cannot be read (not a table, a folder in its place, no right to read)
    /// it is moved aside under a new name (nothing is deleted), the reason is reported through <paramref name="report"/>,
    /// and an empty store is returned. A table whose values are not all strings keeps the ones that are: each
    /// other value is moved to a file of its own beside the store and reported, and the store is saved without it.
    /// </summary>
    public static KeyValueStore OpenOrSetAside(string path, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        string reason;
        try
        {
            if (Directory.Exists(path))
            {
                throw new StoreFormatException($"The stored data file '{path}' is a folder.");
            }

            var (values, unreadable) = Read(path);
            var opened = new KeyValueStore(path, values);
            if (unreadable.Count > 0)
            {
                opened.SetAsideUnreadable(unreadable, report);
            }

            return opened;
        }
        catch (StoreFormatException error)
        {
            reason = error.Message;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            reason = $"The stored data file '{path}' cannot be read: {error.Message}";
        }

        var store = new KeyValueStore(path, new Dictionary<string, string>(StringComparer.Ordinal));
        var aside = AsideName(path);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            OwnerOnly.Tighten(aside);
            store._setAside.Add(aside);
            report($"{reason} It was kept as '{aside}' and the game starts with empty stored data.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            report($"{reason} It could not be moved aside either ({error.Message}); the game starts with empty stored data.");
        }

        return store;
    }

    /// <summary>
    /// Moves the value under <paramref name="key"/> out of the store into a file of its own beside it, for a value
    /// its reader could not make sense of. Returns that file, or null for a store kept in memory or a file that could not be written.
    /// </summary>
    public string? SetAsideValue(string key)
    {
        if (!_values.Remove(key, out var value))
        {
            return null;
        }

        HasUncommittedChanges = true;
        return FilePath is null ? null : WriteAside(key, value);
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

    /// <summary>
    /// Writes every value to disk: a flushed temporary file first, then one rename over the old file, then a flush of
    /// the folder so the rename itself survives a power cut. Throws when the disk refuses; the values stay in memory.
    /// </summary>
    public void Commit()
    {
        if (FilePath is null)
        {
            HasUncommittedChanges = false;
            return;
        }

        HasFailedCommit = true;

        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        OwnerOnly.CreateFolder(directory);
        var temporary = FilePath + ".tmp";
        var sorted = new SortedDictionary<string, string>(_values, StringComparer.Ordinal);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
        var options = OwnerOnly.NewFile();
        options.Share = FileShare.None;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        // The rename carries the temporary file's rights over to the store.
        OwnerOnly.Tighten(temporary);

        BeforeRename?.Invoke();
        File.Move(temporary, FilePath, overwrite: true);
        FolderFlush.Run(directory);
        HasUncommittedChanges = false;
        HasFailedCommit = false;
    }

    /// <summary><see cref="Commit"/> that reports a refusing disk instead of throwing; the next commit writes everything again.</summary>
    public bool TryCommit(out Exception? error)
    {
        try
        {
            Commit();
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
            return false;
        }
    }

    /// <summary>The string values of the file, and the JSON text of every value that is not a string.</summary>
    private static (Dictionary<string, string> Values, Dictionary<string, string> Unreadable) Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var unreadable = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return (values, unreadable);
        }

        var text = File.ReadAllText(path, Encoding.UTF8);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new StoreFormatException($"The stored data file '{path}' holds {Describe(document.RootElement.GetRawText())} instead of a table of strings.");
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // A later duplicate wins, as it would for a table read whole.
                values.Remove(entry.Name);
                unreadable.Remove(entry.Name);
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    values[entry.Name] = entry.Value.GetString()!;
                }
                else
                {
                    unreadable[entry.Name] = entry.Value.GetRawText();
                }
            }

            return (values, unreadable);
        }
        catch (JsonException error)
        {
            var where = error.LineNumber is { } line ? $" (line {line + 1})" : string.Empty;
            throw new StoreFormatException($"The stored data file '{path}' is not a table of strings{where}: {error.Message}", error);
        }
    }

    private static string Describe(string json) => json switch
    {
        "null" => "null",
        ['"', ..] => "a single text",
        ['[', ..] => "a list",
        ['{', ..] => "an object",
        "true" or "false" => "a true/false value",
        _ => "a number",
    };

    /// <summary>Keeps each value that is not a string in a file of its own, then saves the store without them.</summary>
    private void SetAsideUnreadable(Dictionary<string, string> unreadable, Action<string> report)
    {
        HasUncommittedChanges = true;
        foreach (var (key, json) in unreadable)
        {
            var what = $"The stored data file '{FilePath}' holds '{key}' as {Describe(json)} instead of a string.";
            report(WriteAside(key, json) is { } aside
                ? $"{what} It was kept as '{aside}'; the other stored values are kept."
                : $"{what} It could not be kept beside the store and was dropped; the other stored values are kept.");
        }

        // The file is saved without them at once, so the next start does not set them aside again.
        if (!TryCommit(out var error))
        {
            report($"The stored data file '{FilePath}' could not be saved without them: {error!.Message}");
        }
    }

    private string? WriteAside(string key, string value)
    {
        var aside = AsideName($"{FilePath}.{key}");
        try
        {
            OwnerOnly.WriteAllText(aside, value);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        _setAside.Add(aside);
        return aside;
    }

    private static string AsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.unreadable-{n}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
