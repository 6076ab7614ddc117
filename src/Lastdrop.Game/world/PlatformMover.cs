namespace Lastdrop.Game;

/// <summary>
/// Carries its object back and forth between where it starts and <see cref="travel"/> away, at a
/// steady <see cref="speed"/>, pausing <see cref="pause"/> seconds at each end. With a kinematic
/// body it moves through the physics step, so what stands on it is carried along.
/// </summary>
public sealed class PlatformMover : Behaviour
{
    /// <summary>From the start to the far end, world units.</summary>
    public Vector3 travel = new(6f, 0f, 0f);
    /// <summary>Units per second.</summary>
    public float speed = 1.5f;
    public float pause;

    Vector3 start;
    Rigidbody? body;
    float clock;

    protected override void Start()
    {
        start = transform.position;
        body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        float length = travel.Length();
        if (!(length > 1e-4f) || !(speed > 0f) || !float.IsFinite(length)) return;
        float legTime = length / speed;
        float wait = MathF.Max(0f, pause);
        clock = (clock + world.Time.deltaTime) % (2f * (legTime + wait));
        float f;
        if (clock < legTime) f = clock / legTime;
        else if (clock < legTime + wait) f = 1f;
        else if (clock < 2f * legTime + wait) f = 1f - (clock - legTime - wait) / legTime;
        else f = 0f;
        Vector3 target = start + travel * f;
        if (body is { isKinematic: true } && body.isActiveAndEnabled) body.MovePosition(target);
        else transform.position = target;
    }
}
