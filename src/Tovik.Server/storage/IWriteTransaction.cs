namespace Tovik.Server.Storage;

/// <summary>One open transaction of a batch of writes; disposing it uncommitted rolls it back.</summary>
internal interface IWriteTransaction : IDisposable
{
    /// <summary>Whether a write that threw could not be undone alone, so nothing of the transaction may be committed.</summary>
    bool Broken { get; }

    /// <summary>
    /// Runs one write. When <paramref name="shared"/> (others share the transaction) a throw either
    /// leaves the others' changes whole or leaves the transaction <see cref="Broken"/>.
    /// </summary>
    T Run<T>(Func<IStoreSession, T> work, bool shared);

    void Commit();
}
