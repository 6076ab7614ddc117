namespace Lastdrop.Game;

/// <summary>
/// A simple driver for the local player's character, for demos and soak runs: it walks from
/// point to point inside <see cref="boundsMin"/>–<see cref="boundsMax"/> (x and z), turning and
/// glancing around through the look input, and now and then sprints, jumps, changes stance,
/// interacts and pulls the trigger, all through the character's <see cref="FPSController"/>
/// as a player's input would. While it flies, the keyboard and touch readers leave the character alone.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    /// <summary>The area to stay in (x, z); points are picked at least <see cref="margin"/> inside it.</summary>
    public Vector2 boundsMin = new(-50f, -50f);
    public Vector2 boundsMax = new(50f, 50f);
    public float margin = 3f;
    /// <summary>How far the next point lies from the current position.</summary>
    public float minLeg = 6f;
    public float maxLeg = 30f;
    /// <summary>A point this close (on the ground plane) counts as reached.</summary>
    public float reach = 1.5f;
    /// <summary>Fastest turn, degrees a second.</summary>
    public float turnRate = 160f;
    /// <summary>A leg that makes less than this much progress in <see cref="stuckTime"/> is given up.</summary>
    public float stuckTime = 4f;
    /// <summary>The point being walked to.</summary>
    public Vector3 target;
    public bool hasTarget;

    FPSController? fps;
    CharacterSystem? character;
    float nextJump, nextStance, nextGlance, nextUse, fireUntil, nextFire, sprintUntil;
    float glancePitch, glanceYaw;
    float progressAt;
    float bestDistance;

    /// <summary>Whether an enabled autopilot drives <paramref name="character"/>.</summary>
    public static bool IsFlying(CharacterSystem character)
    {
        AutoPilot? pilot = character.GetComponent<AutoPilot>();
        return pilot != null && pilot.isActiveAndEnabled;
    }

    protected override void Start()
    {
        fps = GetComponent<FPSController>();
        character = GetComponent<CharacterSystem>();
        float now = Time.time;
        nextJump = now + Rand.Range(3f, 8f);
        nextStance = now + Rand.Range(10f, 20f);
        nextGlance = now + Rand.Range(1f, 3f);
        nextUse = now + Rand.Range(5f, 12f);
        nextFire = now + Rand.Range(4f, 10f);
    }

    /// <summary>Stay inside the box of <paramref name="min"/>–<paramref name="max"/> (x and z).</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        boundsMin = Vector2.Min(min, max);
        boundsMax = Vector2.Max(min, max);
        hasTarget = false;
    }

    protected override void Update()
    {
        if (fps == null || character == null || !character.IsMine || !character.IsAlive) return;
        float now = Time.time;
        float dt = Time.deltaTime;
        Vector3 pos = transform.position;

        if (!hasTarget || Flat(target - pos).Length() <= reach || !Inside(pos, 0f) && !Inside(target, margin)) PickTarget(pos, now);
        float distance = Flat(target - pos).Length();
        if (distance < bestDistance - 0.5f)
        {
            bestDistance = distance;
            progressAt = now;
        }
        else if (now - progressAt > stuckTime)
        {
            PickTarget(pos, now);
            distance = Flat(target - pos).Length();
        }

        // Turn toward the point, plus a glance to the side now and then.
        if (now >= nextGlance)
        {
            nextGlance = now + Rand.Range(2f, 5f);
            glanceYaw = Rand.Range(-25f, 25f);
            glancePitch = Rand.Range(-15f, 20f);
        }
        Vector3 to = Flat(target - pos);
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg + glanceYaw;
        float yawError = Mathf.DeltaAngle(transform.eulerAngles.Y, wantYaw);
        float pitchError = glancePitch - fps.rotationY;
        float maxStep = turnRate * dt;
        float yawStep = Math.Clamp(yawError, -maxStep, maxStep);
        float pitchStep = Math.Clamp(pitchError, -maxStep, maxStep) * 0.5f;
        float perUnitX = MathF.Max(1e-3f, fps.sensitivityX * fps.sensitivityXMult);
        float perUnitY = MathF.Max(1e-3f, fps.sensitivityY * fps.sensitivityYMult);
        fps.Aim(new Vector2(yawStep / perUnitX, pitchStep / perUnitY));

        // Walk while roughly facing the point; slow down for sharp turns and near the point.
        float facing = Mathf.Clamp01(1f - (MathF.Abs(Mathf.DeltaAngle(transform.eulerAngles.Y, wantYaw - glanceYaw)) - 20f) / 70f);
        float forward = facing * Mathf.Clamp01(distance / 2f + 0.3f);
        bool jump = false;
        if (now >= nextJump)
        {
            nextJump = now + Rand.Range(4f, 10f);
            jump = character.MovementIndex == 0;
        }
        if (now >= sprintUntil + 6f && Rand.value < dt * 0.1f) sprintUntil = now + Rand.Range(2f, 5f);
        fps.Sprint(now < sprintUntil && character.MovementIndex == 0);
        fps.MoveCommand(new Vector3(0f, 0f, forward), jump);

        if (now >= nextStance)
        {
            // Stand → crouch → lie → stand: short spells low, longer upright.
            fps.Sit();
            nextStance = now + (character.MovementIndex == 0 ? Rand.Range(2f, 5f) : Rand.Range(12f, 25f));
        }
        if (now >= nextUse)
        {
            nextUse = now + Rand.Range(5f, 12f);
            fps.Interactive();
        }
        if (now >= nextFire)
        {
            nextFire = now + Rand.Range(6f, 14f);
            fireUntil = now + Rand.Range(0.2f, 1f);
        }
        fps.Trigger1(now < fireUntil);
        fps.Checking();
    }

    /// <summary>Character heights differ; the pilot steers on the ground plane.</summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool Inside(Vector3 p, float inset)
        => p.X >= boundsMin.X + inset && p.X <= boundsMax.X - inset && p.Z >= boundsMin.Y + inset && p.Z <= boundsMax.Y - inset;

    void PickTarget(Vector3 pos, float now)
    {
        Vector2 lo = boundsMin + new Vector2(margin), hi = boundsMax - new Vector2(margin);
        if (lo.X > hi.X) lo.X = hi.X = (boundsMin.X + boundsMax.X) * 0.5f;
        if (lo.Y > hi.Y) lo.Y = hi.Y = (boundsMin.Y + boundsMax.Y) * 0.5f;
        Vector2 at;
        if (!Inside(pos, margin))
        {
            // Outside the safe area: head back in, toward the middle.
            at = Vector2.Lerp(new Vector2(pos.X, pos.Z), (lo + hi) * 0.5f, 0.5f);
        }
        else
        {
            float angle = Rand.Range(0f, 360f) * Mathf.Deg2Rad;
            float leg = Rand.Range(minLeg, maxLeg);
            at = new Vector2(pos.X + MathF.Sin(angle) * leg, pos.Z + MathF.Cos(angle) * leg);
        }
        at = Vector2.Clamp(at, lo, hi);
        target = new Vector3(at.X, pos.Y, at.Y);
        hasTarget = true;
        bestDistance = Flat(target - pos).Length();
        progressAt = now;
    }

    /// <summary>
    /// The play area of the loaded level: the terrain less its outer <paramref name="rim"/>, else
    /// the spawn markers' spread with room around them, else a square around <paramref name="around"/>.
    /// </summary>
    public static (Vector2 min, Vector2 max) LevelBounds(Vector3 around, float rim = 60f)
    {
        Terrain? terrain = EngineObject.FindObjectOfType<Terrain>();
        if (terrain != null && terrain.terrainData is { } data)
        {
            Vector3 o = terrain.transform.position;
            Vector3 size = data.size;
            var min = new Vector2(o.X + rim, o.Z + rim);
            var max = new Vector2(o.X + size.X - rim, o.Z + size.Z - rim);
            if (min.X < max.X && min.Y < max.Y) return (min, max);
        }
        PlayerSpawner[] spawners = EngineObject.FindObjectsOfType<PlayerSpawner>();
        if (spawners.Length > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (PlayerSpawner s in spawners)
            {
                Vector3 p = s.transform.position;
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            return (min - new Vector2(30f), max + new Vector2(30f));
        }
        var c = new Vector2(around.X, around.Z);
        return (c - new Vector2(50f), c + new Vector2(50f));
    }
}
