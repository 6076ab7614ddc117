namespace Lastdrop.Game;

/// <summary>
/// Drives a humanoid's <see cref="Animator"/>. The character sets the parameters its variant
/// names — "BodyState" (0 standing, 1 crouching, 2 prone), "Velocity" (move magnitude),
/// "LowerState" (1 while the legs move), "UpperState" (1 to hold the weapon raised),
/// "Shoot_Type" (0 unarmed, 1 pistol, 3 melee, anything else a long gun) and the "Shoot"
/// trigger — and this poser adds what it measures itself: the ground speed and direction of
/// the body ("MoveSpeed", "MoveAngle", degrees from the facing, + to the right), its vertical
/// speed ("VerticalSpeed") and, from the motor's "OnJump", "OnFall" and "OnLand" messages,
/// "Grounded". The poses send "FootStep" ("Left"/"Right") at each foot plant and "DoDamage" at
/// the reach of a punch.
/// <para>
/// The upper chest stands upright at local rotation 90° about its Z axis, and turning it about
/// that axis bends the shoulders forward (negative) or back, so a bend of −pitch − 90 keeps the
/// chest upright when looking straight ahead.
/// </para>
/// </summary>
public sealed class HumanoidPoser : Behaviour
{
    public const string BodyState = "BodyState";
    public const string Velocity = "Velocity";
    public const string Shoot = "Shoot";
    public const string ShootType = "Shoot_Type";
    public const string UpperState = "UpperState";
    public const string LowerState = "LowerState";
    public const string Grounded = "Grounded";
    public const string VerticalSpeed = "VerticalSpeed";
    public const string MoveSpeed = "MoveSpeed";
    public const string MoveAngle = "MoveAngle";

    public const int Unarmed = 0, Pistol = 1, Rifle = 2, Melee = 3;

    /// <summary>The controller every humanoid shares.</summary>
    public static AnimatorController Controller => HumanoidPoses.Controller;

    public Animator? animator;
    /// <summary>Seconds over which the measured motion settles (filters the jitter of followed positions).</summary>
    public float smoothing = 0.15f;

    MotionMeter meter;
    Vector3 localVelocity;
    float verticalSpeed;
    float airborneFor;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => meter.Reset();

    protected override void Update()
    {
        if (animator is null || animator.IsDestroyed) return;
        float dt = Time.deltaTime;
        if (!meter.Sample(transform.position, dt, smoothing, out Vector3 moved, out float follow)) return;
        Vector3 local = Quaternion.Inverse(transform.rotation) * new Vector3(moved.X, 0, moved.Z);
        localVelocity = Vector3.Lerp(localVelocity, local, follow);
        verticalSpeed = Mathf.Lerp(verticalSpeed, moved.Y, follow);

        float speed = localVelocity.Length();
        animator.SetFloat(MoveSpeed, speed);
        animator.SetFloat(MoveAngle, speed > 0.3f ? MathF.Atan2(localVelocity.X, localVelocity.Z) * Mathf.Rad2Deg : 0f);
        animator.SetFloat(VerticalSpeed, verticalSpeed);

        // A landing the motor never reported (a teleport, a lost message) should not leave the body flailing.
        if (!animator.GetBool(Grounded))
        {
            airborneFor += dt;
            if (airborneFor > 3f && MathF.Abs(verticalSpeed) < 0.05f) animator.SetBool(Grounded, true);
        }
    }

    // The motor's ground events.
    void OnJump() => SetAirborne(true);
    void OnFall() => SetAirborne(true);
    void OnLand() => SetAirborne(false);

    void SetAirborne(bool airborne)
    {
        airborneFor = 0f;
        animator?.SetBool(Grounded, !airborne);
    }
}
