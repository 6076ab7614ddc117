namespace Lastdrop.Game;

/// <summary>
/// Drives a four-legged animal's <see cref="Animator"/>: the character sets "StateAnimation"
/// (1 while it moves) and the "Attacking" trigger; this poser measures the ground speed
/// ("MoveSpeed") so a fast animal gallops. The bite sends "Leap", "DoAttack" and "AfterAttack",
/// and each paw plant "FootStep".
/// </summary>
public sealed class AnimalPoser : Behaviour
{
    public const string StateAnimation = "StateAnimation";
    public const string Attacking = "Attacking";
    public const string MoveSpeed = "MoveSpeed";

    /// <summary>The controller every animal shares.</summary>
    public static AnimatorController Controller => AnimalPoses.Controller;

    public Animator? animator;
    /// <summary>Seconds over which the measured speed settles.</summary>
    public float smoothing = 0.15f;

    MotionMeter meter;
    float speed;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => meter.Reset();

    protected override void Update()
    {
        if (animator is null || animator.IsDestroyed) return;
        if (!meter.Sample(transform.position, Time.deltaTime, smoothing, out Vector3 moved, out float follow)) return;
        speed = Mathf.Lerp(speed, new Vector2(moved.X, moved.Z).Length(), follow);
        animator.SetFloat(MoveSpeed, speed);
    }
}
