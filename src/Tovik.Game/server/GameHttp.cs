namespace Tovik;

/// <summary>
/// The one HTTP client of the process. Every request, of every engine in the process, goes through
/// its pooled connections, so repeated requests to the same server reuse the open socket.
/// </summary>
public static class GameHttp
{
    private static readonly Lazy<HttpClient> _shared = new(Create);

    public static HttpClient Shared => _shared.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            ConnectTimeout = TimeSpan.FromSeconds(ConnectionSettings.TIMEOUT_DURATION),
            AllowAutoRedirect = false,
            UseCookies = false,
        };

        // Each request carries its own time-out; the client's own would cut a slow body short twice.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
