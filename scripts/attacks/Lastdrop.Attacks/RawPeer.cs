using System.Net;
using LiteNetLib;
using Lastdrop.Networking;

namespace Lastdrop.Attacks;

/// <summary>A bare transport peer with the game's key that says hello and then only what the attack wants.</summary>
public sealed class RawPeer : IDisposable
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager net;
    NetPeer? peer;

    public bool Connected { get; private set; }
    public bool Refused { get; private set; }
    public bool Closed { get; private set; }
    public double ConnectedAt { get; private set; }
    public double ClosedAt { get; private set; }

    /// <param name="token">What follows the key in the connection request: an honest game's item stamp gets past the host's door.</param>
    public RawPeer(string address, int port, Func<double> clock, string token = "")
    {
        listener.PeerConnectedEvent += p =>
        {
            peer = p;
            Connected = true;
            ConnectedAt = clock();
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (!Connected) Refused = true;
            else
            {
                Closed = true;
                ClosedAt = clock();
            }
        };
        net = new NetManager(listener) { ChannelsCount = NetworkChannel.Count };
        if (!net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) throw new InvalidOperationException("Could not open a UDP socket.");
        var request = new LiteNetLib.Utils.NetDataWriter();
        request.Put(UdpTransport.DefaultKey);
        if (token.Length > 0) request.Put(token);
        net.Connect(address, port, request);
    }

    public bool Answered => Connected || Refused;
    public bool Holding => Connected && !Closed;

    public void Poll() => net.PollEvents();

    public void Send(byte[] datagram)
    {
        if (Holding) peer?.Send(datagram, 0, DeliveryMethod.ReliableOrdered);
    }

    public void Leave() => net.DisconnectAll();

    public void Dispose() => net.Stop();
}
