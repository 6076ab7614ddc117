using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

/// <summary>
/// A ray-cast wheel for its <see cref="Collider.attachedRigidbody"/>: a spring and damper
/// hold the body up along the wheel's down axis from <see cref="center"/> (the top of the
/// travel), the tyre grips forwards and sideways up to its friction curves, and motor and
/// brake torques drive it. The wheel is no shape: rays and other bodies do not meet it.
/// </summary>
public sealed class WheelCollider : Collider
{
    [SerializeField] float wheelMass = 20f;
    [SerializeField] float wheelRadius = 0.5f;
    [SerializeField] float travel = 0.3f;
    [SerializeField] Vector3 wheelCenter;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    /// <summary>Newton metres; positive drives forward.</summary>
    public float motorTorque;
    /// <summary>Newton metres, never negative.</summary>
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;
    /// <summary>Rolling resistance as a share of the wheel's load; lets a coasting car come to rest.</summary>
    public float rollingResistance = 0.015f;

    bool grounded;
    WheelHit groundHit;
    float hitDistance;
    float compression;
    float lastCompression;
    float spin;          // rad/s of the wheel
    float extraSpin;     // rad/s beyond rolling, from torque the tyre could not pass on
    float spinAngle;     // degrees, for the wheel's pose

    public float mass { get => wheelMass; set => wheelMass = MathF.Max(0.01f, value); }
    public float radius { get => wheelRadius; set => wheelRadius = MathF.Max(0.01f, value); }
    public float suspensionDistance { get => travel; set => travel = MathF.Max(0f, value); }
    public Vector3 center { get => wheelCenter; set => wheelCenter = value; }

    public bool isGrounded => grounded;

    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float rpm => spin * 60f / MathF.Tau;

    /// <summary>The force along the suspension in the last step, newtons.</summary>
    public float sprungForce => grounded ? groundHit.force : 0f;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer, then spin).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Transform t = transform;
        Vector3 top = t.TransformPoint(wheelCenter);
        Vector3 up = t.up;
        pos = grounded ? top - up * (hitDistance - wheelRadius) : top - up * travel;
        quat = t.rotation * Quaternion.Euler(0f, steerAngle, 0f) * Quaternion.Euler(spinAngle, 0f, 0f);
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        GetWorldPose(out position, out rotation);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot) { }

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        GetWorldPose(out Vector3 p, out Quaternion q);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, q), up = Vector3.Transform(Vector3.UnitY, q);
        DrawCircle(lines, p, fwd, up, wheelRadius, color);
        Vector3 top = transform.TransformPoint(wheelCenter);
        lines.Line(top, top - transform.up * (travel + wheelRadius), color, 0f);
    }

    internal override Bounds ComputeBounds()
    {
        GetWorldPose(out Vector3 p, out _);
        return new Bounds(p, new Vector3(wheelRadius * 2f));
    }

    /// <summary>Casts the suspension ray; first half of the wheel step.</summary>
    internal void Probe(PhysicsWorld pw)
    {
        Transform t = transform;
        Vector3 top = t.TransformPoint(wheelCenter);
        Vector3 down = -t.up;
        float reach = travel + wheelRadius;
        lastCompression = grounded ? compression : 0f;
        if (reach > 0f && pw.RaycastExcept(attached, top, down, reach, out RaycastHit hit))
        {
            grounded = true;
            hitDistance = hit.distance;
            compression = reach - hit.distance;
            groundHit.point = hit.point;
            groundHit.normal = hit.normal;
            groundHit.collider = hit.collider;
        }
        else
        {
            grounded = false;
            compression = 0f;
            groundHit = default;
        }
    }

    /// <summary>Suspension and tyre forces on the body; second half of the wheel step.</summary>
    internal void Drive(float dt, int groundedWheels)
    {
        Rigidbody? rb = attached;
        float inertia = 0.5f * wheelMass * wheelRadius * wheelRadius;
        if (!grounded || rb is null || rb.jbody is null || rb.isKinematic)
        {
            // In the air the wheel spins up under the motor, brakes and slows by itself.
            if (MathF.Abs(brakeTorque) > 0f && MathF.Abs(spin) < MathF.Max(0f, brakeTorque) / inertia * dt) spin = 0f;
            else spin += (motorTorque - MathF.Sign(spin) * MathF.Max(0f, brakeTorque)) / inertia * dt;
            spin *= 1f - MathF.Min(1f, 0.25f * dt);
            extraSpin = 0f;
            spinAngle = Mathf.Repeat(spinAngle + spin * dt * Mathf.Rad2Deg, 360f);
            return;
        }

        Transform t = transform;
        Vector3 up = t.up;
        Vector3 n = groundHit.normal;
        float target = Mathf.Clamp01(suspensionSpring.targetPosition) * travel;
        float compressionSpeed = (compression - lastCompression) / dt;
        float springForce = suspensionSpring.spring * (compression - target) + suspensionSpring.damper * compressionSpeed;
        float load = MathF.Max(0f, springForce);

        Vector3 steerFwd = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, steerAngle * Mathf.Deg2Rad));
        Vector3 fwd = steerFwd - n * Vector3.Dot(steerFwd, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : t.forward;
        Vector3 side = Vector3.Normalize(Vector3.Cross(n, fwd));

        Vector3 point = groundHit.point;
        Vector3 v = rb.GetPointVelocity(point);
        Rigidbody? groundBody = groundHit.collider?.attachedRigidbody;
        if (groundBody is not null) v -= groundBody.GetPointVelocity(point);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        float share = rb.mass / Math.Max(1, groundedWheels);

        // Sideways: take out the sliding speed (half per step keeps the yaw calm), up to the grip.
        float latGrip = sidewaysFriction.Grip(vLat) * load;
        float latForce = Math.Clamp(-vLat * share / dt * 0.5f, -latGrip, latGrip);

        // Forwards: motor, then brakes and rolling resistance, which may stop the wheel but never reverse it.
        float stop = -vLong * share / dt;
        float drive = motorTorque / wheelRadius;
        float brake = MathF.Max(0f, brakeTorque) / wheelRadius + rollingResistance * load;
        float wanted = drive + Math.Clamp(stop - drive, -brake, brake);
        float longGrip = forwardFriction.Grip(extraSpin * wheelRadius) * load;
        float longForce = Math.Clamp(wanted, -longGrip, longGrip);

        // One friction circle for both directions.
        float grip = MathF.Max(latGrip, longGrip);
        float total = MathF.Sqrt(latForce * latForce + longForce * longForce);
        if (total > grip && total > 0f)
        {
            latForce *= grip / total;
            longForce *= grip / total;
        }

        rb.AddForceAtPosition(up * load + fwd * longForce + side * latForce, point);

        // The wheel rolls with the ground; torque the tyre could not pass on spins it further.
        float unused = (wanted - longForce) * wheelRadius;
        if (MathF.Abs(unused) > 1e-3f && MathF.Sign(unused) == MathF.Sign(drive)) extraSpin += unused / inertia * dt;
        else extraSpin *= 0.5f;
        spin = vLong / wheelRadius + extraSpin;
        spinAngle = Mathf.Repeat(spinAngle + spin * dt * Mathf.Rad2Deg, 360f);

        groundHit.force = load;
        groundHit.forwardDir = fwd;
        groundHit.sidewaysDir = side;
        groundHit.forwardSlip = extraSpin * wheelRadius;
        groundHit.sidewaysSlip = vLat;
    }
}
