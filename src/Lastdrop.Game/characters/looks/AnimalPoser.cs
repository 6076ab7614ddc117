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

    Vector3 lastPosition;
    bool measuring;
    float speed;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => measuring = false;

    protected override void Update()
    {
        if (animator is null || animator.IsDestroyed) return;
        float dt = Time.deltaTime;
        Vector3 now = transform.position;
        if (!measuring || dt <= 0f)
        {
            lastPosition = now;
            measuring = true;
            return;
        }
        Vector3 moved = now - lastPosition;
        lastPosition = now;
        float follow = 1f - MathF.Exp(-dt / MathF.Max(smoothing, 1e-3f));
        speed = Mathf.Lerp(speed, new Vector2(moved.X, moved.Z).Length() / dt, follow);
        animator.SetFloat(MoveSpeed, speed);
    }
}
