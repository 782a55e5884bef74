namespace Tovik;

/// <summary>A table asset that fills itself from its text and checks its rows.</summary>
public interface IStaticTable
{
    /// <exception cref="StaticTableException">The text is not a table, or a row is bad.</exception>
    void Read(string key, string text);
}
