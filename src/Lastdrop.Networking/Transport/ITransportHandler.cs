namespace Lastdrop.Networking;

/// <summary>What a transport reports while it is polled.</summary>
public interface ITransportHandler
{
    void OnConnected(int connectionId);

    /// <summary>The bytes are valid only during the call.</summary>
    void OnData(int connectionId, byte[] buffer, int offset, int count, int channel);

    /// <summary>Connection id 0: an attempt to connect that failed before it had a connection (an unknown host).</summary>
    void OnDisconnected(int connectionId, string reason);

    /// <summary>
    /// A peer asks to connect with <paramref name="token"/>; false refuses it before it is
    /// connected, and a non-empty <paramref name="refusal"/> is the sentence the peer is told why.
    /// </summary>
    bool ApproveConnection(string address, string token, out string refusal)
    {
        refusal = "";
        return true;
    }
}
