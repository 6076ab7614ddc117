namespace Lastdrop.Game;

/// <summary>
/// A navigation agent on an object of its own that stays with its owner: it jumps back onto the
/// owner once it strays <see cref="DistanceLimit"/> away, and goes when the owner does (or is
/// shrunk to nothing, the way a hidden body is put away).
/// </summary>
public sealed class NavAgent : Behaviour
{
    [NonSerialized] public GameObject? Owner;
    public float DistanceLimit = 1f;
    [NonSerialized] public NavMeshAgent? navMeshAgent;
    /// <summary>Draw the object's renderer (to see where the agent is).</summary>
    public bool Show;

    static readonly Vector3 Gone = new(0.000001f, 0.000001f, 0.000001f);

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (GetComponent<Renderer>() is { } look) look.enabled = Show;
    }

    protected override void Update()
    {
        if (Owner == null || Vector3.Distance(Owner.transform.localScale, Gone) < 1e-5f)
        {
            Destroy(gameObject);
            return;
        }
        Vector3 at = Owner.transform.position;
        if (Vector3.Distance(at, transform.position) >= DistanceLimit) transform.position = at;
    }

    /// <summary>Sends the agent to <paramref name="position"/>.</summary>
    public void SetTarget(Vector3 position)
    {
        if (navMeshAgent != null) navMeshAgent.SetDestination(position);
    }
}
