using System.Net;

namespace Lastdrop.Networking;

/// <summary>Makes <see cref="NetSimTransport"/>s: every connection of the world crosses a simulated poor network.</summary>
public sealed class NetSimTransportProvider(NetSimSettings settings, IPAddress? bindAddress = null) : ITransportProvider
{
    public NetSimSettings Settings => settings;

    public ITransport Create(World world) => new NetSimTransport(settings, bindAddress, world.Log.Info);
}
