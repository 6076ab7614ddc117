namespace Lastdrop.Game;

/// <summary>
/// Brings fighters (or animals) into the world on the server: one of its templates at a time,
/// inside one of its <see cref="SubSpawner"/> areas, on the ground, up to <see cref="MaxObject"/>
/// of its own alive at once; on its own timer (<see cref="AutoSpawn"/>) while a player is within
/// its scale's x of it, or when the match asks for a number at once. What it makes is networked
/// to every peer; the spawner itself exists on the server only.
/// </summary>
public sealed partial class EnemySpawner : NetworkBehaviour
{
    public bool AutoSpawn;
    public GameObject[] ObjectSpawn = [];
    public SubSpawner[] SubSpawner = [];
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = "Player";
    /// <summary>Spawn only while a player is near.</summary>
    public bool PlayerEnter = true;
    public float timetemp;
    public int indexSpawn;
    /// <summary>Everything this spawner made; destroyed entries stay.</summary>
    [NonSerialized] public List<GameObject> spawnList = new();
    public bool OnActive;

    protected override void Awake()
    {
        if (GetComponent<NetworkIdentity>() is { } id) id.serverOnly = true;
    }

    protected override void Start() => timetemp = Time.time;

    protected override void Update()
    {
        OnActive = false;
        if (!isServer) return;
        if (PlayerEnter)
        {
            OnActive = IsPlayerNear();
            if (!OnActive) return;
        }
        else OnActive = true;
        float now = Time.time;
        if (AutoSpawn && now > timetemp + TimeSpawn)
        {
            Spawn();
            timetemp = now;
        }
    }

    /// <summary>
    /// Anything of the players' tag (fighters carry it too) closer than the spawner's scale x,
    /// from the list the AI keeps, rescanned ten times a second instead of every frame.
    /// </summary>
    bool IsPlayerNear() => AIManager.AnyNear(PlayerTag, transform.position, transform.localScale.X);

    /// <summary>Live objects this spawner made.</summary>
    public int ObjectSpawnedCount()
    {
        int n = 0;
        foreach (GameObject g in spawnList)
            if (g != null) n++;
        return n;
    }

    /// <summary>One attempt; null when at the limit, without a template or area, or when the network refused.</summary>
    public GameObject? Spawn()
    {
        int n = ObjectSpawnedCount();
        if (ObjectSpawn.Length == 0) return null;
        indexSpawn = Rand.Range(0, ObjectSpawn.Length);
        GameObject template = ObjectSpawn[indexSpawn];
        if (template == null || n >= MaxObject || SubSpawner.Length == 0) return null;
        SubSpawner area = SubSpawner[Rand.Range(0, SubSpawner.Length)];
        if (area == null) return null;
        Vector3 point = DetectGround(BoxScatter.Point(area.transform));
        GameNetwork? net = Varnix.gameNetwork;
        GameObject? made = net != null ? net.RequestSpawnObject(template, point, Quaternion.identity) : null;
        if (made != null) spawnList.Add(made);
        return made;
    }

    /// <summary><paramref name="number"/> attempts; an entry is null where nothing was made.</summary>
    public GameObject?[] Spawn(int number)
    {
        var made = new GameObject?[Math.Max(0, number)];
        for (int i = 0; i < made.Length; i++) made[i] = Spawn();
        return made;
    }

    /// <summary>The ground under <paramref name="position"/> within 1000 m, else the position itself.</summary>
    public static Vector3 DetectGround(Vector3 position)
        => Physics.Raycast(position, Vector3.down, out RaycastHit hit, 1000f, HitMark.WalkMask, QueryTriggerInteraction.Ignore) ? hit.point : position;
}
