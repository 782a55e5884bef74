using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tovik.Server.Storage;

namespace Tovik.Server.Http;

/// <summary>
/// Per-address limits on making accounts and on signing in, for ASP.NET Core's rate limiter:
/// each endpoint names its budget in its metadata, and "auth.login", which only the game
/// handler can see inside its envelope, draws on the sign-in budget through <see cref="TryLoginAsync"/>.
/// Refusals are HTTP 429, logged once per address and window. With <see cref="ISharedBudgets"/>
/// (PostgreSQL) the counts live in the database, so several nodes share one budget per address.
/// </summary>
public sealed class SignInLimits : IDisposable
{
    private const string LoginItem = "Tovik.SignInLimits.Login";

    private readonly Dictionary<SignInBudget, (int Permits, TimeSpan Window)> _budgets;
    private readonly ConcurrentDictionary<(SignInBudget, IPAddress), DateTimeOffset> _logged = new();
    private readonly ISharedBudgets? _shared;

    /// <param name="shared">Counts kept in the database; null keeps them in this process.</param>
    public SignInLimits(int accountsPerWindow, TimeSpan accountsWindow, int signInsPerWindow, TimeSpan signInsWindow, ISharedBudgets? shared = null)
    {
        _shared = shared;
        _budgets = new()
        {
            [SignInBudget.Accounts] = (accountsPerWindow, accountsWindow),
            [SignInBudget.SignIn] = (signInsPerWindow, signInsWindow),
        };
        Limiter = PartitionedRateLimiter.Create<HttpContext, (SignInBudget, IPAddress)>(Partition);
    }

    /// <summary>The limiter for <see cref="RateLimiterOptions.GlobalLimiter"/>; endpoints without a budget pass freely.</summary>
    public PartitionedRateLimiter<HttpContext> Limiter { get; }

    /// <summary>Takes one sign-in for "auth.login"; false after answering 429.</summary>
    public async Task<bool> TryLoginAsync(HttpContext context)
    {
        context.Items[LoginItem] = true;
        using var lease = Limiter.AttemptAcquire(context);
        if (lease.IsAcquired)
        {
            return true;
        }

        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        await RefusedAsync(context, lease);
        return false;
    }

    /// <summary>For <see cref="RateLimiterOptions.OnRejected"/>.</summary>
    public ValueTask OnRejectedAsync(OnRejectedContext rejected, CancellationToken cancellationToken) =>
        new(RefusedAsync(rejected.HttpContext, rejected.Lease));

    public void Dispose() => Limiter.Dispose();

    private Task RefusedAsync(HttpContext context, RateLimitLease lease)
    {
        if (lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
        {
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var (budget, address) = KeyOf(context);
        var window = _budgets[budget].Window;
        var now = DateTimeOffset.UtcNow;
        if (_logged.Count > 10_000)
        {
            foreach (var stale in _logged.Where(e => now - e.Value >= window).Select(e => e.Key).ToList())
            {
                _logged.TryRemove(stale, out _);
            }
        }

        var last = _logged.GetOrAdd((budget, address), DateTimeOffset.MinValue);
        if (now - last >= window && _logged.TryUpdate((budget, address), now, last))
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger<SignInLimits>().LogWarning(
                "{Address} went past {Permits} {Budget} requests per {Window}; refusing them with 429 until the window ends",
                address, _budgets[budget].Permits, budget, window);
        }

        return Task.CompletedTask;
    }

    private RateLimitPartition<(SignInBudget, IPAddress)> Partition(HttpContext context)
    {
        var key = KeyOf(context);
        if (key.Item1 == SignInBudget.None)
        {
            return RateLimitPartition.GetNoLimiter(key);
        }

        var (permits, window) = _budgets[key.Item1];
        if (_shared is { } shared)
        {
            return RateLimitPartition.Get(key, k => new SharedWindowLimiter(shared, k.Item1.ToString(), k.Item2.ToString(), permits, window));
        }

        return RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
        });
    }

    private static (SignInBudget, IPAddress) KeyOf(HttpContext context)
    {
        var budget = context.Items.ContainsKey(LoginItem)
            ? SignInBudget.SignIn
            : context.GetEndpoint()?.Metadata.GetMetadata<SignInBudgetMetadata>()?.Budget ?? SignInBudget.None;
        return (budget, ClientOf(context.Connection.RemoteIpAddress));
    }

    /// <summary>The client: an IPv4 address, or the /64 network of an IPv6 one (one host holds a whole /64).</summary>
    private static IPAddress ClientOf(IPAddress? address)
    {
        if (address is null)
        {
            return IPAddress.None;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address;
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
