namespace Tovik;

/// <summary>A stored player table that cannot be read; the stored value is left as it is.</summary>
public class StoredTableException : Exception
{
    public StoredTableException(string key, string reason, Exception? inner = null)
        : base($"The stored table '{key}' cannot be read: {reason}", inner)
    {
        Key = key;
    }

    /// <summary>The storage key of the table ("User", "Device" or "Achievement").</summary>
    public string Key { get; }
}
