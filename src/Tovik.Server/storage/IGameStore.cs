namespace Tovik.Server.Storage;

/// <summary>
/// The server's storage. Writes give the result of some serial order, and a write is answered
/// only once it is durable. Concurrent writes may share one transaction and its commit, each
/// undone alone when it throws. A provider may run <c>work</c> again when it must retry a
/// transaction, so work must not act outside the session.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>Checks that the database is there and takes writes, on a connection of its own; throws the reason otherwise.</summary>
    Task CheckReadyAsync(CancellationToken cancellationToken = default);

    /// <summary>Runs read-only work on a consistent snapshot.</summary>
    Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default);

    /// <summary>The session of a token hash, read as every request reads it; a provider may read it without a transaction of its own.</summary>
    Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        ReadAsync(session => session.FindSession(tokenHash), cancellationToken);

    /// <summary>
    /// The same, for a request that goes on to a player write or read of <paramref name="next"/> (its user is
    /// taken from the session): a provider may read that player's rows in the same round trip, for the
    /// next <see cref="WritePlayerAsync"/> or <see cref="ReadPlayerAsync"/> of that scope to start from.
    /// </summary>
    Task<SessionRecord?> FindSessionAsync(string tokenHash, PlayerScope next, CancellationToken cancellationToken = default) =>
        FindSessionAsync(tokenHash, cancellationToken);

    /// <summary>Runs work in one transaction; an exception rolls everything back.</summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default);

    /// <summary>
    /// A write like <see cref="WriteAsync"/> that touches only what <paramref name="scope"/> names. A provider
    /// may run work on an unlocked read of it and store the changes only if the player did not change
    /// meanwhile, running work again when it did.
    /// </summary>
    Task<T> WritePlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
        WriteAsync(work, cancellationToken);

    /// <summary>A read like <see cref="ReadAsync"/> of only what <paramref name="scope"/> names; a provider may read it all at once.</summary>
    Task<T> ReadPlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default) =>
        ReadAsync(work, cancellationToken);
}
