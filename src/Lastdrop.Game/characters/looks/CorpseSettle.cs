namespace Lastdrop.Game;

/// <summary>
/// Lets a corpse fall over from the pose it was given when it appeared (the dead body's last
/// pose, copied bone by bone) and come to rest on the ground, then freezes. The fall is
/// kinematic and follows time only, so every peer sees the same: the root bone's up axis
/// topples toward <see cref="fallDirection"/> about the body's lowest point, accelerating like a
/// toppling pole with a short rebound, while the limbs go slack toward
/// <see cref="slackRotations"/>; the drawn parts are kept on the ground found by a ray (static
/// colliders only) and drop to it when the body died in the air. Then the component switches
/// itself off and the body never moves again.
/// </summary>
public sealed class CorpseSettle : Behaviour
{
    /// <summary>The bones, root bone first; their last pose is where the fall starts.</summary>
    public Transform?[] bones = [];
    /// <summary>Local rotations the limbs relax into (the root bone keeps its own).</summary>
    public Quaternion[] slackRotations = [];
    /// <summary>Drawn parts kept above the ground, on the bones they hang from.</summary>
    public List<ContactPart> contactParts = new();
    /// <summary>Where the body falls, in the corpse's own frame (a person backwards, an animal onto its side).</summary>
    public Vector3 localFallDirection = new(0, 0, -1);
    /// <summary>A world direction (a shot's push, say) that wins over the local one when set.</summary>
    public Vector3 fallDirection;
    public float fallTime = 0.75f;
    public float reboundTime = 0.25f;
    public float relaxTime = 0.9f;
    /// <summary>Layers the ground is looked for on.</summary>
    public int groundLayers = Physics.DefaultRaycastLayers;

    /// <summary>The body has come to rest and no longer moves.</summary>
    public bool settled { get; private set; }

    float elapsed;
    bool begun;
    Vector3 startPosition;
    Quaternion startRotation;
    Quaternion[] startLocal = [];
    Quaternion topple = Quaternion.Identity;
    Vector3 pivot;
    float startGround;
    float drop;

    protected override void Start() => Begin();

    void Begin()
    {
        begun = true;
        startPosition = transform.position;
        startRotation = transform.rotation;
        startLocal = new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) startLocal[i] = bones[i]?.localRotation ?? Quaternion.Identity;

        // Topple the root bone's up axis down to the horizontal; a body already lying stays lying.
        Transform? rootBone = bones.Length > 0 ? bones[0] : null;
        Vector3 up = rootBone is not null ? rootBone.up : transform.up;
        Vector3 flat = new(up.X, 0, up.Z);
        Vector3 toward;
        if (flat.Length() > 0.7f) toward = Vector3.Normalize(flat);
        else
        {
            Vector3 d = fallDirection.LengthSquared() > 1e-6f ? fallDirection : transform.rotation * localFallDirection;
            d.Y = 0;
            toward = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : -Vector3.UnitZ;
        }
        topple = Quaternion.FromToRotation(up, toward);

        // The body turns about its lowest point, at first a foot.
        pivot = startPosition;
        float low = float.PositiveInfinity;
        foreach (ContactPart part in contactParts)
        {
            if (!part.exists) continue;
            float y = part.LowestPoint();
            if (y < low)
            {
                low = y;
                pivot = part.position with { Y = y };
            }
        }
        startGround = GroundBelow(pivot, float.IsFinite(low) ? low : startPosition.Y);
    }

    protected override void Update()
    {
        if (!begun) Begin();
        elapsed += Time.deltaTime;
        float total = MathF.Max(fallTime + reboundTime, relaxTime);
        bool last = elapsed >= total;
        Pose(last ? total : elapsed);
        if (!last) return;
        settled = true;
        enabled = false;
    }

    void Pose(float t)
    {
        float fall = t < fallTime ? t * t / (fallTime * fallTime)
            : t < fallTime + reboundTime ? 1f - 0.07f * MathF.Sin(MathF.PI * (t - fallTime) / reboundTime)
            : 1f;
        Quaternion q = Quaternion.Slerp(Quaternion.Identity, topple, fall);
        transform.rotation = q * startRotation;
        transform.position = pivot + q * (startPosition - pivot);

        float relax = Mathf.SmoothStep(0f, 1f, relaxTime > 0f ? t / relaxTime : 1f);
        for (int i = 1; i < bones.Length; i++)
        {
            Transform? b = bones[i];
            if (b is null || b.IsDestroyed || i >= slackRotations.Length) continue;
            b.localRotation = Quaternion.Slerp(startLocal[i], slackRotations[i], relax);
        }

        // Rest on the ground: lift out of it at once, fall onto it no faster than gravity.
        float low = float.PositiveInfinity;
        Vector3 centre = bones.Length > 0 && bones[0] is { } rb && !rb.IsDestroyed ? rb.position : transform.position;
        foreach (ContactPart part in contactParts) low = MathF.Min(low, part.LowestPoint());
        if (!float.IsFinite(low)) return;
        float ground = GroundBelow(centre, startGround);
        float need = ground - low;
        float gravityDrop = 0.5f * 9.81f * t * t;
        drop = need >= 0f ? need : MathF.Max(need, -gravityDrop);
        transform.position += new Vector3(0, drop, 0);
    }

    /// <summary>Height of the static ground under <paramref name="at"/>; <paramref name="fallback"/> when there is none.</summary>
    float GroundBelow(Vector3 at, float fallback)
    {
        RaycastHit[] hits = Physics.RaycastAll(new Vector3(at.X, at.Y + 1.5f, at.Z), Vector3.down, 6f, groundLayers, QueryTriggerInteraction.Ignore);
        float best = float.NegativeInfinity;
        foreach (RaycastHit h in hits)
        {
            // Bodies that move (characters and their hit boxes, crates on physics) are not ground to lie on.
            if (h.rigidbody is not null || h.collider is CharacterController || h.collider.gameObject.layer == HitMark.Layer
                || h.collider.transform.IsChildOf(transform)) continue;
            if (h.point.Y > best && h.point.Y <= at.Y + 1.5f) best = h.point.Y;
        }
        return float.IsFinite(best) ? best : fallback;
    }
}
