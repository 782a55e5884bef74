using System.Diagnostics;
using System.Threading.RateLimiting;
using Tovik.Server.Storage;

namespace Tovik.Server.Http;

/// <summary>
/// A fixed-window limiter of one budget and client whose count lives in the database, so that
/// every node's limiter for that client draws on the same permits.
/// </summary>
internal sealed class SharedWindowLimiter(ISharedBudgets budgets, string budget, string client, int permits, TimeSpan window) : RateLimiter
{
    private long _lastUsed = Stopwatch.GetTimestamp();

    public override TimeSpan? IdleDuration => Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastUsed));

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        Interlocked.Exchange(ref _lastUsed, Stopwatch.GetTimestamp());
        // A refused request takes nothing, so asking again (as the middleware does after a refusal) counts nothing twice.
        return budgets.TryTake(budget, client, permits, window) is { } retryAfter ? new Refused(retryAfter) : Taken.Lease;
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        new(AttemptAcquireCore(permitCount));

    private sealed class Taken : RateLimitLease
    {
        public static readonly Taken Lease = new();

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }

    private sealed class Refused(TimeSpan retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
