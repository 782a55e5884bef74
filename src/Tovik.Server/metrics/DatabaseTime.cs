using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tovik.Server.Storage;

namespace Tovik.Server.Metrics;

/// <summary>
/// A store that adds the time of every read and write (a write's wait for its group commit
/// included) to the request it runs for, so the figures show each request type's database time.
/// </summary>
public sealed class DatabaseTime(IGameStore inner) : IGameStore
{
    private static readonly AsyncLocal<StrongBox<long>?> _current = new();

    /// <summary>Starts counting for the request running on this flow.</summary>
    public static void Start() => _current.Value = new StrongBox<long>();

    /// <summary>The database time of the request on this flow since <see cref="Start"/>.</summary>
    public static TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, _current.Value is { } box ? Interlocked.Read(ref box.Value) : 0);

    public Task InitializeAsync(CancellationToken cancellationToken = default) => inner.InitializeAsync(cancellationToken);

    public Task CheckReadyAsync(CancellationToken cancellationToken = default) => inner.CheckReadyAsync(cancellationToken);

    public Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        // The clock starts before the call: a SQLite read runs before its task is handed back.
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.ReadAsync(work, cancellationToken), started);
    }

    // Forwarded, not left to the interface's default, so the inner store's own way of reading it is kept.
    public Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken = default)
    {
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.FindSessionAsync(tokenHash, cancellationToken), started);
    }

    public Task<SessionRecord?> FindSessionAsync(string tokenHash, PlayerScope next, CancellationToken cancellationToken = default)
    {
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.FindSessionAsync(tokenHash, next, cancellationToken), started);
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.WriteAsync(work, cancellationToken), started);
    }

    public Task<T> WritePlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.WritePlayerAsync(scope, work, cancellationToken), started);
    }

    public Task<T> ReadPlayerAsync<T>(PlayerScope scope, Func<IStoreSession, T> work, CancellationToken cancellationToken = default)
    {
        var started = Stopwatch.GetTimestamp();
        return TimedAsync(inner.ReadPlayerAsync(scope, work, cancellationToken), started);
    }

    public ValueTask DisposeAsync() => inner.DisposeAsync();

    private static Task<T> TimedAsync<T>(Task<T> call, long started)
    {
        // A SQLite read is done when it is handed back: counted at once, without a task around it.
        if (!call.IsCompleted)
        {
            return AwaitedAsync(call, started);
        }

        Add(started);
        return call;
    }

    private static async Task<T> AwaitedAsync<T>(Task<T> call, long started)
    {
        try
        {
            return await call;
        }
        finally
        {
            Add(started);
        }
    }

    private static void Add(long started)
    {
        if (_current.Value is { } box)
        {
            Interlocked.Add(ref box.Value, Stopwatch.GetTimestamp() - started);
        }
    }
}
