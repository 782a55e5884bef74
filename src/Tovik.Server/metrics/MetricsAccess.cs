using System.Net;

namespace Tovik.Server.Metrics;

/// <summary>Who may read /metrics: loopback clients, and the addresses or networks the setting <c>METRICS_CLIENTS</c> names.</summary>
public sealed class MetricsAccess(IReadOnlyList<IPNetwork> allowed)
{
    /// <summary>Reads a list such as "10.1.2.3, 192.0.2.0/24, 2001:db8::/32".</summary>
    /// <exception cref="FormatException">An entry is neither an address nor a network; the message names it.</exception>
    public static MetricsAccess Parse(string? list) => new(Tovik.Server.Hosting.NetworkList.Parse(list));

    public bool Allows(IPAddress? client)
    {
        if (client is null)
        {
            return false;
        }

        if (client.IsIPv4MappedToIPv6)
        {
            client = client.MapToIPv4();
        }

        return IPAddress.IsLoopback(client) || allowed.Any(network => network.Contains(client));
    }
}
