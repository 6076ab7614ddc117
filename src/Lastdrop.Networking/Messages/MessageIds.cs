namespace Lastdrop.Networking;

/// <summary>
/// Message ids of the library itself. Every message starts with its id, packed; the library uses
/// 1..<see cref="Highest"/> and a game's own messages take ids above it (the lobby's kick and
/// begin are 48 and 49).
/// </summary>
public static class MessageIds
{
    /// <summary>Server to client: load this scene (or "" for none), then report ready.</summary>
    public const ushort Scene = 1;
    /// <summary>Client to server: the scene is loaded, send me the objects.</summary>
    public const ushort Ready = 2;
    /// <summary>Server to client: stop expecting objects until the next scene message.</summary>
    public const ushort NotReady = 3;
    /// <summary>Client to server: make my player object; a game may append its own bytes.</summary>
    public const ushort AddPlayer = 4;
    public const ushort Spawn = 5;
    public const ushort Destroy = 6;
    public const ushort SyncUpdate = 7;
    public const ushort Command = 8;
    public const ushort Rpc = 9;
    public const ushort TargetRpc = 10;
    /// <summary>Server to client: the ownership of an object changed (a replaced player).</summary>
    public const ushort Owner = 11;
    /// <summary>Server to client: an object stops being networked but stays (a scene object un-spawned).</summary>
    public const ushort UnSpawn = 12;

    /// <summary>The last id the library reserves.</summary>
    public const ushort Highest = 47;

    /// <summary>Reads the id that starts every message; an id past 16 bits is malformed.</summary>
    public static ushort Read(NetworkReader reader)
    {
        uint raw = reader.ReadPackedUInt32();
        if (raw > ushort.MaxValue) throw new NetworkReadException($"Message id {raw} is out of range.");
        return (ushort)raw;
    }
}
