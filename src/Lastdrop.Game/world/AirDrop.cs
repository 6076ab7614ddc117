namespace Lastdrop.Game;

/// <summary>
/// A supply crate: it falls slowly while its <see cref="Parachute"/> (a child) is out, loses the
/// canopy the first time it touches anything, and scatters <see cref="ItemNum"/> items round
/// itself the first time a player comes within <see cref="DistanceUnpack"/>. The server decides;
/// <see cref="Landed"/> (0x1) tells every peer's copy the canopy is gone, since only the
/// server's body touches the ground (the others follow it, <see cref="BodyFollow"/>).
/// </summary>
public sealed partial class AirDrop : NetworkBehaviour
{
    public GameObject? Parachute;
    /// <summary>Candidates; empty means any item of the database.</summary>
    public ItemData?[] Item = [];
    public int ItemNum = 3;
    public Vector3 Offset = new(0, 0.1f, 0);
    public bool unpackaged;
    public string PlayerTag = "Player";
    public float DistanceUnpack = 3f;
    /// <summary>Upward push while the canopy is out, newtons.</summary>
    public float FloatForce = 10f;
    [NonSerialized] public Rigidbody? rig;
    /// <summary>The server's crate has touched something: the canopy is off everywhere.</summary>
    [SyncField(0x1)] public bool Landed;

    protected override void Awake() => rig = GetComponent<Rigidbody>();

    // The push goes with the physics step, so the fall is the same at any frame rate.
    protected override void FixedUpdate()
    {
        if (!isServer) return;
        if (Parachute != null && Parachute.activeSelf && rig != null) rig.AddForce(Vector3.up * FloatForce);
    }

    protected override void Update()
    {
        if (Landed && Parachute != null && Parachute.activeSelf) Parachute.SetActive(false);
        if (!isServer || unpackaged || !AIManager.AnyNear(PlayerTag, transform.position, DistanceUnpack)) return;
        // Once, however many are near.
        unpackaged = true;
        Spawn();
    }

    void OnCollisionEnter(Collision collision)
    {
        if (Parachute != null) Parachute.SetActive(false);
        if (isServer && !Landed) NetworkLanded = true;
    }

    /// <summary>Server: <see cref="ItemNum"/> items scattered in the crate's own box; not recorded.</summary>
    public void Spawn()
    {
        if (!isServer) return;
        for (int i = 0; i < ItemNum; i++)
            BoxScatter.SpawnItem(BoxScatter.ChooseItem(Item), DetectGround(BoxScatter.Point(transform)));
    }

    /// <summary>The ground under <paramref name="position"/>, the crate itself not counted.</summary>
    public Vector3 DetectGround(Vector3 position) => BoxScatter.Ground(position, Offset, transform);
}
