/*
 * Reports the session's role, limits, connections, player objects and traffic totals as JSON.
 * WriteStatus is registered under "network" in Awake and removed in OnDestroy; it writes bare
 * properties, so the writer must already be inside an open object. It reads live server state
 * first and falls back to the client, passing each connection and player to the two static
 * helpers, which write one array element each.
 */
using System.Text.Json;

namespace Lastdrop.Game;

// The session's part of the once-a-second status line.
public sealed partial class GameNetwork
{
    /// <summary>"host", "server", "client" or "offline".</summary>
    public string role => server is { active: true } ? (client is { isLocalClient: true } ? "host" : "server")
        : client is { active: true } ? "client" : "offline";

    void WriteStatus(Utf8JsonWriter w)
    {
        w.WriteString("role", role);
        w.WriteNumber("maxPlayers", maxPlayers);
        w.WriteNumber("round", round);
        w.WriteStartArray("connections");
        if (server is { active: true } s)
        {
            // The host's own connection is written apart from the Connections table, so it comes
            // first in the list.
            if (s.localConnection is { } local) WriteConnection(w, local, local.isReady);
            foreach (NetworkConnection c in s.Connections.Values) WriteConnection(w, c, c.isReady);
        }
        else if (client is { connection: { } toServer } cl) WriteConnection(w, toServer, cl.isReady);
        w.WriteEndArray();

        // The player object of every connection on a server; this peer's own on a client.
        w.WriteStartArray("players");
        // A connection without a player object adds no entry, so this array can be shorter than
        // "connections"; match the two by "connection" and "id", not by position. A client without
        // a connection passes -1.
        if (server is { active: true } srv)
        {
            if (srv.localConnection is { } local) WritePlayer(w, local.connectionId, local.identity);
            foreach (NetworkConnection c in srv.Connections.Values) WritePlayer(w, c.connectionId, c.identity);
        }
        else if (client is { } cl) WritePlayer(w, cl.connection?.connectionId ?? -1, cl.localPlayer);
        w.WriteEndArray();

        // What this peer's transport has carried so far (rates come from two lines).
        TransportTraffic t = Traffic;
        w.WriteStartObject("traffic");
        w.WriteNumber("sent", t.TotalBytesSent);
        w.WriteNumber("userSent", t.UserBytesSent);
        w.WriteNumber("received", t.TotalBytesReceived);
        w.WriteNumber("userReceived", t.UserBytesReceived);
        w.WriteNumber("packetsReceived", t.PacketsReceived);
        w.WriteNumber("messagesReceived", t.UserMessagesReceived);
        w.WriteEndObject();

        // The characters themselves are written by CharacterStatus.
    }

    static void WriteConnection(Utf8JsonWriter w, NetworkConnection c, bool ready)
    {
        w.WriteStartObject();
        w.WriteNumber("id", c.connectionId);
        w.WriteString("address", c.address);
        w.WriteBoolean("ready", ready);
        w.WriteEndObject();
    }

    static void WritePlayer(Utf8JsonWriter w, int connection, NetworkIdentity? id)
    {
        // The second test catches an object that was destroyed while its reference is still held;
        // reading its name or components would fail.
        if (id is null || !id) return;
        w.WriteStartObject();
        w.WriteNumber("connection", connection);
        w.WriteNumber("netId", id.netId);
        w.WriteString("object", id.name);
        // A character's UserName wins over a lobby row's playerName; an object with neither
        // component gets an empty name.
        string name = id.GetComponent<DamageManager>() is { } d ? d.UserName
            : id.GetComponent<PlayerLobby>() is { } row ? row.playerName : "";
        w.WriteString("name", name);
        w.WriteEndObject();
    }
}
