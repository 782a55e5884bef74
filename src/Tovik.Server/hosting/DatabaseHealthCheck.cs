/*
 * Turns the store's own readiness probe into a health result, which the readiness endpoint of
 * GameServer serves.
 */
using System.Data.Common;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tovik.Server.Storage;

namespace Tovik.Server.Hosting;

/// <summary>Readiness: the database opens and takes writes (SQLite) or answers (PostgreSQL); otherwise the reason.</summary>
public sealed class DatabaseHealthCheck(IGameStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await store.CheckReadyAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
        {
            // The message ends up as the reason in the endpoint's answer. Exceptions outside the
            // filter, cancellation among them, go on to the health check service.
            return HealthCheckResult.Unhealthy("the database does not answer: " + e.Message);
        }
    }
}
