namespace Lastdrop.Game;

/// <summary>
/// The transport aircraft: flies straight ahead at <see cref="Speed"/> on every peer (the
/// vehicle's position following corrects the clients), drops a crate once over
/// <see cref="dropPos"/> when asked, throws everybody still aboard out at
/// <see cref="EjectDistance"/> from its start and removes itself at <see cref="FlyDistance"/>.
/// Its passengers fall with a parachute (<see cref="Vehicle.NeedParachute"/>).
/// </summary>
public partial class Airplane : Vehicle
{
    /// <summary>Removed at this distance from its start (m).</summary>
    public float FlyDistance = 1000f;
    /// <summary>Everybody still aboard is thrown out at this distance (m).</summary>
    public float EjectDistance = 500f;
    /// <summary>m/s.</summary>
    public float Speed = 20f;
    public bool DropSupply;
    /// <summary>The supply crate's template; with none, nothing drops.</summary>
    public GameObject? DropObject;
    public Vector3 initialPos;
    /// <summary>Drop target on the ground plane.</summary>
    public Vector3 dropPos;
    public bool dropped;
    public bool ejected;

    /// <summary>Horizontal distance from <see cref="dropPos"/> within which the crate goes out.</summary>
    public const float DropReach = 20f;

    protected override void Start()
    {
        base.Start();
        initialPos = transform.position;
        dropped = false;
        ejected = false;
    }

    /// <summary>
    /// Server: spawns the aircraft of <paramref name="template"/> at <paramref name="start"/>
    /// heading along <paramref name="heading"/> (level) and asks a seat in it for every living
    /// character that can ride. Null where this is no server or the template is no aircraft.
    /// </summary>
    public static Airplane? Launch(GameObject template, Vector3 start, Vector3 heading)
    {
        Airplane? plane = Spawn(template, start, heading);
        if (plane == null) return null;
        foreach (CharacterDriver d in FindObjectsOfType<CharacterDriver>())
            if (d.netId != 0 && d.character is { IsAlive: true }) d.PickupCarCallback(plane);
        return plane;
    }

    /// <summary>Server: the aircraft alone, nobody aboard yet.</summary>
    public static Airplane? Spawn(GameObject template, Vector3 start, Vector3 heading)
    {
        NetworkServer? server = NetworkServer.Current;
        if (server is not { active: true } || template == null || template.GetComponent<Airplane>() == null) return null;
        Vector3 flat = new(heading.X, 0f, heading.Z);
        Quaternion rotation = flat.LengthSquared() > 1e-6f ? Quaternion.LookRotation(flat) : template.transform.rotation;
        GameObject? go = SpawnCopy(server, template, start, rotation);
        return go != null ? go.GetComponent<Airplane>() : null;
    }

    /// <summary>Server: a networked copy through the game's network manager, or the bare server where the session has none.</summary>
    static GameObject? SpawnCopy(NetworkServer server, GameObject template, Vector3 position, Quaternion rotation)
    {
        if (Varnix.gameNetwork is { } net && net.server == server) return net.RequestSpawnObject(template, position, rotation);
        GameObject go = Instantiate(template, position, rotation);
        if (server.Spawn(go)) return go;
        DestroyImmediate(go);
        return null;
    }

    /// <summary>The crate's target: <paramref name="position"/> on the ground plane.</summary>
    public void SetDrop(Vector3 position) => dropPos = new Vector3(position.X, 0f, position.Z);

    protected override void Update()
    {
        UpdateFunction();
        UpdateDriver();
        transform.position += transform.forward * (Speed * Time.deltaTime);
        if (!isServer) return;

        Vector3 p = transform.position;
        if (DropSupply && !dropped && new Vector2(p.X - dropPos.X, p.Z - dropPos.Z).Length() <= DropReach) CmdDrop();
        float d = Vector3.Distance(initialPos, p);
        if (d >= EjectDistance && !ejected)
        {
            EjectAllSeat();
            ejected = true;
        }
        if (d >= FlyDistance) CmdRemove();
    }

    /// <summary>Drops the crate, once.</summary>
    public void CmdDrop()
    {
        if (Networked && SendCommand(nameof(CmdDrop))) return;
        if (dropped) return;
        dropped = true;
        if (DropObject != null && NetworkServer.Current is { active: true } server)
            SpawnCopy(server, DropObject, transform.position, DropObject.transform.rotation);
    }

    public void CmdRemove()
    {
        if (Networked && SendCommand(nameof(CmdRemove))) return;
        RpcRemove();
    }

    /// <summary>Every peer: the aircraft goes, leaving whoever it still held in the air.</summary>
    public void RpcRemove()
    {
        if (Networked && SendRpc(nameof(RpcRemove)) && !ServerAlone) return;
        LetGoOfAll();
        if (isServer && NetworkServer.Current is { } server) server.Destroy(gameObject);
        else Destroy(gameObject);
    }

    /// <summary>A copy removed by the server lets go of its riders first: they are its children.</summary>
    public override void OnNetworkDestroy()
    {
        LetGoOfAll();
        base.OnNetworkDestroy();
    }

    void LetGoOfAll()
    {
        foreach (Seat s in Seats)
        {
            s.PassengerID = -1;
            s.CleanSeat();
        }
    }
}
