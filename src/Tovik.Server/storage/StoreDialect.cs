namespace Tovik.Server.Storage;

/// <summary>
/// What the two stores do differently around the statements of <see cref="StoreSession"/>, which
/// both run as they stand: values are parameters named <c>@x</c> in both, booleans are bound and read
/// as such (SQLite keeps them as 0 and 1), times are milliseconds and blobs bytes in both.
/// </summary>
internal sealed class StoreDialect
{
    /// <summary>One writer holds the whole file, and statements run in-process on commands kept prepared.</summary>
    public static StoreDialect Sqlite { get; } = new() { SingleWriter = true };

    /// <summary>Several nodes write at once, over the network.</summary>
    public static StoreDialect Postgres { get; } = new() { Batches = true, NullsAreNumbers = true };

    /// <summary>
    /// Whether only one write runs at a time. Then a saved row is inserted or replaced in one
    /// statement, and nothing read needs a lock. With several writers every row a write reads is
    /// locked (<c>FOR UPDATE</c>) until its commit, and a row that was not there when read is inserted
    /// without a fallback, so one that another writer made meanwhile fails the write, which runs again.
    /// </summary>
    public bool SingleWriter { get; private init; }

    /// <summary>Whether the statements of one save go to the database together, in one round trip.</summary>
    public bool Batches { get; private init; }

    /// <summary>
    /// Whether a null goes in as a null number: PostgreSQL must know a parameter's type, and a missing
    /// moment is the only null the tables take (a statement that binds another null casts it).
    /// </summary>
    public bool NullsAreNumbers { get; private init; }
}
