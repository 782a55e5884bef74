namespace Tovik.Engine;

/// <summary>The stored file could not be read as a table of strings; the file itself is left untouched.</summary>
public sealed class StoreFormatException : Exception
{
    public StoreFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
