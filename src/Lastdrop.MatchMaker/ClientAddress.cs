using System.Net;
using System.Net.Sockets;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Where a request came from, as the service sees it, and the key its limits are counted
/// under. An IPv4 address counts alone; an IPv6 address counts with its whole /64, since one
/// subscriber is usually handed a /64 and can pick any address in it.
/// </summary>
readonly record struct ClientAddress(string Address, string Key)
{
    public static ClientAddress? Of(IPAddress? remote)
    {
        if (remote is null) return null;
        IPAddress ip = remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote;
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return new ClientAddress(ip.ToString(), ip.ToString());
        byte[] bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new ClientAddress(ip.ToString(), new IPAddress(bytes) + "/64");
    }
}
