using System.Net;
using System.Net.Sockets;

namespace Lastdrop.TestSupport;

/// <summary>Ports on 127.0.0.1 that nothing listens on, so tests running at once don't meet on one.</summary>
public static class FreePort
{
    /// <summary>A UDP port the system just handed out and took back; free until someone binds it.</summary>
    public static int Udp()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
