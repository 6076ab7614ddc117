namespace Lastdrop.Game;

/// <summary>
/// Keeps up to <see cref="ObjMax"/> world objects (not items: barrels, fuel cans, anything
/// networked) of its own in the box its transform spans, one more every <see cref="timeSpawn"/>
/// seconds while it is below the limit. A full spawner waits for one of its objects to go,
/// then makes the next at once. Decides on the server; exists there only.
/// </summary>
public sealed partial class ObjectsSpawner : NetworkBehaviour
{
    public bool SpawnOnStart = true;
    public float timeSpawn = 120f;
    /// <summary>Candidate templates; none, nothing is made.</summary>
    public GameObject?[] Obj = [];
    public int ObjMax = 3;
    public Vector3 Offset = new(0, 0.1f, 0);
    /// <summary>Project the scattered point onto the ground.</summary>
    public bool PlaceOnGround = true;
    /// <summary>Time of the last attempt below the limit.</summary>
    public float timeTemp;
    [NonSerialized] public List<GameObject?> itemList = new();
    public int ObjectsNumber;

    protected override void Awake()
    {
        if (GetComponent<NetworkIdentity>() is { } id) id.serverOnly = true;
    }

    public override void OnStartServer()
    {
        if (SpawnOnStart) Spawn();
    }

    protected override void Update()
    {
        if (isServer && Time.time > timeTemp + timeSpawn) Spawn();
    }

    /// <summary>Server: one object below the limit (the timer restarts even when the network refused it); nothing at the limit.</summary>
    public GameObject? Spawn()
    {
        if (!isServer) return null;
        if (ObjectExistCheck() >= ObjMax) return null;
        GameObject? made = null;
        if (Obj.Length > 0 && Obj[Rand.Range(0, Obj.Length)] is { } template && Varnix.gameNetwork is { } net)
        {
            made = net.RequestSpawnObject(template, DetectGround(BoxScatter.Point(transform)), Quaternion.identity);
            if (made != null) itemList.Add(made);
        }
        timeTemp = Time.time;
        return made;
    }

    public int ObjectExistCheck() => ObjectsNumber = BoxScatter.Existing(itemList);

    public Vector3 DetectGround(Vector3 position) => PlaceOnGround ? BoxScatter.Ground(position, Offset) : position;
}
