namespace Lastdrop.Networking;

/// <summary>
/// A behaviour of a networked object. It knows where it runs (<see cref="isServer"/>,
/// <see cref="isClient"/>, <see cref="isLocalPlayer"/>, <see cref="hasAuthority"/>), synchronises
/// fields from the server to the clients, and makes remote calls.
/// <para>
/// Synchronised fields are plain fields marked with <see cref="SyncFieldAttribute"/> in a partial
/// class. The build writes the level's <see cref="SyncLevel"/>, each <c>Network</c>+name setter
/// built on <see cref="SetSyncVar{T}"/>, and the overrides of <see cref="OnSerialize"/> and
/// <see cref="OnDeserialize"/>, which call the base first and write and read the level's own
/// section with <see cref="BeginSyncSection"/> and <see cref="ReadSyncSection"/>. The initial state is every
/// field in declaration order with no mask; an update is the level's mask, packed, then the fields
/// whose bits are set, in bit order. A level that forgets its section, or runs before its base,
/// is reported by name the first time the object is sent.
/// </para>
/// <para>
/// Remote calls need no code of their own beyond the guard: a command's body starts with
/// <c>if (SendCommand(nameof(CmdFoo), a, b)) return;</c>, a client RPC's with
/// <c>if (SendRpc(nameof(RpcFoo), a)) return;</c> and a target RPC's with
/// <c>if (SendTargetRpc(conn, nameof(TargetFoo), a)) return;</c>. The call returns true when it
/// sent (or refused) the call and false when the body should run here: a command on the server,
/// an RPC on the host's own client, or the receiving end of any call.
/// </para>
/// </summary>
public abstract partial class NetworkBehaviour : Behaviour
{
    /// <summary>Least seconds between two updates of this behaviour's fields.</summary>
    public float syncInterval = 0.1f;

    internal NetworkIdentity? identityCache;
    internal int componentIndex;

    /// <summary>The identity of the networked object this behaviour belongs to, or null when it has none.</summary>
    public NetworkIdentity? netIdentity
    {
        get
        {
            if (identityCache is null)
            {
                NetworkIdentity? id = GetComponentInParent<NetworkIdentity>();
                _ = id?.Behaviours;
                // Added after the identity listed its behaviours, and not yet networked: list again.
                if (identityCache is null && id is { netId: 0 })
                {
                    id.ForgetBehaviours();
                    _ = id.Behaviours;
                }
            }
            return identityCache;
        }
    }

    public bool isServer => netIdentity?.isServer ?? false;
    public bool isClient => netIdentity?.isClient ?? false;
    public bool isLocalPlayer => netIdentity?.isLocalPlayer ?? false;
    public bool hasAuthority => netIdentity?.hasAuthority ?? false;
    public uint netId => netIdentity?.netId ?? 0;
    public NetworkConnection? connectionToClient => netIdentity?.connectionToClient;
    public NetworkConnection? connectionToServer => netIdentity?.connectionToServer;
    /// <summary>The object is spawned on a network session (on this peer): its calls go over the network.</summary>
    protected bool Networked => netIdentity is { netId: not 0 };
    /// <summary>A server with no client of its own holds this object: client RPCs don't run here by themselves.</summary>
    protected bool ServerAlone => isServer && !isClient;
    /// <summary>Index of this behaviour among its object's networked behaviours.</summary>
    public int ComponentIndex => netIdentity is null ? -1 : componentIndex;

    /// <summary>The object was spawned on the server (host included).</summary>
    public virtual void OnStartServer() { }

    /// <summary>The object arrived on a client, its initial state applied (on the host: when spawned for its client).</summary>
    public virtual void OnStartClient() { }

    /// <summary>This is now the player object of this peer's own connection.</summary>
    public virtual void OnStartLocalPlayer() { }

    public virtual void OnStartAuthority() { }

    public virtual void OnStopAuthority() { }

    /// <summary>The networked object is going away on this peer.</summary>
    public virtual void OnNetworkDestroy() { }
}
