namespace Lastdrop.Game;

/// <summary>
/// The brain of a computer-controlled fighter: on the server it looks for targets among the
/// objects of its tags, walks on the navigation grid, turns the body and the aim toward the
/// target and fires the held weapon in bursts through the same trigger a player pulls. Clients
/// see the fighter through the character's own position stream; the brain sends nothing.
/// </summary>
/// <remarks>
/// Modes with a target (<see cref="aiState"/>): 0 stand and shoot; 1 shoot while walking to a
/// random point (toward the target when it is out of range); 2 walk to a random point without
/// shooting; 3 keep the previous movement. Under <see cref="DistanceKill"/> only 0 and 1 occur.
/// </remarks>
public sealed class AICharacterShooterNav : Behaviour
{
    public string[] TargetTag = ["Player"];
    /// <summary>Changes nothing but one more search a step when off; what it should change is open.</summary>
    public bool LockTarget = true;
    /// <summary>Decisions per second.</summary>
    public float AIUpdateRate = 8f;
    /// <summary>Radius within which a player counts as around (the position stream slows without one).</summary>
    public float SyncDistance = 10f;
    /// <summary>Aim noise factor: 1 aims perfectly, 0.5 is off by up to half a metre on each axis.</summary>
    public float Accuracy = 0.5f;
    /// <summary>Longest a combat mode lasts, seconds.</summary>
    public float CombatTime = 10f;
    /// <summary>Longest walk to one wander point, seconds.</summary>
    public float IdleTime = 30f;
    [NonSerialized] public GameObject? ObjectTarget;
    public Vector3 PositionTarget;
    public Vector3 PositionMove;
    [NonSerialized] public CharacterSystem? character;
    /// <summary>Cap on the weapon range the decisions use.</summary>
    public float DistanceAttack = 300f;
    /// <summary>Closer than this only modes 0 and 1 are drawn.</summary>
    public float DistanceKill = 10f;
    /// <summary>Beyond weapon range but within this a target is still pursued.</summary>
    public float DistanceMoveTo = 20f;
    public float TurnSpeed = 10f;
    /// <summary>Off: the fighter never looks for targets (it waits for its first weapons).</summary>
    public bool Fighting = true;
    /// <summary>Take targets without seeing them.</summary>
    public bool RushMode;
    /// <summary>Half the wander square around the start, where no match service gives a play zone.</summary>
    public float PatrolRange = 10f;
    public Vector3 positionTemp;
    /// <summary>Time left in the current mode.</summary>
    public float aiTime;
    public int aiState;
    /// <summary>End of the last burst.</summary>
    public float attackTemp;
    /// <summary>Least pause after a burst.</summary>
    public float AttackDelay = 0.5f;
    public float SprayTimeMax = 10f;
    /// <summary>How long a target in range stays chosen while unseen.</summary>
    public float TimeLoseTarget = 10f;
    public float IdleSoundDelay = 10f;
    public float soundTime, soundTimeDuration;
    [NonSerialized] public NavMeshAgent? navAgent;
    public Vector3 targetDirection;
    /// <summary>Time of the last decision.</summary>
    public float timeTmp;
    /// <summary>The aim: turned toward the aim point; sight rays and shots start at it.</summary>
    public Transform? Pointer;
    public float sprayTime;
    public bool isShooting;
    public float timeSprayTmp;
    public float currentDistanceWeapon;
    public float timeTmpLoseTarget;
    public Vector3 positionMoveTmp;

    /// <summary>Seconds of walking without getting anywhere before the fighter tries another way.</summary>
    public float StuckTime = 3f;
    /// <summary>How long a detour lasts before the brain's own destination counts again.</summary>
    public float DetourTime = 2.5f;

    /// <summary>Where the aim was put at the last decision; the pointer is held on it between decisions.</summary>
    Vector3 aimPoint;
    bool aiming;
    // A path is asked for again only when the destination moved or the path has aged.
    Vector3 pathGoal;
    float pathTime = float.NegativeInfinity;
    const float RepathDistance = 1f;
    const float RepathAge = 2f;
    // Progress watch: where the body stood when the watch last restarted.
    Vector3 watchPosition;
    float watchTime;
    float detourUntil = float.NegativeInfinity;
    Vector3 detourGoal;
    CharacterInventory? inventory;

    /// <summary>Decisions taken (the benchmark and the tests count them).</summary>
    public int Decisions { get; private set; }

    /// <summary>Stopwatch ticks every brain of the process spent deciding (the benchmark's clock).</summary>
    public static long DecisionTicks;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        navAgent = GetComponent<NavMeshAgent>();
        inventory = GetComponent<CharacterInventory>();
        // The agent only plans: the motor moves the body, the brain turns it. (Our agents steer
        // round no one, so they take no avoidance priority; bodies that block each other detour.)
        if (navAgent != null)
        {
            navAgent.updatePosition = false;
            navAgent.updateRotation = false;
        }
        if (character != null)
        {
            character.isServerControl = true;
            if (character.NetID != -1 && character.HasServerAuthority) character.NetworkNetID = -1;
        }
        if (inventory != null && Pointer != null) inventory.Pointer = Pointer;
    }

    protected override void Start()
    {
        float now = Time.time;
        positionTemp = transform.position;
        aiState = 0;
        attackTemp = now;
        soundTime = now;
        soundTimeDuration = Rand.Range(0f, IdleSoundDelay);
        watchPosition = transform.position;
        watchTime = now;
    }

    protected override void Update()
    {
        if (character == null) return;
        float now = Time.time;
        if (now > soundTime + soundTimeDuration)
        {
            character.PlayIdleSound();
            soundTimeDuration = Rand.Range(0f, IdleSoundDelay);
            soundTime = now;
        }
        if (!character.HasServerAuthority || !character.IsAlive)
        {
            if (!character.IsAlive) character.Move(Vector3.Zero);
            return;
        }
        // A rider (the aircraft) neither walks nor fires until it is out.
        if (Riding)
        {
            isShooting = false;
            ObjectTarget = null;
            LeaveTheAircraft();
            return;
        }
        // A long fall (out of the aircraft) is sat out: no plans from high above the grid, no aim.
        if (character.Motor is { grounded: false }) { if (airSince < 0f) airSince = now; }
        else
        {
            // Down from a long fall: the first look round comes at a moment of this fighter's own,
            // so a crowd that lands together doesn't all decide in one frame.
            if (airSince >= 0f && now - airSince > 1f) timeTmp = now + Rand.Range(0f, 1f / AIUpdateRate);
            airSince = -1f;
        }
        if (airSince >= 0f && now - airSince > 1f)
        {
            isShooting = false;
            return;
        }
        currentDistanceWeapon = MathF.Min(character.PrimaryWeaponDistance, DistanceAttack);
        if (now > timeTmp + 1f / AIUpdateRate)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            bool more = Step(now);
            Interlocked.Add(ref DecisionTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
            if (!more) return;
        }
        attacking();
        if (targetDirection != Vector3.Zero)
        {
            // The body turns about the vertical only; the pointer carries the aim's pitch.
            Vector3 flat = new(targetDirection.X, 0f, targetDirection.Z);
            if (flat.LengthSquared() > 1e-6f)
                transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(flat), Mathf.Clamp01(TurnSpeed * Time.deltaTime));
        }
        Walk(now);
        // After the body turned: the pointer hangs on it, so aiming first would let the turn carry the aim off.
        if (aiming && Pointer != null)
        {
            Vector3 aim = aimPoint - Pointer.position;
            if (aim.LengthSquared() > 1e-6f) Pointer.rotation = Quaternion.LookRotation(aim);
        }
    }

    // ---- walking ----

    /// <summary>Sends the agent to <paramref name="position"/>, if there is one.</summary>
    public void SetDestination(Vector3 position)
    {
        if (navAgent == null) return;
        float now = Time.time;
        if (now < detourUntil) return;
        if (navAgent.hasPath && Flat(position, pathGoal) < RepathDistance && now - pathTime < RepathAge) return;
        PathBudget budget = PathBudget.Of(world);
        if (!budget.TryTake(Time.frameCount)) return;
        pathGoal = position;
        pathTime = now;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!navAgent.SetDestination(position)) navAgent.ResetPath();
        budget.Spend(System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    /// <summary>The agent plans, the motor walks at the character's speed; a body that makes no headway tries another way.</summary>
    void Walk(float now)
    {
        if (navAgent == null) return;
        navAgent.speed = character!.GetCurrentMoveSpeed();
        Vector3 want = navAgent.desiredVelocity;
        character.Move(want);
        bool walking = want.LengthSquared() > 0.04f;
        Vector3 here = transform.position;
        if (!walking || Flat(here, watchPosition) > 0.75f)
        {
            watchPosition = here;
            watchTime = now;
            doorTried = false;
            return;
        }
        // The grid was made with the doors as they stood: one shut since is opened, not walked round.
        if (!doorTried && now - watchTime >= DoorWait)
        {
            doorTried = true;
            if (OpenDoorAhead(want))
            {
                watchTime = now;
                return;
            }
        }
        if (now - watchTime < StuckTime) return;
        // Stuck against a wall, a corner or another body: a short walk somewhere near, then the plan again.
        watchPosition = here;
        watchTime = now;
        Vector2 off = Rand.insideUnitCircle.normalized * Rand.Range(3f, 6f);
        detourGoal = here + new Vector3(off.X, 0f, off.Y);
        detourUntil = now + DetourTime;
        if (!navAgent.SetDestination(detourGoal)) navAgent.ResetPath();
        pathTime = float.NegativeInfinity;
    }

    /// <summary>Seconds held up before a fighter looks for a shut door in its way.</summary>
    public float DoorWait = 0.5f;
    bool doorTried;

    /// <summary>Uses a shut door within reach along <paramref name="want"/>; false when there is none.</summary>
    bool OpenDoorAhead(Vector3 want)
    {
        Vector3 flat = new(want.X, 0f, want.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        if (!Physics.Raycast(transform.position + Vector3.up, Vector3.Normalize(flat), out RaycastHit hit, 1.5f, HitMark.WalkMask, QueryTriggerInteraction.Ignore)) return false;
        if (hit.collider.GetComponent<DoorOpener>() is not { Door: { IsOpen: false } door }) return false;
        door.Access(character!);
        return true;
    }

    CharacterDriver? driver;
    /// <summary>The fighter sits in a vehicle.</summary>
    public bool Riding => (driver ??= GetComponent<CharacterDriver>()) is { CurrentVehicle: not null };

    readonly JumpChoice jump = new(5f, 60f);
    PlayArea? playArea;
    float airSince = -1f;

    /// <summary>
    /// Server: out of the aircraft near the middle of the safe circle, each at its own distance,
    /// or once the aircraft starts to leave it behind, so fighters land where they can walk.
    /// </summary>
    void LeaveTheAircraft()
    {
        if (driver is not { CurrentVehicle: { NeedParachute: true } plane } || Varnix.NetworkGameplay is not { } match) return;
        if (jump.Now(plane.transform.position, match.CentreArea)) driver.CmdOutVehicle();
    }

    /// <summary>The body is walking a detour around something it got stuck on.</summary>
    public bool Detouring => Time.time < detourUntil;

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    Vector3 WalkDirection()
    {
        Vector3 v = navAgent != null ? navAgent.desiredVelocity : Vector3.Zero;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    // ---- deciding ----

    /// <summary>One decision; false when it ends the frame's work early.</summary>
    bool Step(float now)
    {
        timeTmp = now;
        Decisions++;
        float rate = 1f / AIUpdateRate;
        Vector3 own = transform.position;
        if (Varnix.aiManager is { } ai) character!.isSeeAround = ai.IsPlayerAround(own, SyncDistance);
        float d = Vector3.Distance(PositionTarget, own);

        if (ObjectTarget == null)
        {
            isShooting = false;
            aiming = false;
            if (Fighting)
            {
                ObjectTarget = findTarget();
                if (ObjectTarget != null)
                {
                    aiState = 0;
                    return false;
                }
            }
            if (aiState == 0)
            {
                aiState = 1;
                aiTime = Rand.Range(1f, IdleTime);
                Vector3 go = getRandomGo();
                PositionTarget = go;
                PositionMove = go;
                SetDestination(go);
            }
            if (aiTime <= 0f) aiState = 0;
            else aiTime -= rate;
            targetDirection = WalkDirection();
            if (!LockTarget) findTarget();
            return true;
        }

        DamageManager? health = ObjectTarget.GetComponent<DamageManager>();
        PositionTarget = ObjectTarget.transform.position;
        var noise = new Vector3(Rand.Range(-100, 100) / 100f, Rand.Range(-100, 100) / 100f, Rand.Range(-100, 100) / 100f) * (Accuracy - 1f);
        aimPoint = PositionTarget + noise + Vector3.up * (Rand.Range(0, 100) / 100f);
        aiming = Pointer != null;

        if (aiTime <= 0f)
        {
            aiState = Rand.Range(0, 4);
            aiTime = Rand.Range(1f, CombatTime);
            if (d < DistanceKill) aiState = Rand.Range(0, 2);
            if (aiState == 0) PositionMove = own;
            else if (aiState is 1 or 2) PositionMove = getRandomGo();
        }
        else aiTime -= rate;

        if (d <= currentDistanceWeapon)
        {
            Vector3 eye = Pointer != null ? Pointer.position : own + Vector3.up * 1.5f;
            if (canSeeTarget(eye, ObjectTarget))
            {
                switch (aiState)
                {
                    case 0:
                        Attack();
                        PositionMove = own;
                        targetDirection = PositionTarget - own;
                        break;
                    case 1:
                        Attack();
                        PositionMove = positionMoveTmp;
                        targetDirection = PositionTarget - own;
                        break;
                    case 2:
                        isShooting = false;
                        PositionMove = positionMoveTmp;
                        targetDirection = WalkDirection();
                        break;
                }
                timeTmpLoseTarget = now;
            }
            else
            {
                if (aiState != 2) PositionMove = PositionTarget;
                targetDirection = WalkDirection();
                isShooting = false;
                if (now >= timeTmpLoseTarget + TimeLoseTarget)
                {
                    Drop();
                    return false;
                }
            }
        }
        else if (d <= DistanceMoveTo)
        {
            switch (aiState)
            {
                case 0:
                    Attack();
                    PositionMove = own;
                    targetDirection = PositionTarget - own;
                    break;
                case 1:
                    PositionMove = PositionTarget;
                    targetDirection = PositionTarget - own;
                    break;
                case 2:
                    PositionMove = positionMoveTmp;
                    targetDirection = WalkDirection();
                    break;
            }
        }
        else
        {
            aiState = 0;
            Drop();
        }

        if (health != null && !health.IsAlive)
        {
            aiState = 0;
            Drop();
        }
        SetDestination(PositionMove);
        if (!LockTarget) findTarget();
        return true;
    }

    void Drop()
    {
        ObjectTarget = null;
        isShooting = false;
        aiming = false;
    }

    /// <summary>Whether a ray from <paramref name="pointer"/> to a random height of the target's lowest metre reaches it first.</summary>
    public bool canSeeTarget(Vector3 pointer, GameObject target)
    {
        if (target == null) return false;
        Vector3 aim = target.transform.position + Vector3.up * (Rand.Range(0, 100) / 100f);
        Vector3 dir = aim - pointer;
        if (dir.LengthSquared() < 1e-8f) return false;
        // Hit boxes are left out (the capsules stand for the bodies) and so are pick-up triggers:
        // otherwise the fighter's own arm in front of its eyes, or a bottle on the floor, would hide everyone.
        if (!Physics.Raycast(pointer, Vector3.Normalize(dir), out RaycastHit hit, float.PositiveInfinity, HitMark.WalkMask, QueryTriggerInteraction.Ignore)) return false;
        Transform root = hit.collider.transform.root;
        if (root == transform.root) return false;
        return root == target.transform.root;
    }

    /// <summary>The nearest living target of the tags, in reach and in sight (or anywhere in reach when rushing).</summary>
    public GameObject? findTarget()
    {
        AIManager? ai = Varnix.aiManager;
        if (ai == null) return null;
        Vector3 own = transform.position;
        Vector3 eye = Pointer != null ? Pointer.position : own + Vector3.up * 1.5f;
        Transform myRoot = transform.root;
        // Nearest first, and sight tested only until one is seen: in a crowd (everyone landing
        // together) testing every candidate's sight cost far more than the one that counts.
        candidates.Clear();
        int order = 0;
        foreach (string tag in TargetTag)
        {
            GameObject[]? targets = ai.FindTargetTag(tag)?.Targets;
            if (targets == null) continue;
            foreach (GameObject candidate in targets)
            {
                order++;
                if (candidate == null || candidate.transform.root == myRoot) continue;
                DamageManager? health = candidate.GetComponent<DamageManager>();
                if (health == null || !health.IsAlive) continue;
                float d = Vector3.Distance(own, candidate.transform.position);
                if (d > DistanceMoveTo && d > currentDistanceWeapon) continue;
                candidates.Add((d, order, candidate));
            }
        }
        // Of equal distances the later entry wins, as in a pass that keeps the last best.
        candidates.Sort(static (a, b) => a.d != b.d ? a.d.CompareTo(b.d) : b.order.CompareTo(a.order));
        foreach ((float _, int _, GameObject candidate) in candidates)
            if (RushMode || canSeeTarget(eye, candidate)) return candidate;
        return null;
    }

    readonly List<(float d, int order, GameObject target)> candidates = new();

    /// <summary>A point to wander to: anywhere in the match's safe circle (on the ground), else near the start.</summary>
    public Vector3 getRandomGo()
    {
        Vector3 point;
        NetworkGameplayManager? match = Varnix.NetworkGameplay;
        if (match != null)
        {
            Vector2 r = Rand.insideUnitCircle * match.Radius;
            point = new Vector3(match.CentreArea.X + r.X, match.CentreArea.Y, match.CentreArea.Z + r.Y);
            // Only the grid is walkable: a circle reaching past it is walked where they meet.
            if ((playArea ??= FindObjectOfType<PlayArea>()) is { } area)
            {
                Vector3 c = area.transform.position;
                float half = area.GridHalfSize - 2f;
                point.X = Math.Clamp(point.X, c.X - half, c.X + half);
                point.Z = Math.Clamp(point.Z, c.Z - half, c.Z + half);
            }
            if (Physics.Raycast(point + Vector3.up * 100f, Vector3.down, out RaycastHit hit, float.PositiveInfinity, HitMark.WalkMask, QueryTriggerInteraction.Ignore))
                point = hit.point;
        }
        else point = positionTemp + new Vector3(Rand.Range(-PatrolRange, PatrolRange), 0f, Rand.Range(-PatrolRange, PatrolRange));
        positionMoveTmp = point;
        return point;
    }

    // ---- bursts ----

    /// <summary>Starts a burst of 1 to <see cref="SprayTimeMax"/> seconds, unless one is under way.</summary>
    public void Attack()
    {
        if (isShooting) return;
        sprayTime = Rand.Range(1f, SprayTimeMax);
        timeSprayTmp = Time.time;
        isShooting = true;
    }

    /// <summary>Every frame of a burst: one press and one release of the held item's trigger, after the pause since the last burst.</summary>
    public void attacking()
    {
        if (!isShooting) return;
        float now = Time.time;
        FPSItemEquipment? held = inventory != null ? inventory.FPSEquipment : null;
        if (now > attackTemp + AttackDelay)
        {
            if (now < timeSprayTmp + sprayTime)
            {
                if (held != null) held.Trigger();
            }
            else
            {
                attackTemp = now;
                isShooting = false;
            }
        }
        if (held != null) held.OnTriggerRelease();
    }
}
