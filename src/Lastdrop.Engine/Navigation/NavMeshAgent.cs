namespace Lastdrop.Engine;

/// <summary>
/// Walks its object along paths on the world's walkable surface: accelerates to
/// <see cref="speed"/>, turns toward where it goes, brakes into the destination and stops
/// within <see cref="stoppingDistance"/>. With a <see cref="CharacterController"/> on the
/// object it moves through <see cref="CharacterController.Move"/>; otherwise it sets the
/// transform itself, on the surface.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    readonly NavMeshPath current = new();
    CharacterController? controller;
    int cornerIndex;
    bool stopped;
    bool pathSet;
    Vector3 target;
    Vector3 moving;
    Vector3 desired;
    float fall;

    public Vector3 destination
    {
        get => pathSet ? target : transform.position;
        set => SetDestination(value);
    }

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool hasPath => pathSet && current.status != NavMeshPathStatus.PathInvalid;

    /// <summary>Paths are found at once, so never pending.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => current.status;

    public NavMeshPath path => current;

    public Vector3 velocity => moving;

    public Vector3 desiredVelocity => desired;

    public Vector3 nextPosition => transform.position;

    public Vector3 steeringTarget => hasPath && cornerIndex < current.cornerList.Count ? current.cornerList[cornerIndex] : transform.position;

    /// <summary>Whether the object stands on the walkable surface.</summary>
    public bool isOnNavMesh => world.Navigation is NavMeshData d && d.SamplePosition(transform.position, out _, MathF.Max(height * 0.5f, d.CellSize * 1.5f));

    /// <summary>Distance left along the path; zero without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            List<Vector3> c = current.cornerList;
            if (cornerIndex >= c.Count) return Flat(transform.position, c[^1]);
            float d = Flat(transform.position, c[cornerIndex]);
            for (int i = cornerIndex + 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
            return d;
        }
    }

    /// <summary>True once the agent has a path and stands within the stopping distance of its end.</summary>
    public bool hasArrived => hasPath && remainingDistance <= MathF.Max(stoppingDistance, 0.05f);

    protected internal override void Awake() => controller = GetComponent<CharacterController>();

    public bool SetDestination(Vector3 to)
    {
        NavMeshData? d = world.Navigation;
        if (d is null || !d.CalculatePath(transform.position, to, current))
        {
            pathSet = false;
            return false;
        }
        pathSet = true;
        cornerIndex = Math.Min(1, current.cornerList.Count - 1);
        target = current.cornerList[^1];
        return true;
    }

    public bool SetPath(NavMeshPath p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (p.status == NavMeshPathStatus.PathInvalid || p.cornerList.Count == 0) return false;
        current.cornerList.Clear();
        current.cornerList.AddRange(p.cornerList);
        current.status = p.status;
        pathSet = true;
        cornerIndex = Math.Min(1, current.cornerList.Count - 1);
        target = current.cornerList[^1];
        return true;
    }

    public void ResetPath()
    {
        pathSet = false;
        current.ClearCorners();
    }

    /// <summary>Puts the agent somewhere else at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        moving = Vector3.Zero;
        transform.position = position;
        return isOnNavMesh;
    }

    protected internal override void Update()
    {
        float dt = world.Time.deltaTime;
        if (dt <= 0f) return;
        desired = Vector3.Zero;
        if (hasPath && !stopped)
        {
            Vector3 pos = transform.position;
            List<Vector3> c = current.cornerList;
            while (cornerIndex < c.Count - 1 && Flat(pos, c[cornerIndex]) < MathF.Max(0.1f, speed * dt))
                cornerIndex++;
            float left = remainingDistance;
            if (left > MathF.Max(stoppingDistance, 0.05f))
            {
                Vector3 to = c[cornerIndex] - pos;
                to.Y = 0f;
                float want = speed;
                // Brake so that the speed reaches zero at the stopping distance.
                if (autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * acceleration * MathF.Max(0f, left - stoppingDistance)));
                desired = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) * want : Vector3.Zero;
            }
        }
        moving = Vector3.MoveTowards(moving, desired, acceleration * dt);
        if (updatePosition) Step(dt);
        if (updateRotation && moving.LengthSquared() > 1e-4f)
        {
            Quaternion look = Quaternion.LookRotation(new Vector3(moving.X, 0f, moving.Z));
            transform.rotation = Quaternion.RotateTowards(transform.rotation, look, angularSpeed * dt);
        }
    }

    void Step(float dt)
    {
        Vector3 delta = moving * dt;
        if (controller is not null && controller.isActiveAndEnabled)
        {
            fall = controller.isGrounded ? 0f : fall + world.Physics.gravity.Y * dt;
            float down = controller.isGrounded ? -MathF.Max(controller.stepOffset, delta.Length()) : fall * dt;
            Vector3 before = transform.position;
            controller.Move(new Vector3(delta.X, down, delta.Z));
            // What the controller could not do (a wall, another agent) the agent does not believe it did.
            Vector3 done = (transform.position - before) / dt;
            moving = new Vector3(done.X, 0f, done.Z);
            return;
        }
        if (delta == Vector3.Zero) return;
        Vector3 next = transform.position + delta;
        if (world.Navigation is NavMeshData d && d.HeightAt(next, out float y)) next.Y = y;
        transform.position = next;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
