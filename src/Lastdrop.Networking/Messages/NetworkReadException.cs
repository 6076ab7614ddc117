namespace Lastdrop.Networking;

/// <summary>
/// A message was truncated, lied about a length or carried a value out of range. The receive
/// loop catches it and drops the message; nothing read from the network throws anything else.
/// </summary>
public sealed class NetworkReadException : Exception
{
    public NetworkReadException(string message) : base(message) { }

    public NetworkReadException() : base("Malformed network message.") { }

    public NetworkReadException(string message, Exception inner) : base(message, inner) { }
}
