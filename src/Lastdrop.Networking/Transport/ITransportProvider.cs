namespace Lastdrop.Networking;

/// <summary>
/// Makes the transport of a peer. A world's service of this type (the test harness sets the
/// in-memory network) wins over the default UDP transport.
/// </summary>
public interface ITransportProvider
{
    ITransport Create(World world);
}
