namespace Lastdrop.Networking;

/// <summary>
/// Makes an object networked: the server gives it a net id when it spawns, every ready client
/// gets a copy (from the template named by <see cref="assetId"/>, or the scene's own object with the
/// same <see cref="sceneId"/>), and the <see cref="NetworkBehaviour"/>s on it and its children
/// synchronise through it. One identity per networked object, on its root.
/// </summary>
public sealed class NetworkIdentity : Behaviour
{
    /// <summary>Name of the registered template copies are made from; set when the template is registered.</summary>
    public string assetId = "";
    /// <summary>Id of an object a scene builder made; assigned on scene load when left 0.</summary>
    public uint sceneId;
    /// <summary>Exists on the server only; clients never hear of it.</summary>
    public bool serverOnly;

    NetworkBehaviour[]? behaviours;

    public uint netId { get; internal set; }

    /// <summary>The object with <paramref name="id"/> on this peer: its client's copy, else (a server alone) the server's.</summary>
    public static NetworkIdentity? Find(uint id) => NetworkClient.Current?.FindObject(id) ?? NetworkServer.Current?.FindObject(id);
    /// <summary>On the server: the connection that owns this object (its client has authority), or null.</summary>
    public NetworkConnection? connectionToClient { get; internal set; }
    /// <summary>On a client: its connection to the server.</summary>
    public NetworkConnection? connectionToServer => isClient ? client?.connection : null;
    public bool isServer { get; internal set; }
    public bool isClient { get; internal set; }
    /// <summary>This is the player object of this peer's own connection.</summary>
    public bool isLocalPlayer { get; internal set; }
    /// <summary>This peer's client owns the object and may send its commands.</summary>
    public bool hasAuthority { get; internal set; }
    public bool isSceneObject => sceneId != 0;

    internal NetworkServer? server;
    internal NetworkClient? client;
    /// <summary>A client's scene object waiting for the server to spawn it.</summary>
    internal bool awaitingSpawn;
    internal bool startedOnClient;
    internal bool startedAuthority;
    internal bool startedLocalPlayer;

    /// <summary>The networked behaviours of this object and its children, in a fixed order every peer shares.</summary>
    public IReadOnlyList<NetworkBehaviour> NetworkBehaviours => Behaviours;

    internal NetworkBehaviour[] Behaviours
    {
        get
        {
            if (behaviours is null)
            {
                behaviours = gameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
                if (behaviours.Length > 32)
                    throw new InvalidOperationException($"'{name}' has {behaviours.Length} networked behaviours; 32 is the most one object can have.");
                for (int i = 0; i < behaviours.Length; i++)
                {
                    behaviours[i].identityCache = this;
                    behaviours[i].componentIndex = i;
                }
            }
            return behaviours;
        }
    }

    internal bool IsSpawnedOnServer => isServer && netId != 0;

    internal void ForgetBehaviours() => behaviours = null;

    protected override void OnDestroy()
    {
        if (netId == 0) return;
        foreach (NetworkBehaviour b in Behaviours)
        {
            try
            {
                b.OnNetworkDestroy();
            }
            catch (Exception e)
            {
                world.Log.Error($"Exception in {b.GetType().Name}.OnNetworkDestroy on '{name}': {e}");
            }
        }
        server?.IdentityDestroyed(this);
        client?.IdentityDestroyed(this);
    }

    internal void ClearServerState()
    {
        netId = 0;
        isServer = false;
        server = null;
        connectionToClient = null;
        if (client is null)
        {
            isClient = false;
            isLocalPlayer = false;
            hasAuthority = false;
        }
    }

    internal void StartOnClient()
    {
        if (startedOnClient) return;
        startedOnClient = true;
        foreach (NetworkBehaviour b in Behaviours) Safe(b, static x => x.OnStartClient());
    }

    internal void UpdateAuthority(bool authority, bool localPlayer)
    {
        hasAuthority = authority;
        isLocalPlayer = localPlayer;
        if (authority && !startedAuthority)
        {
            startedAuthority = true;
            foreach (NetworkBehaviour b in Behaviours) Safe(b, static x => x.OnStartAuthority());
        }
        else if (!authority && startedAuthority)
        {
            startedAuthority = false;
            foreach (NetworkBehaviour b in Behaviours) Safe(b, static x => x.OnStopAuthority());
        }
        if (localPlayer && !startedLocalPlayer)
        {
            startedLocalPlayer = true;
            foreach (NetworkBehaviour b in Behaviours) Safe(b, static x => x.OnStartLocalPlayer());
        }
        else if (!localPlayer) startedLocalPlayer = false;
    }

    internal void Safe(NetworkBehaviour b, Action<NetworkBehaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in {b.GetType().Name} on '{name}': {e}");
        }
    }
}
