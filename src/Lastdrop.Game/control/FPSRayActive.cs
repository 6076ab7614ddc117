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
    public void CheckingRay(Vector3 origin, Vector3 direction) => Tell(origin, direction, "GetInfo", null);

    /// <summary>Server: tells everything within reach along the ray that this character uses it.</summary>
    public void ActiveRay(Vector3 origin, Vector3 direction) => Tell(origin, direction, "Pickup", character);

    /// <summary>The owner's immediate echo of <see cref="ActiveRay"/>.</summary>
    public void ActiveLocalRay(Vector3 origin, Vector3 direction) => Tell(origin, direction, "PickupLocal", character);

    /// <summary>The message to everything along the short ray, triggers included (a loot item's box is what is looked at), in the engine's order.</summary>
    void Tell(Vector3 origin, Vector3 direction, string message, CharacterSystem? who)
    {
        // A receiver that looks again gets a list of its own.
        RaycastHit[] near = telling == 0 ? reach : new RaycastHit[16];
        int count = RaycastAll(world.Physics, origin, direction, InteractionLength, ref near, QueryTriggerInteraction.UseGlobal);
        if (telling == 0) reach = near;
        telling++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Collider c = near[i].collider;
                if (c != null) c.gameObject.SendMessage(message, who);
            }
        }
        finally
        {
            telling--;
            Array.Clear(near, 0, count);
        }
    }

    /// <summary>
    /// Casts <paramref name="num"/> pellets spread by a generator seeded with <paramref name="seed"/>
    /// (so every peer casts the same ones), each passing through up to <paramref name="hitmax"/>
    /// targets nearest first and stopped by a destroyer tag. True when any pellet hit something.
    /// Triggers (a loot item's pick-up box) are passed through.
    /// </summary>
    public bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team)
    {
        // The physics can't take a reach that isn't a number.
        if (!float.IsFinite(size) || !IsFinite(origin) || !IsFinite(direction)) return false;
        var random = new PelletRandom(seed);
        Transform shooterRoot = transform.root;
        bool any = false;
        for (int p = 0; p < num; p++)
        {
            Vector3 pellet = direction;
            if (seed != 0 && spread != 0)
            {
                int a = random.Range(-spread, spread), b = random.Range(-spread, spread), c = random.Range(-spread, spread);
                pellet += new Vector3(a, b, c) * 0.001f;
            }
            int count = CastSorted(origin, pellet, size);
            int counted = 0;
            for (int i = 0; i < count; i++)
            {
                RaycastHit hit = hits[i];
                if (hit.collider == null) continue;
                GameObject target = hit.gameObject;
                if (!tagCheck(target) || target == gameObject || target.transform.root == shooterRoot) continue;
                any = true;
                counted++;
                Send(target, new DamagePackage
                {
                    Position = hit.point, Direction = pellet, Normal = hit.normal, Damage = damage, ID = id, Team = team,
                });
                if (counted >= hitmax || tagDestroyerCheck(target)) break;
            }
        }
        Array.Clear(hits);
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
        int count = OverlapAll(world.Physics, origin, size, ref touched);
        for (int i = 0; i < count; i++)
        {
            Collider c = touched[i];
            if (c == null || c.gameObject == gameObject || c.transform.root == attacker) continue;
            Vector3 d = (c.transform.position - origin).normalized;
            if (Vector3.Dot(d, forward) < dot) continue;
            any = true;
            if (!send) continue;
            Send(c.gameObject, new DamagePackage
            {
                Position = c.transform.position, Direction = forward, Normal = d, Damage = damage, ID = id, Team = team,
            });
        }
        Array.Clear(touched, 0, count);
        return any;
    }

    // ---- allocation-free queries ----

    RaycastHit[] hits = new RaycastHit[32];
    RaycastHit[] reach = new RaycastHit[16];
    int telling;
    Collider[] touched = new Collider[32];
    // One box for the package, refilled per hit; a receiver that shoots again gets a fresh one.
    readonly object packageBox = new DamagePackage();
    int sending;

    /// <summary>Every solid collider along the ray into <see cref="hits"/>, nearest first; the count.</summary>
    int CastSorted(Vector3 origin, Vector3 direction, float reach)
    {
        int count = RaycastAll(world.Physics, origin, direction, reach, ref hits);
        SortByDistance(hits, count);
        return count;
    }

    /// <summary>Every collider along a ray (solid ones only, unless told) into <paramref name="buffer"/> (grown when it was full); the count.</summary>
    internal static int RaycastAll(PhysicsWorld physics, Vector3 origin, Vector3 direction, float reach, ref RaycastHit[] buffer,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (buffer.Length == 0) buffer = new RaycastHit[16];
        while (true)
        {
            int count = physics.RaycastNonAlloc(origin, direction, buffer, reach, Physics.DefaultRaycastLayers, triggers);
            if (count < buffer.Length) return count;
            // A full buffer may have dropped the nearest hits: cast again with room for all.
            buffer = new RaycastHit[buffer.Length * 2];
        }
    }

    /// <summary>Every solid collider within a sphere into <paramref name="buffer"/> (grown when it was full); the count.</summary>
    internal static int OverlapAll(PhysicsWorld physics, Vector3 centre, float radius, ref Collider[] buffer)
    {
        if (buffer.Length == 0) buffer = new Collider[16];
        while (true)
        {
            int count = physics.OverlapSphereNonAlloc(centre, radius, buffer, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            if (count < buffer.Length) return count;
            buffer = new Collider[buffer.Length * 2];
        }
    }

    /// <summary>Insertion sort by distance: a ray's hit list is short, and this one allocates nothing.</summary>
    internal static void SortByDistance(RaycastHit[] list, int count)
    {
        for (int i = 1; i < count; i++)
        {
            RaycastHit h = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].distance > h.distance)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = h;
        }
    }

    void Send(GameObject target, in DamagePackage pack)
    {
        object box = sending == 0 ? packageBox : pack;
        if (sending == 0) System.Runtime.CompilerServices.Unsafe.Unbox<DamagePackage>(box) = pack;
        sending++;
        try
        {
            target.SendMessage("OnHit", box);
        }
        finally
        {
            sending--;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when <paramref name="obj"/> carries none of the ignored tags.</summary>
    public bool tagCheck(GameObject obj) => !IgnoreTag.Contains(obj.tag);

    /// <summary>True when <paramref name="obj"/>, or the level piece it belongs to (a house tags its root, not each wall), carries a tag that stops shots.</summary>
    public bool tagDestroyerCheck(GameObject obj) => DestroyerTag.Contains(obj.tag) || DestroyerTag.Contains(obj.transform.root.gameObject.tag);
}
