namespace Tovik.Server.Storage;

/// <summary>One open transaction of a batch of writes; disposing it uncommitted rolls it back.</summary>
internal interface IWriteTransaction : IDisposable
{
    /// <summary>Whether a write that threw could not be undone alone, so nothing of the transaction may be committed.</summary>
    bool Broken { get; }

    /// <summary>
    /// Runs one write. With <paramref name="savepoint"/> (others share the transaction) a throw either
    /// undoes only this write's changes or leaves the transaction <see cref="Broken"/>.
    /// </summary>
    T Run<T>(Func<IStoreSession, T> work, bool savepoint);

    void Commit();
}
