using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tovik.Server.Storage;

/// <summary>
/// What the two stores do differently around the statements of <see cref="StoreSession"/>, which
/// both run as they stand: values are parameters written <c>@x</c> in both, booleans are bound and
/// read as such (SQLite keeps them as 0 and 1), times are milliseconds and blobs bytes in both.
/// </summary>
internal sealed class StoreDialect
{
    /// <summary>One writer holds the whole file, and statements run in-process on commands kept prepared.</summary>
    public static StoreDialect Sqlite { get; } = new()
    {
        SingleWriter = true,
        ParameterPrefix = "@",
        LastInsertedId = connection => raw.sqlite3_last_insert_rowid(((SqliteConnection)connection).Handle),
    };

    /// <summary>Several nodes write at once, over the network.</summary>
    public static StoreDialect Postgres { get; } = new() { Batches = true, NullsAreNumbers = true, TouchesPlayer = true };

    /// <summary>
    /// Whether only one write runs at a time. Then a saved row is inserted or replaced in one
    /// statement, and nothing read needs a lock. With several writers every row a write reads is
    /// locked (<c>FOR UPDATE</c>) until its commit, and a row that was not there when read is inserted
    /// without a fallback, so one that another writer made meanwhile fails the write, which runs again.
    /// </summary>
    public bool SingleWriter { get; private init; }

    /// <summary>
    /// What goes in front of a parameter's name when it is bound. SQLite finds a parameter by its
    /// whole name at once (a bare one only after trying each sign); Npgsql takes the bare name, and
    /// cuts a sign off into a new string on every call.
    /// </summary>
    public string ParameterPrefix { get; private init; } = "";

    /// <summary>Whether the statements of one save go to the database together, in one round trip.</summary>
    public bool Batches { get; private init; }

    /// <summary>
    /// Whether a null goes in as a null number: PostgreSQL must know a parameter's type, and a missing
    /// moment is the only null the tables take (a statement that binds another null casts it).
    /// </summary>
    public bool NullsAreNumbers { get; private init; }

    /// <summary>
    /// Whether a write of the rows a player's snapshot holds (daily rows, settlements, the account)
    /// also writes the player's row: a node checks the snapshot it keeps against that row's version.
    /// </summary>
    public bool TouchesPlayer { get; private init; }

    /// <summary>
    /// The id of the row the connection inserted last, where the connection keeps it: then an insert
    /// needs no <c>RETURNING</c>, which costs SQLite a result table of its own on every call.
    /// </summary>
    public Func<DbConnection, long>? LastInsertedId { get; private init; }
}
