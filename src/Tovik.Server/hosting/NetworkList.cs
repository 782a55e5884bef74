using System.Net;

namespace Tovik.Server.Hosting;

/// <summary>Reads the settings that list addresses or networks, such as "10.1.2.3, 192.0.2.0/24, 2001:db8::/32".</summary>
public static class NetworkList
{
    /// <exception cref="FormatException">An entry is neither an address nor a network; the message names it.</exception>
    public static IReadOnlyList<IPNetwork> Parse(string? list)
    {
        var networks = new List<IPNetwork>();
        foreach (var entry in (list ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (IPNetwork.TryParse(entry, out var network))
            {
                networks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var address))
            {
                networks.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            }
            else
            {
                throw new FormatException($"'{entry}' is not an address or a network");
            }
        }

        return networks;
    }
}
