namespace Lastdrop.Game;

/// <summary>
/// A drawn wheel that follows its physics wheel: sits on the ground under it (or hangs at full
/// travel), turns with the steering and spins with the wheel, on every peer. A client's car is
/// kinematic, so there its wheels roll at the speed the car moves.
/// </summary>
public sealed class WheelAlignment : Behaviour
{
    public WheelCollider? CorrespondingCollider;
    /// <summary>A skid mark left where the tyre slides; optional.</summary>
    public GameObject? SlipPrefab;
    /// <summary>Spin angle, degrees.</summary>
    public float RotationValue;
    /// <summary>Sideways slip (m/s) above which the tyre leaves a mark.</summary>
    public const float SlipMark = 10f;

    readonly RaycastHit[] hits = new RaycastHit[8];
    Vector3 lastCentre;
    bool hasLast;

    protected override void Update()
    {
        WheelCollider? w = CorrespondingCollider;
        if (w == null) return;
        Transform wt = w.transform;
        Vector3 centre = wt.TransformPoint(w.center);
        Vector3 up = wt.up;
        float reach = w.suspensionDistance + w.radius;
        // The physics wheel found its ground already where it runs (the server); a kinematic copy casts for it.
        bool grounded = w.GetGroundHit(out WheelHit contact);
        Vector3 point = contact.point;
        if (!grounded) grounded = Ground(centre, -up, reach, wt.root, out point);
        transform.position = grounded ? point + up * w.radius : centre - up * w.suspensionDistance;
        transform.rotation = wt.rotation * Quaternion.Euler(RotationValue, w.steerAngle, 0f);

        float rpm = w.rpm;
        Rigidbody? body = w.attachedRigidbody;
        // No wheel physics runs on a kinematic copy: roll by the distance the wheel moved.
        if (body != null && body.isKinematic && hasLast && Time.deltaTime > 0f)
        {
            float along = Vector3.Dot(centre - lastCentre, wt.forward);
            rpm = along / Time.deltaTime / (MathF.Tau * w.radius) * 60f;
        }
        lastCentre = centre;
        hasLast = true;
        RotationValue = (RotationValue + rpm * 6f * Time.deltaTime) % 360f;

        if (SlipPrefab != null && w.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.sidewaysSlip) > SlipMark)
            Instantiate(SlipPrefab, hit.point, Quaternion.Identity);
    }

    /// <summary>The nearest hit along the ray that is not part of the car itself.</summary>
    bool Ground(Vector3 from, Vector3 dir, float reach, Transform car, out Vector3 point)
    {
        // Bodies' hit boxes are no ground (and would be moved into place for nothing).
        int n = Physics.RaycastNonAlloc(new Ray(from, dir), hits, reach, HitMark.WalkMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        point = default;
        for (int i = 0; i < n; i++)
        {
            Collider c = hits[i].collider;
            if (c == null || c.transform.root == car || hits[i].distance >= best) continue;
            best = hits[i].distance;
            point = hits[i].point;
        }
        Array.Clear(hits, 0, n);
        return best < float.PositiveInfinity;
    }
}
