namespace Tovik.Server.Storage;

/// <summary>One open transaction of a batch of writes; disposing it uncommitted rolls it back.</summary>
internal interface IWriteTransaction : IDisposable
{
    /// <summary>Whether undoing a write left the transaction unusable, so nothing of it may be committed.</summary>
    bool Broken { get; }

    /// <summary>Runs one write; under a savepoint a throw undoes only this write's changes.</summary>
    T Run<T>(Func<IStoreSession, T> work, bool savepoint);

    void Commit();
}
