namespace Lastdrop.Game;

/// <summary>
/// Keeps loot lying in the box its transform spans: one item when the server starts it, then
/// either one batch of 1 to <see cref="ItemMax"/> the first time a player comes within its scale
/// X (<see cref="SpawnJustOnce"/>), or, refilling, one more every <see cref="timeSpawn"/> seconds
/// while fewer than <see cref="ItemMax"/> of its items lie about. It decides on the server and
/// exists there only; the items it makes are networked to everyone.
/// </summary>
public sealed partial class ItemSpawner : NetworkBehaviour
{
    public string PlayerTag = "Player";
    /// <summary>Act only while a player is near.</summary>
    public bool SpawnByPlayerEnter = true;
    /// <summary>One batch the first time a player is near; never refilled.</summary>
    public bool SpawnJustOnce = true;
    /// <summary>One item when the server starts the spawner (not part of the batch).</summary>
    public bool SpawnOnStart = true;
    /// <summary>Refill period, seconds.</summary>
    public float timeSpawn = 120f;
    /// <summary>Candidates; empty means any item of the database.</summary>
    public ItemData?[] Item = [];
    /// <summary>Most items of this spawner lying at once; also the largest one-time batch.</summary>
    public int ItemMax = 3;
    public Vector3 Offset = new(0, 0.1f, 0);
    /// <summary>Time of the last refill.</summary>
    public float timeTemp;
    /// <summary>Every item this spawner made; a taken one stays as a destroyed entry.</summary>
    [NonSerialized] public List<GameObject?> itemList = new();
    public bool alreadySpawned;
    /// <summary>At <see cref="ItemMax"/> at the last check.</summary>
    public bool full;
    /// <summary>Items of <see cref="itemList"/> still lying about, as last counted.</summary>
    public int ObjectsNumber;

    protected override void Awake()
    {
        alreadySpawned = false;
        full = false;
        if (GetComponent<NetworkIdentity>() is { } id) id.serverOnly = true;
    }

    // A server-only object never starts on a client, not even the host's: the start item comes when the server starts it.
    public override void OnStartServer()
    {
        full = false;
        if (SpawnOnStart) Spawn();
    }

    protected override void Update()
    {
        if (!isServer) return;
        if (SpawnJustOnce && alreadySpawned) return;
        if (SpawnByPlayerEnter && !IsPlayerNear()) return;
        if (!SpawnJustOnce)
        {
            ObjectExistCheck();
            if (ObjectsNumber < ItemMax)
            {
                // Taking from a full spawner starts a fresh wait.
                if (full)
                {
                    timeTemp = Time.time;
                    full = false;
                }
                if (Time.time > timeTemp + timeSpawn)
                {
                    Spawn();
                    timeTemp = Time.time;
                }
            }
            else full = true;
            return;
        }
        alreadySpawned = true;
        int k = Rand.Range(1, ItemMax + 1);
        for (int i = 0; i < k; i++) Spawn();
    }

    /// <summary>A player of <see cref="PlayerTag"/> closer than the scale X, from the AI's lists (none yet: nobody).</summary>
    bool IsPlayerNear() => AIManager.AnyNear(PlayerTag, transform.position, transform.localScale.X);

    /// <summary>Server: one item at a scattered ground point; recorded when the network made it.</summary>
    public GameObject? Spawn()
    {
        if (!isServer) return null;
        GameObject? made = BoxScatter.SpawnItem(BoxScatter.ChooseItem(Item), DetectGround(BoxScatter.Point(transform)));
        if (made != null) itemList.Add(made);
        return made;
    }

    public int ObjectExistCheck() => ObjectsNumber = BoxScatter.Existing(itemList);

    public Vector3 DetectGround(Vector3 position) => BoxScatter.Ground(position, Offset);
}
