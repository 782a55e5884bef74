/*
 * Runs one background loop from construction to disposal: each timer tick purges through
 * SessionRules, and DisposeAsync cancels the shared token and waits for the loop to end.
 */
using Microsoft.Extensions.Logging;
using Tovik.Server.Rules;

namespace Tovik.Server.Hosting;

/// <summary>Forgets dead sessions at a fixed interval, so the table does not grow with every login.</summary>
public sealed class SessionPurge : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public SessionPurge(SessionRules sessions, TimeSpan interval, ILogger logger)
    {
        _loop = RunAsync(sessions, interval, logger, _stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first, or the await would not finish; the source is disposed once the
        // loop has stopped using its token.
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }

    private static async Task RunAsync(SessionRules sessions, TimeSpan interval, ILogger logger, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            // The first purge comes one full interval after the start, and a slow purge delays the
            // next instead of overlapping it.
            while (await timer.WaitForNextTickAsync(stop))
            {
                // A database failure costs one round only; other exceptions, cancellation aside,
                // end the loop and surface in DisposeAsync.
                try
                {
                    var purged = await sessions.PurgeAsync(stop);
                    logger.LogDebug("Purged {Count} dead sessions", purged);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
                {
                    logger.LogWarning("Purging dead sessions failed: {Reason}; trying again in {Interval}", e.Message, interval);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }
}
