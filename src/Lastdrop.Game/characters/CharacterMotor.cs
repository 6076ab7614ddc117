namespace Lastdrop.Game;

/// <summary>
/// Turns a wanted movement and a jump request into motion of the character through its
/// <see cref="CharacterController"/>: acceleration on the ground and in the air, speed by
/// direction and slope, sliding on too-steep ground, gravity with variable-height jumps, riding
/// moving platforms, ladders, and a capsule per body state. Only the peer that drives the
/// character integrates; other copies keep just <see cref="grounded"/> with a ground ray, since
/// their position comes from the network.
/// Sends "OnJump", "OnLand" and "OnFall" to its object (no receiver needed).
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    /// <summary>Input is taken into account.</summary>
    public bool canControl = true;
    /// <summary>This peer drives the character; the character hands it over every frame.</summary>
    public bool isEnabled = true;
    /// <summary>Speed multiplier of the player controller's boost; see <see cref="MaxSpeedInDirection"/>.</summary>
    public float boostMults = 1f;
    public float maxForwardSpeed = 5f;
    public float maxSidewaysSpeed = 5f;
    public float maxBackwardsSpeed = 5f;
    /// <summary>Capsule per body state, indexed by <see cref="MovementIndex"/>.</summary>
    public List<MotorPreset> MotorPreset = [new()];
    /// <summary>Current body state; the character hands it over every frame.</summary>
    public int MovementIndex;
    /// <summary>Integrate in the fixed physics step instead of every frame.</summary>
    public bool useFixedUpdate = true;
    /// <summary>Speed factor by the slope angle (degrees) of the current velocity: full downhill, none straight up.</summary>
    public AnimationCurve slopeSpeedMultiplier = new(new Keyframe(-90f, 1f), new Keyframe(0f, 1f), new Keyframe(90f, 0f));
    public float maxGroundAcceleration = 30f;
    public float maxAirAcceleration = 20f;
    public float gravity = 10f;
    public float maxFallSpeed = 20f;
    /// <summary>Wanted movement in world space; its length is the requested speed.</summary>
    public Vector3 inputMoveDirection;
    /// <summary>The jump button is held.</summary>
    public bool inputJump;
    /// <summary>Climbing this step (set by <see cref="Climb"/>, cleared when the step ends).</summary>
    public bool climb;
    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();
    public CharacterMotorMovingPlatform movingPlatform = new();
    public CharacterMotorSliding sliding = new();
    public bool grounded = true;
    /// <summary>Normal of the ground touched in the current step.</summary>
    public Vector3 groundNormal;
    public Vector3 lastGroundNormal;
    public CharacterController? controller;
    /// <summary>Layer number the ground ray of non-driving copies looks at (it tests the mask 1 &lt;&lt; layerMask).</summary>
    public int layerMask = 8;
    /// <summary>A ground contact was recorded since the last step ended.</summary>
    public bool ongroundtest;

    Vector3 lastPosition;
    CharacterSystem? character;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        character = GetComponent<CharacterSystem>();
    }

    // ---- requests ----

    /// <summary>Drops the pending input (death and respawn).</summary>
    public void Reset()
    {
        inputJump = false;
        inputMoveDirection = Vector3.Zero;
    }

    /// <summary>Climbs this step: moves straight up by <paramref name="speed"/> × frame time, and the step skips gravity.</summary>
    public void Climb(float speed)
    {
        climb = true;
        Vector3 rise = Vector3.UnitY * (speed * world.Time.deltaTime);
        if (!float.IsFinite(rise.Y) || rise.Y == 0f) return;
        // Through the controller, so climbing down stops at the floor and up at a ceiling.
        if (controller is { } c && c.isActiveAndEnabled) c.Move(rise);
        else transform.position += rise;
    }

    public void SetControllable(bool controllable) => canControl = controllable;

    /// <summary>Replaces the velocity from outside (a blast, leaving a vehicle) and lifts the character off the ground.</summary>
    public void SetVelocitys(Vector3 velocity)
    {
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity");
    }

    public bool IsJumping() => jumping.jumping;
    public bool IsGrounded() => grounded;
    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;
    public bool IsSliding() => grounded && sliding.enabled && TooSteep();
    public Vector3 GetDirection() => inputMoveDirection;
    public bool IsGroundedTest() => groundNormal.Y > 0.01f;

    public bool TooSteep()
    {
        float limit = controller is null ? 45f : controller.slopeLimit;
        return groundNormal.Y <= MathF.Cos(limit * Mathf.Deg2Rad);
    }

    public float GetMaxAcceleration(bool grounded) => grounded ? maxGroundAcceleration : maxAirAcceleration;

    public float CalculateJumpVerticalSpeed(float targetJumpHeight) => MathF.Sqrt(2f * targetJumpHeight * gravity);

    /// <summary>
    /// Top speed in a local direction: an ellipse with the sideways speed across and the forward
    /// (or backward) speed along, the boost applied once across and three times along.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        Vector3 d = desiredMovementDirection;
        if (d == Vector3.Zero) return 0f;
        float along = (d.Z > 0f ? maxForwardSpeed : maxBackwardsSpeed) * boostMults * boostMults * boostMults;
        float across = maxSidewaysSpeed * boostMults;
        var flat = new Vector2(d.X, d.Z);
        float len = flat.Length();
        if (len < 1e-6f) return 0f;
        float x = flat.X / len, z = flat.Y / len;
        // Radius of the ellipse in direction (x, z); a zero radius means no speed that way.
        float sum = Term(x, across) + Term(z, along);
        return sum > 0f ? 1f / MathF.Sqrt(sum) : 0f;

        static float Term(float component, float radius)
        {
            if (component == 0f) return 0f;
            if (!(radius > 0f)) return float.PositiveInfinity;
            float q = component / radius;
            return q * q;
        }
    }

    bool MoveWithPlatform() => movingPlatform.enabled
        && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked)
        && Alive(movingPlatform.activePlatform);

    static bool Alive(Transform? t) => t is not null && !t.IsDestroyed;

    float Now => world.Time.inFixedTimeStep ? world.Time.fixedTime : world.Time.time;

    // ---- the frame ----

    protected override void FixedUpdate()
    {
        UpdatePlatformVelocity(world.Time.deltaTime);
        if (useFixedUpdate) Step();
    }

    protected override void Update()
    {
        if (!useFixedUpdate) Step();
    }

    void UpdatePlatformVelocity(float dt)
    {
        CharacterMotorMovingPlatform mp = movingPlatform;
        if (!mp.enabled) return;
        if (Alive(mp.activePlatform))
        {
            Matrix4x4 now = mp.activePlatform!.localToWorldMatrix;
            if (!mp.newPlatform && dt > 0f)
                mp.platformVelocity = (Vector3.Transform(mp.activeLocalPoint, now) - Vector3.Transform(mp.activeLocalPoint, mp.lastMatrix)) / dt;
            mp.lastMatrix = now;
            mp.newPlatform = false;
        }
        else mp.platformVelocity = Vector3.Zero;
    }

    void Step()
    {
        try
        {
            Integrate();
        }
        finally
        {
            climb = false;
            ongroundtest = false;
        }
    }

    void Integrate()
    {
        float dt = world.Time.deltaTime;
        if (dt <= 0f) return;
        controller ??= GetComponent<CharacterController>();
        CharacterController? cc = controller;
        if (cc is null) return;
        Transform tr = transform;
        lastPosition = tr.position;

        // The character hands these over every frame; taking them here too keeps a copy spawned
        // this frame from driving (or standing) wrongly in the steps before its first update.
        if (character != null)
        {
            MovementIndex = character.MovementIndex;
            isEnabled = character.IsDriving;
        }

        if (MovementIndex >= 0 && MovementIndex < MotorPreset.Count && cc.enabled && MotorPreset[MovementIndex] is { } preset)
        {
            cc.height = preset.Height;
            cc.center = preset.Center;
            cc.radius = preset.Redius;
        }

        if (!isEnabled)
        {
            TestGroundFromAfar(cc, tr);
            return;
        }
        if (!cc.isActiveAndEnabled) return;

        Vector3 velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity, dt);
        velocity = ApplyGravityAndJumping(velocity, dt);

        if (MoveWithPlatform()) RideAlong(cc, tr);

        Vector3 offset = velocity * dt;
        float pushDown = MathF.Max(cc.stepOffset, new Vector3(offset.X, 0f, offset.Z).Length());
        if (grounded) offset -= pushDown * Vector3.UnitY;

        if (climb)
        {
            offset.Y = 0f;
            // No glue on a ladder, so none to give back when the ground is gone.
            pushDown = 0f;
            // No backing away from a ladder in mid-air.
            if (Vector3.Dot(tr.forward, velocity.normalized) < 0f && !ongroundtest)
            {
                offset.X = 0f;
                offset.Z = 0f;
            }
        }

        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = cc.Move(offset);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        if (movingPlatform.enabled && Alive(movingPlatform.hitPlatform) && movingPlatform.activePlatform != movingPlatform.hitPlatform)
        {
            movingPlatform.activePlatform = movingPlatform.hitPlatform;
            movingPlatform.lastMatrix = movingPlatform.hitPlatform!.localToWorldMatrix;
            movingPlatform.newPlatform = true;
        }

        // The horizontal speed never exceeds what was asked for; being pushed adds nothing.
        var oldH = new Vector3(velocity.X, 0f, velocity.Z);
        movement.velocity = (tr.position - lastPosition) / dt;
        var newH = new Vector3(movement.velocity.X, 0f, movement.velocity.Z);
        if (oldH == Vector3.Zero) movement.velocity = new Vector3(0f, movement.velocity.Y, 0f);
        else
        {
            float along = Vector3.Dot(newH, oldH) / oldH.LengthSquared();
            movement.velocity = oldH * Mathf.Clamp01(along) + movement.velocity.Y * Vector3.UnitY;
        }

        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            // Pushed down faster than falling: ignore it. Slowed while rising: the head hit a ceiling.
            if (movement.velocity.Y < 0f) movement.velocity.Y = velocity.Y;
            else jumping.holdingJumpButton = false;
        }

        if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            SendMessage("OnLand");
        }
        else if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (TransfersVelocity())
            {
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }
            SendMessage("OnFall");
            // Nothing was there to glue to: give back the push down.
            tr.position += pushDown * Vector3.UnitY;
        }

        if (MoveWithPlatform())
        {
            CharacterMotorMovingPlatform mp = movingPlatform;
            mp.activeGlobalPoint = tr.position + Vector3.UnitY * (cc.center.Y - cc.height * 0.5f + cc.radius);
            mp.activeLocalPoint = mp.activePlatform!.InverseTransformPoint(mp.activeGlobalPoint);
            mp.activeGlobalRotation = tr.rotation;
            mp.activeLocalRotation = Quaternion.Inverse(mp.activePlatform.rotation) * mp.activeGlobalRotation;
        }
    }

    bool TransfersVelocity() => movingPlatform.enabled
        && movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer;

    /// <summary>Follows the ridden platform: its motion at the point stood on, and its turn about the vertical.</summary>
    void RideAlong(CharacterController cc, Transform tr)
    {
        CharacterMotorMovingPlatform mp = movingPlatform;
        Transform platform = mp.activePlatform!;
        Vector3 moveDistance = platform.TransformPoint(mp.activeLocalPoint) - mp.activeGlobalPoint;
        if (moveDistance != Vector3.Zero) cc.Move(moveDistance);
        Quaternion newGlobalRotation = platform.rotation * mp.activeLocalRotation;
        Quaternion rotationDiff = newGlobalRotation * Quaternion.Inverse(mp.activeGlobalRotation);
        float yRotation = rotationDiff.eulerAngles.y;
        if (yRotation != 0f) tr.Rotate(new Vector3(0f, yRotation, 0f));
    }

    /// <summary>A copy this peer does not drive: grounded when a short ray down meets something not of its own body.</summary>
    void TestGroundFromAfar(CharacterController cc, Transform tr)
    {
        grounded = false;
        if (layerMask is < 0 or > 31) return;
        Vector3 origin = tr.position + cc.center + Vector3.UnitY * 0.01f;
        float reach = cc.stepOffset + cc.height * 0.5f + 0.01f;
        // Triggers (ladders, pickups) are not ground.
        if (world.Physics.Raycast(origin, Vector3.down, out RaycastHit hit, reach, 1 << layerMask, QueryTriggerInteraction.Ignore)
            && hit.collider.transform.root != tr.root)
            grounded = true;
    }

    Vector3 ApplyInputVelocityChange(Vector3 velocity, float dt)
    {
        if (!canControl) inputMoveDirection = Vector3.Zero;

        Vector3 desired;
        if (grounded && sliding.enabled && TooSteep())
        {
            Vector3 downhill = new Vector3(groundNormal.X, 0f, groundNormal.Z).normalized;
            Vector3 projected = Vector3.Project(inputMoveDirection, downhill);
            desired = downhill + projected * sliding.speedControl + (inputMoveDirection - projected) * sliding.sidewaysControl;
            desired *= sliding.slidingSpeed;
        }
        else desired = GetDesiredHorizontalVelocity();

        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            // The platform's velocity stays part of the target, so the character keeps going with it.
            desired += movement.frameVelocity;
            desired.Y = 0f;
        }

        if (grounded) desired = AdjustGroundVelocityToNormal(desired, groundNormal);
        else velocity.Y = 0f;

        float maxChange = GetMaxAcceleration(grounded) * dt;
        Vector3 change = desired - velocity;
        if (change.LengthSquared() > maxChange * maxChange) change = change.normalized * maxChange;

        // A sharp turn (or a stop) goes halfway at once, on top of the limited change.
        if (Vector3.Dot(desired.normalized, velocity.normalized) < 0.9f) velocity = Vector3.Lerp(velocity, desired, 0.5f);

        if (grounded || canControl) velocity += change;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0f);
        return velocity;
    }

    Vector3 GetDesiredHorizontalVelocity()
    {
        Transform tr = transform;
        Vector3 local = tr.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(local);
        if (grounded)
        {
            float slope = MathF.Asin(Math.Clamp(movement.velocity.normalized.Y, -1f, 1f)) * Mathf.Rad2Deg;
            maxSpeed *= slopeSpeedMultiplier.Evaluate(slope);
        }
        return tr.TransformDirection(local * maxSpeed);
    }

    /// <summary>The horizontal velocity laid along the ground, its length kept.</summary>
    static Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 normal)
    {
        Vector3 sideways = Vector3.Cross(Vector3.UnitY, hVelocity);
        return Vector3.Cross(sideways, normal).normalized * hVelocity.Length();
    }

    Vector3 ApplyGravityAndJumping(Vector3 velocity, float dt)
    {
        if (climb) return velocity;
        float now = Now;
        CharacterMotorJumping j = jumping;

        if (!inputJump || !canControl)
        {
            j.holdingJumpButton = false;
            j.lastButtonDownTime = -100f;
        }
        if (inputJump && j.lastButtonDownTime < 0f && canControl) j.lastButtonDownTime = now;

        if (grounded) velocity.Y = MathF.Min(0f, velocity.Y) - gravity * dt;
        else
        {
            // Falling pulls twice as hard; holding the button gives part of it back while the extra height lasts.
            velocity.Y = movement.velocity.Y - 2f * gravity * dt;
            if (j.jumping && j.holdingJumpButton && now < j.lastStartTime + j.extraHeight / CalculateJumpVerticalSpeed(j.baseHeight))
                velocity += j.jumpDir * (gravity * dt);
            velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        }

        if (grounded)
        {
            // A press up to 0.2 s before touching down still jumps.
            if (j.enabled && canControl && now - j.lastButtonDownTime < 0.2f)
            {
                grounded = false;
                j.jumping = true;
                j.lastStartTime = now;
                j.lastButtonDownTime = -100f;
                j.holdingJumpButton = true;
                j.jumpDir = Vector3.Slerp(Vector3.UnitY, groundNormal, TooSteep() ? j.steepPerpAmount : j.perpAmount);
                velocity.Y = 0f;
                velocity += j.jumpDir * CalculateJumpVerticalSpeed(j.baseHeight);
                if (TransfersVelocity())
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump");
            }
            else j.holdingJumpButton = false;
        }
        return velocity;
    }

    /// <summary>The contact rule: a contact below, met while moving down, is the ground.</summary>
    void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!(hit.normal.Y > 0f) || !(hit.moveDirection.Y < 0f)) return;
        Vector3 normal = FaceUnder(hit);
        if (!(normal.Y > groundNormal.Y)) return;
        // The same spot as last time keeps last time's normal, so a capsule resting on an edge does not flicker.
        if ((hit.point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero)
            groundNormal = normal;
        else
            groundNormal = lastGroundNormal;
        movingPlatform.hitPlatform = hit.collider.transform;
        movement.hitPoint = hit.point;
        movement.frameVelocity = Vector3.Zero;
        ongroundtest = true;
    }

    /// <summary>
    /// The normal of the face under a ground contact. The rounded bottom meets a ledge's edge with
    /// a tilted normal that would read as too-steep ground and fling the character off at sliding
    /// speed; the face it stands on (or the slope it rests on) is what counts.
    /// </summary>
    Vector3 FaceUnder(ControllerColliderHit hit)
    {
        Vector3 axis = hit.controller.transform.TransformPoint(hit.controller.center);
        var outward = new Vector3(hit.point.X - axis.X, 0f, hit.point.Z - axis.Z);
        float l = outward.Length();
        Vector3 nudge = l > 1e-5f ? outward / l * 0.01f : Vector3.Zero;
        var ray = new Ray(hit.point + nudge + Vector3.UnitY * 0.05f, Vector3.down);
        return hit.collider.Raycast(ray, out RaycastHit face, 0.1f) && face.normal.Y > 0f ? face.normal : hit.normal;
    }
}
