namespace Lastdrop.Game;

/// <summary>
/// A thrown or launched object (a grenade) that lives <see cref="Duration"/> seconds; the server
/// then destroys it for everyone, and each peer leaves <see cref="Spawn"/> (an explosion) in its
/// place, credited to the projectile's owner. The server's copy flies; the others follow its
/// reports (<see cref="PositionUpdate"/>) so every peer's blast goes off in the same spot.
/// </summary>
public partial class Projectile : DamageBase
{
    /// <summary>Reports a second from the server while the projectile flies.</summary>
    public const float ReportRate = 15f;

    public float Duration = 3f;
    /// <summary>What the projectile leaves behind; set up by each peer, never sent.</summary>
    public GameObject? Spawn;
    /// <summary>Time of creation.</summary>
    public float timeTemp;
    /// <summary>The game is quitting: nothing is left behind.</summary>
    public bool isQuitting;

    bool dead;
    float nextReport;
    Vector3 reportedPosition;
    Quaternion reportedRotation = Quaternion.identity;
    bool followsReports;

    protected override void Awake() => timeTemp = Time.time;

    public override void OnStartClient()
    {
        // A copy away from the server doesn't fly by itself: it follows the server's reports.
        if (isServer) return;
        followsReports = true;
        reportedPosition = transform.position;
        reportedRotation = transform.rotation;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
    }

    protected override void Update()
    {
        if (followsReports)
        {
            // Closes most of the gap to the last report each frame, so the flight stays smooth between reports.
            float k = 1f - MathF.Exp(-20f * Time.deltaTime);
            transform.SetPositionAndRotation(Vector3.Lerp(transform.position, reportedPosition, k), Quaternion.Slerp(transform.rotation, reportedRotation, k));
            return;
        }
        if (Time.time >= timeTemp + Duration)
        {
            OnDead();
            return;
        }
        if (Networked && isServer && Time.time >= nextReport)
        {
            nextReport = Time.time + 1f / ReportRate;
            RpcPositionUpdate(transform.position, transform.rotation, OwnerID);
        }
    }

    /// <summary>Server: where the projectile is, for every peer's copy.</summary>
    public void RpcPositionUpdate(Vector3 position, Quaternion rotation, int id)
    {
        if (Networked && SendRpc(nameof(RpcPositionUpdate), position, rotation, id)) return;
        PositionUpdate(position, rotation, id);
    }

    /// <summary>Puts the projectile where the server says it is, thrown by <paramref name="id"/>.</summary>
    public void PositionUpdate(Vector3 position, Quaternion rotation, int id)
    {
        OwnerID = id;
        if (!IsFinite(position)) return;
        float length = rotation.Length();
        Quaternion turn = float.IsFinite(length) && length > 1e-6f ? Quaternion.Normalize(rotation) : transform.rotation;
        reportedPosition = position;
        reportedRotation = turn;
        // The server's own copy is where the reports come from.
        if (!followsReports && !(Networked && isServer)) transform.SetPositionAndRotation(position, turn);
    }

    /// <summary>The fuse ran out: the server removes the projectile from every peer.</summary>
    public void OnDead()
    {
        if (dead) return;
        if (Networked)
        {
            if (!isServer) return;
            dead = true;
            // The last report goes first on the ordered channel: every copy ends where the server's did.
            RpcPositionUpdate(transform.position, transform.rotation, OwnerID);
            world.GetService<NetworkServer>()?.Destroy(gameObject);
            return;
        }
        dead = true;
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (isQuitting || world.QuitRequested || Spawn == null) return;
        Vector3 at = followsReports ? reportedPosition : transform.position;
        GameObject left = Instantiate(Spawn, at, transform.rotation);
        // Left behind on each peer by itself: it credits the thrower as the projectile did.
        if (left.GetComponent<DamageBase>() is { } dealer)
        {
            dealer.OwnerID = OwnerID;
            dealer.OwnerTeam = OwnerTeam;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
