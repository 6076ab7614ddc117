namespace Lastdrop.Networking;

/// <summary>Sends a remote call on another channel than the reliable one: <c>[NetworkChannel(NetworkChannel.Sequenced)]</c>.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class NetworkChannelAttribute : Attribute
{
    public NetworkChannelAttribute(int channel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(channel, NetworkChannel.Count);
        Channel = channel;
    }

    public int Channel { get; }
}
