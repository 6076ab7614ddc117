namespace Lastdrop.Game;

/// <summary>
/// A blast, made locally on every peer (a projectile leaves it): once, at its start, it pushes
/// the rigid bodies and hands a <see cref="DamagePackage"/> to every collider within
/// <see cref="Radius"/>, along a ray to each; then it lingers <see cref="Duration"/> seconds for
/// its look and sound. Only the server's copy of a hit changes health.
/// </summary>
public partial class Explosion : DamageBase
{
    /// <summary>Carry the owner's team, so its team mates are spared.</summary>
    public bool IgnoreTeam;
    /// <summary>Seconds the blast object stays.</summary>
    public float Duration = 3f;
    public float Force = 100f;
    public float Radius = 30f;
    public byte Damage = 100;
    /// <summary>Tags of things a blast could be held by (not consulted by the blast itself).</summary>
    public List<string> BlockerTag = ["Scene"];

    /// <summary>How far past a collider's centre its ray reaches.</summary>
    public const float RayOvershoot = 0.2f;
    /// <summary>The push lifts as if it came from this far below the blast.</summary>
    public const float UpwardsModifier = 3f;

    // Shared by every blast of the thread: a blast runs to its end before another starts.
    [ThreadStatic] static Collider[]? touched;
    [ThreadStatic] static RaycastHit[]? hits;

    protected override void Start()
    {
        SoundCues.Report(world, transform.position, SoundCueKind.Explosion, gameObject);
        Blast();
        Destroy(gameObject, Duration);
    }

    /// <summary>True when <paramref name="tag"/> is one of <see cref="BlockerTag"/>.</summary>
    public bool tagDestroyerCheck(string tag) => BlockerTag.Contains(tag);

    /// <summary>The push and the packages; runs once, at the start.</summary>
    public void Blast()
    {
        if (!float.IsFinite(Radius) || Radius <= 0f) return;
        Collider[] near = touched ?? new Collider[64];
        RaycastHit[] along = hits ?? new RaycastHit[32];
        PhysicsWorld physics = world.Physics;
        Vector3 centre = transform.position;
        int count = FPSRayActive.OverlapAll(physics, centre, Radius, ref near);
        touched = near;
        for (int i = 0; i < count; i++)
        {
            Collider c = near[i];
            if (c == null) continue;
            Vector3 to = c.transform.position - centre;
            float d = to.Length();
            Vector3 dir = d > 1e-5f ? to / d : Vector3.up;
            // A collider whose origin lies far off (the ground's corner) is reached only within the blast.
            float reach = MathF.Min(d + RayOvershoot, Radius);
            if (reach <= 0f) continue;
            int n = FPSRayActive.RaycastAll(physics, centre, dir, reach, ref along);
            hits = along;
            FPSRayActive.SortByDistance(along, n);
            for (int h = 0; h < n; h++)
            {
                RaycastHit hit = along[h];
                if (hit.collider == null) continue;
                if (hit.rigidbody is { } body) body.AddExplosionForce(Force, centre, Radius, UpwardsModifier);
                hit.collider.gameObject.SendMessage("OnHit", new DamagePackage
                {
                    Position = hit.point, Direction = dir * Force, Normal = hit.normal, Damage = Damage, ID = OwnerID,
                    Team = IgnoreTeam ? OwnerTeam : (byte)0, DamageType = 0,
                });
            }
            Array.Clear(along, 0, n);
        }
        Array.Clear(near, 0, count);
    }
}
