namespace Lastdrop.Networking;

/// <summary>What a transport reports while it is polled.</summary>
public interface ITransportHandler
{
    void OnConnected(int connectionId);

    /// <summary>The bytes are valid only during the call.</summary>
    void OnData(int connectionId, byte[] buffer, int offset, int count, int channel);

    void OnDisconnected(int connectionId, string reason);

    /// <summary>A peer asks to connect with <paramref name="token"/>; false refuses it before it is connected.</summary>
    bool ApproveConnection(string address, string token) => true;
}
