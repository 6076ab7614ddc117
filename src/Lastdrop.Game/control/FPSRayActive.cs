namespace Lastdrop.Game;

/// <summary>
/// Where a character's view ray meets the world: what is in front of it ("GetInfo"), what it
/// uses ("Pickup"), what its shot hits and what its blow hits ("OnHit" with a
/// <see cref="DamagePackage"/>). It never changes health itself; the damage rule on the hit
/// object decides, on the server.
/// </summary>
public sealed class FPSRayActive : Behaviour
{
    /// <summary>Length of the look and use rays.</summary>
    public const float InteractionLength = 3f;

    /// <summary>Kept for the templates; shots are always taken nearest first.</summary>
    public bool Sorting;
    /// <summary>Tags of objects shots pass through without effect.</summary>
    public List<string> IgnoreTag = ["Player"];
    /// <summary>Tags of objects that stop a shot.</summary>
    public List<string> DestroyerTag = ["scene"];

    CharacterSystem? character;

    protected override void Awake() => character = GetComponentInParent<CharacterSystem>();

    /// <summary>Tells everything within reach along the ray to show its label.</summary>
    public void CheckingRay(Vector3 origin, Vector3 direction)
    {
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, InteractionLength))
            hit.gameObject.SendMessage("GetInfo");
    }

    /// <summary>Server: tells everything within reach along the ray that this character uses it.</summary>
    public void ActiveRay(Vector3 origin, Vector3 direction)
    {
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, InteractionLength))
            hit.gameObject.SendMessage("Pickup", character);
    }

    /// <summary>The owner's immediate echo of <see cref="ActiveRay"/>.</summary>
    public void ActiveLocalRay(Vector3 origin, Vector3 direction)
    {
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, InteractionLength))
            hit.gameObject.SendMessage("PickupLocal", character);
    }

    /// <summary>
    /// Casts <paramref name="num"/> pellets spread by a generator seeded with <paramref name="seed"/>
    /// (so every peer casts the same ones), each passing through up to <paramref name="hitmax"/>
    /// targets nearest first and stopped by a destroyer tag. True when any pellet hit something.
    /// </summary>
    public bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team)
    {
        // The physics can't take a reach that isn't a number.
        if (!float.IsFinite(size) || !IsFinite(origin) || !IsFinite(direction)) return false;
        var random = new Random(seed);
        Transform shooterRoot = transform.root;
        bool any = false;
        for (int p = 0; p < num; p++)
        {
            Vector3 pellet = direction;
            if (seed != 0 && spread != 0)
                pellet += new Vector3(random.Next(-spread, spread), random.Next(-spread, spread), random.Next(-spread, spread)) * 0.001f;
            RaycastHit[] hits = Physics.RaycastAll(origin, pellet, size);
            Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
            int counted = 0;
            foreach (RaycastHit hit in hits)
            {
                if (hit.collider == null) continue;
                GameObject target = hit.gameObject;
                if (!tagCheck(target) || target == gameObject || target.transform.root == shooterRoot) continue;
                any = true;
                counted++;
                target.SendMessage("OnHit", new DamagePackage
                {
                    Position = hit.point, Direction = pellet, Normal = hit.normal, Damage = damage, ID = id, Team = team,
                });
                if (counted >= hitmax || tagDestroyerCheck(target)) break;
            }
        }
        return any;
    }

    /// <summary>A blow: "OnHit" to everything within <paramref name="size"/> of <paramref name="origin"/> inside the cone <paramref name="dot"/> of <paramref name="forward"/>.</summary>
    public bool Overlap(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team)
        => OverlapStep(origin, forward, damage, size, dot, id, team, send: true);

    /// <summary>The selection of <see cref="Overlap"/> without sending anything: the attacker's own feedback.</summary>
    public bool OverlapTest(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team)
        => OverlapStep(origin, forward, damage, size, dot, id, team, send: false);

    bool OverlapStep(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team, bool send)
    {
        if (!float.IsFinite(size) || !float.IsFinite(dot) || !IsFinite(origin) || !IsFinite(forward)) return false;
        bool any = false;
        Transform attacker = transform.root;
        foreach (Collider c in Physics.OverlapSphere(origin, size))
        {
            if (c == null || c.gameObject == gameObject || c.transform.root == attacker) continue;
            Vector3 d = (c.transform.position - origin).normalized;
            if (Vector3.Dot(d, forward) < dot) continue;
            any = true;
            if (!send) continue;
            c.gameObject.SendMessage("OnHit", new DamagePackage
            {
                Position = c.transform.position, Direction = forward, Normal = d, Damage = damage, ID = id, Team = team,
            });
        }
        return any;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when <paramref name="obj"/> carries none of the ignored tags.</summary>
    public bool tagCheck(GameObject obj) => !IgnoreTag.Contains(obj.tag);

    /// <summary>True when <paramref name="obj"/> carries a tag that stops shots.</summary>
    public bool tagDestroyerCheck(GameObject obj) => DestroyerTag.Contains(obj.tag);
}
