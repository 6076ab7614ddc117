/*
 * Routes remote calls between peers, deciding whether a call's body runs here, is refused, or goes
 * out as a message. BeginCall checks the call and returns an OutgoingCall; when that holds a
 * writer, the arguments go in through Add and EndCall sends the bytes. A final answer of true
 * means the body is skipped, false that it runs here. On the receiving end Invoke stores the call
 * in invoking, and the guard in the body, reaching BeginCall again, uses up that mark and lets the
 * body run.
 */
namespace Lastdrop.Networking;

// The typed overloads that lead to BeginCall/EndCall (SendCommand, SendRpc, SendTargetRpc) are generated.
[CallShapes(12)]
public abstract partial class NetworkBehaviour
{
    /// <summary>The call this behaviour is receiving right now; its guard lets the body run.</summary>
    internal RemoteCall? invoking;

    /// <summary>A call being written: the writer holds the header and the arguments so far.</summary>
    internal struct OutgoingCall
    {
        internal RemoteCall call;
        /// <summary>
        /// Null when the call was refused or runs here; Add and EndCall need it set.
        /// </summary>
        internal NetworkWriter? writer;
        internal NetworkConnection? target;
        internal NetworkServer? server;
        internal NetworkClient? client;
        internal int argument;
        /// <summary>
        /// The answer when there is no writer. A started call leaves this false, and EndCall's
        /// return value decides instead.
        /// </summary>
        internal bool result;

        internal void Add<T>(T value)
        {
            Type want = call.parameters[argument];
            // The match is exact, with no conversion: an int passed for a byte parameter throws,
            // because the receiver would read other bytes than were written.
            if (typeof(T) != want)
                throw new ArgumentException($"Argument {argument + 1} of {call.fullName} is a {want.Name}, not a {typeof(T).Name}.");
            writer!.Write(value);
            // The index lives in this struct, so add to one variable; a copy would keep its own
            // count while sharing the writer.
            argument++;
        }
    }

    /// <summary>
    /// Bad state at run time is logged, not thrown, and the true result keeps the body from running
    /// on the wrong peer.
    /// </summary>
    OutgoingCall Refuse(RemoteCall call, string message)
    {
        world.Log.Error(message + " " + call.fullName);
        return new OutgoingCall { call = call, result = true };
    }

    static OutgoingCall RunHere(RemoteCall call) => new() { call = call, result = false };

    /// <summary>Decides where a call goes, following the calling rules, and starts its message when it is to be sent.</summary>
    internal OutgoingCall BeginCall(CallKind kind, string method, NetworkConnection? target, int arguments)
    {
        // Looked up on the runtime type. An unknown name, wrong kind or wrong argument count is a
        // coding mistake, so these throw.
        RemoteCall call = RemoteCall.For(GetType()).ByName(method)
            ?? throw new InvalidOperationException($"{GetType().Name}.{method} is not a remote call (names start with Cmd, Rpc or Target; a target RPC takes its connection first).");
        if (call.kind != kind)
            throw new InvalidOperationException($"{call.fullName} is a {call.kind}, not a {kind}.");
        if (call.parameters.Length != arguments)
            throw new ArgumentException($"{call.fullName} takes {call.parameters.Length} arguments, not {arguments}.");
        // Must come before the routing below: a client RPC being received on a plain client would
        // otherwise be refused at the server check.
        if (ReferenceEquals(invoking, call))
        {
            // The receiving end: the body runs; calls the body makes are new calls.
            invoking = null;
            return RunHere(call);
        }
        NetworkIdentity? id = netIdentity;
        NetworkServer? server = world.GetService<NetworkServer>();
        bool serverActive = server is { active: true };
        switch (kind)
        {
            case CallKind.Command:
            {
                // On a server, host included, the body runs directly, so no client or authority is
                // needed.
                if (serverActive) return RunHere(call);
                NetworkClient? client = world.GetService<NetworkClient>();
                if (client is not { isConnected: true }) return Refuse(call, "Command called while no client is active.");
                if (id is null || id.netId == 0 || !id.isClient) return Refuse(call, "Trying to send command for object not spawned.");
                if (!id.hasAuthority) return Refuse(call, "Trying to send command for object without authority.");
                return Start(call, MessageIds.Command, id, client.writerPool, null, client);
            }
            case CallKind.ClientRpc:
            {
                if (!serverActive) return Refuse(call, "RPC Function called on client.");
                if (id is null || !id.IsSpawnedOnServer) return Refuse(call, "Trying to send RPC for object not spawned.");
                return Start(call, MessageIds.Rpc, id, server!.writerPool, server, null);
            }
            default:
            {
                if (!serverActive) return Refuse(call, "TargetRPC Function called on client.");
                if (target is null) return Refuse(call, "TargetRPC Function called with no connection.");
                if (id is null || !id.IsSpawnedOnServer) return Refuse(call, "Trying to send TargetRPC for object not spawned.");
                // The host's own connection needs no message.
                if (target.isLocal) return RunHere(call);
                if (!ReferenceEquals(target.server, server)) return Refuse(call, "TargetRPC Function called for a connection of another server.");
                OutgoingCall c = Start(call, MessageIds.TargetRpc, id, server!.writerPool, server, null);
                // EndCall sends a target RPC through this connection, not through the server.
                c.target = target;
                return c;
            }
        }
    }

    OutgoingCall Start(RemoteCall call, ushort messageId, NetworkIdentity id, NetworkWriter writer, NetworkServer? server, NetworkClient? client)
    {
        // Clears what an earlier call left, so the message begins with the header: message id,
        // object, behaviour, call.
        writer.Reset();
        writer.WritePackedUInt32(messageId);
        writer.WritePackedUInt32(id.netId);
        writer.WriteByte((byte)componentIndex);
        writer.WriteUShort(call.id);
        return new OutgoingCall { call = call, writer = writer, server = server, client = client };
    }

    internal bool EndCall(ref OutgoingCall c)
    {
        ReadOnlySpan<byte> message = c.writer!.AsSpan();
        int channel = c.call.channel;
        switch (c.call.kind)
        {
            case CallKind.Command:
                c.client!.SendRaw(message, channel);
                return true;
            case CallKind.ClientRpc:
                // Sent before the body runs here, so calls made by the body go out after this one.
                c.server!.SendToReadyRemotes(message, channel);
                // The host's own client runs the body; a server alone doesn't.
                return !(c.server.localClientActive && netIdentity!.isClient);
            default:
                c.target!.SendRaw(message, channel);
                return true;
        }
    }

    /// <summary>Runs a received call: the guard at the top of the body sees it and lets the body run.</summary>
    internal void Invoke(RemoteCall call, NetworkReader reader, NetworkConnection? connection)
    {
        invoking = call;
        try
        {
            call.invoke(this, reader, connection);
        }
        finally
        {
            // Normally BeginCall has cleared this already. If the body threw before its guard or
            // has none, a leftover mark would make a later local call pass as a received one.
            invoking = null;
        }
    }
}
