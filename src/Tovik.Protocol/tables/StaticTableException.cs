namespace Tovik;

/// <summary>A static table asset that cannot be used: names the table, the row (1 = first row) and the fault.</summary>
public class StaticTableException : Exception
{
    public StaticTableException(string key, int? row, string problem)
        : base(row is { } r ? $"Table {key}, row {r}: {problem}" : $"Table {key}: {problem}")
    {
        Key = key;
        Row = row;
        Problem = problem;
    }

    /// <summary>Asset key of the table.</summary>
    public string Key { get; }

    /// <summary>Row number counted from 1, or null when the fault is the table's as a whole.</summary>
    public int? Row { get; }

    /// <summary>What is wrong, without the table and row.</summary>
    public string Problem { get; }
}
