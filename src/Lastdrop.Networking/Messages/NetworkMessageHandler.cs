namespace Lastdrop.Networking;

/// <summary>Handles a game message: the connection it came on and a reader over its payload (valid during the call).</summary>
public delegate void NetworkMessageHandler(NetworkConnection connection, NetworkReader reader);
