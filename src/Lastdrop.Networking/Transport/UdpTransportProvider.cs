using System.Net;

namespace Lastdrop.Networking;

/// <summary>Makes <see cref="UdpTransport"/>s; the default when a world names no other provider.</summary>
public sealed class UdpTransportProvider : ITransportProvider
{
    public static readonly UdpTransportProvider Default = new();

    public UdpTransportProvider(IPAddress? bindAddress = null) => BindAddress = bindAddress;

    public IPAddress? BindAddress { get; }

    public ITransport Create(World world) => new UdpTransport(BindAddress);
}
